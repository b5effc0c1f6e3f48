using Stage;

namespace Device.Attribution;

/// <summary>
/// The desktop's attribution service: it sends nothing anywhere. Started with the app's configuration, it
/// knows a device id (random, kept in the preferences) some frames later and an attribution record (its
/// script's, organic unless told) some more frames later. Its start, the pauses and every ad revenue are
/// kept in <see cref="Calls"/> and written as JSON lines to <see cref="RecordFileName"/> in the data folder.
/// The app token is never written.
/// </summary>
public sealed class AttributionSdk
{
    public const string RecordFileName = "attribution.jsonl";
    public const string DeviceIdPreference = "attribution_device_id";
    public const string Version = "desktop1.0.0";

    const int MaxCalls = 10_000;

    sealed class RunState
    {
        public AttributionSdk? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref AttributionSdk? _instance => ref InScope._instance;

    readonly object _lock = new();
    readonly List<AnalyticsService.ServiceCall> _calls = [];
    readonly AnalyticsService.CallRecordFile? _file;
    int _startFrame;
    int _idReads;
    int _recordReads;
    bool _idReported;
    bool _recordReported;

    public AttributionSdk(AttributionScript? script = null, string? recordPath = null)
    {
        Script = script ?? new AttributionScript();
        _file = recordPath == null ? null : new AnalyticsService.CallRecordFile(recordPath);
    }

    /// <summary>The service the game talks to: one per process, recording into the data folder, unless the game or a test sets its own.</summary>
    public static AttributionSdk Instance
    {
        get => _instance ??= new AttributionSdk(recordPath: DefaultRecordPath);
        set => _instance = value;
    }

    /// <summary>Whether the game or a test has set or asked for the service already.</summary>
    public static bool HasInstance => _instance != null;

    public static string DefaultRecordPath => Path.Combine(DataFolders.PersistentDataPath, RecordFileName);

    /// <summary>Forgets the process's service, so that the next use makes a new one. For tests.</summary>
    internal static void ResetInstance() => _instance = null;

    public AttributionScript Script { get; }

    public string? RecordPath => _file?.Path;

    /// <summary>Whether the service was started with a valid configuration.</summary>
    public bool IsStarted { get; private set; }

    public int Starts { get; private set; }

    public AttributionEnvironment? Environment { get; private set; }

    public IReadOnlyList<AnalyticsService.ServiceCall> Calls
    {
        get
        {
            lock (_lock)
                return _calls.ToArray();
        }
    }

    public IReadOnlyList<AdRevenueRecord> Revenues { get; private set; } = [];

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Starts++;
        if (!config.HasValidToken)
        {
            // The token itself is a secret of the build: say what is wrong with it, never what it is.
            Log.Error("[Attribution] The app token is not twelve lower-case letters and digits; the attribution service does not start.");
            return;
        }
        IsStarted = true;
        Environment = config.Environment;
        _startFrame = Time.FrameCount;
        Record("start", null, [new("environment", config.Environment.ToString().ToLowerInvariant())]);
    }

    /// <summary>The device id once the service knows it; none before, and always none when not started.</summary>
    public string? Adid
    {
        get
        {
            if (!IsStarted || !Reached(Script.IdAfter, ref _idReads))
                return null;
            return DeviceId();
        }
    }

    /// <summary>The install's attribution once the service knows it; none before.</summary>
    public AttributionRecord? Attribution
    {
        get
        {
            if (!IsStarted || !Reached(Script.RecordAfter, ref _recordReads))
                return null;
            AttributionRecord record = Script.Record with { Adid = DeviceId() };
            if (!_recordReported)
            {
                _recordReported = true;
                Record("attribution", null, [new("adid", record.Adid), new("network", record.Network), new("campaign", record.Campaign), new("tracker_name", record.TrackerName)]);
            }
            return record;
        }
    }

    public string SdkVersion => Version;

    public void TrackAdRevenue(AdRevenueRecord revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        if (Script.RevenueThrows)
            throw new InvalidOperationException("The ad revenue could not be tracked (scripted).");
        lock (_lock)
            Revenues = [.. Revenues.TakeLast(MaxCalls - 1), revenue];
        Record("ad_revenue", revenue.Source, [new("revenue", revenue.Revenue), new("currency", revenue.Currency)]);
    }

    public void OnPause() => Record("pause", null, []);

    public void OnResume() => Record("resume", null, []);

    string DeviceId()
    {
        string id = Preferences.GetString(DeviceIdPreference);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            Preferences.SetString(DeviceIdPreference, id);
            Preferences.Save();
        }
        if (!_idReported)
        {
            _idReported = true;
            Record("device_id", null, [new("adid", id)]);
        }
        return id;
    }

    bool Reached(int? after, ref int reads)
    {
        if (after is not { } limit)
            return false;
        if (Script.CountsFrames)
            return Time.FrameCount - _startFrame >= limit;
        reads++;
        return reads >= limit;
    }

    void Record(string kind, string? name, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        lock (_lock)
        {
            if (_calls.Count == MaxCalls)
                _calls.RemoveAt(0);
            _calls.Add(new AnalyticsService.ServiceCall(kind, name, values));
            _file?.Append(kind, name, values);
        }
    }
}
