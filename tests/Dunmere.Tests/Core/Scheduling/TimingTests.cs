/*
 * Checks how game time is derived from the wall clock: how it runs at a scale, survives pauses,
 * restarts and time jumps, and converts to and from dates. A ClockFixture supplies a wall clock
 * that moves only on request, and ClockFixture.ClockState exposes what the clock has stored.
 * StartClock must run before game time is read, and again after Restart, which ends the session
 * and lets the given time pass while closed. The scale, the time and the stored state are static,
 * so a test reaches them without holding the Timing component.
 */
using Stage;
using VARNE.Scheduling;

namespace DunmereTests.Core.Scheduling;

public class TimingTests
{
    [Fact]
    public void A_new_game_starts_at_zero_and_the_clock_follows_the_wall_clock()
    {
        using var fixture = new ClockFixture();
        fixture.StartClock();
        Assert.Equal(0, Timing.time, 6);

        fixture.Wall.AdvanceSeconds(1);
        Assert.Equal(1, Timing.time, 6);
        fixture.Wall.AdvanceSeconds(59);
        Assert.Equal(60, Timing.time, 6);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.0)]
    [InlineData(100.0)]
    public void At_a_scale_the_game_time_runs_that_many_times_faster_and_never_jumps_at_the_change(double scale)
    {
        using var fixture = new ClockFixture();
        fixture.StartClock();
        fixture.Wall.AdvanceSeconds(5);

        // A change of scale must first bank the time run so far; otherwise the new factor would
        // also apply to the past 5 seconds. At scale 2 the readings are 5, then 25 after ten
        // seconds, still 25 when the scale returns to 1, and 26 one second later.
        Timing.scale = scale;
        Assert.Equal(5, Timing.time, 6);
        fixture.Wall.AdvanceSeconds(10);
        Assert.Equal(5 + 10 * scale, Timing.time, 6);

        Timing.scale = 1;
        Assert.Equal(5 + 10 * scale, Timing.time, 6);
        fixture.Wall.AdvanceSeconds(1);
        Assert.Equal(6 + 10 * scale, Timing.time, 6);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.0)]
    [InlineData(100.0)]
    public void Game_time_keeps_rising_across_a_restart_whatever_the_scale_it_ran_at(double scale)
    {
        using var fixture = new ClockFixture();
        fixture.StartClock();
        fixture.Wall.AdvanceSeconds(10);
        Timing.scale = scale;
        fixture.Wall.AdvanceSeconds(60);
        double beforeQuit = Timing.time;

        fixture.Restart(TimeSpan.FromHours(1));
        fixture.StartClock();

        // The closed hour counts at real speed whatever the scale was: at scale 100 the clock
        // quits at 10 + 6000 = 6010 and comes back at 9610. The scale itself is not carried over.
        Assert.Equal(beforeQuit + 3600, Timing.time, 3);
        Assert.Equal(1, Timing.scale);
    }

    [Fact]
    public void Pausing_keeps_the_time_run_so_far_in_storage_in_case_the_game_is_not_resumed()
    {
        using var fixture = new ClockFixture();
        fixture.StartClock();
        Timing.scale = 2;
        fixture.Wall.AdvanceSeconds(30);
        fixture.Backend.SimulatePause(true);
        fixture.Step();
        double atPause = Timing.time;

        // The process ends while paused (no quit): the next start reads what the pause stored.
        Dictionary<string, object?> stored = new(ClockFixture.ClockState);
        fixture.Restart(TimeSpan.FromSeconds(100));
        // Puts back the two values as the pause left them, so that the next start does not profit
        // from anything stored later.
        ClockFixture.ClockState["BaseTime"] = stored["BaseTime"];
        ClockFixture.ClockState["StartTicks"] = stored["StartTicks"];
        fixture.StartClock();

        // Only a lower bound is checked: the 100 seconds away must be counted in full on top of
        // the time reached at the pause.
        Assert.True(Timing.time >= atPause + 100 - 0.001, $"{Timing.time} fell behind {atPause} + 100");
    }

    [Fact]
    public void Setting_the_scale_back_to_one_and_a_time_jump_announce_the_end_of_the_change()
    {
        using var fixture = new ClockFixture();
        Timing clock = fixture.StartClock();
        int ended = 0;
        clock.TimingChangeEnded += () => ended++;

        // Leaving scale 1 makes a change active without raising the event; only the return to 1 or
        // a jump announces an end.
        clock.GameScale = 3;
        Assert.True(clock.TimingChangeActive);
        Assert.Equal(0, ended);
        clock.GameScale = 1;
        Assert.Equal(1, ended);

        clock.MakeTimeJump(TimeSpan.FromMinutes(5).Ticks);
        Assert.Equal(2, ended);
        // The wall clock has not moved in this test, so the 300 seconds come from the jump alone.
        // It is stored as an offset in ticks.
        Assert.Equal(300, Timing.time, 6);
        Assert.Equal(TimeSpan.FromMinutes(5).Ticks, ClockFixture.ClockState["Offset"]);
    }

    /// <summary>
    /// The engine gets scale times multiplier, held between 1 and 5: 0.5 is raised to 1, 10 is cut
    /// to 5, and 2 times 2 gives 4. GameScale still returns the scale as it was set, without
    /// multiplier or limits.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0, 1f)]
    [InlineData(3.0, 1.0, 3f)]
    [InlineData(10.0, 1.0, 5f)]
    [InlineData(2.0, 2.0, 4f)]
    public void The_engine_time_scale_follows_the_game_scale_clamped_to_one_to_five(double scale, double multiplier, float engine)
    {
        using var fixture = new ClockFixture();
        Timing clock = fixture.StartClock();
        clock.SetGameScale(scale, multiplier);
        Assert.Equal(engine, Time.TimeScale);
        Assert.Equal(scale, clock.GameScale);
    }

    [Fact]
    public void ToUtc_gives_the_wall_clock_date_of_a_game_time_at_scale_one()
    {
        using var fixture = new ClockFixture();
        DateTime start = fixture.Wall.UtcNow;
        fixture.StartClock();
        fixture.Wall.AdvanceSeconds(10);
        // Ten seconds have run and the asked time lies 60 ahead, so the date is 70 seconds after
        // the start.
        Assert.Equal(start.AddSeconds(70), Timing.ToUtc(Timing.time + 60));
    }

    [Fact]
    public void A_speed_up_that_ran_while_the_game_was_closed_counts_as_game_time()
    {
        using var fixture = new ClockFixture();
        fixture.StartClock();
        new SceneObject("Restore").AddComponent<TimingScaleRestore>()
            .SetScaleUntil(3, fixture.Wall.UtcNow.AddMinutes(10));
        double atQuit = Timing.time;

        // Closed for 20 minutes: 10 of them at scale 3, then 10 at real time.
        fixture.Restart(TimeSpan.FromMinutes(20));
        fixture.StartClock();

        // Ten minutes at scale 3 give 1800 seconds and the remaining ten give 600, so 2400 are
        // added for 1200 real seconds.
        Assert.Equal(atQuit + 30 * 60 + 10 * 60, Timing.time, 3);
        // The speed-up ran out while closed, so the stored scale must be back at 1 or a later
        // start would apply it again.
        Assert.Equal(1.0, ClockFixture.ClockState["Scale"]);
    }

    [Fact]
    public void A_speed_up_that_ended_before_the_last_rebase_is_not_counted_again()
    {
        using var fixture = new ClockFixture();
        fixture.StartClock();
        new SceneObject("Restore").AddComponent<TimingScaleRestore>()
            .SetScaleUntil(3, fixture.Wall.UtcNow.AddMinutes(10));
        fixture.Wall.Advance(TimeSpan.FromMinutes(10));
        // Setting the scale banks the sped-up time after the speed-up's end date. At the next
        // start that date lies before the point from which time is counted, so only the closed
        // minute may be added.
        Timing.scale = 1;
        fixture.Wall.Advance(TimeSpan.FromMinutes(5));
        double atQuit = Timing.time;

        fixture.Restart(TimeSpan.FromMinutes(1));
        fixture.StartClock();

        Assert.Equal(atQuit + 60, Timing.time, 3);
    }

    [Fact]
    public void A_speed_up_until_a_time_already_past_does_nothing()
    {
        using var fixture = new ClockFixture();
        Timing clock = fixture.StartClock();
        new SceneObject("Restore").AddComponent<TimingScaleRestore>()
            .SetScaleUntil(3, fixture.Wall.UtcNow.AddSeconds(-1));
        Assert.Equal(1, clock.GameScale);
        // An end already past must leave no trace in storage either, or the next start would find
        // a scale to restore.
        Assert.False(ClockFixture.ClockState.ContainsKey("Scale"));
    }

    [Theory]
    [InlineData("20240101120000", 2, "2024-01-01T10:00:00")]
    [InlineData("20240307023000", 0, "2024-03-07T02:30:00")]
    public void A_local_time_stamp_converts_to_utc_seconds(string text, int offsetHours, string utc)
    {
        using var fixture = new ClockFixture(localOffset: TimeSpan.FromHours(offsetHours));
        // Ticks are 100 ns counted from the year 1, so the result is seconds since then, not since
        // 1970. With an offset of two hours, 12:00 local is expected as 10:00 UTC.
        long expected = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture).Ticks / 10_000_000;
        Assert.Equal(expected, Timing.ConvertYMDhmsToUtc(text));
    }

    /// <summary>
    /// Covers a text that is too short, one with letters in the month, and one with the right shape
    /// but a month of 13.
    /// </summary>
    [Theory]
    [InlineData("2024")]
    [InlineData("2024XX01120000")]
    [InlineData("20241301120000")]
    public void An_unreadable_time_stamp_gives_zero_with_a_warning(string text)
    {
        using var fixture = new ClockFixture();
        Assert.Equal(0, Timing.ConvertYMDhmsToUtc(text));
        Assert.StartsWith("Unable to parse ymdhms format " + text + ": ", Assert.Single(fixture.Log.Of(LogType.Warning)), StringComparison.Ordinal);
    }
}
