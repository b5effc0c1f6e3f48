using Stage;
using VARNE.Scheduling;

namespace Dunmere.Tests.Core.Scheduling;

/// <summary>
/// A fake wall clock, an empty game storage and a running headless host; the game clock is made on demand.
/// Everything is undone when disposed.
/// </summary>
public sealed class ClockFixture : IDisposable
{
    public ClockFixture(DateTime? utcNow = null, TimeSpan? localOffset = null)
    {
        Wall = new FakeWallClock(utcNow ?? new DateTime(2024, 3, 7, 12, 0, 0, DateTimeKind.Utc), localOffset);
        Log = new LogCapture();
        ClockStorage.NewGame();
        StartHost();
    }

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

    /// <summary>Quits the application, lets <paramref name="closedFor"/> pass on the wall clock and starts it again.</summary>
    public void Restart(TimeSpan closedFor)
    {
        Host.Dispose();
        Clock = null;
        Wall.Advance(closedFor);
        StartHost();
    }

    public void Dispose()
    {
        Host.Dispose();
        ClockStorage.NewGame();
        Log.Dispose();
        Wall.Dispose();
    }

    void StartHost()
    {
        Backend = new HeadlessBackend();
        Host = new Host(Backend);
        Host.Start();
    }
}
