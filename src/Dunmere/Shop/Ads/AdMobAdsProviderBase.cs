using System.Collections;
using System.Globalization;
using Device.Ads;
using DUN.Extensions;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A provider over the ad network: keeps a small queue of loaded ads, loads more with a growing back-off
/// after failures, shows one on request and reports back when it is over. Its first
/// <see cref="StartCaching"/> starts the network.
/// </summary>
public abstract class AdMobAdsProviderBase<T> : Singleton<T>, IAdProvider
    where T : AdMobAdsProviderBase<T>
{
    public const float MaxBackOffSeconds = 120f;

    readonly Queue<IAdMobAd> _loadedAds = new();
    readonly AdRequest _defaultAdRequest = new();
    AdProviderState _providerState;
    AdState _adState;
    IEnumerator? _loadRoutine;
    float _backOffSeconds;
    bool _waitingForConsent;

    public static readonly DebugTools.DebugUtility Logger = new(typeof(T).Name);

    public event AdAvailabilityChangedEventHandler? AvailabilityChangedEvent;

    public abstract int MaxQueueSize { get; }

    public abstract AdType AdType { get; }

    public abstract AdProviderType AdProviderType { get; }

    public AdProviderState ProviderState => _providerState;

    public AdState AdState => _adState;

    /// <summary>The ads in the queue, loaded or not.</summary>
    public int QueuedAdCount => _loadedAds.Count;

    public bool HasLoadedAd => _loadedAds.Any(ad => ad.IsLoaded);

    public bool IsReady => _providerState == AdProviderState.Initialized && _adState != AdState.Showing && HasLoadedAd;

    /// <summary>Seconds the next retry after a failed load waits less five.</summary>
    public float BackOffSeconds => _backOffSeconds;

    protected abstract IAdMobAd CreateAd();

    public void StartCaching()
    {
        switch (_providerState)
        {
            case AdProviderState.None:
                _providerState = AdProviderState.Initializing;
                if (AdMobManager.State != AdMobManager.AdMobState.Initialized)
                {
                    AdMobManager.StateChangedEvent += OnManagerStateChanged;
                    AdMobManager.Initialize();
                    return;
                }
                goto case AdProviderState.Initializing;
            case AdProviderState.Initializing:
                if (AdMobManager.State == AdMobManager.AdMobState.Initialized)
                {
                    _providerState = AdProviderState.Initialized;
                    TryLoad();
                }
                break;
            case AdProviderState.Initialized:
                TryLoad();
                break;
        }
    }

    void OnManagerStateChanged(AdMobManager.AdMobState oldState)
    {
        if (AdMobManager.State != AdMobManager.AdMobState.Initialized)
            return;
        AdMobManager.StateChangedEvent -= OnManagerStateChanged;
        StartCaching();
    }

    void TryLoad()
    {
        if (_adState is AdState.Requesting or AdState.WillShow or AdState.Showing || _loadRoutine != null)
            return;
        DropDeadAds();
        if (_loadedAds.Count >= MaxQueueSize || AdMobManager.MainThreadInvoker is not { } invoker || !invoker)
            return;
        // The network refuses every request until the player consents; asking anyway only fills the log.
        // The consent, once given, starts the caching again (AdMobManager.OnConsentChanged).
        if (!AdConsentSdk.CanRequestAds())
        {
            if (!_waitingForConsent)
                Stage.Log.Info("[" + typeof(T).Name + "] Ads are loaded once the player consents to them.");
            _waitingForConsent = true;
            return;
        }
        _waitingForConsent = false;
        _loadRoutine = LoadRoutine();
        invoker.StartRoutine(_loadRoutine);
    }

    // An ad the network no longer shows (expired) would hold its place in the queue for ever, and a full
    // queue of such ads would load nothing and never be ready again.
    void DropDeadAds()
    {
        int count = _loadedAds.Count;
        for (int i = 0; i < count; i++)
        {
            IAdMobAd ad = _loadedAds.Dequeue();
            if (ad.IsLoaded)
            {
                _loadedAds.Enqueue(ad);
                continue;
            }
            Logger.LogWarning("A queued ad can no longer show; it is released.");
            ad.Release();
        }
    }

    IEnumerator LoadRoutine()
    {
        UpdateAdState(AdState.Requesting);
        IAdMobAd ad = CreateAd();
        yield return ad.LoadAd(_defaultAdRequest);
        bool loaded = ad.IsLoaded;
        if (loaded)
        {
            _loadedAds.Enqueue(ad);
            WatchForExpiredAds();
        }
        else
        {
            RetryLater();
            ad.Release();
        }
        _loadRoutine = null;
        UpdateAdState(AdState.None);
        // A failed load waits for its back-off; loading again at once would ask every frame.
        if (loaded)
            TryLoad();
    }

    // A loaded ad expires after a while (an hour on the stand-in network) with nobody asking for it, as
    // when the player leaves the game open or comes back to it later: the provider would report no ad
    // ready from then on, and load none until a show was tried, which the managers never try while none
    // is ready. Once a second it looks for such ads, releases them and loads fresh ones.
    void WatchForExpiredAds()
    {
        if (AdMobManager.MainThreadInvoker is { } invoker && invoker && !invoker.IsInvoking(ReleaseExpiredAds))
            invoker.InvokeRepeating(ReleaseExpiredAds, 1f, 1f, true);
    }

    void ReleaseExpiredAds()
    {
        if (_adState is AdState.Requesting or AdState.WillShow or AdState.Showing || _loadedAds.All(ad => ad.IsLoaded))
            return;
        TryLoad();
        // No load started (no consent yet, say): the listeners still hear that the ad is gone.
        if (_loadRoutine == null)
            UpdateAdState(AdState.None);
    }

    void RetryLater()
    {
        MainThreadInvoker? invoker = AdMobManager.MainThreadInvoker;
        if (invoker == null || !invoker || invoker.IsInvoking(StartCaching))
            return;
        _backOffSeconds = Math.Min(_backOffSeconds + 5f, MaxBackOffSeconds);
        Logger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Ad Failed To Load. Retrying in {0} seconds", _backOffSeconds + 5f));
        invoker.Invoke(StartCaching, _backOffSeconds + 5f, false);
    }

    public bool ShowAd(AdShownDelegate callback)
    {
        if (_providerState == AdProviderState.Initialized && HasLoadedAd)
        {
            _adState = AdState.Showing;
            while (_loadedAds.Count > 0)
            {
                IAdMobAd ad = _loadedAds.Dequeue();
                if (ad.ShowAd((impression, clicked, completed) => OnAdShown(callback, impression, clicked, completed)))
                    return true;
                ad.Release();
            }
        }
        UpdateAdState(AdState.None);
        StartCaching();
        return false;
    }

    void OnAdShown(AdShownDelegate callback, bool impressionRecorded, bool clicked, bool completed)
    {
        UpdateAdState(AdState.None);
        callback(impressionRecorded && completed, clicked);
        AvailabilityChangedEvent?.Invoke(this);
        StartCaching();
    }

    void UpdateAdState(AdState fallback)
    {
        _adState = HasLoadedAd ? AdState.Available : fallback;
        AvailabilityChangedEvent?.Invoke(this);
    }

    /// <summary>As a new process starts: a fresh provider on next use. For tests.</summary>
    internal static void Reset()
    {
        if (IsAvailable)
        {
            AdMobManager.StateChangedEvent -= Instance.OnManagerStateChanged;
            if (AdMobManager.MainThreadInvoker is { } invoker && invoker)
                invoker.CancelInvoke(Instance.ReleaseExpiredAds);
            foreach (IAdMobAd ad in Instance._loadedAds)
                ad.Release();
        }
        ForgetInstance();
    }
}
