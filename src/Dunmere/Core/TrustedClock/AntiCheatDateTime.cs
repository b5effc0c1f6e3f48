using System.Collections;
using System.Globalization;
using DebugTools;
using Stage;

namespace ACDT;

/// <summary>
/// A process-wide UTC clock that does not simply trust the device clock. It keeps one confirmed point in
/// time and moves it on by what the player cannot set: the time since the device booted, the time the game
/// has run in the foreground and, when the network answers, the "Date" header of the game server's time page.
/// It refuses and blocks nothing; it only supplies a time. Main thread only.
/// </summary>
public static class AntiCheatDateTime
{
    /// <summary>The file in the persistent data folder that keeps the confirmation between runs.</summary>
    public const string FileName = "progress.dat";

    /// <summary>The time page's path on the game API server.</summary>
    public const string TimePagePath = "/time.html";

    /// <summary>No process asks the server for the time more often than this.</summary>
    public const int MaxRequestsPerSession = 100;

    /// <summary>The earliest time a server answer or a stored confirmation may hold: before the game was out, it is a broken clock.</summary>
    public static readonly DateTime EarliestTrustedTime = new(2014, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The latest time a server answer or a stored confirmation may hold: far enough below the end of
    /// <see cref="DateTime"/> that uptime and play time can still be added to it.
    /// </summary>
    public static readonly DateTime LatestTrustedTime = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static readonly DebugUtility _log = new("AntiCheatDateTime");

    static bool _started;
    static IProgressStore? _saveFile;
    static DateTime _lastConfirmedDateTime = DateTime.MinValue;
    static DateTime _lastConfirmedSystemDateTime = DateTime.MinValue;
    static long _lastConfirmedDeviceUptime;
    static float _lastConfirmedPlayTime;
    static RoutineHandle? _serverRoutine;
    static WebRequest? _serverRequest;
    static int _requestsThisSession;
    static IDeviceTime _deviceTime = null!;
    static AntiCheatDateTimeComponent? _component;

    /// <summary>Raised after each confirmation with its source. Callers may subscribe; nothing in the game does.</summary>
    public static event Action<TimestampSource>? LastConfirmedTimestampUpdateEvent;

    /// <summary>
    /// The scheme and host ("https://host" or, for a local test server, "http://127.0.0.1:port") of the
    /// server whose time page is asked. A setting; read at each request.
    /// </summary>
    public static string TimeServerAddress
    {
        get => _timeServerAddress ?? VARNE.Core.GameHooks.Server.GameWebService;
        set => _timeServerAddress = value;
    }

    static string? _timeServerAddress;

    /// <summary>How long a time-page request may take before it counts as failed.</summary>
    public static int RequestTimeoutSeconds { get; set; } = 10;

    /// <summary>The source of the last confirmation.</summary>
    public static TimestampSource LastConfirmedTimestampSource { get; private set; }

    /// <summary>The trusted UTC time: the last confirmation plus the play time since.</summary>
    public static DateTime UtcNow
    {
        get
        {
            EnsureStarted();
            return Moved(_lastConfirmedDateTime, (double)CurrentPlayTime - _lastConfirmedPlayTime);
        }
    }

    /// <summary>The persistent data folder joined with "progress.dat".</summary>
    public static string SaveFilePath => Path.Combine(DataFolders.PersistentDataPath, FileName);

    /// <summary>The play time in seconds; outside play (no component) the play time of the last confirmation.</summary>
    static float CurrentPlayTime => _component is { } component && component ? component.CurrentPlayTime : _lastConfirmedPlayTime;

    /// <summary>Confirms the time from the device and, unless one is under way or the session's requests are used up, asks the server.</summary>
    public static void RefreshTimestamp()
    {
        EnsureStarted();
        UpdateDeviceTime();
        if (_serverRoutine != null || _requestsThisSession >= MaxRequestsPerSession)
            return;
        if (_component is { } component && component)
        {
            _requestsThisSession++;
            _serverRoutine = component.StartRoutine(ServerRequest());
        }
    }

    /// <summary>Stops the server request under way, if any, and forgets it.</summary>
    public static void StopRefreshTimestamp()
    {
        if (_serverRoutine is { } routine && _component is { } component && component)
            component.StopRoutine(routine);
        _serverRoutine = null;
        ReleaseRequest();
    }

    static void EnsureStarted()
    {
        if (_started)
            return;
        Start(new ProgressFile(SaveFilePath), null, Host.IsPlaying);
    }

    /// <summary>
    /// The first use: reads the stored confirmation, picks the device time, creates the play-time
    /// component while the game is playing, and confirms. Tests call it with their own store and device time.
    /// </summary>
    internal static void Start(IProgressStore saveFile, IDeviceTime? deviceTime, bool playing)
    {
        _started = true;
        _saveFile = saveFile;
        ProgressRecord record = Usable(saveFile.Load(), saveFile.FilePath);
        _lastConfirmedDateTime = record.LastConfirmedDateTime;
        _lastConfirmedSystemDateTime = record.LastConfirmedSystemDateTime;
        _lastConfirmedDeviceUptime = record.LastConfirmedDeviceUptime;
        _lastConfirmedPlayTime = record.LastConfirmedPlayTime;

        if (deviceTime == null)
        {
            var android = new AndroidDeviceTime();
            deviceTime = android.SupportsRestartCheck() ? android : new FallbackDeviceTime();
        }
        _deviceTime = deviceTime;

        if (playing)
        {
            var holder = new SceneObject("AntiCheatDateTime");
            SceneObject.KeepAcrossLoads(holder);
            _component = holder.AddComponent<AntiCheatDateTimeComponent>();
            _component.FocusChangedEvent += OnFocusChanged;
        }

        RefreshTimestamp();
    }

    /// <summary>Forgets everything, so that the next use starts again. For tests.</summary>
    internal static void Shutdown()
    {
        StopRefreshTimestamp();
        if (_component is { } component)
        {
            component.FocusChangedEvent -= OnFocusChanged;
            if (component)
                SceneObject.DestroyImmediate(component.SceneObject);
        }
        _component = null;
        _started = false;
        _saveFile = null;
        _lastConfirmedDateTime = _lastConfirmedSystemDateTime = DateTime.MinValue;
        _lastConfirmedDeviceUptime = 0;
        _lastConfirmedPlayTime = 0;
        _requestsThisSession = 0;
        LastConfirmedTimestampSource = TimestampSource.Guess;
        LastConfirmedTimestampUpdateEvent = null;
    }

    internal static int RequestsThisSession => _requestsThisSession;

    internal static bool IsRequestUnderWay => _serverRoutine != null;

    static void OnFocusChanged(bool focused)
    {
        if (focused)
            RefreshTimestamp();
        else
            StopRefreshTimestamp();
    }

    static void UpdateDeviceTime()
    {
        if (_lastConfirmedDateTime == DateTime.MinValue)
        {
            UpdateLastConfirmedTimestamp(WallClock.UtcNow, _deviceTime.GetTimeSinceBoot(), TimestampSource.Guess);
        }
        else if (!_deviceTime.HasRestartedSinceLastCheck(_lastConfirmedDeviceUptime))
        {
            long uptime = _deviceTime.GetTimeSinceBoot();
            UpdateLastConfirmedTimestamp(
                Moved(_lastConfirmedDateTime, (double)uptime - _lastConfirmedDeviceUptime), uptime, TimestampSource.Device);
        }
        else
        {
            UpdateLastConfirmedTimestamp(
                Moved(_lastConfirmedDateTime, (WallClock.UtcNow - _lastConfirmedSystemDateTime).TotalSeconds),
                _deviceTime.GetTimeSinceBoot(),
                TimestampSource.Guess);
        }
    }

    static void UpdateLastConfirmedTimestamp(DateTime time, long uptime, TimestampSource source)
    {
        _lastConfirmedDateTime = DateTime.SpecifyKind(time, DateTimeKind.Utc);
        _lastConfirmedSystemDateTime = WallClock.UtcNow;
        _lastConfirmedPlayTime = CurrentPlayTime;
        _lastConfirmedDeviceUptime = uptime;
        _saveFile?.Save(new ProgressRecord(
            _lastConfirmedDateTime, _lastConfirmedSystemDateTime, _lastConfirmedDeviceUptime, _lastConfirmedPlayTime));
        LastConfirmedTimestampSource = source;
        LastConfirmedTimestampUpdateEvent?.Invoke(source);
    }

    static IEnumerator ServerRequest()
    {
        var request = WebRequest.Head(TimeServerAddress.TrimEnd('/') + TimePagePath);
        _serverRequest = request;
        request.Timeout = RequestTimeoutSeconds;
        request.Send();
        yield return new WaitUntil(() => request.IsDone);
        HandleTimePageAnswer(request.Result == WebRequestResult.Success, request.GetResponseHeader("Date"));
        _serverRoutine = null;
        ReleaseRequest();
    }

    /// <summary>A successful answer confirms the header's time; a failed one changes nothing.</summary>
    internal static void HandleTimePageAnswer(bool succeeded, string? dateHeader)
    {
        if (!succeeded)
            return;
        if (TryParseDateHeader(dateHeader, out DateTime serverTime))
        {
            if (IsTrustable(serverTime))
                UpdateLastConfirmedTimestamp(serverTime, _deviceTime.GetTimeSinceBoot(), TimestampSource.Server);
            else
                _log.LogWarning("Refusing the server time '" + dateHeader + "': it lies outside "
                    + EarliestTrustedTime.Year + " to " + LatestTrustedTime.Year + ".");
        }
        else
            _log.LogWarning("Could not parse '" + dateHeader + "' to a 'DateTime'.");
    }

    static bool IsTrustable(DateTime time) => time >= EarliestTrustedTime && time < LatestTrustedTime;

    /// <summary>
    /// The stored confirmation, or none when it holds values the clock cannot carry forward (a time past
    /// <see cref="LatestTrustedTime"/> or before the game, a negative uptime, a play time that is no number):
    /// with them every start would fail.
    /// </summary>
    static ProgressRecord Usable(ProgressRecord record, string path)
    {
        bool usable = (record.LastConfirmedDateTime == DateTime.MinValue || IsTrustable(record.LastConfirmedDateTime))
            && record.LastConfirmedSystemDateTime < LatestTrustedTime
            && record.LastConfirmedDeviceUptime >= 0
            && float.IsFinite(record.LastConfirmedPlayTime) && record.LastConfirmedPlayTime >= 0;
        if (usable)
            return record;
        _log.LogWarning("The stored confirmation in " + path + " holds values the clock cannot use ("
            + record.LastConfirmedDateTime.ToString("O", CultureInfo.InvariantCulture) + ", "
            + record.LastConfirmedSystemDateTime.ToString("O", CultureInfo.InvariantCulture) + ", uptime "
            + record.LastConfirmedDeviceUptime.ToString(CultureInfo.InvariantCulture) + ", play time "
            + record.LastConfirmedPlayTime.ToString(CultureInfo.InvariantCulture) + "); the time is unconfirmed.");
        return ProgressRecord.Empty;
    }

    /// <summary>The time moved on by a number of seconds, held within what <see cref="DateTime"/> can carry.</summary>
    static DateTime Moved(DateTime time, double seconds)
    {
        double ticks = time.Ticks + (seconds * TimeSpan.TicksPerSecond);
        if (double.IsNaN(ticks))
            return time;
        if (ticks <= 0)
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        if (ticks >= DateTime.MaxValue.Ticks)
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        return new DateTime((long)ticks, DateTimeKind.Utc);
    }

    /// <summary>Reads an HTTP date such as "Sat, 26 Dec 2026 03:01:14 GMT" as UTC, whatever the device's culture.</summary>
    internal static bool TryParseDateHeader(string? header, out DateTime utc)
    {
        bool parsed = DateTime.TryParse(
            header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return parsed;
    }

    static void ReleaseRequest()
    {
        _serverRequest?.Dispose();
        _serverRequest = null;
    }
}
