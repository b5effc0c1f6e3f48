/*
 * Tests CoTask, which runs a routine on a scheduler and ends with a result or an error. Most tests
 * feed it the shared TwoWaitsThen routine, whose last yield decides the outcome, then step frames
 * through a SchedulerRig and read Result, Error or the trace. Tests that take a Kind run once on
 * the game-clock scheduler and once on the engine's, so both must behave alike.
 */
using VARNE.Scheduling;

namespace DunmereTests.Core.Scheduling;

public class CoTaskTests
{
    /// <summary>
    /// Step 1 runs while the task is being started, step 2 in the first pass and step 3 in the
    /// second, where the end statement is yielded. "after return" is traced only if the routine is
    /// resumed past that statement, which a task must not do.
    /// </summary>
    static IEnumerator<IYieldStatement?> TwoWaitsThen(IYieldStatement end, List<string>? trace = null)
    {
        trace?.Add("step 1");
        yield return null;
        trace?.Add("step 2");
        yield return CoYield.NextFrame();
        trace?.Add("step 3");
        yield return end;
        trace?.Add("after return");
    }

    public static TheoryData<SchedulersTests.Kind> Kinds => new() { SchedulersTests.Kind.GameClock, SchedulersTests.Kind.Engine };

    /// <summary>
    /// The engine scheduler takes nothing from the rig, but tests advance it with the same Pass
    /// calls, since a pass is one frame of the host.
    /// </summary>
    static IScheduler Make(SchedulerRig rig, SchedulersTests.Kind kind) =>
        kind == SchedulersTests.Kind.GameClock ? new VARNEScheduler(rig.Scheduler) : new EngineScheduler();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_result_handed_out_after_two_waits_ends_the_task_with_that_result(SchedulersTests.Kind kind)
    {
        using var rig = new SchedulerRig();
        var trace = new List<string>();
        var task = CoTask<int, string>.CreateAndStart(TwoWaitsThen(CoTask<int, string>.Return(42), trace), Make(rig, kind));

        Assert.True(task.Running);
        // Result can't be read while the task is running. Error follows the same rule in the next
        // test.
        Assert.Throws<InvalidOperationException>(() => task.Result);
        rig.Pass();
        Assert.True(task.Running);
        rig.Pass();

        Assert.True(task.IsDone);
        Assert.Equal(42, task.Result);
        Assert.Null(task.Error);
        Assert.Equal(new[] { "step 1", "step 2", "step 3" }, trace);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_error_ends_the_task_with_the_error_and_the_default_result(SchedulersTests.Kind kind)
    {
        using var rig = new SchedulerRig();
        var task = CoTask<int, string>.CreateAndStart(TwoWaitsThen(CoReturn.Error("offline")), Make(rig, kind));
        Assert.Throws<InvalidOperationException>(() => task.Error);
        rig.Passes(3);

        Assert.Equal("offline", task.Error);
        // After an error the result is readable and holds the type's default, 0 for int.
        Assert.Equal(0, task.Result);

        // With a single type argument the task has only an error, so the value handed to Return
        // ends up in Error.
        var errorOnly = CoTask<string>.CreateAndStart(TwoWaitsThen(CoTask<string>.Return("late")), Make(rig, kind));
        rig.Passes(3);
        Assert.Equal("late", errorOnly.Error);
    }

    [Fact]
    public void A_routine_that_ends_without_a_return_leaves_the_defaults()
    {
        using var rig = new SchedulerRig();
        // The empty enumerator ends on its first step, so the task is done as soon as it is
        // started and no pass is needed.
        var task = CoTask<string, string>.CreateAndStart(Enumerable.Empty<IYieldStatement?>().GetEnumerator(), new VARNEScheduler(rig.Scheduler));
        Assert.True(task.IsDone);
        Assert.Null(task.Result);
        Assert.Null(task.Error);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_paused_task_makes_no_progress_until_it_is_unpaused(SchedulersTests.Kind kind)
    {
        using var rig = new SchedulerRig();
        var trace = new List<string>();
        var task = CoTask<int, string>.CreateAndStart(TwoWaitsThen(CoReturn.Result(1), trace), Make(rig, kind));
        // Step 1 has already run inside CreateAndStart, so it is the only entry the five paused
        // passes may leave.
        task.Pause();
        rig.Passes(5);
        Assert.Equal(new[] { "step 1" }, trace);

        task.Unpause();
        rig.Passes(3);
        Assert.Equal(1, task.Result);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Stopping_a_task_ends_its_routine_at_once(SchedulersTests.Kind kind)
    {
        using var rig = new SchedulerRig();
        var trace = new List<string>();
        var task = CoTask<int, string>.CreateAndStart(TwoWaitsThen(CoReturn.Result(1), trace), Make(rig, kind));
        task.Stop();
        rig.Passes(3);

        Assert.True(task.IsDone);
        // A stopped task counts as done, so reading Result gives the default instead of throwing.
        Assert.Equal(0, task.Result);
        Assert.Equal(new[] { "step 1" }, trace);
    }

    [Fact]
    public void A_return_of_the_wrong_kind_is_a_type_mismatch()
    {
        using var rig = new SchedulerRig();
        var scheduler = new VARNEScheduler(rig.Scheduler);
        // A result is the wrong kind for a task that has only an error, and below a double is the
        // wrong type for an int result. Both surface when the end statement is yielded during a
        // pass, so they are logged as exceptions and do not reach the caller of Start.
        var errorOnly = new CoTask<string>(TwoWaitsThen(CoReturn.Result("a result")));
        errorOnly.Start(scheduler);
        var wrongType = new CoTask<int, string>(TwoWaitsThen(CoReturn.Result(1.5)));
        wrongType.Start(scheduler);

        rig.Passes(4);

        Assert.Equal(2, rig.Log.Entries.Count(e => e.Type == Stage.LogType.Exception && e.Message.Contains("Type missmatch!", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_routine_can_wait_for_a_task_and_read_its_result(SchedulersTests.Kind kind)
    {
        using var rig = new SchedulerRig();
        IScheduler scheduler = Make(rig, kind);
        int seen = 0;
        IEnumerator<IYieldStatement?> Reader()
        {
            // The inner task starts within the reader's own first step. Yielding it holds the
            // reader back until it is done, which makes reading Result on the next line legal.
            var task = CoTask<int, string>.CreateAndStart(TwoWaitsThen(CoReturn.Result(7)), scheduler);
            yield return task;
            seen = task.Result;
        }

        scheduler.StartRoutine(Reader());
        rig.Passes(5);
        Assert.Equal(7, seen);
    }
}
