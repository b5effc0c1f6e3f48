/*
 * Runs routines of wait statements on the game clock scheduler and the engine scheduler, and
 * checks in which frame a wait lets go or how a bad wait or start is refused. Theories take a
 * Kind, which Make turns into the scheduler under test on top of a SchedulerRig.
 * FramesUntilResumed does the shared work: it starts a routine with a single wait, moves time and
 * runs passes until the routine goes on, and returns the frame count. Other tests drive the rig or
 * its clock backend themselves. The rig is created before the scheduler, and its log holds the
 * warnings and errors that are asserted.
 */
using System.Collections;
using Stage;
using VARNE.Scheduling;

namespace DunmereTests.Core.Scheduling;

/// <summary>The same routines of wait statements on both schedulers.</summary>
public class SchedulersTests
{
    /// <summary>
    /// Selects the scheduler in Make, so one theory body can state where the two agree and, through
    /// extra inline data, where they differ.
    /// </summary>
    public enum Kind
    {
        GameClock,
        Engine,
    }

    sealed class Operation : AsyncOperation
    {
        /// <summary>
        /// Lets a test end the operation at a frame of its choosing.
        /// </summary>
        public void Finish() => Complete();
    }

    static IScheduler Make(SchedulerRig rig, Kind kind) =>
        kind == Kind.GameClock ? new VARNEScheduler(rig.Scheduler) : new EngineScheduler();

    /// <summary>Frames, each one wall-clock second long, until the routine has passed its one wait.</summary>
    static int FramesUntilResumed(SchedulerRig rig, IScheduler scheduler, Func<IYieldStatement?> wait, Action<int>? eachFrame = null)
    {
        bool resumed = false;
        IEnumerator<IYieldStatement?> Routine()
        {
            // The wait is built on the routine's first step, not when the helper is called, so the
            // lambda runs inside the scheduler.
            yield return wait();
            resumed = true;
        }

        IRoutineHandle? handle = scheduler.StartRoutine(Routine());
        Assert.NotNull(handle);
        int frames = 0;
        // The cap turns a wait that never ends into a failed assert after 100 frames instead of a
        // hang.
        while (!resumed && frames < 100)
        {
            // Time moves before the pass, so the pass of frame n sees n seconds gone: a wait for
            // Now + 3 ends in frame 3.
            rig.AdvanceSeconds(1);
            rig.Pass();
            frames++;
            // Called after the pass, so a change made here is noticed by the scheduler in the next
            // frame at the earliest.
            eachFrame?.Invoke(frames);
        }

        Assert.True(resumed, "the routine never resumed");
        // Setting resumed is the routine's last act, so the handle must report the end within that
        // same pass.
        Assert.False(handle.IsRunning);
        return frames;
    }

    [Theory]
    [InlineData(Kind.GameClock)]
    [InlineData(Kind.Engine)]
    public void Null_and_the_next_frame_resume_in_the_next_frame(Kind kind)
    {
        using var rig = new SchedulerRig();
        IScheduler scheduler = Make(rig, kind);
        Assert.Equal(1, FramesUntilResumed(rig, scheduler, () => null));
        Assert.Equal(1, FramesUntilResumed(rig, scheduler, CoYield.NextFrame));
    }

    /// <summary>
    /// The engine scheduler has no game clock to wait on: it resumes after one frame and logs one
    /// warning, while the game clock takes the full three one-second frames.
    /// </summary>
    [Theory]
    [InlineData(Kind.GameClock, 3, 0)]
    [InlineData(Kind.Engine, 1, 1)]
    public void A_game_time_is_waited_for_on_the_game_clock_and_is_the_next_frame_on_the_engine(Kind kind, int frames, int warnings)
    {
        using var rig = new SchedulerRig();
        IScheduler scheduler = Make(rig, kind);
        double at = rig.Now + 3;
        Assert.Equal(frames, FramesUntilResumed(rig, scheduler, () => CoYield.On(at)));
        Assert.Equal(warnings, rig.Log.Of(LogType.Warning).Count());
    }

    /// <summary>
    /// The 15 engine frames fit a frame time of 1/30 second: 14 frames give 0.467 s, short of 0.49,
    /// and 15 give 0.5 s. The wall-clock second that the helper adds to a frame plays no part in
    /// this wait.
    /// </summary>
    [Theory]
    [InlineData(Kind.GameClock, 1)]
    [InlineData(Kind.Engine, 15)]
    public void Engine_seconds_are_scaled_frame_time_on_the_engine_and_the_next_pass_on_the_game_clock(Kind kind, int frames)
    {
        using var rig = new SchedulerRig();
        IScheduler scheduler = Make(rig, kind);
        Assert.Equal(frames, FramesUntilResumed(rig, scheduler, () => CoYield.On(0.49f)));
    }

    [Theory]
    [InlineData(Kind.GameClock)]
    [InlineData(Kind.Engine)]
    public void An_engine_operation_is_waited_for_until_it_is_done(Kind kind)
    {
        using var rig = new SchedulerRig();
        var operation = new Operation();
        int frames = FramesUntilResumed(rig, Make(rig, kind), () => CoYield.On(operation), frame =>
        {
            // The operation ends after the pass of frame 4, so the routine can first see it done
            // in frame 5.
            if (frame == 4)
                operation.Finish();
        });
        Assert.Equal(5, frames);
    }

    [Theory]
    [InlineData(Kind.GameClock)]
    [InlineData(Kind.Engine)]
    public void A_plain_routine_is_run_and_waited_for(Kind kind)
    {
        using var rig = new SchedulerRig();
        int steps = 0;
        IEnumerator Plain()
        {
            for (int i = 0; i < 3; i++)
            {
                steps++;
                yield return null;
            }
        }

        int frames = FramesUntilResumed(rig, Make(rig, kind), () => CoYield.On(Plain()));
        Assert.Equal(3, steps);
        // Three yields take at least three frames; the range leaves room for one more frame to
        // hand control back to the outer routine.
        Assert.InRange(frames, 3, 4);
    }

    [Theory]
    [InlineData(Kind.GameClock)]
    [InlineData(Kind.Engine)]
    public void A_routine_can_wait_for_another_started_routine_through_its_handle(Kind kind)
    {
        using var rig = new SchedulerRig();
        IScheduler scheduler = Make(rig, kind);
        IEnumerator<IYieldStatement?> Other()
        {
            for (int i = 0; i < 4; i++)
                yield return null;
        }

        // The other routine is started first and has already taken its first step when the waiting
        // one begins.
        IRoutineHandle other = scheduler.StartRoutine(Other())!;
        int frames = FramesUntilResumed(rig, scheduler, () => other);

        Assert.False(other.IsRunning);
        Assert.InRange(frames, 4, 5);
    }

    [Theory]
    [InlineData(Kind.GameClock)]
    [InlineData(Kind.Engine)]
    public void Stopping_a_handle_ends_the_routine_at_once(Kind kind)
    {
        using var rig = new SchedulerRig();
        int steps = 0;
        IEnumerator<IYieldStatement?> Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        IRoutineHandle handle = Make(rig, kind).StartRoutine(Forever())!;
        rig.Passes(2);
        handle.Stop();
        rig.Passes(2);

        Assert.False(handle.IsRunning);
        // StartRoutine itself runs the routine to its first yield, which is step 1, and the two
        // passes add steps 2 and 3. The two passes after Stop must add none.
        Assert.Equal(3, steps);
    }

    [Theory]
    [InlineData(Kind.GameClock)]
    [InlineData(Kind.Engine)]
    public void A_web_request_is_waited_for_until_its_reply_is_in(Kind kind)
    {
        using var rig = new SchedulerRig();
        using var server = new LoopbackHttpServer((_, response) =>
        {
            using var writer = new StreamWriter(response.OutputStream);
            writer.Write("pong");
        });
        using WebRequest request = WebRequest.Get(server.Address + "/ping");
        string? seen = null;
        IEnumerator<IYieldStatement?> Routine()
        {
            // The reply comes over a real socket, so this test cannot count frames; it only checks
            // that the request is done when the routine goes on. Resuming too early would show up
            // as "not done".
            yield return CoYield.On(request.Send());
            seen = request.IsDone ? request.Text : "not done";
        }

        Make(rig, kind).StartRoutine(Routine());
        // A deadline that only ends a reply that never comes: a busy machine may take seconds for the first one.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (seen == null && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            rig.Pass();
            // Gives the server time to answer between passes, which otherwise would spin without
            // pause.
            Thread.Sleep(5);
        }

        Assert.Equal("pong", seen);
    }

    [Fact]
    public void The_engine_scheduler_makes_a_new_executor_when_its_executor_was_destroyed()
    {
        using var rig = new SchedulerRig();
        var scheduler = new EngineScheduler();
        // Reading Executor creates the component on demand, so no routine has to be started here.
        Component first = scheduler.Executor!;
        Assert.StartsWith("__ScheduleExecutor", first.SceneObject.Name, StringComparison.Ordinal);
        SceneObject.DestroyImmediate(first.SceneObject);

        Component second = scheduler.Executor!;
        // The component is tested as a boolean, which asks whether the engine object is still
        // alive and not only whether the reference is set.
        Assert.True(second);
        Assert.NotSame(first, second);
        Assert.Single(rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_return_statement_handed_to_a_scheduler_is_refused()
    {
        using var rig = new SchedulerRig();
        IEnumerator<IYieldStatement?> Returns()
        {
            yield return CoReturn.Result(1);
        }

        // The first step runs inside StartRoutine, so the refusal reaches the caller as an
        // exception here. The engine scheduler below does not throw to its caller; the exception
        // ends up in the log.
        Assert.Throws<SchedulerException>(() => new VARNEScheduler(rig.Scheduler).StartRoutine(Returns()));

        new EngineScheduler().StartRoutine(Returns());
        Assert.Contains(rig.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("CoTask", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wait_without_its_object_is_an_error()
    {
        using var rig = new SchedulerRig();
        // The casts pick the overload of On, since a bare null would fit several of them. Besides
        // throwing, the three refusals log one error apiece.
        Assert.Throws<SchedulerException>(() => CoYield.On((IEnumerator)null!).VARNEYieldable());
        Assert.Throws<SchedulerException>(() => CoYield.On((AsyncOperation)null!).EngineYieldable());
        Assert.Throws<SchedulerException>(() => CoYield.On(Enumerable.Empty<int>().GetEnumerator()).EngineYieldable());
        Assert.Equal(3, rig.Log.Of(LogType.Error).Count());
    }

    [Fact]
    public void The_game_clock_scheduler_without_a_scheduler_component_starts_nothing()
    {
        using var rig = new SchedulerRig();
        // The scheduler component is fetched through a delegate, so it can be missing when a
        // routine is started. The caller then gets a null handle and a warning, not an exception.
        var scheduler = new VARNEScheduler(() => null);
        Assert.Null(scheduler.StartRoutine(Enumerable.Empty<IYieldStatement?>().GetEnumerator()));
        Assert.Contains("The VARNE scheduler backing this scheduler is null!", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void The_engine_scheduler_refuses_a_routine_it_runs_already()
    {
        using var rig = new SchedulerRig();
        var scheduler = new EngineScheduler();
        // Two yields keep the routine unfinished after its first step, so it is still running at
        // the second start. AsEnumerable is needed because an array's own GetEnumerator is not
        // generic.
        IEnumerator<IYieldStatement?> routine = new[] { (IYieldStatement?)null, null }.AsEnumerable().GetEnumerator();
        scheduler.StartRoutine(routine);
        Assert.Throws<SchedulerException>(() => scheduler.StartRoutine(routine));
    }

    /// <summary>
    /// Even at scale 0, where scaled time stands still, one real second takes the same 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(5f, 30)]
    [InlineData(0f, 30)]
    public void Waiting_for_real_seconds_ignores_the_time_scale(float timeScale, int frames)
    {
        using var rig = new SchedulerRig();
        Time.TimeScale = timeScale;
        var scheduler = new EngineScheduler();
        bool done = false;
        IEnumerator<IYieldStatement?> Routine()
        {
            yield return CoYield.On(new WaitForRealtimeSeconds(1f));
            done = true;
        }

        scheduler.StartRoutine(Routine());
        Assert.True(rig.Clocks.Backend.StepUntil(() => done, 100));
        // Frames are counted by the backend here, because its own frame time and not the rig's
        // one-second steps must make up the second.
        Assert.InRange(rig.Clocks.Backend.PresentedFrames, frames, frames + 1);
    }

    [Fact]
    public void Waiting_until_a_UTC_date_time_follows_the_wall_clock()
    {
        using var rig = new SchedulerRig();
        DateTime until = Stage.WallClock.UtcNow.AddSeconds(10);
        // The wall clock moves one second a frame, so a date ten seconds ahead is reached in frame
        // 10, with one frame of slack.
        int frames = FramesUntilResumed(rig, new EngineScheduler(), () => CoYield.On(new WaitUntilUTCDateTime(until)));
        Assert.InRange(frames, 10, 11);
    }
}
