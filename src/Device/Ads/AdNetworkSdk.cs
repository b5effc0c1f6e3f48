using Stage;

namespace Device.Ads;

/// <summary>
/// The desktop's stand-in for the ad network's SDK, with the calls a phone's SDK offers: start with a
/// completion, the request configuration, and (through <see cref="InterstitialAd"/> and
/// <see cref="RewardedAd"/>) loading, showing and destroying ads. Like the phone's SDK it answers on
/// worker threads. What it answers follows <see cref="Script"/>; shown ads are drawn by
/// <see cref="Presenter"/>. Ads are served only once the player consented (<see cref="AdConsentSdk"/>).
/// </summary>
public static class AdNetworkSdk
{
    /// <summary>The mediation adapters the network starts with, by class name; loads are served by them in turn.</summary>
    public static readonly IReadOnlyList<string> MediationAdapters =
    [
        "AppLovinMediationAdapter", "LiftoffMonetizeMediationAdapter", "MetaMediationAdapter", "EngineAdsMediationAdapter",
    ];

    sealed class RunState
    {
        public readonly object _lock = new();
        public readonly List<string> _calls = [];
        public AdNetworkScript? _script;
        public IAdPresenter? _presenter;
        public bool _initialized;
        public int _loads;
        public AdNetworkTicker? _ticker;
        public int _working;
        public RequestConfiguration? Configuration;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static object _lock => InScope._lock;
    static List<string> _calls => InScope._calls;
    static ref AdNetworkScript? _script => ref InScope._script;
    static ref IAdPresenter? _presenter => ref InScope._presenter;
    static bool _initialized
    {
        get => Volatile.Read(ref InScope._initialized);
        set => Volatile.Write(ref InScope._initialized, value);
    }
    static ref int _loads => ref InScope._loads;
    static ref AdNetworkTicker? _ticker => ref InScope._ticker;
    static ref int _working => ref InScope._working;

    /// <summary>How the network behaves; the window's setting or a test sets it.</summary>
    public static AdNetworkScript Script
    {
        get => _script ??= new AdNetworkScript();
        set => _script = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether a script was set (the game then keeps it rather than reading its setting).</summary>
    public static bool HasScript => _script != null;

    /// <summary>Draws shown ads; the widget overlay unless a test gives another.</summary>
    public static IAdPresenter Presenter
    {
        get => _presenter ??= new WindowAdPresenter();
        set => _presenter = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether no answer of the network is under way on a worker thread (tests wait for it between frames).</summary>
    public static bool IsIdle => Volatile.Read(ref _working) == 0;

    /// <summary>Whether the network has started.</summary>
    public static bool IsInitialized => _initialized;

    /// <summary>The request configuration set last; none before.</summary>
    public static RequestConfiguration? Configuration
    {
        get => InScope.Configuration;
        private set => InScope.Configuration = value;
    }

    /// <summary>The calls made to the network so far, oldest first ("initialize", "load rewarded UNIT", ...).</summary>
    public static IReadOnlyList<string> Calls
    {
        get
        {
            lock (_lock)
                return _calls.ToArray();
        }
    }

    /// <summary>Starts the network; the completion arrives on a worker thread.</summary>
    /// <exception cref="InvalidOperationException">The script makes the start throw.</exception>
    public static void Initialize(Action<InitializationStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Record("initialize");
        if (Script.StartThrows)
            throw new InvalidOperationException("The ad network could not start: its configuration is missing.");
        OnWorker(() =>
        {
            _initialized = true;
            completed(new InitializationStatus(MediationAdapters));
        });
    }

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Record("set_request_configuration");
        Configuration = configuration;
    }

    /// <summary>As a fresh process: not started, no calls, the default script and presenter.</summary>
    public static void Reset()
    {
        lock (_lock)
            _calls.Clear();
        _initialized = false;
        _script = null;
        _presenter = null;
        _loads = 0;
        Configuration = null;
        if (Host.IsPlaying && _ticker != null && _ticker)
            SceneObject.Destroy(_ticker.SceneObject);
        _ticker = null;
    }

    internal static void Record(string call)
    {
        lock (_lock)
        {
            // A long session loads many ads; the oldest entries give way.
            if (_calls.Count == 1024)
                _calls.RemoveAt(0);
            _calls.Add(call);
        }
    }

    internal static void OnWorker(Action action)
    {
        BeginWork();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                EndWork();
            }
        });
    }

    internal static void BeginWork() => Interlocked.Increment(ref _working);

    internal static void EndWork() => Interlocked.Decrement(ref _working);

    /// <summary>Answers a load after the script's delay, on a worker thread: no error and the adapter that served it, or the error.</summary>
    internal static void Load(AdFormat format, string unitId, AdRequest request, Action<string?, LoadAdError?> answered)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(answered);
        Record("load " + (format == AdFormat.Rewarded ? "rewarded " : "interstitial ") + unitId);
        AdNetworkScript script = Script;
        LoadAdError? error = null;
        if (!_initialized)
            error = new LoadAdError(LoadAdError.InternalErrorCode, "The ad network has not been started.");
        else if (!AdUnitId.IsValid(unitId))
            error = new LoadAdError(LoadAdError.InvalidRequestCode, "'" + Log.Printable(unitId) + "' is not an ad unit id.");
        else if (!AdConsentSdk.CanRequestAds())
            error = new LoadAdError(LoadAdError.InvalidRequestCode, "Ads may be requested only once the player has consented.");
        else if (script.Fill == AdFill.NoFill)
            error = new LoadAdError(LoadAdError.NoFillCode, "No ad to show.");
        else if (script.Fill == AdFill.LoadError)
            error = new LoadAdError(LoadAdError.InternalErrorCode, script.LoadErrorMessage);
        string adapter = MediationAdapters[Interlocked.Increment(ref _loads) % MediationAdapters.Count];
        void Answer() => answered(error == null ? adapter : null, error);
        if (script.LoadDelaySeconds <= 0 || !Host.IsPlaying)
            OnWorker(Answer);
        else
            Ticker().After(script.LoadDelaySeconds, Answer);
    }

    static AdNetworkTicker Ticker()
    {
        if (_ticker != null && _ticker)
            return _ticker;
        var o = new SceneObject("Ad Network");
        SceneObject.KeepAcrossLoads(o);
        _ticker = o.AddComponent<AdNetworkTicker>();
        return _ticker;
    }
}
