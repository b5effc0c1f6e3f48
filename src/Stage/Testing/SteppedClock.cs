namespace Stage.Testing;

/// <summary>
/// A wall clock that moves only when told: a headless run moves it with each frame, as the window's real
/// clock moves between frames, and a test scene may jump it ahead (hours of a player's absence in a moment).
/// It is read from worker threads too, so its time is kept as ticks read and written whole.
/// </summary>
public sealed class SteppedClock : IWallClock
{
    long _ticks;

    public SteppedClock(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc)
            throw new ArgumentException("The clock starts at a time in UTC.", nameof(utc));
        _ticks = utc.Ticks;
    }

    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);

    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;

    /// <summary>Moves the clock ahead; it never goes back.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref _ticks, by.Ticks);
    }
}
