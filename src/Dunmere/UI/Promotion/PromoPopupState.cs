using CrossPromo;
using DUN;
using Stage;

/// <summary>
/// The promotion of one of the maker's other games, at most once an hour from level 8 on, never over the
/// world map and not in the first minute after the interface starts. Its ad is fetched as soon as one is
/// ready and kept until the popup closes, when its picture is released.
/// </summary>
public class PromoPopupState : PopupBaseState, IPromoPopup
{
    public const int MinimumLevel = 8;
    public const double FirstMinuteSeconds = 60;

    CrossPromoAd? _ad;
    RoutineHandle? _pacing;
    bool _queued;
    DateTime _initialized;

    public CrossPromoAd? Ad => _ad;

    public bool IsQueued => _queued;

    public PromoPopupView? Promo => View as PromoPopupView;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        DUNCrossPromo.TimeBetweenPromoPopup = TimeSpan.FromHours(1);
        _initialized = WallClock.UtcNow;
        _pacing ??= StartRoutine(DUNCrossPromo.InterstitialRoutine(TryShowPromoPopup));
    }

    /// <summary>Queues the popup when every condition holds; the ad is fetched whenever none is held, even while a later condition fails.</summary>
    public void TryShowPromoPopup()
    {
        if (_queued)
            return;
        if (_ad is not { IsValid: true })
        {
            _ad = DUNCrossPromo.API?.GetInterstitial();
            if (_ad == null)
                return;
        }
        if ((WallClock.UtcNow - _initialized).TotalSeconds <= FirstMinuteSeconds)
            return;
        if (WorldMapController.InstanceIfAvailable is not { IsWorldMapVisible: false })
            return;
        if (DUNGameState.InstanceIfAvailable is not { } game || game.Level < MinimumLevel)
            return;
        PopupManager.InstanceIfAvailable?.RequestPopup(GetType(), null);
        _queued = PopupManager.InstanceIfAvailable != null;
    }

    /// <summary>Opens the popup at once with an interstitial, whatever the pacing says (the popup gallery); false when none is ready.</summary>
    public bool ShowNow()
    {
        if (_queued)
            return true;
        if (_ad is not { IsValid: true })
            _ad = DUNCrossPromo.API?.GetInterstitial();
        if (_ad == null || PopupManager.InstanceIfAvailable is not { } popups)
            return false;
        popups.RequestFirstPopup(GetType(), null);
        _queued = true;
        return true;
    }

    /// <inheritdoc/>
    public override void Enter(State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        if (_ad is not { IsValid: true })
        {
            // Queued with an ad that has gone since: nothing to promote, so the popup gives way at once.
            ClosePopup(null, false, false);
            return;
        }
        Promo?.SetGame(_ad);
        _ad.AddView();
        DUNCrossPromo.DidShowInterstitial();
    }

    public void OpenPromoInStore() => _ad?.Click();

    /// <inheritdoc/>
    public override void ClosePopup(Action? callback, bool animate, bool synchronous)
    {
        base.ClosePopup(callback, animate, synchronous);
        _queued = false;
        _ad?.Release();
        _ad = null;
    }

    protected override void OnDestroyed()
    {
        StopRoutine(_pacing);
        _pacing = null;
        _ad?.Release();
        _ad = null;
        base.OnDestroyed();
    }
}
