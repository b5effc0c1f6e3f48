using VARNE.Scheduling;

namespace Dunmere.Tests.Core.Scheduling;

/// <summary>A fake wall clock, an empty game storage and a game clock on them; all undone when disposed.</summary>
public sealed class ClockFixture : IDisposable
{
    public ClockFixture(DateTime? utcNow = null, TimeSpan? localOffset = null)
    {
        Wall = new FakeWallClock(utcNow ?? new DateTime(2024, 3, 7, 12, 0, 0, DateTimeKind.Utc), localOffset);
        Log = new LogCapture();
        ClockStorage.NewGame();
    }

    public FakeWallClock Wall { get; }

    public LogCapture Log { get; }

    public Timing? Clock { get; private set; }

    /// <summary>Creates the game clock, as a start of the game does, from what the storage holds.</summary>
    public Timing StartClock()
    {
        Clock?.Unload();
        Clock = new Timing();
        Clock.Load();
        return Clock;
    }

    public void Dispose()
    {
        Clock?.Unload();
        ClockStorage.NewGame();
        Log.Dispose();
        Wall.Dispose();
    }
}
