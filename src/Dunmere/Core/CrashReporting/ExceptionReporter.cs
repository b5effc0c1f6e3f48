using System.Collections;
using System.Runtime.InteropServices;
using Stage;
using VARNE.Core;
using VelmoraNativeBindings;

/// <summary>
/// Sends the game's errors, failed assertions and exceptions to the game server's error page as form posts,
/// with a description of the player and the device. An exception that no game code caught is a crash: the
/// reporter stops listening, posts it, and ends the application once the post has finished. An exception
/// the game caught and logged is reported like an error, and the game goes on.
/// </summary>
[PersistentManager]
public class ExceptionReporter : SingletonComponent<ExceptionReporter>
{
    /// <summary>Log messages with this start come from the graphics driver and are not worth a report.</summary>
    const string GraphicsDriverPrefix = "[EGL]";

    /// <summary>Log types that are reported.</summary>
    public List<LogType> reportTypes = [LogType.Assert, LogType.Error, LogType.Exception];

    /// <summary>Log types that may count as a crash; an exception counts only when no game code caught it.</summary>
    public List<LogType> crashTypes = [LogType.Exception];

    /// <summary>Without effect outside the editor.</summary>
    public bool reportInEditorMode;

    /// <summary>Nothing reads it.</summary>
    public string crashNotificationKey = "notification.crashed";

    readonly ReportThrottle _throttle = new();
    bool _listening;

    /// <summary>
    /// The <c>Forever</c> storage's root, read through its accessor (which first has the states sync into it);
    /// null when storage is not there.
    /// </summary>
    internal static Func<IDictionary<string, object?>?> ForeverRoot { get; set; } = ReadForeverRoot;

    /// <summary>
    /// Seconds a report's post may take. A crash ends the game once its post is over, so a server that never
    /// answers must not keep a crashed game running.
    /// </summary>
    public static int ReportTimeoutSeconds { get; set; } = 10;

    /// <summary>Reports whose posts have not finished yet.</summary>
    internal int ReportsInFlight => _throttle.InFlightCount;

    /// <summary>Describes the device for a report.</summary>
    internal static Func<CrashReportDevice> DescribeDevice { get; set; } = DescribeThisDevice;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A copy that came with a later scene has just lost to the instance and is on its way out.
        if (ReferenceEquals(InstanceIfAvailable, this))
            StartListening();
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    void StartListening()
    {
        if (_listening)
            return;
        _listening = true;
        Log.MessageLogged += OnMessageLogged;
    }

    void StopListening()
    {
        _listening = false;
        Log.MessageLogged -= OnMessageLogged;
    }

    void OnMessageLogged(LogEntry entry) => HandleLog(entry.Message, entry.StackTrace, entry.Type);

    /// <summary>Decides whether a logged message is reported, and whether it is a crash.</summary>
    internal void HandleLog(string message, string stackTrace, LogType type)
    {
        bool isCrash = crashTypes.Contains(type) && (type != LogType.Exception || IsUncaught(stackTrace));
        if (isCrash)
            StopListening(); // only the first crash is handled
        if (!reportTypes.Contains(type))
            return;
        if (!isCrash && message.StartsWith(GraphicsDriverPrefix, StringComparison.Ordinal))
            return;
        if (type != LogType.Exception)
            stackTrace = Environment.StackTrace;
        // A crash is reported whatever the caps say; it happens once and ends the game.
        if (!isCrash && !_throttle.TryBegin(message, Time.RealtimeSinceStartupAsDouble))
            return;
        StartRoutine(SendReport(message, stackTrace, isCrash));
    }

    /// <summary>
    /// True when the exception's trace ends in the engine: the engine caught it around a hook, routine or
    /// callback, so no game code handled it. A trace that ends in game code was caught there and logged.
    /// </summary>
    internal static bool IsUncaught(string stackTrace)
    {
        string? last = stackTrace
            .Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .LastOrDefault(line => line.StartsWith("at ", StringComparison.Ordinal));
        return last != null && last.StartsWith("at Stage.", StringComparison.Ordinal);
    }

    IEnumerator SendReport(string message, string stackTrace, bool isCrash)
    {
        WebRequest? request = null;
        try
        {
            request = WebRequest.Post(GameHooks.Server.ErrorUrl, BuildForm(message, stackTrace, isCrash));
            request.Timeout = ReportTimeoutSeconds;
            // The answer is not looked at: a report that did not arrive is not sent again.
            yield return request.Send();
        }
        finally
        {
            request?.Dispose();
            _throttle.End(message);
        }
        if (isCrash)
            DUN.DUNApp.ForceQuit();
    }

    static WebForm BuildForm(string message, string stackTrace, bool isCrash)
    {
        INativeBindings? bindings = NativeBindings.Instance;
        (long, string)? user = GameHooks.Account.IsAvailable ? (GameHooks.Account.UserId, GameHooks.Account.UserKey) : null;
        string referrer = CrashReportForm.ReadReferrer(ForeverRoot(), () => bindings?.Referrer);
        var form = new WebForm();
        foreach ((string name, string value) in CrashReportForm.Build(
            bindings?.UniqueID ?? string.Empty, user, bindings?.DeviceOSVersion ?? string.Empty, referrer, DescribeDevice(), message, stackTrace, isCrash))
        {
            form.AddField(name, value);
        }
        return form;
    }

    internal static IDictionary<string, object?>? ReadForeverRoot() =>
        VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Forever)?.Root;

    /// <summary>
    /// What the desktop knows of itself: the engine, the operating system as the model, and the screen. The
    /// window back-end does not tell the graphics device's vendor, name or limits, so those stay empty.
    /// </summary>
    internal static CrashReportDevice DescribeThisDevice() => new()
    {
        Brand = "Stage",
        Model = RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture,
        Product = Screen.FormFactor is FormFactor.Phone or FormFactor.Tablet ? "Handheld" : "Desktop",
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
        ScreenDpi = Screen.Dpi,
    };
}
