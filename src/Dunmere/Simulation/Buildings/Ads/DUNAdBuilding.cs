/*
 * Offers a video above a building by testing one condition, CanShowIcon, from many hooks. Video
 * availability, effect start and end, the cool-down, loading, construction, upgrade and demolition
 * lead to ShowIcon or HideIcon, and each of these acts only when the condition agrees with it. A
 * click while the icon stands opens the popup, whose callbacks are ShowVideo and StartCooldown. A
 * fully watched video makes DUNAdBuildingEffectManager create the effect, and its start event
 * hides the icon on listening buildings of the same T. State must therefore change before ShowIcon
 * or HideIcon is called.
 */
using System.Collections;
using DUN;
using Stage;
using VARNEEngine;

/// <summary>
/// A commercial building with an offer: while a rewarded video is ready a video icon stands above it, and
/// a fully watched video starts the building's effect <typeparamref name="T"/>. Declining the offer hides
/// the icon for a cool-down. Buildings of one kind share one effect.
/// </summary>
public abstract class DUNAdBuilding<T> : DUNCommercialBuilding
    where T : AdBuildingEffect, new()
{
    public const string VideoIconKey = "Video";
    public const int VideoIconPriority = 100;
    public const double CooldownSeconds = 300.0;

    bool _coolingDown;
    bool _showingIcon;
    bool _effectActive;
    public SceneObject? VideoIconTemplate;
    VideoAds2Manager? _videos;
    DUNAdBuildingEffectManager? _effects;

    public bool IsCoolingDown => _coolingDown;

    public bool IsShowingIcon => _showingIcon;

    public virtual int DurationInSeconds => 900;

    public abstract string PopupText { get; }

    /// <summary>
    /// The manager is asked as well as the flag because it adds restored effects without raising
    /// the start event, so the flag alone could miss one.
    /// </summary>
    bool EffectRunning => _effectActive || (DUNAdBuildingEffectManager.InstanceIfAvailable?.IsEffectActive<T>() ?? false);

    public bool CanShowIcon =>
        state == DUNEnums.BuildingState.Normal
        && !IsUpgrading
        && !_coolingDown
        && !EffectRunning
        && VideoAds2Manager.InstanceIfAvailable is { IsReady: true };

    protected override void OnStarted()
    {
        base.OnStarted();
        OnAdBuildingStarted();
    }

    /// <summary>Listens to the videos' availability and to the effects of its kind.</summary>
    public virtual void OnAdBuildingStarted()
    {
        // Both managers are kept in fields so that OnDestroyed unsubscribes from the very objects
        // subscribed to here.
        _videos = VideoAds2Manager.InstanceIfAvailable;
        if (_videos != null)
            _videos.AvailabilityChangedEvent += OnVideoAvailabilityChanged;
        _effects = DUNAdBuildingEffectManager.InstanceIfAvailable;
        if (_effects == null)
            return;
        if (_effects.IsEffectActive<T>())
        {
            _effectActive = true;
            HideIcon();
        }
        _effects.OnEffectStarted += OnEffectStart;
        _effects.OnEffectEnded += OnEffectEnd;
    }

    protected override void OnDestroyed()
    {
        if (_videos != null)
            _videos.AvailabilityChangedEvent -= OnVideoAvailabilityChanged;
        if (_effects != null)
        {
            _effects.OnEffectStarted -= OnEffectStart;
            _effects.OnEffectEnded -= OnEffectEnd;
        }
        _videos = null;
        _effects = null;
        base.OnDestroyed();
    }

    public void ShowIcon()
    {
        if (_showingIcon || !CanShowIcon)
            return;
        GridTileIcon.Instance(this).SetIcon(VideoIconKey, DUNEnums.BuildingIcon.AdAvailable, VideoIconTemplate, VideoIconPriority, ClickHandler);
        _showingIcon = true;
    }

    public void HideIcon()
    {
        // Refuses while the offer still holds, so calling this cannot withdraw a valid icon: a
        // caller must first make CanShowIcon false, for example by setting _effectActive.
        if (!_showingIcon || CanShowIcon)
            return;
        GridTileIcon.Instance(this).RemoveIcon(VideoIconKey);
        _showingIcon = false;
    }

    public override void ClickHandler(SceneObject clicked)
    {
        if (!_showingIcon)
        {
            base.ClickHandler(clicked);
            return;
        }
        PopupManager.InstanceIfAvailable?.RequestGenericPopup("incentivized_video_small", Localization.GetText("watch_video"), PopupText,
            Localization.GetText("ok"), null, ShowVideo, null, StartCooldown, true);
    }

    public void ShowVideo() => VideoAds2Manager.InstanceIfAvailable?.ShowAd(OnVideoComplete);

    public void OnVideoComplete(bool fullyWatched, bool clicked)
    {
        if (fullyWatched)
            DUNAdBuildingEffectManager.InstanceIfAvailable?.CreateEffect<T>(DurationInSeconds);
        // After a full watch the start event has normally hidden the icon already. After a
        // broken-off one no effect runs, so the icon stays if another video is ready and goes if
        // none is.
        HideIcon();
    }

    public void StartCooldown()
    {
        // The routine sets _coolingDown and then hides the icon itself; the call after it does
        // nothing if the icon is already gone.
        StartRoutine(Cooldown());
        HideIcon();
    }

    public void OnVideoAvailabilityChanged()
    {
        if (VideoAds2Manager.InstanceIfAvailable is { IsReady: true })
            ShowIcon();
        else
            HideIcon();
    }

    public void OnEffectStart(AdBuildingEffect effect)
    {
        // The manager announces effects of all kinds, so others are filtered out by exact type,
        // the same test GetEffect uses.
        if (effect.GetType() != typeof(T))
            return;
        _effectActive = true;
        HideIcon();
    }

    public void OnEffectEnd(AdBuildingEffect effect)
    {
        if (effect.GetType() != typeof(T))
            return;
        // The manager has removed the effect from its list before this event, so EffectRunning
        // turns false here and ShowIcon can succeed.
        _effectActive = false;
        ShowIcon();
    }

    // Engine time: a faster clock (the cinema's) shortens the cool-down in real time.
    IEnumerator Cooldown()
    {
        _coolingDown = true;
        HideIcon();
        yield return new WaitForSeconds((float)CooldownSeconds);
        _coolingDown = false;
        ShowIcon();
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (this)
            ShowIcon();
    }

    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        ShowIcon();
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        ShowIcon();
    }

    public override void OnDemolishCancelled()
    {
        base.OnDemolishCancelled();
        ShowIcon();
    }

    public override void OnDemolishStarted()
    {
        // The base call comes first because HideIcon has no effect while CanShowIcon still holds.
        base.OnDemolishStarted();
        HideIcon();
    }
}
