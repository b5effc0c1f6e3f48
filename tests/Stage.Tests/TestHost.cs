/*
 * Runs a Host over a headless backend, so that a test advances frames by hand through Step and
 * then reads what was logged. Probe supplies the component side: its hooks append to one static
 * journal, which lets a test compare the order of calls across several probes.
 */
namespace Stage.Tests;

/// <summary>A running headless host for one test, with the log captured; disposing restores everything.</summary>
sealed class TestHost : IDisposable
{
    readonly bool _consoleWas;

    public TestHost(double frameStep = 1.0 / 30.0)
    {
        _consoleWas = Log.WriteToConsole;
        Log.WriteToConsole = false;
        // Hooked before the host is built, so that messages logged while it starts are captured
        // too.
        Log.MessageLogged += Capture;
        Backend = new HeadlessBackend(frameStep);
        Host = new Host(Backend);
        Host.Start();
    }

    public HeadlessBackend Backend { get; }

    public Host Host { get; }

    public List<LogEntry> Logged { get; } = new();

    public IEnumerable<LogEntry> Errors => Logged.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert);

    public void Step(int frames = 1) => Backend.Step(frames);

    void Capture(LogEntry entry) => Logged.Add(entry);

    public void Dispose()
    {
        // The host goes first, while Capture is still subscribed, so messages from its shutdown
        // reach Logged.
        Host.Dispose();
        Log.MessageLogged -= Capture;
        Log.WriteToConsole = _consoleWas;
    }
}

/// <summary>A component that writes each hook it receives to a shared journal as "name:Hook".</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Static, so entries outlive a single probe and stay until something clears them.
    /// </summary>
    public static List<string> Journal { get; } = new();

    public Action<Probe>? OnUpdateDo { get; set; }

    void Note(string hook) => Journal.Add($"{Name}:{hook}");

    protected override void OnCreated() => Note("Created");

    protected override void OnEnabled() => Note("Enabled");

    protected override void OnDisabled() => Note("Disabled");

    protected override void OnStarted() => Note("Started");

    protected override void OnUpdate()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("LateUpdate");

    protected override void OnDestroyed() => Note("Destroyed");

    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");

    protected override void OnApplicationQuit() => Note("Quit");
}
