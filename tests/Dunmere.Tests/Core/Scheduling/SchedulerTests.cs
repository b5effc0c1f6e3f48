/*
 * Tests the game-clock Scheduler: the order in which routines resume, parents waiting for
 * children, stopping, owners, and delayed calls. StartRoutine runs a routine up to its first wait
 * at once, so many tests clear the trace after starting to see only what later passes do. A pass
 * happens when the rig steps one frame, whereas game time moves only when the test advances the
 * fake wall clock. The trace then shows which routines ran and in what order.
 */
using System.Collections;
using Stage;
using VARNE.Scheduling;

namespace DunmereTests.Core.Scheduling;

public class SchedulerTests
{
    /// <summary>
    /// Traces the name before each wait and "name ends" after the last one. With two null waits
    /// that gives the name at the start, the name again in the first pass and "name ends" in the
    /// second.
    /// </summary>
    static IEnumerator Waits(List<string> trace, string name, params object?[] waits)
    {
        foreach (object? wait in waits)
        {
            trace.Add(name);
            yield return wait;
        }

        trace.Add(name + " ends");
    }

    /// <summary>
    /// Stands for a wait that is neither null, a game time nor another routine, to show where such
    /// objects are placed in the run set.
    /// </summary>
    sealed class Pending
    {
        public override string ToString() => "pending";
    }

    [Fact]
    public void The_run_set_lists_next_pass_waits_then_other_objects_then_game_times_earliest_first()
    {
        using var rig = new SchedulerRig();
        var late = Waits(rig.Trace, "late", rig.Now + 20);
        var early = Waits(rig.Trace, "early", rig.Now + 10);
        var next = Waits(rig.Trace, "next", (object?)null);
        var other = Waits(rig.Trace, "other", new Pending());
        var alsoEarly = Waits(rig.Trace, "alsoEarly", rig.Now + 10);
        // The start order is deliberately unlike the expected one; only early and alsoEarly, due
        // at the same time, keep their order from here.
        foreach (IEnumerator routine in new[] { late, early, next, other, alsoEarly })
            rig.Scheduler.StartRoutine(routine);

        Assert.Equal(new[] { next, other, early, alsoEarly, late }, rig.Scheduler.Routines.Keys);
    }

    [Fact]
    public void Routines_resume_in_game_time_order_and_ties_in_start_order()
    {
        using var rig = new SchedulerRig();
        double at = rig.Now + 5;
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "b", at + 1));
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "a1", at));
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "a2", at));
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "a3", at));
        rig.Trace.Clear();

        // All four are due by now, so a single pass must resume them all. "b" was started first
        // but is due a second later than the others, so it comes last.
        rig.AdvanceSeconds(10);
        rig.Pass();

        Assert.Equal(new[] { "a1 ends", "a2 ends", "a3 ends", "b ends" }, rig.Trace);
    }

    [Fact]
    public void A_pass_ends_at_the_first_future_game_time_and_a_past_time_resumes_in_the_next_pass()
    {
        using var rig = new SchedulerRig();
        // A time already past does not let the routine run on inside StartRoutine; it still waits
        // for the next pass.
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "past", rig.Now - 1));
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "future", rig.Now + 3));
        rig.Trace.Clear();

        rig.Pass();
        Assert.Equal(new[] { "past ends" }, rig.Trace);

        rig.AdvanceSeconds(2.9);
        rig.Pass();
        Assert.Single(rig.Trace);

        // 2.9 s and 0.1 s add up to the 3 s asked for, so a routine is due as soon as the clock
        // reaches its time, not only once it has passed it.
        rig.AdvanceSeconds(0.1);
        rig.Pass();
        Assert.Equal(new[] { "past ends", "future ends" }, rig.Trace);
    }

    [Fact]
    public void A_child_starts_inside_its_parents_step_and_the_parent_resumes_inside_the_childs_last_step()
    {
        using var rig = new SchedulerRig();
        IEnumerator Child()
        {
            rig.Trace.Add("child 1");
            yield return null;
            rig.Trace.Add("child 2");
        }

        IEnumerator Parent()
        {
            rig.Trace.Add("parent 1");
            yield return Child();
            rig.Trace.Add("parent 2");
        }

        IEnumerator parent = Parent();
        rig.Scheduler.StartRoutine(parent);
        Assert.Equal(new[] { "parent 1", "child 1" }, rig.Trace);
        // While it waits for a child, a parent is not counted as running; only the child is in the
        // run set.
        Assert.False(rig.Scheduler.IsRunning(parent));

        // One pass is enough for both, because the child's end resumes the parent directly and not
        // in a later pass.
        rig.Pass();
        Assert.Equal(new[] { "parent 1", "child 1", "child 2", "parent 2" }, rig.Trace);
        Assert.Empty(rig.Scheduler.Routines);
    }

    [Fact]
    public void Two_parents_of_one_child_run_it_once_and_resume_in_the_order_they_began_to_wait()
    {
        using var rig = new SchedulerRig();
        IEnumerator child = Waits(rig.Trace, "child", (object?)null);
        IEnumerator Parent(string name)
        {
            // The first parent to get here starts the child. The second only joins the wait, so
            // "child" is traced once, unlike an explicit second StartRoutine, which is refused.
            yield return child;
            rig.Trace.Add(name);
        }

        rig.Scheduler.StartRoutine(Parent("first"));
        rig.Scheduler.StartRoutine(Parent("second"));
        rig.Pass();

        Assert.Equal(new[] { "child", "child ends", "first", "second" }, rig.Trace);
    }

    [Fact]
    public void Stopping_the_only_parent_stops_the_child_and_resumes_what_waited_for_the_parent_a_pass_later()
    {
        using var rig = new SchedulerRig();
        IEnumerator child = Waits(rig.Trace, "child", null, null, null);
        IEnumerator parent = Waits(rig.Trace, "parent", child);
        IEnumerator grandparent = Waits(rig.Trace, "grandparent", parent);
        // Starting the outermost routine starts the whole chain, and only the innermost child sits
        // in the run set.
        rig.Scheduler.StartRoutine(grandparent);
        rig.Trace.Clear();

        rig.Scheduler.StopRoutine(parent);
        // The grandparent is back in the run set but has not been stepped yet, as the empty trace
        // shows.
        Assert.Equal(new[] { grandparent }, rig.Scheduler.Routines.Keys);
        Assert.Empty(rig.Trace);

        // One pass resumes the grandparent. The further two would expose a child that was still
        // running, since it had waits left.
        rig.Passes(3);
        Assert.Equal(new[] { "grandparent ends" }, rig.Trace);
    }

    [Fact]
    public void Stopping_one_of_two_parents_leaves_the_child_running_for_the_other()
    {
        using var rig = new SchedulerRig();
        IEnumerator child = Waits(rig.Trace, "child", null, null);
        IEnumerator first = Waits(rig.Trace, "first", child);
        IEnumerator second = Waits(rig.Trace, "second", child);
        rig.Scheduler.StartRoutine(first);
        rig.Scheduler.StartRoutine(second);
        rig.Trace.Clear();

        // The child has a parent left, so it must survive. "first ends" is missing from the trace
        // because a stopped routine is not resumed when its child ends.
        rig.Scheduler.StopRoutine(first);
        rig.Passes(3);

        Assert.Equal(new[] { "child", "child ends", "second ends" }, rig.Trace);
    }

    [Fact]
    public void Stopping_a_routine_the_scheduler_does_not_know_logs_a_warning()
    {
        using var rig = new SchedulerRig();
        // The routine was created but never started. Stopping it is only a warning, so callers
        // need not check first.
        rig.Scheduler.StopRoutine(Waits(rig.Trace, "stranger", (object?)null));
        Assert.Contains("Unable to find routine in _parents", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_routine_stopped_by_an_earlier_routine_in_the_same_pass_is_not_stepped_nor_put_back()
    {
        using var rig = new SchedulerRig();
        IEnumerator victim = Waits(rig.Trace, "victim", null, null);
        IEnumerator Stopper()
        {
            yield return null;
            rig.Scheduler.StopRoutine(victim);
            rig.Trace.Add("stopped");
        }

        // The stopper must be started before the victim: ties keep start order, so it runs first
        // in the pass in which the victim is also due.
        rig.Scheduler.StartRoutine(Stopper());
        rig.Scheduler.StartRoutine(victim);
        rig.Trace.Clear();

        // The first pass shows that the victim is not stepped, the second that it was not put back
        // for later.
        rig.Passes(2);

        Assert.Equal(new[] { "stopped" }, rig.Trace);
        Assert.Empty(rig.Scheduler.Routines);
    }

    sealed class Operation : AsyncOperation
    {
        /// <summary>
        /// Lets a test choose the moment at which the operation is done.
        /// </summary>
        public void Finish() => Complete();
    }

    [Fact]
    public void An_operation_that_is_not_done_keeps_its_routine_waiting_without_ending_the_pass()
    {
        using var rig = new SchedulerRig();
        var operation = new Operation();
        // The operation is listed ahead of the game time, so each pass meets it first. It must be
        // skipped, unlike a future game time, which ends the pass and would keep "timed" from
        // running.
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "loading", operation));
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "timed", rig.Now));
        rig.Trace.Clear();

        rig.Passes(3);
        Assert.Equal(new[] { "timed ends" }, rig.Trace);

        operation.Finish();
        rig.Pass();
        Assert.Equal(new[] { "timed ends", "loading ends" }, rig.Trace);
    }

    [Fact]
    public void A_routine_whose_owner_was_destroyed_is_dropped_with_an_error_and_its_parent_resumes()
    {
        using var rig = new SchedulerRig();
        var root = new SceneObject("Island");
        var owner = new SceneObject("House", root.Transform);
        IEnumerator owned = Waits(rig.Trace, "owned", null, null);
        IEnumerator Parent()
        {
            yield return owned;
            rig.Trace.Add("parent resumed");
        }

        rig.Scheduler.StartRoutine(owned, owner);
        rig.Scheduler.StartRoutine(Parent());
        // "owned" was traced at its start and must not be stepped again, but its parent must still
        // resume instead of waiting forever. The error has to give the owner's name and path even
        // though the owner is gone.
        SceneObject.DestroyImmediate(owner);
        rig.Passes(2);

        Assert.Equal(new[] { "owned", "parent resumed" }, rig.Trace);
        string error = Assert.Single(rig.Log.Of(LogType.Error));
        Assert.Contains("House", error, StringComparison.Ordinal);
        Assert.Contains("Island/House: ", error, StringComparison.Ordinal);
        // Where the routine was started, so the error leads to the code that left it running.
        Assert.Contains(nameof(A_routine_whose_owner_was_destroyed_is_dropped_with_an_error_and_its_parent_resumes), error, StringComparison.Ordinal);
        Assert.Empty(rig.Scheduler.Routines);
    }

    [Fact]
    public void DestroyedSceneObject_stops_every_routine_of_that_owner_and_no_other()
    {
        using var rig = new SchedulerRig();
        var owner = new SceneObject("Crane");
        // Both owners have the same name, so routines must be matched by the object itself.
        var other = new SceneObject("Crane");
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "a", null, null), owner);
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "b", rig.Now + 1), owner);
        rig.Scheduler.StartRoutine(Waits(rig.Trace, "c", null, null), other);
        rig.Trace.Clear();

        rig.Scheduler.DestroyedSceneObject(owner);
        rig.Pass();

        // "a" waited for the next pass and "b" for a game time, and both are gone. "c" took one
        // step and has a wait left, so it stays in the run set.
        Assert.Equal(new[] { "c" }, rig.Trace);
        Assert.Single(rig.Scheduler.Routines);
    }

    [Fact]
    public void The_engines_own_routine_stop_is_refused_on_the_scheduler()
    {
        using var rig = new SchedulerRig();
        // The cast picks the overload that takes an engine handle, which throws even when there is
        // no handle to stop.
        Assert.Throws<InvalidOperationException>(() => rig.Scheduler.StopRoutine((RoutineHandle?)null));
    }

    [Fact]
    public void Starting_a_routine_twice_is_refused()
    {
        using var rig = new SchedulerRig();
        IEnumerator routine = Waits(rig.Trace, "once", null, null);
        rig.Scheduler.StartRoutine(routine);

        // The refused second start must leave the first run intact: the pass below adds exactly
        // one more "once".
        Assert.Throws<SchedulerException>(() => rig.Scheduler.StartRoutine(routine));
        rig.Pass();
        Assert.Equal(new[] { "once", "once" }, rig.Trace);
    }

    [Fact]
    public void ExecuteDelayed_with_no_delay_calls_in_the_next_pass_and_with_a_delay_once_the_game_clock_reaches_it()
    {
        using var rig = new SchedulerRig();
        rig.Scheduler.ExecuteDelayed(() => rig.Trace.Add("now"), 0);
        rig.Scheduler.ExecuteDelayed(() => rig.Trace.Add("later"), 2);
        rig.Scheduler.ExecuteNextFrame(() => rig.Trace.Add("next frame"));
        Assert.Empty(rig.Trace);

        rig.Pass();
        // The next-frame call was registered last but runs before the one with no delay, so these
        // calls do not simply run in the order they were made.
        Assert.Equal(new[] { "next frame", "now" }, rig.Trace);

        rig.AdvanceSeconds(2);
        rig.Pass();
        Assert.Equal(new[] { "next frame", "now", "later" }, rig.Trace);
    }

    /// <summary>
    /// A null wait gives 0.000001 and not zero, and comparing to six decimals is just fine enough
    /// to tell the two apart. Text gives zero together with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, 0.000001)]
    [InlineData(12.5, 2.5)]
    [InlineData("text", 0.0)]
    public void TimeLeft_counts_to_a_game_time_and_is_zero_for_other_waits(object? wait, double expected)
    {
        using var rig = new SchedulerRig();
        // Game times depend on the clock, so the row holds an offset: 12.5 becomes now + 2.5,
        // hence the expected 2.5. Null and text are passed on unchanged.
        object? current = wait is double d ? rig.Now + d - 10 : wait;
        IEnumerator routine = Waits(rig.Trace, "r", current);
        // Steps the routine by hand to its first wait. TimeLeft is static and needs only the
        // routine, so it is not started on the scheduler.
        routine.MoveNext();

        Assert.Equal(expected, Scheduler.TimeLeft(routine), 6);
        Assert.Equal(wait is string ? 1 : 0, rig.Log.Of(LogType.Warning).Count(m => m.StartsWith("TimeLeft requested", StringComparison.Ordinal)));
    }
}
