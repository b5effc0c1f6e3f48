using System.Globalization;
using CrossPromo;
using DUN;

/// <summary>
/// The list of the maker's other games, opened from the account menu and the settings: one row per game
/// that is not installed, each counted as viewed when the list is shown, and its button opens the store.
/// </summary>
public class OtherGamesPopupState : PopupBaseState
{
    List<CrossPromoAd>? _ads;
    readonly List<OtherGameItem> _items = [];

    public IReadOnlyList<CrossPromoAd>? Ads => _ads;

    public IReadOnlyList<OtherGameItem> Items => _items;

    public OtherGamesPopupView? List => View as OtherGamesPopupView;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        TryFill();
    }

    /// <inheritdoc/>
    public override void Enter(State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        TryFill();
        // Views count when the player sees the rows, not when the list was made at start.
        foreach (OtherGameItem item in _items)
            item.Ad?.AddView();
        List?.SetEmpty(_items.Count == 0);
        List?.ResetScrollBar();
    }

    void TryFill()
    {
        if (_ads != null || List is not { } view)
            return;
        List<CrossPromoAd>? ads = DUNCrossPromo.API?.GetIcons();
        if (ads == null || ads.Count == 0)
            return;
        _ads = ads;
        for (int i = 0; i < ads.Count; i++)
        {
            CrossPromoAd ad = ads[i];
            if (ad.IsInstalled)
            {
                // No row shows it, so its picture goes at once.
                ad.Release();
                continue;
            }
            OtherGameItem item = PromoPopupsBuilder.AddGameItem(view, i.ToString("D2", CultureInfo.InvariantCulture));
            item.Init(ad);
            _items.Add(item);
        }
        view.ResetScrollBar();
    }

    protected override void OnDestroyed()
    {
        if (_ads != null)
        {
            foreach (CrossPromoAd ad in _ads)
                ad.Release();
        }
        _ads = null;
        _items.Clear();
        base.OnDestroyed();
    }
}
