/*
 * Checks when TimerManager fires its timers and when they end. Clock timers follow the settable
 * wall clock, in UTC or local time, while game timers follow frame time, so a test either moves
 * the wall clock or steps frames. Start builds the fixture and the manager, and the calling test
 * must dispose the fixture. Nothing fires while a timer is being created: actions run inside
 * fixture.Step, which is why the tests step before they count.
 */
using DunmereTests.Core.Scheduling;
using Stage;
using VARNEEngine;
using Timer = VARNEEngine.Timer;

namespace DunmereTests.Core.Timers;

public class TimerManagerTests
{
    /// <summary>
    /// Local and UTC days must differ for these tests, so that a timer using the wrong one is
    /// caught.
    /// </summary>
    static readonly TimeSpan LocalOffset = TimeSpan.FromHours(2);

    static (ClockFixture Fixture, TimerManager Timers) Start(DateTime local)
    {
        var fixture = new ClockFixture(localOffset: LocalOffset);
        // The time is set before the manager is added, so it starts at the test's time and not at
        // another one.
        fixture.Wall.SetLocal(local);
        return (fixture, fixture.Add<TimerManager>("Timers"));
    }

    /// <summary>
    /// A timer created at exactly 03:00 is due the same day; one minute later it is due the next
    /// day.
    /// </summary>
    [Theory]
    [InlineData(2, 59, "2024-03-07T03:00:00")]
    [InlineData(3, 0, "2024-03-07T03:00:00")]
    [InlineData(3, 1, "2024-03-08T03:00:00")]
    public void A_local_timer_at_three_oclock_first_fires_at_the_next_three_oclock(int hour, int minute, string first)
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, hour, minute, 0));
        using (fixture)
        {
            // The cast gives access to FireTime, which is already worked out at creation, so no
            // frame is needed.
            var timer = (TimerManager.ClockTimer)timers.CreateClockTimer(DateTimeKind.Local, TimeSpan.FromHours(3), TimeSpan.FromDays(1), () => { })!;
            Assert.Equal(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), timer.FireTime);
            Assert.Equal(DateTimeKind.Local, timer.FireTime.Kind);
        }
    }

    [Fact]
    public void Utc_and_local_midnight_timers_each_fire_when_their_own_day_changes()
    {
        // Local time is two hours ahead of UTC: local midnight comes first.
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 23, 59, 0));
        using (fixture)
        {
            var fired = new List<string>();
            timers.CreateClockTimer(DateTimeKind.Utc, TimeSpan.FromDays(1), () => fired.Add("utc"));
            timers.CreateClockTimer(DateTimeKind.Local, TimeSpan.FromDays(1), () => fired.Add("local"));
            fixture.Step();
            Assert.Empty(fired);

            // Local time reaches 00:00 while UTC is at 22:00, so the UTC timer must stay quiet.
            fixture.Wall.AdvanceSeconds(60);
            fixture.Step();
            Assert.Equal(new[] { "local" }, fired);

            // UTC now reaches midnight and local time 02:00. The extra frames show that neither
            // timer fires twice for the same midnight.
            fixture.Wall.Advance(TimeSpan.FromHours(2));
            fixture.Step(3);
            Assert.Equal(new[] { "local", "utc" }, fired);
        }
    }

    [Fact]
    public void A_quarter_minute_utc_timer_fires_on_the_quarter_and_once_after_a_long_pause()
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 7));
        using (fixture)
        {
            int fired = 0;
            var timer = (TimerManager.ClockTimer)timers.CreateClockTimer(DateTimeKind.Utc, TimeSpan.FromSeconds(15), () => fired++)!;
            // The start is 08:00:07 UTC, and the timer lines up with the quarter at 08:00:15
            // instead of counting 15 seconds from its creation.
            Assert.Equal(15, timer.FireTime.Second);

            fixture.Wall.AdvanceSeconds(8);
            fixture.Step();
            Assert.Equal(1, fired);
            Assert.Equal(30, timer.FireTime.Second);

            // The clock goes from 08:00:15 to 08:01:15, past the firings at :30, :45, :00 and :15.
            // They count as one, and the next is due at 08:01:30.
            fixture.Wall.AdvanceSeconds(60);
            fixture.Step(2);
            Assert.Equal(2, fired);
            Assert.Equal(new DateTime(2024, 3, 7, 8, 1, 30, DateTimeKind.Utc), timer.FireTime);
        }
    }

    [Fact]
    public void Two_one_shot_timers_due_in_one_frame_both_fire_in_that_frame_and_then_leave()
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 0));
        using (fixture)
        {
            var fired = new List<string>();
            // The later timer is created first, so the expected order shows that due time decides
            // and not order of creation.
            timers.CreateClockTimer(Stage.WallClock.UtcNow.AddSeconds(2), () => fired.Add("b"));
            timers.CreateClockTimer(Stage.WallClock.UtcNow.AddSeconds(1), () => fired.Add("a"));
            fixture.Wall.AdvanceSeconds(5);
            fixture.Step(3);

            Assert.Equal(new[] { "a", "b" }, fired);
            Assert.Equal(0, timers.Count);
        }
    }

    [Fact]
    public void A_timer_cancelled_inside_its_own_action_does_not_fire_again()
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 0));
        using (fixture)
        {
            int fired = 0;
            // Declared before the assignment so that the action can refer to the timer; the action
            // first runs in Step, when the variable is set.
            Timer? timer = null;
            timer = timers.CreateGameTimer(0.01f, () =>
            {
                fired++;
                timer!.Cancel();
            });
            // The interval is shorter than a frame, so without the cancellation the timer would
            // come due again in the following frames.
            fixture.Step(10);

            Assert.Equal(1, fired);
            Assert.True(timer!.IsCancelled);
            Assert.Null(timer.Action);
        }
    }

    [Fact]
    public void A_throwing_action_is_moved_on_or_cancelled_first_so_it_does_not_throw_every_frame()
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 0));
        using (fixture)
        {
            var fired = new List<string>();
            // Due at once and then a minute later, so it must be moved on before its action
            // throws, or it would be due again in the next frame.
            timers.CreateClockTimer(Stage.WallClock.UtcNow, TimeSpan.FromMinutes(1), () =>
            {
                fired.Add("repeating");
                throw new InvalidOperationException("repeating broke");
            });
            timers.CreateClockTimer(Stage.WallClock.UtcNow, () =>
            {
                fired.Add("once");
                throw new InvalidOperationException("once broke");
            });
            // Due in the same frame as the two that throw; it must still fire.
            timers.CreateClockTimer(Stage.WallClock.UtcNow, () => fired.Add("fine"));

            fixture.Step(5);

            Assert.Equal(3, fired.Count);
            Assert.Contains("fine", fired);
            Assert.Equal(2, fixture.Log.Of(LogType.Exception).Count());
            // The one-shot timers are gone, also the one that threw; the repeating one stays.
            Assert.Equal(1, timers.Count);
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-5.0)]
    public void A_repeating_timer_without_a_positive_interval_is_refused(double seconds)
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 0));
        using (fixture)
        {
            TimeSpan interval = TimeSpan.FromSeconds(seconds);
            // Each of the four ways to create a repeating timer must return null and log one
            // error, and none may leave an entry behind.
            Assert.Null(timers.CreateClockTimer(DateTimeKind.Local, TimeSpan.FromHours(3), interval, () => { }));
            Assert.Null(timers.CreateClockTimer(DateTimeKind.Utc, interval, () => { }));
            Assert.Null(timers.CreateClockTimer(Stage.WallClock.UtcNow, interval, () => { }));
            Assert.Null(timers.CreateGameTimer((float)seconds, () => { }));
            Assert.Equal(4, fixture.Log.Of(LogType.Error).Count());
            Assert.Equal(0, timers.Count);
        }
    }

    [Fact]
    public void Game_timers_run_on_frame_time_and_do_not_make_up_missed_repetitions()
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 0));
        using (fixture)
        {
            int repeating = 0;
            int once = 0;
            int firesNow = 0;
            timers.CreateGameTimer(0.1f, () => repeating++);
            timers.CreateOnceGameTimer(0.5f, () => once++);
            // The false argument makes the timer fire on the first frame, long before its ten
            // second interval has passed.
            timers.CreateGameTimer(10f, false, () => firesNow++);

            fixture.Step();
            Assert.Equal(1, firesNow);
            fixture.Step(29);
            // Thirty frames come to about one second; summing frame times in floating point may
            // leave the tenth firing just short.
            Assert.InRange(repeating, 9, 10);
            Assert.Equal(1, once);

            // A stalled frame is capped by the engine; still one firing for the stall, not one per missed interval.
            int before = repeating;
            // Five seconds would hold fifty intervals of 0.1, but one firing is expected.
            fixture.Backend.AdvanceClock(5);
            fixture.Step();
            Assert.Equal(before + 1, repeating);
        }
    }

    [Fact]
    public void Timers_end_with_their_manager_and_cancelling_a_list_cancels_each()
    {
        var (fixture, timers) = Start(new DateTime(2024, 3, 7, 10, 0, 0));
        using (fixture)
        {
            var list = new List<Timer>
            {
                timers.CreateGameTimer(1f, () => { })!,
                timers.CreateClockTimer(DateTimeKind.Utc, TimeSpan.FromSeconds(15), () => { })!,
            };
            timers.CancelTimers(list);
            Assert.All(list, t => Assert.True(t.IsCancelled));

            // Due an hour from now and destroyed without a step, so its cancellation can come from
            // the manager's end and not from firing.
            Timer kept = timers.CreateClockTimer(Stage.WallClock.Now.AddHours(1), () => { });
            SceneObject.DestroyImmediate(timers.SceneObject);
            Assert.True(kept.IsCancelled);
        }
    }
}
