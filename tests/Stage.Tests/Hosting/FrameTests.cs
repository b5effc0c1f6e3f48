/*
 * Steps a headless host one frame at a time to check the order of a frame's phases, that a
 * throwing callback does not stop the frame, and that a second host cannot start while one is
 * running. Components, posted actions and draw hooks append to one static list, which the nested
 * component types can reach without a reference to the test. The constructor empties that list,
 * since xUnit builds a new instance for each test and entries would otherwise carry over.
 */
using System.Collections;

namespace Stage.Tests.Hosting;

public class FrameTests : IDisposable
{
    readonly TestHost _stage = new();
    static readonly List<string> _order = new();

    public FrameTests() => _order.Clear();

    public void Dispose() => _stage.Dispose();

    sealed class Recorder : Component
    {
        public SceneObject? Doomed { get; set; }

        protected override void OnStarted() => StartRoutine(Routine());

        protected override void OnUpdate()
        {
            _order.Add("update");
            SceneObject.Destroy(Doomed);
        }

        protected override void OnLateUpdate() => _order.Add("late update");

        IEnumerator Routine()
        {
            // One pass of the loop spans a frame: the null yield resumes between update and late
            // update, the second yield after late update, and the loop then waits for the next
            // frame.
            while (true)
            {
                yield return null;
                _order.Add("routine");
                yield return new WaitForEndOfFrame();
                _order.Add("end of frame");
            }
        }
    }

    sealed class DestroyWatcher : Component
    {
        protected override void OnDestroyed() => _order.Add("destroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order_from_poll_to_present()
    {
        var recorder = new SceneObject("r").AddComponent<Recorder>();
        // A warm-up frame lets OnStarted launch the routine, so the measured frame finds it
        // already waiting. Doomed is still null here, so this update passes null to Destroy.
        _stage.Step();
        _order.Clear();
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<DestroyWatcher>();
        recorder.Doomed = doomed;
        MainThread.Post(() => _order.Add("posted"));
        _stage.Host.AddDrawHook(() => _order.Add("draw"));
        // Compared as a difference, because the warm-up frame counts as well.
        int presentedBefore = _stage.Backend.PresentedFrames;

        _stage.Step();

        // Destruction is requested during update, yet "destroy" comes after "end of frame": the
        // request is queued, not carried out on the spot.
        Assert.Equal(new[] { "posted", "update", "routine", "late update", "end of frame", "destroy", "draw" }, _order);
        Assert.Equal(presentedBefore + 1, _stage.Backend.PresentedFrames);
    }

    [Fact]
    public void A_throwing_draw_hook_or_posted_action_is_logged_and_the_frame_still_presents()
    {
        bool secondHookRan = false;
        _stage.Host.AddDrawHook(() => throw new InvalidOperationException("draw broke"));
        // Registered after the throwing hook, so it shows that one failure does not cut off the
        // hooks behind it.
        _stage.Host.AddDrawHook(() => secondHookRan = true);
        MainThread.Post(() => throw new InvalidOperationException("posted broke"));

        _stage.Step();

        Assert.True(secondHookRan);
        Assert.Equal(1, _stage.Backend.PresentedFrames);
        Assert.Contains(_stage.Logged, e => e.Message.Contains("draw broke"));
        Assert.Contains(_stage.Logged, e => e.Message.Contains("posted broke"));
    }

    [Fact]
    public void Only_one_host_runs_at_a_time_and_a_stopped_host_frees_the_engine_for_the_next()
    {
        Assert.Same(_stage.Host, Host.Current);
        Assert.True(Host.IsPlaying);
        Assert.Throws<InvalidOperationException>(() => new Host(new HeadlessBackend()).Start());

        _stage.Host.Quit();
        // After Quit, RunFrame returns false, and from then on another host may start.
        Assert.False(_stage.Host.RunFrame());
        Assert.False(Host.IsPlaying);

        using var next = new Host(new HeadlessBackend());
        next.Start();
        Assert.Same(next, Host.Current);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal("Default", Scenes.ActiveScene.Name);
        Assert.Equal(MainThread.ThreadId, Environment.CurrentManagedThreadId);
    }
}
