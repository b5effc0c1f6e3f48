using DUN;
using DunmereTests.Core;
using DunmereTests.Core.Scheduling;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Online;

/// <summary>
/// A running headless game on a fake wall clock with the scheduler, fake native bindings, fresh data
/// folders (so the online settings and preferences are the test's own) and the web service on an object
/// with its serialising component, built as a scene would. The server address is the test's.
/// </summary>
public sealed class WebServiceRig : IDisposable
{
    public const string StorageKey = "WebService";

    readonly DataFolderScope _folders = new();
    readonly string _addressBefore = ZedrinServerUrl.ServerAddress;

    public WebServiceRig(string serverAddress, int? timeoutSeconds = null)
    {
        if (timeoutSeconds is int seconds)
            File.WriteAllText(Path.Combine(DataFolders.ConfigPath, OnlineSettings.OverrideFileName), $"web_timeout_seconds = {seconds}\n");
        OnlineSettings.Reload();
        Directory.CreateDirectory(DataFolders.ConfigPath);
        ZedrinServerUrl.ServerAddress = serverAddress;
        Scheduler = new SchedulerRig();
        DUN.Analytics.EventRecorded += OnEvent;
        UserProperties.PropertySet += OnProperty;
    }

    public SchedulerRig Scheduler { get; }

    public FakeWallClock Wall => Scheduler.Clocks.Wall;

    public LogCapture Log => Scheduler.Log;

    public FakeNativeBindings Bindings { get; } = new() { UniqueID = "rig-device" };

    public DUNWebService? Service { get; private set; }

    public List<string> Events { get; } = [];

    public List<(string Name, string Value)> Properties { get; } = [];

    public IEnumerable<string> Warnings => Log.Of(LogType.Warning);

    public IEnumerable<string> Errors => Log.Of(LogType.Error);

    /// <summary>The service's stored dictionary in the game lifecycle, or none.</summary>
    public static Dictionary<string, object?>? Stored =>
        VARNE.Storage.Storage.Get(StorageLifecycle.Game)!.Root.GetValueOrDefault(StorageKey) as Dictionary<string, object?>;

    public static Dictionary<string, object?> PlayerRoot => VARNE.Storage.Storage.Get(StorageLifecycle.Player)!.Root;

    /// <summary>Builds the service; it reads its stored state (and starts the pull loop) when <paramref name="load"/>.</summary>
    public DUNWebService Start(bool load = true, Action<Dictionary<string, object?>>? seed = null)
    {
        if (seed != null)
        {
            var stored = new Dictionary<string, object?>();
            seed(stored);
            VARNE.Storage.Storage.Get(StorageLifecycle.Game)!.Root[StorageKey] = stored;
        }
        var obj = new SceneObject("WebService");
        obj.SetActive(false);
        Serializing serializing = obj.AddComponent<Serializing>();
        serializing.StorageKey = StorageKey;
        Service = obj.AddComponent<DUNWebService>();
        Service.serializing = serializing;
        obj.SetActive(true);
        if (load)
            serializing.Deserialize();
        return Service;
    }

    /// <summary>The crane manager read from empty storage: five permanent cranes.</summary>
    public DUNBuilderManager AddCranes()
    {
        var obj = new SceneObject("BuilderManager");
        obj.SetActive(false);
        Serializing serializing = obj.AddComponent<Serializing>();
        serializing.StorageKey = "BuilderManager";
        DUNBuilderManager cranes = obj.AddComponent<DUNBuilderManager>();
        cranes.serializing = serializing;
        obj.SetActive(true);
        serializing.Deserialize();
        return cranes;
    }

    /// <summary>Writes the install's "online.properties" (the config folder's override of the online settings) and reads the settings again.</summary>
    public void UseSettings(string properties)
    {
        Directory.CreateDirectory(DataFolders.ConfigPath);
        File.AppendAllText(Path.Combine(DataFolders.ConfigPath, OnlineSettings.OverrideFileName), properties);
        OnlineSettings.Reload();
    }

    public void Pass(int frames = 1) => Scheduler.Passes(frames);

    public void Advance(double seconds) => Wall.AdvanceSeconds(seconds);

    /// <summary>Steps frames (the fake clock standing still) until the condition holds, giving the network real time.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 15)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                return false;
            Scheduler.Pass();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Steps a few frames with real time between them, for things that should not happen.</summary>
    public void Settle(int frames = 20)
    {
        for (int i = 0; i < frames; i++)
        {
            Scheduler.Pass();
            Thread.Sleep(5);
        }
    }

    /// <summary>Quits, saves every lifecycle to its files and starts again from them, the clock moved on.</summary>
    public void Restart(TimeSpan closedFor)
    {
        Scheduler.Clocks.Restart(closedFor);
        Scheduler.Clocks.StartClock();
        Scheduler.Clocks.Add<Scheduler>("Scheduler");
        Service = null;
    }

    void OnEvent(string name, IReadOnlyDictionary<string, object>? parameters) => Events.Add(name);

    void OnProperty(string name, string value) => Properties.Add((name, value));

    public void Dispose()
    {
        DUN.Analytics.EventRecorded -= OnEvent;
        UserProperties.PropertySet -= OnProperty;
        Scheduler.Dispose();
        Bindings.Dispose();
        ZedrinServerUrl.ServerAddress = _addressBefore;
        _folders.Dispose();
        OnlineSettings.Reload();
    }
}
