using Stage;
using VARNE.Scheduling;
using VARNE.Storage;

namespace DunmereTests.Core.Scheduling;

/// <summary>
/// A fake wall clock, storage in a fresh data folder and a running headless host; the game clock is made
/// on demand. Everything is undone when disposed.
/// </summary>
public sealed class ClockFixture : IDisposable
{
    readonly TempFolder _data = new();

    public ClockFixture(DateTime? utcNow = null, TimeSpan? localOffset = null)
    {
        Wall = new FakeWallClock(utcNow ?? new DateTime(2024, 3, 7, 12, 0, 0, DateTimeKind.Utc), localOffset);
        Log = new LogCapture();
        Storage.UseDataFolder(_data.Path);
        StartHost();
    }

    /// <summary>The data folder the storage saves into, as a new process of the game reads it.</summary>
    public string DataFolder => _data.Path;

    /// <summary>The root of the game lifecycle.</summary>
    public static Dictionary<string, object?> GameRoot => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>The game clock's map in the game lifecycle.</summary>
    public static Dictionary<string, object?> ClockState => Storage.Get(StorageLifecycle.Game)!.GetDictionary("Timing");

    public FakeWallClock Wall { get; }

    public LogCapture Log { get; }

    public HeadlessBackend Backend { get; private set; } = null!;

    public Host Host { get; private set; } = null!;

    public Timing? Clock { get; private set; }

    /// <summary>Creates the game clock on an object of its own, as a scene does.</summary>
    public Timing StartClock()
    {
        Clock = new SceneObject("Timing").AddComponent<Timing>();
        return Clock;
    }

    public T Add<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Step(int frames = 1) => Backend.Step(frames);

    /// <summary>
    /// Quits the application, saves, lets <paramref name="closedFor"/> pass on the wall clock and starts
    /// again from the save files.
    /// </summary>
    public void Restart(TimeSpan closedFor)
    {
        Host.Dispose();
        Storage.SaveAll();
        Clock = null;
        Wall.Advance(closedFor);
        Storage.UseDataFolder(_data.Path);
        StartHost();
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            Storage.UseDataFolder(null);
            _data.Dispose();
            Log.Dispose();
            Wall.Dispose();
        }
    }

    void StartHost()
    {
        Backend = new HeadlessBackend();
        Host = new Host(Backend);
        Host.Start();
    }
}
