/*
 * Checks that WallClock.Now converts the clock's UTC time with the clock's own zone, whatever zone
 * the machine is in.
 */
namespace Stage.Tests;

public class WallClockTests
{
    sealed class FixedClock(DateTime utc, TimeZoneInfo zone) : IWallClock
    {
        public DateTime UtcNow => utc;

        public TimeZoneInfo LocalZone => zone;
    }

    [Fact]
    public void Local_time_follows_the_clocks_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus3", TimeSpan.FromHours(3), "plus3", "plus3");
        // 22:30 UTC plus 3 hours crosses midnight, so the date has to change too.
        WallClock.Current = new FixedClock(new DateTime(2026, 1, 1, 22, 30, 0, DateTimeKind.Utc), zone);
        try
        {
            Assert.Equal(new DateTime(2026, 1, 2, 1, 30, 0), WallClock.Now);
            // DateTime equality ignores Kind, hence the separate check.
            Assert.Equal(DateTimeKind.Local, WallClock.Now.Kind);
        }
        finally
        {
            WallClock.Current = WallClock.System;
        }
    }
}
