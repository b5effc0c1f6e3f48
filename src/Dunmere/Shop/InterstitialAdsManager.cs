using Stage;
using VARNE.Core;

namespace DUN;

/// <summary>
/// Decides when an interstitial shows: after some seconds of play in the session and again a fixed time
/// after each one, and when the level-up popup closes once enough levels were gained since the last one.
/// Both need a minimum of total minutes played, both are tuned by the server properties, and the
/// interstitials of one session are capped. Nothing shows while a popup is open or just after a pling.
/// </summary>
public class InterstitialAdsManager : SingletonComponent<InterstitialAdsManager>
{
    public const string InGameInterstitialIntervalServerKey = "ingame_interstitial_interval";
    public const string InGameInterstitialMinutesServerKey = "ingame_interstitial_minutes";
    public const string InGameInterstitialSecondsToFirstServerKey = "ingame_interstitial_seconds_to_first";
    public const string LevelInterstitialAmountServerKey = "level_interstitial_amount";
    public const string LevelInterstitialMinutesServerKey = "level_interstitial_minutes";
    public const string MaxInterstitialsPerSessionServerKey = "max_interstitials";

    /// <summary>Seconds after a pling before an interstitial may cover the island.</summary>
    public const double SecondsAfterPling = 2.0;

    /// <summary>
    /// Seconds after the player last touched the screen before the session timer's interstitial may
    /// cover it: an ad that came up under a finger would take the tap that was meant for a button.
    /// </summary>
    public const double SecondsAfterTouch = 2.0;

    DateTime _lastTouchUtc = DateTime.MinValue;

    public delegate void AvailabilityChangedEventHandler();

    int _maxInterstitials = 100;
    int _inGameSecondsToFirst = 240;
    int _inGameMinMinutesPlayed;
    int _inGameInterstitialTimeoutSeconds = 240;
    int _levelUpsBetweenInterstitials = 5;
    int _levelUpMinMinutesPlayed = 10;
    bool _pullRequestCompleted;
    AdWaterfall? _adWaterfall;
    int _interstitialsShownCount;
    int _levelUpNextInterstitialLevel;
    int _inGameNextInterstitialSecondsPlayed;
    bool _isViewingInterstitialAd;
    DUNGameState? _gameState;
    DUNWebService? _webService;
    AdProviderPool? _pool;

    public event AvailabilityChangedEventHandler? AvailabilityChangedEvent;

    /// <summary>The interstitials shown in this session.</summary>
    public int InterstitialsShownCount => _interstitialsShownCount;

    /// <summary>The session seconds of play at which the next in-game interstitial is due.</summary>
    public int NextInGameSecondsPlayed => _inGameNextInterstitialSecondsPlayed;

    /// <summary>The lowest level whose level-up may bring an interstitial.</summary>
    public int NextLevelUpLevel => _levelUpNextInterstitialLevel;

    public bool IsViewing => _isViewingInterstitialAd;

    /// <summary>The waterfall the interstitials are shown through; tests give a scripted one.</summary>
    public AdWaterfall? Waterfall
    {
        get => _adWaterfall;
        internal set => _adWaterfall = value;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if ((object?)InstanceIfAvailable == this)
            _adWaterfall ??= new AdWaterfall([AdProviderType.AdMobInterstitial]);
        _gameState = DUNGameState.InstanceIfAvailable;
        if (_gameState != null)
            _gameState.SecondsPlayedChangedEvent += OnSecondsPlayedChanged;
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

    void OnPullRequestCompleted()
    {
        if (_webService != null)
            ApplyServerProperties(AdNetworkSettings.ServerProperties(_webService));
    }

    /// <summary>Takes the tuning of a pull's properties (missing or unreadable ones keep their defaults).</summary>
    internal void ApplyServerProperties(IDictionary<string, string> properties)
    {
        bool wasReady = IsReady;
        _maxInterstitials = properties.GetInt(MaxInterstitialsPerSessionServerKey, 100);
        _inGameSecondsToFirst = properties.GetInt(InGameInterstitialSecondsToFirstServerKey, 240);
        _inGameMinMinutesPlayed = properties.GetInt(InGameInterstitialMinutesServerKey, 0);
        _inGameInterstitialTimeoutSeconds = properties.GetInt(InGameInterstitialIntervalServerKey, 240);
        _levelUpsBetweenInterstitials = properties.GetInt(LevelInterstitialAmountServerKey, 5);
        _levelUpMinMinutesPlayed = properties.GetInt(LevelInterstitialMinutesServerKey, 10);
        if (!_pullRequestCompleted)
        {
            _inGameNextInterstitialSecondsPlayed = _inGameSecondsToFirst;
            _levelUpNextInterstitialLevel = (DUNGameState.InstanceIfAvailable?.Level ?? 0) + 1;
        }
        _pullRequestCompleted = true;
        if (IsReady != wasReady)
            AvailabilityChangedEvent?.Invoke();
    }

    public bool IsReady
    {
        get
        {
            if (_adWaterfall == null || !_pullRequestCompleted || _isViewingInterstitialAd || _interstitialsShownCount >= _maxInterstitials)
                return false;
            PopupManager? popups = PopupManager.InstanceIfAvailable;
            if (popups == null)
                return false;
            if ((WallClock.UtcNow - IconManager.LastPlingTime).TotalSeconds < SecondsAfterPling)
                return false;
            return popups.PopupsMayOpen && !popups.PopupIsOpen() && _adWaterfall.IsReady;
        }
    }

    /// <summary>Shows an interstitial now when one may show.</summary>
    public bool ShowAd()
    {
        if (!IsReady)
            return false;
        // Viewing before the waterfall is asked: an ad that ends within the call must find it set, or the
        // manager would stay viewing for the rest of the session.
        _isViewingInterstitialAd = true;
        if (_adWaterfall!.ShowAd(OnInterstitialShown))
            return true;
        _isViewingInterstitialAd = false;
        return false;
    }

    /// <summary>Called as the level-up popup closes: an interstitial when the minutes played and the levels gained since the last allow.</summary>
    public virtual bool TryShowingLevelUpAd(int level)
    {
        long minutes = DUNGameState.InstanceIfAvailable?.TotalMinutesPlayed ?? 0;
        if (minutes < _levelUpMinMinutesPlayed || level < _levelUpNextInterstitialLevel || !ShowAd())
            return false;
        _levelUpNextInterstitialLevel = level + _levelUpsBetweenInterstitials;
        return true;
    }

    /// <summary>True while a finger (or the mouse) is down or was within <see cref="SecondsAfterTouch"/>.</summary>
    public bool PlayerIsTouching => Input.TouchCount > 0 || (WallClock.UtcNow - _lastTouchUtc).TotalSeconds < SecondsAfterTouch;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Input.TouchCount > 0)
            _lastTouchUtc = WallClock.UtcNow;
    }

    // The timer's interstitial waits for a calm finger and is tried again at the next tick; the level-up
    // one comes as its popup closes, which is the moment it is meant for.
    void OnSecondsPlayedChanged()
    {
        if (_isViewingInterstitialAd || _gameState == null || PlayerIsTouching)
            return;
        if (_gameState.TotalMinutesPlayed >= _inGameMinMinutesPlayed && _gameState.SecondsPlayedInThisSession >= _inGameNextInterstitialSecondsPlayed)
            ShowAd();
    }

    // Success or not, the interstitial counts toward the cap and the in-game wait starts again from now.
    void OnInterstitialShown(bool success, bool clicked)
    {
        _interstitialsShownCount++;
        _isViewingInterstitialAd = false;
        _inGameNextInterstitialSecondsPlayed = (DUNGameState.InstanceIfAvailable?.SecondsPlayedInThisSession ?? 0) + _inGameInterstitialTimeoutSeconds;
    }

    void OnAdAvailabilityChanged(AdProviderType providerType)
    {
        if (_adWaterfall != null && _adWaterfall.ContainsAdProvider(providerType))
            AvailabilityChangedEvent?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_webService != null)
            _webService.PullRequestCompleted -= OnPullRequestCompleted;
        if (_pool != null)
            _pool.AdAvailabilityChangedEvent -= OnAdAvailabilityChanged;
        if (_gameState != null)
            _gameState.SecondsPlayedChangedEvent -= OnSecondsPlayedChanged;
        base.OnDestroyed();
    }
}
