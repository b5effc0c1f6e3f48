using Stage;

namespace Device.AnalyticsService;

/// <summary>
/// The desktop's analytics service: it sends nothing anywhere. Every call is kept in <see cref="Calls"/>
/// and written as one JSON line to <see cref="RecordFileName"/> in the data folder, so a person can read
/// what the game reported. While the analytics-storage consent is denied it keeps no events, only the
/// count of those dropped. The dependency check ends as its script says, available a few frames later
/// unless told otherwise.
/// </summary>
public sealed class AnalyticsServiceSdk
{
    public const string RecordFileName = "analytics-service.jsonl";
    public const string DefaultAppName = "[DEFAULT]";

    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string EventEarnVirtualCurrency = "earn_virtual_currency";
    public const string EventScreenView = "screen_view";
    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterItemName = "item_name";
    public const string ParameterValue = "value";
    public const string ParameterScreenName = "screen_name";

    // Enough for a long session's events; older entries give way so memory stays bounded.
    const int MaxCalls = 10_000;

    sealed class RunState
    {
        public AnalyticsServiceSdk? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref AnalyticsServiceSdk? _instance => ref InScope._instance;

    readonly object _lock = new();
    readonly List<ServiceCall> _calls = [];
    readonly Dictionary<ServiceConsentType, ServiceConsentStatus> _consent = new()
    {
        // The service collects until it is told otherwise.
        [ServiceConsentType.AdPersonalization] = ServiceConsentStatus.Granted,
        [ServiceConsentType.AdStorage] = ServiceConsentStatus.Granted,
        [ServiceConsentType.AnalyticsStorage] = ServiceConsentStatus.Granted,
        [ServiceConsentType.AdUserData] = ServiceConsentStatus.Granted,
    };

    readonly CallRecordFile? _file;
    ServiceApp? _defaultApp;

    public AnalyticsServiceSdk(DependencyCheckScript? script = null, string? recordPath = null)
    {
        Script = script ?? new DependencyCheckScript();
        _file = recordPath == null ? null : new CallRecordFile(recordPath);
    }

    /// <summary>The service the game talks to: one per process, recording into the data folder, unless a test sets its own.</summary>
    public static AnalyticsServiceSdk Instance
    {
        get => _instance ??= new AnalyticsServiceSdk(recordPath: Path.Combine(DataFolders.PersistentDataPath, RecordFileName));
        set => _instance = value;
    }

    /// <summary>Forgets the process's service, so that the next use makes a new one. For tests.</summary>
    internal static void ResetInstance() => _instance = null;

    public DependencyCheckScript Script { get; }

    public string? RecordPath => _file?.Path;

    public bool IsCollectionEnabled { get; private set; } = true;

    public string? UserId { get; private set; }

    /// <summary>Events not kept because the analytics-storage consent was denied.</summary>
    public int DroppedEvents { get; private set; }

    public IReadOnlyList<ServiceCall> Calls
    {
        get
        {
            lock (_lock)
                return _calls.ToArray();
        }
    }

    /// <summary>The events kept so far, oldest first.</summary>
    public IReadOnlyList<ServiceCall> Events => Calls.Where(c => c.Kind == "event").ToArray();

    public ServiceConsentStatus ConsentOf(ServiceConsentType type)
    {
        lock (_lock)
            return _consent[type];
    }

    /// <summary>Asks the service to check its platform dependencies; the task ends as the script says.</summary>
    public DependencyCheck CheckAndFixDependenciesAsync()
    {
        Record("check_dependencies", null, []);
        if (Script.End == DependencyCheckEnd.Throws)
            throw new InvalidOperationException("The dependency check could not be started (scripted).");
        return new DependencyCheck(Script);
    }

    /// <summary>The default app, made at the first ask.</summary>
    public ServiceApp DefaultInstance
    {
        get
        {
            if (Script.DefaultAppThrows)
                throw new InvalidOperationException("The default app could not be made (scripted).");
            lock (_lock)
            {
                if (_defaultApp != null)
                    return _defaultApp;
                _defaultApp = new ServiceApp(DefaultAppName);
            }
            Record("default_app", DefaultAppName, []);
            return _defaultApp;
        }
    }

    /// <summary>The app of that name, or none when it has not been made.</summary>
    public ServiceApp? GetInstance(string name)
    {
        if (Script.AppLookupThrows)
            throw new InvalidOperationException("The app lookup failed (scripted).");
        lock (_lock)
            return _defaultApp != null && _defaultApp.Name == name ? _defaultApp : null;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        IsCollectionEnabled = enabled;
        Record("collection_enabled", null, [new("enabled", enabled)]);
    }

    public void LogEvent(string name, params ServiceParameter[] parameters)
    {
        lock (_lock)
        {
            if (!IsCollectionEnabled || _consent[ServiceConsentType.AnalyticsStorage] == ServiceConsentStatus.Denied)
            {
                // Only the count, never the event: the player did not allow it to be kept.
                DroppedEvents++;
                _file?.Append("dropped", null, [new("count", DroppedEvents)]);
                return;
            }
        }
        Record("event", name, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)).ToArray());
    }

    public void SetUserProperty(string name, string value) => Record("user_property", name, [new("value", value)]);

    public void SetUserId(string id)
    {
        UserId = id;
        Record("user_id", null, [new("value", id)]);
    }

    public void SetConsent(IReadOnlyDictionary<ServiceConsentType, ServiceConsentStatus> consent)
    {
        lock (_lock)
        {
            foreach ((ServiceConsentType type, ServiceConsentStatus status) in consent)
                _consent[type] = status;
        }
        Record("consent", null, consent.Select(c => new KeyValuePair<string, object?>(Name(c.Key), c.Value == ServiceConsentStatus.Granted ? "granted" : "denied")).ToArray());
    }

    static string Name(ServiceConsentType type) => type switch
    {
        ServiceConsentType.AdPersonalization => "ad_personalization",
        ServiceConsentType.AdStorage => "ad_storage",
        ServiceConsentType.AnalyticsStorage => "analytics_storage",
        _ => "ad_user_data",
    };

    void Record(string kind, string? name, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        lock (_lock)
        {
            if (_calls.Count == MaxCalls)
                _calls.RemoveAt(0);
            _calls.Add(new ServiceCall(kind, name, values));
            _file?.Append(kind, name, values);
        }
    }
}
