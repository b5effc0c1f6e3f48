using System.Collections;
using Json;
using SaveGame;
using Stage;

namespace CrossPromo;

/// <summary>
/// The package's component, kept across scene loads: it keeps the promo file, asks the promotion API for
/// rules every five minutes while it has no valid rules, reports the counts at most once an hour while it
/// has, and turns each reply into a new rules set.
/// </summary>
public sealed partial class CrossPromoBehaviour : Component
{
    public const string ApiVer = "0.1";
    public const string LibVer = "2.3.9";
    public const double ServerReportCooldownSeconds = 3600.0;
    public const int InternalTickTime = 300;
    public const string LastReportDateStorageKey = "LastReportDate";
    public const string CrossPromoStatisticsStorageKey = "CrossPromoStatistics";
    public const string CrossPromoAdsStorageKey = "CrossPromoAds";

    /// <summary>The largest reply the package reads; a rules document is a few kilobytes.</summary>
    public const long MaxReplyBytes = 256 * 1024;

    /// <summary>Seconds the first exchange waits for the advertising id.</summary>
    public const float AdvertisingIdWaitSeconds = 5f;

    SaveFile? _saveFile;
    SaveObject _root = new();
    CrossPromoConfig? _config;
    CrossPromoAds? _ads;
    CrossPromoStatistics? _statistics;
    CrossPromoStatistics.ReportedTotals? _inFlight;
    string _sanitizedAppId = string.Empty;
    string _deviceId = string.Empty;
    string? _advertisingId;
    DateTime _lastReportDate;
    bool _waitingForReply;
    IEnumerator? _tick;
    bool _released;

    sealed class RunState
    {
        public Func<string>? AdvertisingIdSource;
        public Func<string>? DeviceIdSource;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The advertising id as the platform gives it; a test may set its own. Empty when there is none.</summary>
    public static Func<string>? AdvertisingIdSource
    {
        get => InScope.AdvertisingIdSource;
        set => InScope.AdvertisingIdSource = value;
    }

    /// <summary>The device's stable id; a test may set its own. The device bridge's, else the install id.</summary>
    public static Func<string>? DeviceIdSource
    {
        get => InScope.DeviceIdSource;
        set => InScope.DeviceIdSource = value;
    }

    public CrossPromoAds? Ads => _ads;

    public CrossPromoConfig? Config => _config;

    public CrossPromoStatistics? Statistics => _statistics;

    public string SanitizedAppId => _sanitizedAppId;

    public DateTime LastReportDate => _lastReportDate;

    public bool IsWaitingForReply => _waitingForReply;

    /// <summary>The promotion API's root address, posted to.</summary>
    public static string ApiUrl => DUN.OnlineSettings.Get(DUN.OnlineSettings.PromotionApiKey).TrimEnd('/') + "/";

    public static CrossPromoBehaviour Create(CrossPromoConfig config)
    {
        var holder = new SceneObject(nameof(CrossPromoBehaviour));
        SceneObject.KeepAcrossLoads(holder);
        CrossPromoBehaviour behaviour = holder.AddComponent<CrossPromoBehaviour>();
        behaviour.Initialize(config);
        return behaviour;
    }

    public void Initialize(CrossPromoConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        if (SaveFile.TryLoad(CrossPromoConstants.SaveFilePath, out SaveFile loaded) != SaveError.None || loaded.Root == null)
            loaded = SaveFile.New(CrossPromoConstants.SaveFilePath);
        _saveFile = loaded;
        _root = loaded.Root!;
        _sanitizedAppId = Sanitize(config.ApplicationId);
        _statistics = new CrossPromoStatistics(NestedOrNew(CrossPromoStatisticsStorageKey));
        _lastReportDate = _root.Get(LastReportDateStorageKey, WallClock.UtcNow);
        if (_root.TryGet(CrossPromoAdsStorageKey, out SaveObject? stored))
            _ads = CrossPromoAds.ProcessRules(stored!, config, _statistics, this, _sanitizedAppId);
        _deviceId = ReadDeviceId();
        StartRoutine(AskAdvertisingId());
        _tick = TickRoutine();
        StartRoutine(_tick);
    }

    /// <summary>Keeps only letters, digits, white space, "-" and ".", so the id can go into the store's referrer as it is.</summary>
    public static string Sanitize(string? appId) =>
        new((appId ?? string.Empty).Where(c => char.IsAsciiLetterOrDigit(c) || char.IsWhiteSpace(c) || c is '-' or '.').ToArray());

    public void CommunicateWithServer()
    {
        if (_ads is { IsValid: true })
            TrySendReport();
        else
            GetRules();
    }

    public void GetRules()
    {
        if (_waitingForReply)
            return;
        _waitingForReply = true;
        Post(ApiUrl, Form("getrules", GenerateReport(false).GenerateReport()), (success, text) =>
        {
            ProcessResponse(success, text, false);
            _waitingForReply = false;
            if (success)
                Serialize();
        });
    }

    public void TrySendReport()
    {
        if (_waitingForReply || _statistics is not { AnythingToReport: true }
            || _lastReportDate.AddSeconds(ServerReportCooldownSeconds) > WallClock.UtcNow)
            return;
        _waitingForReply = true;
        ReportGenerator report = GenerateReport(true);
        Post(ApiUrl, Form("report", report.GenerateReport()), (success, text) =>
        {
            ProcessResponse(success, text, true);
            _waitingForReply = false;
            _inFlight = null;
            if (success)
                Serialize();
        });
    }

    /// <summary>The data text's fields; a report adds the library version, the interval and the counts.</summary>
    public ReportGenerator GenerateReport(bool extended)
    {
        var report = new ReportGenerator();
        report.Add("app_id", _sanitizedAppId);
        report.Add("platform", CrossPromoConstants.CurrentPlatform.ToString().ToLowerInvariant());
        report.Add("attr_device_id", _deviceId);
        report.Add("attr_ad_id", _advertisingId ?? string.Empty);
        if (extended)
        {
            report.Add("lib_ver", LibVer);
            report.Add("interval", (long)(WallClock.UtcNow - _lastReportDate).TotalSeconds);
        }
        _ads?.GenerateReport(report);
        CrossPromoStatistics.ReportedTotals? reported = _statistics?.GenerateReport(report, extended);
        if (extended)
            _inFlight = reported;
        return report;
    }

    public void ProcessResponse(bool success, string? text, bool isReport)
    {
        if (!success || text == null || _config == null || _statistics == null)
            return;
        var json = new JsonHelper(text);
        if (json.DecodeError != null)
        {
            CrossPromoDebug.Logger.LogWarning("The promotion API's reply is no JSON: " + json.DecodeError);
            return;
        }
        if (isReport && json.TryRead(j => j.GetString("status", null), out string? status, out _) && status == "OK")
        {
            _lastReportDate = WallClock.UtcNow;
            if (_inFlight != null)
                _statistics.ServerAcceptedReport(_inFlight);
        }
        if (CrossPromoAds.TryProcessRules(text, json, _config, _statistics, this, _sanitizedAppId) is { } rules)
        {
            _ads?.Release();
            _ads = rules;
        }
    }

    public void Serialize()
    {
        if (_saveFile == null || _statistics == null)
            return;
        _root.Set(LastReportDateStorageKey, _lastReportDate);
        _root.Set(CrossPromoStatisticsStorageKey, _statistics);
        _root.Set(CrossPromoAdsStorageKey, _ads);
        SaveError error = _saveFile.Save();
        if (error != SaveError.None)
            CrossPromoDebug.Logger.LogWarning($"The promo file could not be saved: {error}");
    }

    /// <summary>Saves, stops the tick and the downloads, and removes the package's object.</summary>
    public void Release()
    {
        if (_released)
            return;
        _released = true;
        // A behaviour whose host has gone has nothing new to keep, and its folder may be gone too.
        if (this)
            Serialize();
        StopAllRoutines();
        _tick = null;
        _ads?.Release();
        if (this)
            Destroy(SceneObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Serialize();
    }

    protected override void OnApplicationQuit() => Release();

    IEnumerator TickRoutine()
    {
        double began = Time.RealtimeSinceStartupAsDouble;
        while (string.IsNullOrEmpty(_advertisingId) && Time.RealtimeSinceStartupAsDouble - began < AdvertisingIdWaitSeconds)
            yield return null;
        while (true)
        {
            CommunicateWithServer();
            yield return new WaitForSecondsRealtime(InternalTickTime);
        }
    }

    // The platform answers on a later frame, as a phone's advertising-id service does.
    IEnumerator AskAdvertisingId()
    {
        yield return null;
        string id;
        try
        {
            id = AdvertisingIdSource?.Invoke() ?? VelmoraNativeBindings.NativeBindings.Instance?.AdvertisingID ?? string.Empty;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            CrossPromoDebug.Logger.LogWarning("No advertising id: " + e.Message);
            id = string.Empty;
        }
        _advertisingId = id ?? string.Empty;
    }

    static string ReadDeviceId()
    {
        if (DeviceIdSource != null)
            return DeviceIdSource();
        try
        {
            if (VelmoraNativeBindings.NativeBindings.Instance?.DeviceUUID is { Length: > 0 } id)
                return id;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            CrossPromoDebug.Logger.LogWarning("No device id from the device: " + e.Message);
        }
        return DUN.InstallId.UniqueInstallId ?? string.Empty;
    }

    SaveObject NestedOrNew(string key) => _root.TryGet(key, out SaveObject? nested) ? nested! : new SaveObject();

    static WebForm Form(string command, string data)
    {
        var form = new WebForm();
        form.AddField("command", command);
        form.AddField("version", ApiVer);
        form.AddField("data", data);
        return form;
    }
}
