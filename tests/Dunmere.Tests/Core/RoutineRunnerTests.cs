/*
 * Tests DUN.RoutineRunner and MainThreadDispatcher, mostly with requests made on worker threads.
 * Such requests wait until the main thread reaches a pending pass, so the usual path is to issue
 * them through OnWorkers, which returns after the workers finish, then step the HeadlessRun and
 * look at what ran, where and when. Journal records the progress of routines, and the run's log
 * shows which misuse is reported as a warning or an error. Calls on the main thread differ: a
 * routine's first step then runs inside StartRoutine, while the dispatcher still waits for a
 * frame.
 */
using System.Collections;
using System.Collections.Concurrent;
using DUN;
using Stage;

namespace DunmereTests.Core;

public class RoutineRunnerTests
{
    /// <summary>
    /// Read anew on each use, so it names the main thread only when evaluated on the test's own
    /// thread, not inside a worker delegate.
    /// </summary>
    static int MainId => Environment.CurrentManagedThreadId;

    /// <summary>
    /// Starts all threads before joining any, so their requests can interleave. On return the
    /// requests have been made, but no frame has run.
    /// </summary>
    static void OnWorkers(int count, Action<int> work)
    {
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() => work(i))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    sealed class Journal
    {
        public List<string> Lines { get; } = [];

        /// <summary>
        /// Writes one line with the frame number per step and a closing line, so two steps give
        /// three lines. Nothing is written until the routine is first advanced.
        /// </summary>
        public IEnumerator Steps(string name, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Lines.Add(name + i + "@" + Time.FrameCount);
                yield return null;
            }
            Lines.Add(name + " end");
        }
    }

    [Fact]
    public void Dispatching_from_worker_threads_runs_every_action_on_the_main_thread_in_a_later_frame()
    {
        using var run = new HeadlessRun();
        // The dispatcher is static and outlasts a test, so it is given a new runner that belongs
        // to this run.
        MainThreadDispatcher.RecreateRunner();
        run.Step();
        int mainThread = MainId;
        var ran = new ConcurrentQueue<(int worker, int seq, int thread, int frame)>();
        int frameAtCall = Time.FrameCount;

        OnWorkers(8, worker =>
        {
            for (int seq = 0; seq < 50; seq++)
            {
                // Each closure needs its own copy, since seq keeps changing while the actions
                // wait; worker is a parameter and needs none.
                int s = seq;
                MainThreadDispatcher.InvokeOnMainThread(() => ran.Enqueue((worker, s, Environment.CurrentManagedThreadId, Time.FrameCount)));
            }
        });
        Assert.Empty(ran);

        // Eight workers with 50 actions each make 400.
        run.StepUntil(() => ran.Count == 400);

        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
        Assert.All(ran, r => Assert.True(r.frame > frameAtCall));
        // Order is promised within one worker only; how the workers mix depends on thread timing
        // and is not checked.
        foreach (var perWorker in ran.GroupBy(r => r.worker))
            Assert.Equal(Enumerable.Range(0, 50), perWorker.Select(r => r.seq));
        Assert.Empty(run.Log.Entries);
    }

    [Fact]
    public void Dispatching_on_the_main_thread_never_runs_the_action_inside_the_call()
    {
        using var run = new HeadlessRun();
        MainThreadDispatcher.RecreateRunner();
        int ran = 0;

        MainThreadDispatcher.InvokeOnMainThread(() => ran++);
        // Even on the main thread the dispatcher defers the action, in contrast to
        // MainThreadInvoker, which runs it at once.
        Assert.Equal(0, ran);

        run.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_routine_started_from_a_worker_thread_starts_on_the_main_thread_in_the_next_pending_pass()
    {
        using var run = new HeadlessRun();
        var runner = new RoutineRunner("runner");
        var journal = new Journal();
        int routineThread = -1;
        IEnumerator Routine()
        {
            routineThread = Environment.CurrentManagedThreadId;
            // Yields a nested routine, so the journal's lines also show that the runner steps
            // inner routines to their end.
            yield return journal.Steps("a", 2);
        }

        OnWorkers(1, _ => runner.StartRoutine(Routine()));
        Assert.Empty(journal.Lines);

        run.StepUntil(() => journal.Lines.Contains("a end"));

        Assert.Equal(MainId, routineThread);
        Assert.Equal(3, journal.Lines.Count);
    }

    [Fact]
    public void A_start_and_a_stop_queued_before_the_same_pass_run_the_first_step_and_then_stop()
    {
        using var run = new HeadlessRun();
        var runner = new RoutineRunner("runner");
        var journal = new Journal();
        IEnumerator routine = journal.Steps("r", 5);

        OnWorkers(1, _ =>
        {
            // The stop is requested before the start, yet the first step runs. Starts are
            // therefore carried out before stops within a pass; the other order would warn of an
            // unknown routine and leave it running.
            runner.StopRoutine(routine);
            runner.StartRoutine(routine);
        });
        run.Step(5);

        Assert.Single(journal.Lines);
        Assert.StartsWith("r0", journal.Lines[0]);
        Assert.False(runner.IsInvoking(routine));
        Assert.Empty(run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Starting_a_routine_twice_warns_and_runs_it_once_and_stopping_an_unknown_routine_warns()
    {
        using var run = new HeadlessRun();
        var runner = new RoutineRunner("runner");
        var journal = new Journal();
        IEnumerator routine = journal.Steps("r", 1);

        runner.StartRoutine(routine);
        Assert.True(runner.IsInvoking(routine));
        runner.StartRoutine(routine);
        // A fresh iterator was never started, even though it comes from the same method, because
        // routines are matched by instance.
        runner.StopRoutine(journal.Steps("never", 1));
        run.Step(3);

        // The frame number is copied from the recorded line, so the check fixes the steps and
        // their count but not the frame.
        Assert.Equal(["r0@" + journal.Lines[0].Split('@')[1], "r end"], journal.Lines);
        Assert.False(runner.IsInvoking(routine));
        Assert.Equal(
            [
                $"Routine '{routine}' already started. Cannot start again.",
                $"Routine '{journal.Steps("never", 1)}' didn't start. Cannot stop it.",
            ],
            run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Asking_whether_a_routine_runs_from_a_worker_thread_warns_and_answers_false()
    {
        using var run = new HeadlessRun();
        var runner = new RoutineRunner("runner");
        IEnumerator routine = new Journal().Steps("r", 10);
        runner.StartRoutine(routine);
        // Begins as true so that the false checked below has to come from the call, although the
        // routine is in fact still running.
        bool answer = true;

        OnWorkers(1, _ => answer = runner.IsInvoking(routine));
        run.Step();

        Assert.False(answer);
        Assert.Contains("Caution! Only call this method from the main thread! It will not return the correct value otherwise.", run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Invokes_from_workers_keep_their_delay_and_repeat_rate_and_cancel_on_the_main_thread()
    {
        using var run = new HeadlessRun(frameStep: 0.1);
        var runner = new RoutineRunner("runner");
        var once = new List<double>();
        var repeated = new List<double>();
        Action onceAction = () => once.Add(Time.UnscaledTime);
        Action repeatAction = () => repeated.Add(Time.UnscaledTime);
        double start = Time.UnscaledTime;

        OnWorkers(1, _ =>
        {
            runner.Invoke(onceAction, 0.5f, false);
            runner.InvokeRepeating(repeatAction, 0.2f, 0.3f, true);
        });
        // Twelve frames of 0.1 seconds cover 1.2 seconds. Repeats fall due near 0.2, 0.5, 0.8 and
        // 1.1, so at least three are expected even with some frame delay.
        run.Step(12);
        OnWorkers(1, _ => runner.CancelInvoke(repeatAction));
        // The cancel from the worker is only queued; these frames let the main thread carry it out
        // before the count is taken.
        run.Step(2);
        int countAtCancel = repeated.Count;
        run.Step(10);

        Assert.Single(once);
        // The action must not come early and may come up to 0.25 seconds late, since it can only
        // run on a frame.
        Assert.InRange(once[0] - start, 0.5, 0.75);
        Assert.True(countAtCancel >= 3);
        Assert.Equal(countAtCancel, repeated.Count);
        Assert.False(runner.IsInvoking(repeatAction));
    }

    [Fact]
    public void A_released_runner_refuses_starts_and_invokes_and_ignores_stops_and_cancels()
    {
        using var run = new HeadlessRun();
        var runner = new RoutineRunner("released");
        var journal = new Journal();
        runner.StartRoutine(journal.Steps("before", 10));
        run.Step();

        runner.Release();
        run.Step();
        runner.StartRoutine(journal.Steps("after", 1));
        runner.Invoke(() => journal.Lines.Add("invoked"), 0f, false);
        runner.InvokeRepeating(() => journal.Lines.Add("repeated"), 0f, 1f, false);
        // Stopping and cancelling on a released runner stay silent, so cleanup code may call them
        // late; the log checks below list only the start and the two invokes.
        runner.StopRoutine(journal.Steps("x", 1));
        runner.CancelInvoke(() => { });
        run.Step(3);

        Assert.DoesNotContain(journal.Lines, l => l.StartsWith("after", StringComparison.Ordinal) || l == "invoked" || l == "repeated");
        // One line was written when the routine started and one in the following frame; Release
        // kept the third from appearing.
        Assert.Equal(2, journal.Lines.Count);
        Assert.Null(SceneObject.Find("released"));
        Assert.Equal(["RoutineRunner is already destroyed. Cannot start a new routine."], run.Log.Of(LogType.Warning));
        Assert.Equal(
            ["RoutineRunner is already destroyed. Cannot invoke.", "RoutineRunner is already destroyed. Cannot invoke-repeating."],
            run.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_runner_first_made_on_a_worker_thread_makes_its_object_on_the_main_thread_and_keeps_early_requests()
    {
        using var run = new HeadlessRun();
        RoutineRunner? runner = null;
        int ranOn = -1;

        OnWorkers(1, _ =>
        {
            runner = new RoutineRunner("made on a worker");
            // Requested before the scene object exists, so the runner has to hold the request
            // until the main thread has made the object.
            runner.Invoke(() => ranOn = Environment.CurrentManagedThreadId, 0f, false);
        });
        Assert.Null(SceneObject.Find("made on a worker"));

        run.StepUntil(() => ranOn != -1);

        Assert.Equal(MainId, ranOn);
        Assert.NotNull(SceneObject.Find("made on a worker"));
        Assert.Empty(run.Log.Entries);
    }

    [Fact]
    public void A_runner_made_while_nothing_plays_has_no_component_and_runs_nothing()
    {
        // Without a HeadlessRun nothing is playing, and the runner accepts calls without running
        // them.
        using var log = new LogCapture();
        var runner = new RoutineRunner("idle");
        bool ran = false;

        runner.StartRoutine(new Journal().Steps("x", 1));
        runner.Invoke(() => ran = true, 0f, false);

        Assert.False(ran);
        Assert.False(runner.IsInvoking(() => { }));
        // Unlike the package's stub runner, this one logs no warning about the missing engine.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_web_request_sent_through_the_runner_calls_back_on_the_main_thread_and_is_disposed()
    {
        using var run = new HeadlessRun();
        var runner = new RoutineRunner("runner");
        WebRequest? answered = null;
        int answeredOn = -1;
        var request = WebRequest.Get("http://127.0.0.1:1/");

        // Sent from a worker; port 1 on the loopback address refuses at once.
        OnWorkers(1, _ => runner.SendWebRequest(request, r =>
        {
            answered = r;
            answeredOn = Environment.CurrentManagedThreadId;
        }));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (answered == null && DateTime.UtcNow < deadline)
        {
            // The answer is delivered during a frame, so frames must be stepped while the network
            // works; the short sleep keeps the loop from spinning.
            run.Step();
            Thread.Sleep(5);
        }

        Assert.Same(request, answered);
        Assert.Equal(MainId, answeredOn);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The runner disposes the request after the callback, so a caller must read what it needs
        // inside the callback and cannot send the request again.
        Assert.Throws<ObjectDisposedException>(() => request.Send());
    }

    [Fact]
    public void The_runner_object_survives_a_scene_load()
    {
        using var run = new HeadlessRun();
        Scenes.AddToBuild("RoutineRunnerTests.Other", _ => { });
        var runner = new RoutineRunner("kept");
        int ticks = 0;
        // Keeps ticking across the load, which shows that the runner still works and is not merely
        // findable by name.
        runner.InvokeRepeating(() => ticks++, 0f, 0.01f, false);

        Scenes.Load("RoutineRunnerTests.Other");
        run.Step(4);

        Assert.NotNull(SceneObject.Find("kept"));
        Assert.True(ticks >= 3);
    }
}
