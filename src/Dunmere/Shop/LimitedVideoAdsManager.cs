using DUN.Extensions;
using Stage;
using VARNE.Core;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Rations rewarded videos: one is allowed only once the unlock delay (counted from the first run on fresh
/// storage), the time-out after the last video and the window of at most N videos per time span are all
/// over. While none is allowed it checks again on a timer and tells its listeners when videos become
/// possible. The limits come from the server properties; the unlock start and the watched videos are stored.
/// </summary>
public abstract class LimitedVideoAdsManager<T> : SingletonComponent<T>
    where T : LimitedVideoAdsManager<T>
{
    public const string UnlockStartTimeKey = "UnlockStartTime";
    public const string WatchedVideoTimestampsKey = "WatchedVideoTimestamps";

    /// <summary>The shortest wait before checking again while no video is allowed.</summary>
    public const float ProviderAvailabilityValidationDelayInSeconds = 30.0f;

    public Serializing? _serializing;
    int _unlockSeconds;
    double _videoTimeoutSeconds;
    TimeSpan _watchedVideoTimespan;
    int _maxWatchedVideosPerTimespan;
    DateTime _unlockStartTime;
    List<DateTime> _watchedVideoTimestamps = [];
    bool _pullRequestCompleted;
    AdWaterfall? _adWaterfall;
    DateTime _unlockTime;
    bool _loadedStored;
    bool _subscribed;
    DUNWebService? _webService;
    AdProviderPool? _pool;

    public event Action? AvailabilityChangedEvent;

    protected abstract string UnlockSecondsServerKey { get; }

    protected abstract int UnlockSecondsDefault { get; }

    protected abstract string TimeoutSecondsServerKey { get; }

    protected abstract int TimeoutSecondsDefault { get; }

    protected abstract string TimespanHoursServerKey { get; }

    protected abstract int TimespanHoursDefault { get; }

    protected abstract string MaxVideosServerKey { get; }

    protected abstract int MaxVideosDefault { get; }

    /// <summary>When the unlock delay started (the first run on this storage).</summary>
    public DateTime UnlockStartTime => _unlockStartTime;

    /// <summary>The watched videos of the window, oldest first.</summary>
    public IReadOnlyList<DateTime> WatchedVideoTimestamps => _watchedVideoTimestamps;

    /// <summary>Whether a re-check is scheduled.</summary>
    public bool IsRecheckPending => this.IsInvoking(Recheck);

    /// <summary>The waterfall the videos are shown through; tests give a scripted one.</summary>
    public AdWaterfall? Waterfall
    {
        get => _adWaterfall;
        internal set => _adWaterfall = value;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if ((object?)InstanceIfAvailable != this)
            return;
        _serializing ??= GetComponent<Serializing>();
        _adWaterfall = new AdWaterfall([AdProviderType.AdMobVideo]);
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        // Without a stored place the manager runs as on fresh storage and keeps nothing.
        if (_serializing == null)
            OnDeserialized();
    }

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        var stored = new StorageDictionary(dictionary);
        DateTime now = WallClock.UtcNow;
        try
        {
            _unlockStartTime = stored.GetDateTime(UnlockStartTimeKey, now);
            _watchedVideoTimestamps = stored.GetDateTimeList(WatchedVideoTimestampsKey);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(GetType().Name + ": the stored video limits are unreadable (" + e.Message + "); they start afresh.");
            _unlockStartTime = now;
            _watchedVideoTimestamps = [];
        }
        _loadedStored = true;
    }

    public void OnDeserialized()
    {
        if (!_loadedStored)
        {
            _loadedStored = true;
            _unlockStartTime = WallClock.UtcNow;
            _watchedVideoTimestamps = [];
            Save();
        }
        if (_subscribed)
            return;
        _subscribed = true;
        _webService = DUNWebService.InstanceIfAvailable;
        if (_webService != null)
        {
            _webService.PullRequestCompleted += OnPullRequestCompleted;
            if (_webService.HasPulled)
                OnPullRequestCompleted();
        }
        _pool = AdProviderPool.Instance;
        if (_pool != null)
            _pool.AdAvailabilityChangedEvent += OnAdAvailabilityChanged;
    }

    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        var stored = new StorageDictionary(dictionary);
        stored.Set(UnlockStartTimeKey, _unlockStartTime);
        stored.Set(WatchedVideoTimestampsKey, (IReadOnlyList<DateTime>)_watchedVideoTimestamps);
    }

    void OnPullRequestCompleted()
    {
        if (_webService != null)
            ApplyServerProperties(AdNetworkSettings.ServerProperties(_webService));
    }

    /// <summary>Takes the limits of a pull's properties (missing or unreadable ones keep their defaults).</summary>
    internal void ApplyServerProperties(IDictionary<string, string> properties)
    {
        bool wasReady = IsReady;
        _unlockSeconds = properties.GetInt(UnlockSecondsServerKey, UnlockSecondsDefault);
        _videoTimeoutSeconds = properties.GetInt(TimeoutSecondsServerKey, TimeoutSecondsDefault);
        _watchedVideoTimespan = TimeSpan.FromHours(Math.Max(0, properties.GetInt(TimespanHoursServerKey, TimespanHoursDefault)));
        _maxWatchedVideosPerTimespan = properties.GetInt(MaxVideosServerKey, MaxVideosDefault);
        _unlockTime = _unlockStartTime.AddSeconds(_unlockSeconds);
        _pullRequestCompleted = true;
        bool ready = IsReady;
        CancelRecheck();
        if (ready != wasReady)
            AvailabilityChangedEvent?.Invoke();
        if (!ready)
            ScheduleRecheck(Math.Max(RemainingSecondsUntilNextVideo, ProviderAvailabilityValidationDelayInSeconds));
    }

    /// <summary>Seconds until the limits allow the next video; the largest float before the first pull, infinite when no video is ever allowed.</summary>
    public float RemainingSecondsUntilNextVideo
    {
        get
        {
            if (!_pullRequestCompleted)
                return float.MaxValue;
            DateTime now = WallClock.UtcNow;
            double unlock = (_unlockTime - now).TotalSeconds;
            int count = _watchedVideoTimestamps.Count;
            double timeout = count == 0 ? 0 : _videoTimeoutSeconds - (now - _watchedVideoTimestamps[^1]).TotalSeconds;
            double window = _maxWatchedVideosPerTimespan == 0
                ? double.PositiveInfinity
                : count == 0 || count < _maxWatchedVideosPerTimespan
                    ? 0
                    : _watchedVideoTimespan.TotalSeconds - (now - _watchedVideoTimestamps[0]).TotalSeconds;
            return Math.Max(Math.Max(0f, (float)unlock), Math.Max((float)timeout, (float)window));
        }
    }

    public bool IsReady
    {
        get
        {
            if (_adWaterfall == null || !_pullRequestCompleted)
                return false;
            float remaining = RemainingSecondsUntilNextVideo;
            return Math.Abs(remaining) < Math.Max(0.000001f * Math.Abs(remaining), 8 * float.Epsilon) && _adWaterfall.IsReady;
        }
    }

    /// <summary>Shows a video when the limits and the network allow; the callback follows a true answer once, when it is over.</summary>
    public bool ShowAd(AdShownDelegate? callback)
    {
        if (!IsReady)
            return false;
        return _adWaterfall!.ShowAd((success, clicked) => OnVideoShown(success, clicked, callback));
    }

    void OnVideoShown(bool success, bool clicked, AdShownDelegate? callback)
    {
        // A video counts for the limits whether or not it was watched to its end.
        Prune();
        _watchedVideoTimestamps.Add(WallClock.UtcNow);
        Save();
        CancelRecheck();
        ScheduleRecheck(RemainingSecondsUntilNextVideo);
        callback?.Invoke(success, clicked);
    }

    void Recheck()
    {
        if (Prune())
            Save();
        if (!IsReady)
            ScheduleRecheck(Math.Max(RemainingSecondsUntilNextVideo, ProviderAvailabilityValidationDelayInSeconds));
        else
            AvailabilityChangedEvent?.Invoke();
    }

    // No video is ever allowed while the window holds none: an endless wait would never end, so none is
    // scheduled; the next pull or finished video schedules again.
    void ScheduleRecheck(float seconds)
    {
        if (float.IsInfinity(seconds) || seconds >= float.MaxValue)
            return;
        this.Invoke(Recheck, seconds, false);
    }

    void CancelRecheck() => ActionInvoker.CancelInvoke(this, Recheck);

    /// <summary>Forgets the watched videos older than the time span; true when any was removed.</summary>
    bool Prune()
    {
        DateTime now = WallClock.UtcNow;
        return _watchedVideoTimestamps.RemoveAll(t => now - t >= _watchedVideoTimespan) > 0;
    }

    /// <summary>The pool's providers changed: listeners ask <see cref="IsReady"/> again.</summary>
    public void OnAdAvailabilityChanged(AdProviderType providerType)
    {
        if (_adWaterfall != null && _adWaterfall.ContainsAdProvider(providerType))
            AvailabilityChangedEvent?.Invoke();
    }

    void Save()
    {
        if (_serializing != null)
            _serializing.Serialize();
    }

    protected override void OnDestroyed()
    {
        if (_webService != null)
            _webService.PullRequestCompleted -= OnPullRequestCompleted;
        if (_pool != null)
            _pool.AdAvailabilityChangedEvent -= OnAdAvailabilityChanged;
        CancelRecheck();
        base.OnDestroyed();
    }
}
