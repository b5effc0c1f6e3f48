/*
 * Tests the helpers that delay, repeat and marshal work: invokes on components, the main thread
 * invoker, the package's RoutineRunner, custom waits and RestartableRoutine. A HeadlessRun
 * supplies a playing engine whose frames advance only when the test calls Step or StepUntil, so
 * timing is counted in frames, and its Log collects what the helpers report. Tests with workers
 * join the thread or wait for the task before stepping on, which keeps the order of events fixed.
 * Two runner classes share the name RoutineRunner, one in Routines and one in DUN, and are written
 * with their namespace to keep them apart.
 */
using System.Collections;
using DUN;
using DUN.Extensions;
using Stage;

namespace DunmereTests.Core;

public class RoutineHelpersTests
{
    /// <summary>
    /// Adds nothing of its own; it gives the invoke and routine helpers a component to be called
    /// on.
    /// </summary>
    sealed class Plain : Component
    {
    }

    sealed class Counter
    {
        public List<float> Calls { get; } = [];

        public void Tick() => Calls.Add(Time.Now);

        /// <summary>
        /// Records the call before throwing, so Calls also counts runs that end in an exception.
        /// </summary>
        public void Throw()
        {
            Calls.Add(Time.Now);
            throw new InvalidOperationException("bad callback");
        }
    }

    /// <summary>
    /// Attaches the component to a new scene object; the tests here call it with a HeadlessRun
    /// already open.
    /// </summary>
    static T Make<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void A_second_invoke_of_the_same_action_warns_once_and_the_action_runs_once_after_the_shorter_delay()
    {
        using var run = new HeadlessRun(frameStep: 0.25);
        var component = Make<Plain>("invoker");
        var counter = new Counter();

        component.Invoke(counter.Tick, 5f, false);
        float start = Time.Now;
        component.Invoke(counter.Tick, 1f, false);
        // Thirty frames of 0.25 seconds cover 7.5 seconds, past the first delay of 5, so a first
        // invoke that had survived would show as a second call.
        run.Step(30);

        float only = Assert.Single(counter.Calls);
        // The lower bound is the shorter delay; the upper one leaves two frames of 0.25 seconds
        // for the action to be reached.
        Assert.InRange(only - start, 1f, 1.5f);
        Assert.Single(run.Log.Of(LogType.Warning), w => w.StartsWith("[ActionInvoker] Overriding enumerator for action '", StringComparison.Ordinal) && w.Contains("Tick"));
        Assert.False(component.IsInvoking(counter.Tick));
    }

    [Fact]
    public void The_invoke_table_is_keyed_by_action_so_two_components_share_one_entry()
    {
        using var run = new HeadlessRun(frameStep: 0.1);
        var first = Make<Plain>("first");
        var second = Make<Plain>("second");
        var counter = new Counter();

        first.InvokeRepeating(counter.Tick, 0f, 0.1f, false);
        // The second component never scheduled anything, yet it finds the entry, because the
        // lookup goes by the delegate and not by the component.
        Assert.True(second.IsInvoking(counter.Tick));
        run.Step(6);
        first.CancelInvoke(counter.Tick);
        // The count is taken after the cancel, so equality after six more frames shows that the
        // repetition has ended.
        int count = counter.Calls.Count;
        run.Step(6);

        Assert.True(count >= 3);
        Assert.Equal(count, counter.Calls.Count);
        Assert.False(second.IsInvoking(counter.Tick));
    }

    [Fact]
    public void A_next_frame_invoke_runs_in_the_next_frame_and_a_throwing_repeating_action_keeps_repeating()
    {
        using var run = new HeadlessRun();
        var component = Make<Plain>("invoker");
        var counter = new Counter();
        var thrower = new Counter();
        component.InvokeNextFrame(counter.Tick);
        component.InvokeRepeating(thrower.Throw, 0f, 0.05f, true);
        // Nothing has run yet: scheduling for the next frame must not call the action inside the
        // call.
        Assert.Empty(counter.Calls);
        run.Step();
        Assert.Single(counter.Calls);
        run.Step(4);

        Assert.Single(counter.Calls);
        Assert.True(thrower.Calls.Count >= 3);
        // An exception from the action is logged and its entry stays in the table, so one bad run
        // does not end the repetition.
        Assert.True(component.IsInvoking(thrower.Throw));
        Assert.Contains(run.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("bad callback"));
    }

    [Fact]
    public void The_main_thread_invoker_drains_actions_from_workers_once_a_real_second_in_order()
    {
        using var run = new HeadlessRun(frameStep: 0.1);
        var invoker = Make<MainThreadInvoker>("main thread invoker");
        run.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread)>();

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // The loop variable is shared by the closures of a for loop; without this copy,
                // actions that run later would read 20.
                int v = i;
                invoker.InvokeOnMainThread(() =>
                {
                    ran.Add((v, Environment.CurrentManagedThreadId));
                    if (v == 0)
                        invoker.InvokeOnMainThread(() => ran.Add((100, Environment.CurrentManagedThreadId)));
                });
            }
            // Stands between two good actions to show that a throwing one does not stop the rest
            // of the drain; 21 must still arrive.
            invoker.InvokeOnMainThread(() => throw new InvalidOperationException("one bad callback"));
            invoker.InvokeOnMainThread(() => ran.Add((21, Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        // Joining first means the whole queue is filled before a frame runs, and the plain list is
        // touched by the main thread alone.
        worker.Join();
        // Five frames of 0.1 seconds are half a second, short of the one-second drain interval, so
        // the queue must still be untouched. The eight frames allowed next carry the time past it.
        run.Step(5);
        Assert.Empty(ran);

        run.StepUntil(() => ran.Count > 0, maxFrames: 8);

        // The nested call is made on the main thread, so it runs at once, inside the first action.
        Assert.Equal(new[] { 0, 100 }.Concat(Enumerable.Range(1, 19)).Append(21), ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
        Assert.Contains(run.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("one bad callback"));
    }

    [Fact]
    public void The_main_thread_invoker_runs_a_main_thread_call_at_once_and_stops_draining_when_destroyed()
    {
        using var run = new HeadlessRun(frameStep: 0.25);
        var invoker = Make<MainThreadInvoker>("main thread invoker");
        run.Step();
        int ran = 0;

        invoker.InvokeOnMainThread(() => ran++);
        invoker.InvokeOnMainThread(null);
        // The first action ran inside its call and the null was ignored, so the count is 1 without
        // a frame having passed.
        Assert.Equal(1, ran);
        // The drain is itself a repeating invoke in the shared table, so it has to be removed when
        // the component is destroyed; the check after the next frame covers that.
        Assert.True(invoker.IsInvoking(invoker.InvokeMainThreadQueue));

        SceneObject.Destroy(invoker.SceneObject);
        run.Step();
        Assert.False(invoker.IsInvoking(invoker.InvokeMainThreadQueue));
    }

    sealed class DoneWait : CustomWait
    {
        /// <summary>
        /// Finished from the outset, so a remaining delay comes from how the runner treats waits
        /// and not from the wait.
        /// </summary>
        public override bool KeepWaiting => false;
    }

    [Fact]
    public void The_package_runner_passes_a_finished_custom_wait_in_the_same_step_and_the_game_runner_waits_a_frame()
    {
        using var run = new HeadlessRun();
        var package = Routines.RoutineRunner.CreateRuntime("package runner");
        var game = new DUN.RoutineRunner("game runner");
        var steps = new List<string>();
        IEnumerator Routine(string name)
        {
            steps.Add(name + " before");
            yield return new DoneWait();
            steps.Add(name + " after");
        }

        package.StartRoutine(Routine("package"));
        game.StartRoutine(Routine("game"));

        // Both runners execute up to the first yield inside StartRoutine. The package runner then
        // sees the finished wait and goes on in the same call, while the game runner resumes only
        // in the next frame.
        Assert.Equal(["package before", "package after", "game before"], steps);
        run.Step();
        Assert.Equal("game after", steps[^1]);
        Assert.Empty(run.Log.Entries);
    }

    [Fact]
    public void The_package_runner_refuses_a_pending_invoke_and_warns_on_unknown_stops_and_cancels()
    {
        using var run = new HeadlessRun();
        var runner = Routines.RoutineRunner.CreateRuntime("package runner");
        var counter = new Counter();
        IEnumerator idle = Idle();

        runner.Invoke(counter.Tick, 0.1f, false);
        // Refused with a warning while the first stays pending, unlike the component invoke, where
        // the later request replaces the earlier one.
        runner.Invoke(counter.Tick, 0.1f, false);
        // The same method on another Counter makes a different delegate, so nothing matches it,
        // though the warning prints the same method text.
        runner.CancelInvoke(new Counter().Tick);
        // Comes before the routine has been started, so it must warn and must not affect the start
        // that follows.
        runner.StopRoutine(idle);
        runner.StartRoutine(idle);
        runner.StartRoutine(idle);
        run.Step(10);

        Assert.Single(counter.Calls);
        string method = ((Action)counter.Tick).Method.ToString()!;
        Assert.Equal(
            [
                $"Invoke '{method}' cannot be started, as it is already running.",
                $"Invoke '{method}' cannot be cancelled, as it is not running.",
                $"Routine '{idle}' cannot be stopped, as it is not running.",
                $"Routine '{idle}' cannot be started, as it is already running.",
            ],
            run.Log.Of(LogType.Warning));

        // Never ends, so the second start is sure to meet a routine that is still running.
        static IEnumerator Idle()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void The_package_runner_carries_worker_requests_to_the_main_thread_and_refuses_after_release()
    {
        using var run = new HeadlessRun();
        var runner = Routines.RoutineRunner.CreateRuntime("package runner");
        // Managed thread ids are positive, so -1 can stand for not run yet.
        int ranOn = -1;

        var worker = new Thread(() => runner.InvokeOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        run.StepUntil(() => ranOn != -1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);

        runner.Release();
        runner.Invoke(() => { }, 0f, false);
        runner.StopRoutine(new List<int>().GetEnumerator());
        // The single entry belongs to the Invoke; stopping a routine on a released runner passes
        // without a warning.
        Assert.Equal(["IRoutineRunner is already destroyed when trying to InvokeInternal"], run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_package_runner_made_while_nothing_plays_is_a_stub_that_never_runs_anything()
    {
        // No HeadlessRun is opened, so nothing is playing and CreateRuntime hands out the stub.
        using var log = new LogCapture();
        var runner = Routines.RoutineRunner.CreateRuntime("idle");
        bool ran = false;
        IEnumerator Routine()
        {
            // An iterator body runs only when it is advanced, so this flag would show that the
            // stub had stepped the routine.
            ran = true;
            yield break;
        }

        runner.StartRoutine(Routine());
        runner.InvokeOnMainThread(() => ran = true);

        Assert.False(ran);
        Assert.Equal(["RoutineRunner 'idle': the application is not playing, so a stub runner is used."], log.Of(LogType.Warning));
    }

    [Fact]
    public void A_failing_post_calls_back_with_false_and_the_error_after_a_warning()
    {
        using var run = new HeadlessRun();
        var runner = Routines.RoutineRunner.CreateRuntime("package runner");
        (bool success, string text)? result = null;
        var form = new WebForm();
        form.AddField("a", "1");

        // Port 1 on the loopback address refuses at once.
        runner.Post("http://127.0.0.1:1/", form, (success, text) => result = (success, text));
        // The refusal arrives from the network thread in real time; frames are stepped meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (result == null && DateTime.UtcNow < deadline)
        {
            run.Step();
            Thread.Sleep(5);
        }

        Assert.False(result!.Value.success);
        Assert.False(string.IsNullOrEmpty(result.Value.text));
        // The text handed to the callback is also what was logged, so both must carry the same
        // message.
        Assert.Contains(result.Value.text, run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Waiting_for_frames_counts_engine_frames_and_zero_frames_do_not_wait()
    {
        using var run = new HeadlessRun();
        Assert.False(new WaitForFrames(0).KeepWaiting);

        // No routine drives this wait; KeepWaiting is read directly. Two frames mean true at the
        // start, true after one step and false after the second.
        var wait = new WaitForFrames(2);
        Assert.True(wait.KeepWaiting);
        run.Step();
        Assert.True(wait.KeepWaiting);
        run.Step();
        Assert.False(wait.KeepWaiting);
    }

    [Fact]
    public void Waiting_for_a_task_ends_when_it_completes_fails_or_is_cancelled()
    {
        var pending = new TaskCompletionSource();
        var wait = new WaitForAsyncTask(pending.Task);
        Assert.True(wait.KeepWaiting);
        pending.SetResult();
        Assert.False(wait.KeepWaiting);

        // A failed or cancelled task only ends the wait; its exception is not rethrown by
        // KeepWaiting.
        Assert.False(new WaitForAsyncTask(Task.FromException(new InvalidOperationException())).KeepWaiting);
        // Task.FromCanceled requires a token that is already cancelled, hence the true.
        Assert.False(new WaitForAsyncTask(Task.FromCanceled(new CancellationToken(true))).KeepWaiting);
    }

    [Fact]
    public void A_routine_on_a_worker_task_resumes_on_the_main_thread_when_the_task_ends()
    {
        using var run = new HeadlessRun();
        var component = Make<Plain>("waiter");
        var gate = new ManualResetEventSlim();
        // The gate holds the task open, so the test decides when it completes, however fast the
        // frames go by.
        Task work = Task.Run(() => gate.Wait());
        int resumedOn = -1;
        IEnumerator Routine()
        {
            yield return new WaitForAsyncTask(work);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        component.StartRoutine(Routine());
        run.Step(3);
        Assert.Equal(-1, resumedOn);
        gate.Set();
        // Set only releases the worker, and the task ends a little later. Waiting for completion
        // here lets a single step be enough to resume the routine.
        Assert.True(SpinWait.SpinUntil(() => work.IsCompleted, 5000));
        run.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restartable_routine_starts_once_restarts_on_request_and_goes_idle_when_its_routine_ends(bool onRunner)
    {
        using var run = new HeadlessRun();
        var made = new List<int>();
        var steps = new List<string>();
        // Not an iterator, so it runs at once when called and made counts the routines requested,
        // even before their first step.
        IEnumerator Factory()
        {
            int n = made.Count;
            made.Add(n);
            return Steps(n);
        }
        IEnumerator Steps(int n)
        {
            for (int i = 0; i < 3; i++)
            {
                steps.Add(n + ":" + i);
                yield return null;
            }
        }
        RestartableRoutine restartable = onRunner
            ? new RestartableRoutine(new DUN.RoutineRunner("restartable"), Factory)
            : new RestartableRoutine(Make<Plain>("restartable"), Factory);

        restartable.StartRoutine(false);
        // Without a restart request, a start while playing does nothing: the factory is not called
        // again and, as the last assertion shows, no warning is logged.
        restartable.StartRoutine(false);
        Assert.True(restartable.IsPlaying);
        Assert.Single(made);
        run.Step();
        restartable.StartRoutine(true);
        Assert.Equal(2, made.Count);
        run.Step(5);

        Assert.False(restartable.IsPlaying);
        // Routine 0 writes a step at its start and one in the next frame, then the restart drops
        // it before "0:2". Routine 1 runs through its three steps, and IsPlaying turns false by
        // itself.
        Assert.Equal(["0:0", "0:1", "1:0", "1:1", "1:2"], steps);

        restartable.StartRoutine(false);
        restartable.Release();
        Assert.False(restartable.IsPlaying);
        run.Step(3);
        // Skips the five steps already checked. The third routine wrote its first step inside
        // StartRoutine, and Release stopped it before another frame.
        Assert.Equal(["2:0"], steps.Skip(5));
        Assert.Empty(run.Log.Of(LogType.Warning));
    }
}
