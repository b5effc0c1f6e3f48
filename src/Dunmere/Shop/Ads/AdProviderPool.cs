using System.Globalization;
using DUN.Extensions;
using Stage;
using VARNE.Core;

namespace DUN;

/// <summary>
/// The one way the game shows a full-screen ad. Holds the providers by type, starts their loading one at a
/// time once the first pull of server properties has come, lets one ad be on screen at a time, and while it
/// shows keeps the session from restarting and the game's sound muted; counts the ads watched and tapped.
/// </summary>
public class AdProviderPool : SingletonComponent<AdProviderPool>
{
    /// <summary>Seconds between starting the loading of two providers.</summary>
    public const float TimeBetweenAdLoadAttemptsInSeconds = 5.0f;

    public delegate void AdProviderAvailabilityChangedEventHandler(AdProviderType providerType);

    readonly Dictionary<AdProviderType, IAdProvider> _providers = [];
    readonly List<IAdProvider> _providersToStart = [];
    bool _watchingAd;
    bool _pulled;
    DUNWebService? _webService;

    public event AdProviderAvailabilityChangedEventHandler? AdAvailabilityChangedEvent;

    /// <summary>Whether an ad is on the screen now.</summary>
    public bool IsWatchingAd => _watchingAd;

    protected override void OnCreated()
    {
        base.OnCreated();
        if ((object?)InstanceIfAvailable != this)
            return;
        Register(AdMobInterstitialAdsProvider.Instance);
        Register(AdMobVideoAdsProvider.Instance);
    }

    /// <summary>Holds the provider for its type (the last one given for a type wins).</summary>
    internal void Register(IAdProvider provider)
    {
        if (_providers.TryGetValue(provider.AdProviderType, out IAdProvider? old))
            old.AvailabilityChangedEvent -= OnProviderAvailabilityChanged;
        _providers[provider.AdProviderType] = provider;
        provider.AvailabilityChangedEvent += OnProviderAvailabilityChanged;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (_providers.Count == 0)
            return;
        _webService = DUNWebService.InstanceIfAvailable;
        if (_webService is { HasPulled: true })
            OnFirstPull();
        else if (_webService != null)
            _webService.PullRequestCompleted += OnFirstPull;
    }

    void OnFirstPull()
    {
        if (_webService != null)
            _webService.PullRequestCompleted -= OnFirstPull;
        _pulled = true;
        _providersToStart.AddRange(_providers.Values);
        StartCaching();
    }

    public bool AdProviderExists(AdProviderType providerType) => _providers.ContainsKey(providerType);

    public IAdProvider? GetAdProvider(AdProviderType providerType)
    {
        if (_providers.TryGetValue(providerType, out IAdProvider? provider))
            return provider;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Missing AdProvider '{0}'", providerType));
        return null;
    }

    public bool IsReady(AdProviderType providerType)
    {
        if (_watchingAd)
            return false;
        return GetAdProvider(providerType)?.IsReady ?? false;
    }

    /// <summary>
    /// The consent changed: the next provider still waiting starts, and each one started already goes on
    /// loading (a provider waits while the player has not consented). Nothing starts before the first pull.
    /// </summary>
    public void ResumeCaching()
    {
        if (!_pulled)
            return;
        foreach (IAdProvider provider in _providers.Values)
        {
            if (!_providersToStart.Contains(provider))
                provider.StartCaching();
        }
        StartCaching();
    }

    /// <summary>Starts the loading of the next provider still waiting, and schedules the one after it.</summary>
    public void StartCaching()
    {
        if (_providersToStart.Count == 0)
            return;
        IAdProvider next = _providersToStart[0];
        _providersToStart.RemoveAt(0);
        next.StartCaching();
        if (_providersToStart.Count > 0)
            this.Invoke(StartCaching, TimeBetweenAdLoadAttemptsInSeconds, false);
    }

    /// <summary>Shows an ad of the type; false when one is on the screen already, or none is ready. The callback follows a true answer once.</summary>
    public bool ShowAd(AdProviderType providerType, AdShownDelegate? callback)
    {
        IAdProvider? provider = GetAdProvider(providerType);
        if (_watchingAd || provider == null || !provider.IsReady)
            return false;
        StartWatching();
        if (!provider.ShowAd((success, clicked) => OnAdShown(provider, success, clicked, callback)))
        {
            StopWatching();
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to ShowAd for '{0}'", providerType));
            return false;
        }
        return true;
    }

    void StartWatching()
    {
        DUNSessionRestarter.InstanceIfAvailable?.RegisterCriticalProcess(this);
        _watchingAd = true;
        DUNAudioManager.InstanceIfAvailable?.Mute();
    }

    void StopWatching()
    {
        _watchingAd = false;
        DUNAudioManager.InstanceIfAvailable?.Unmute();
        DUNSessionRestarter.InstanceIfAvailable?.UnregisterCriticalProcess(this);
    }

    void OnAdShown(IAdProvider provider, bool success, bool clicked, AdShownDelegate? callback)
    {
        if (success)
        {
            DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
            switch (provider.AdType)
            {
                case AdType.Interstitial:
                    stats?.AddNumberOfInterstitialsWatched(1);
                    if (clicked)
                        stats?.AddNumberOfInterstitialsClicked(1);
                    break;
                case AdType.Video:
                    stats?.AddNumberOfVideosWatched(1);
                    if (clicked)
                        stats?.AddNumberOfVideosClicked(1);
                    break;
                default:
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to count stats for AdType '{0}'", provider.AdType));
                    break;
            }
        }
        Analytics.ScreenView("none");
        StopWatching();
        callback?.Invoke(success, clicked);
    }

    void OnProviderAvailabilityChanged(IAdProvider provider) => AdAvailabilityChangedEvent?.Invoke(provider.AdProviderType);

    protected override void OnDestroyed()
    {
        if (_webService != null)
            _webService.PullRequestCompleted -= OnFirstPull;
        foreach (IAdProvider provider in _providers.Values)
            provider.AvailabilityChangedEvent -= OnProviderAvailabilityChanged;
        ActionInvoker.CancelInvoke(this, StartCaching);
        // An ad still on the screen when the pool goes must not keep the session from ever restarting.
        if (_watchingAd)
            StopWatching();
        base.OnDestroyed();
    }
}
