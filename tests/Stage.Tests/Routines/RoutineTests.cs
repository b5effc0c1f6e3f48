/*
 * Checks when routines start, resume, stop and fail. Each test gets a new host with frames of 0.1
 * seconds and a runner component that owns the routines. Starting a routine runs it up to its
 * first yield at once; later steps happen as the host advances frames. Helpers record the frame
 * number or a journal entry on resuming, and the tests compare those records with the expected
 * order.
 */
using System.Collections;

namespace Stage.Tests.Routines;

public class RoutineTests : IDisposable
{
    readonly TestHost _stage = new(frameStep: 0.1);
    readonly Runner _runner;

    /// <summary>
    /// The host is a field initializer and so exists before this body makes the first scene object.
    /// </summary>
    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();

    public void Dispose() => _stage.Dispose();

    sealed class Runner : Component
    {
        public List<string> Journal { get; } = new();

        /// <summary>
        /// Lets a test run its own code in the update phase of every frame.
        /// </summary>
        public Action? Updating { get; set; }

        protected override void OnUpdate() => Updating?.Invoke();
    }

    /// <summary>
    /// Gives a test control over when an operation completes.
    /// </summary>
    sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    sealed class FrameWait(int frame) : CustomWait
    {
        /// <summary>
        /// True while the routine must stay suspended, so it resumes on the first frame numbered at
        /// least the given one.
        /// </summary>
        public override bool KeepWaiting => Time.FrameCount < frame;
    }

    IEnumerator WaitThenNote(object? wait, List<int> resumedAt)
    {
        yield return wait;
        resumedAt.Add(Time.FrameCount);
    }

    /// <summary>
    /// Yields once per count: started at frame 0, Frames(3) yields during the start and on frames 1
    /// and 2, and ends on frame 3.
    /// </summary>
    IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
            yield return null;
    }

    /// <summary>
    /// A wait of 0.25 seconds needs three frames of 0.1. At half time scale a frame adds only 0.05
    /// scaled seconds, so the scaled wait takes five frames while the real one still takes three. A
    /// yielded value of no known kind, here 42, waits one frame like null.
    /// </summary>
    [Theory]
    [InlineData("next frame", 1f, 1)]
    [InlineData("scaled seconds", 1f, 3)]
    [InlineData("scaled seconds", 0.5f, 5)]
    [InlineData("real seconds", 0.5f, 3)]
    [InlineData("until", 1f, 4)]
    [InlineData("while", 1f, 4)]
    [InlineData("custom", 1f, 4)]
    [InlineData("operation", 1f, 3)]
    [InlineData("routine handle", 1f, 3)]
    [InlineData("nested routine", 1f, 3)]
    [InlineData("anything else", 1f, 1)]
    public void Each_wait_kind_resumes_its_routine_on_the_expected_frame(string kind, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        var op = new ManualOperation();
        // The operation finishes during the update of frame 3 and its waiter is expected on that
        // same frame, so routines waiting on operations must be looked at after updates.
        _runner.Updating = () =>
        {
            if (Time.FrameCount == 3)
                op.Finish();
        };
        object? wait = kind switch
        {
            "next frame" => null,
            "scaled seconds" => new WaitForSeconds(0.25f),
            "real seconds" => new WaitForSecondsRealtime(0.25f),
            "until" => new WaitUntil(() => Time.FrameCount >= 4),
            "while" => new WaitWhile(() => Time.FrameCount < 4),
            "custom" => new FrameWait(4),
            "operation" => op,
            "routine handle" => _runner.StartRoutine(Frames(3)),
            "nested routine" => Frames(3),
            _ => 42,
        };
        var resumedAt = new List<int>();
        _runner.StartRoutine(WaitThenNote(wait, resumedAt));

        // Eight frames exceed the longest wait, so a routine resumed twice would also be caught.
        _stage.Step(8);

        Assert.Equal(new[] { expectedFrame }, resumedAt);
    }

    [Fact]
    public void The_first_step_runs_inside_start_and_a_nested_routine_runs_to_its_end_first()
    {
        var journal = _runner.Journal;
        IEnumerator Inner()
        {
            journal.Add("inner 1");
            yield return null;
            journal.Add("inner 2");
        }
        IEnumerator Outer()
        {
            journal.Add("outer 1");
            yield return Inner();
            journal.Add("outer 2");
        }

        RoutineHandle handle = _runner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, journal);
        // One frame carries both routines on: the inner one ends and the outer one continues
        // without waiting for another frame.
        _stage.Step();
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, journal);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Stopping_by_handle_by_enumerator_from_inside_or_all_at_once_ends_those_routines_only()
    {
        IEnumerator Forever(string name)
        {
            while (true)
            {
                _runner.Journal.Add(name);
                yield return null;
            }
        }
        RoutineHandle a = _runner.StartRoutine(Forever("a"));
        // The enumerator is kept because the same object is later passed to stop the routine.
        IEnumerator bRoutine = Forever("b");
        _runner.StartRoutine(bRoutine);
        RoutineHandle? self = null;
        IEnumerator SelfStopping()
        {
            // This yield lets StartRoutine return first, so the captured handle is set by the time
            // the routine stops itself.
            yield return null;
            // Stopping itself does not cut the current step short: the code runs on to the next
            // yield, and only the resumption after that is dropped.
            _runner.StopRoutine(self);
            _runner.Journal.Add("after self stop");
            yield return null;
            _runner.Journal.Add("never");
        }
        self = _runner.StartRoutine(SelfStopping());
        RoutineHandle c = _runner.StartRoutine(Forever("c"));
        var waiterResumed = new List<int>();
        _runner.StartRoutine(WaitThenNote(a, waiterResumed));

        _runner.StopRoutine(a);
        _runner.StopRoutine(bRoutine);
        // Drops the entries written while the routines were being started, leaving only what the
        // two frames add.
        _runner.Journal.Clear();
        _stage.Step(2);

        Assert.False(a.IsRunning);
        Assert.False(self.IsRunning);
        Assert.Equal(new[] { "after self stop", "c", "c" }, _runner.Journal);
        // The stopped routine counts as finished for whoever waits on it, so the waiter resumes on
        // the next frame instead of hanging.
        Assert.Equal(new[] { 1 }, waiterResumed);

        _runner.StopAllRoutines();
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Routines_survive_disabling_the_component_but_end_with_deactivation_and_destruction()
    {
        RoutineHandle first = _runner.StartRoutine(Frames(100));
        _runner.Enabled = false;
        _stage.Step();
        Assert.True(first.IsRunning);

        _runner.SceneObject.SetActive(false);
        Assert.False(first.IsRunning);

        _runner.SceneObject.SetActive(true);
        RoutineHandle second = _runner.StartRoutine(Frames(100));
        // Destroy takes effect during the next frame, so the routine is still running right after
        // the call.
        SceneObject.Destroy(_runner.SceneObject);
        Assert.True(second.IsRunning);
        _stage.Step();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_a_throwing_routine_is_logged_and_ends()
    {
        _runner.SceneObject.SetActive(false);
        // A refused start still returns a handle, one that is not running, so callers need no null
        // check here.
        RoutineHandle refused = _runner.StartRoutine(Frames(5));
        Assert.False(refused.IsRunning);
        Assert.Contains(_stage.Errors, e => e.Message.Contains("cannot start"));

        _runner.SceneObject.SetActive(true);
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        RoutineHandle broken = _runner.StartRoutine(Throws());
        RoutineHandle healthy = _runner.StartRoutine(Frames(5));
        // The exception comes on frame 1; the healthy routine needs five frames and must outlive
        // it.
        _stage.Step(2);

        Assert.False(broken.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Contains(_stage.Logged, e => e.Type == LogType.Exception && e.Message.Contains("routine broke"));
    }

    [Fact]
    public void A_waiting_routine_resumes_after_the_late_update_when_it_waits_for_the_end_of_the_frame()
    {
        var resumedAt = new List<int>();
        // Moves past frame 1 so that the wait begins inside the update of frame 2; resuming a
        // frame late would record 3.
        _stage.Step();
        _runner.Updating = () =>
        {
            if (Time.FrameCount == 2)
                _runner.StartRoutine(WaitThenNote(new WaitForEndOfFrame(), resumedAt));
        };
        _stage.Step(2);
        Assert.Equal(new[] { 2 }, resumedAt);
    }
}
