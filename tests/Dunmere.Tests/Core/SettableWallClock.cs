using Stage;

namespace DunmereTests.Core;

/// <summary>A device clock the test sets and moves; installs itself as the wall clock while it lives.</summary>
public sealed class SettableWallClock : IWallClock, IDisposable
{
    readonly IWallClock _before = WallClock.Current;

    public SettableWallClock(DateTime utcNow)
    {
        UtcNow = utcNow;
        WallClock.Current = this;
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;

    public void Dispose() => WallClock.Current = _before;
}
