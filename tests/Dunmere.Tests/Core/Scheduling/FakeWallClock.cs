using Stage;

namespace DunmereTests.Core.Scheduling;

/// <summary>A wall clock that stands still until a test moves it; installed while it lives.</summary>
public sealed class FakeWallClock : IWallClock, IDisposable
{
    readonly IWallClock _previous = WallClock.Current;

    public FakeWallClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        TimeSpan offset = localOffset ?? TimeSpan.Zero;
        LocalZone = TimeZoneInfo.CreateCustomTimeZone("Test" + offset, offset, "Test", "Test");
        WallClock.Current = this;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalZone { get; }

    public void Advance(TimeSpan span) => UtcNow += span;

    public void AdvanceSeconds(double seconds) => UtcNow += TimeSpan.FromSeconds(seconds);

    /// <summary>Sets the clock so that local time reads <paramref name="local"/>.</summary>
    public void SetLocal(DateTime local) =>
        UtcNow = DateTime.SpecifyKind(local - LocalZone.BaseUtcOffset, DateTimeKind.Utc);

    public void Dispose() => WallClock.Current = _previous;
}
