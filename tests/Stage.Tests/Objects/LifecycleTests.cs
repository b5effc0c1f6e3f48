/*
 * Pins down when component hooks run, from creation through start, updates, pause and quit to
 * destruction, and how a destroyed object reads as null. Probe components write entries such as
 * "a:Update" to a static journal, which the constructor empties. Tests cause events by stepping
 * the host or by acting on objects directly, then compare the journal, often clearing it midway to
 * drop the entries of the setup.
 */
namespace Stage.Tests.Objects;

public class LifecycleTests : IDisposable
{
    readonly TestHost _stage = new();

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Created_and_enabled_run_inside_add_component_and_start_comes_before_the_first_update()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        // No frame has run yet, so both hooks must have been called by AddComponent itself;
        // Started waits for the step.
        Assert.Equal(new[] { "a:Created", "a:Enabled" }, Probe.Journal);

        _stage.Step();
        Assert.Equal(new[] { "a:Created", "a:Enabled", "a:Started", "a:Update", "a:LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_on_first_activation()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The parent is switched off first, so the child is inactive from the moment it exists and
        // AddComponent has no hook to run.
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Probe>();
        _stage.Step();
        Assert.Empty(Probe.Journal);

        // The hooks run inside SetActive, before any further frame; only Started is left for the
        // next step.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Created", "c:Enabled" }, Probe.Journal);
        _stage.Step();
        Assert.Equal("c:Started", Probe.Journal[2]);
    }

    [Fact]
    public void A_component_added_during_update_starts_in_the_next_frame()
    {
        var host = new SceneObject("host");
        bool added = false;
        host.AddComponent<Probe>().OnUpdateDo = p =>
        {
            // The callback runs in every update, so without this guard each frame would create
            // another object.
            if (added)
                return;
            added = true;
            new SceneObject("late").AddComponent<Probe>();
        };
        _stage.Step();
        Assert.DoesNotContain("late:Started", Probe.Journal);
        Assert.DoesNotContain("late:Update", Probe.Journal);
        _stage.Step();
        Assert.True(Probe.Journal.IndexOf("late:Started") < Probe.Journal.IndexOf("late:Update"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_the_destroyed_object_then_tests_as_null()
    {
        var victim = new SceneObject("victim");
        Probe probe = victim.AddComponent<Probe>();
        bool aliveInLateUpdate = false;
        var killer = new SceneObject("killer");
        // The request is made during update and observed in late update of the same frame, which
        // shows that the victim outlives the call.
        killer.AddComponent<Probe>().OnUpdateDo = _ => SceneObject.Destroy(victim);
        killer.AddComponent<LateWatcher>().Check = () => aliveInLateUpdate = victim != null && probe;

        _stage.Step();

        Assert.True(aliveInLateUpdate);
        // The variable still holds its reference; the comparison with null and the conversion to
        // bool report the destroyed state.
        Assert.True(victim == null);
        Assert.True(probe == null);
        Assert.False(victim);
        Assert.False(probe);
        Assert.Equal(new[] { "victim:Disabled", "victim:Destroyed" }, Probe.Journal.Where(s => s.StartsWith("victim:", StringComparison.Ordinal)).TakeLast(2));
    }

    [Fact]
    public void A_live_object_tests_true_and_equals_itself_and_destroy_immediate_acts_at_once()
    {
        var o = new SceneObject("o");
        Transform transform = o.Transform;
        // A second reference to the same object must read as null too, since the state belongs to
        // the object and not to the variable.
        SceneObject? same = o;
        Assert.True(o);
        Assert.True(o == same);
        Assert.False(o == null);

        var other = new SceneObject("other");
        StageObject oKey = o;
        // Filled while both objects are alive, so the removal below tests keys whose state changed
        // after they were stored.
        var keys = new HashSet<StageObject> { o, other };
        SceneObject.DestroyImmediate(o);
        SceneObject.DestroyImmediate(other);
        Assert.True(o == null);
        Assert.True(same == null);
        Assert.True(transform == null);

        // Destroyed objects read as null but stay distinct keys.
        Assert.Equal(2, keys.Count);
        // Finding the key again needs a hash code and an equality that destruction leaves
        // unchanged, even though the object now compares equal to null.
        Assert.True(keys.Remove(oKey));
        Assert.Contains(other, keys);
    }

    [Fact]
    public void Destroying_a_parent_disables_its_whole_subtree_before_any_destroyed_hook_runs()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Probe>();
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Probe>();
        Probe.Journal.Clear();

        SceneObject.DestroyImmediate(parent);

        // Destruction makes two passes over the tree, parent first in each. When p's Destroyed
        // hook runs, c has already been disabled.
        Assert.Equal(new[] { "p:Disabled", "c:Disabled", "p:Destroyed", "c:Destroyed" }, Probe.Journal);
        Assert.True(child == null);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var o = new SceneObject("o");
        Probe first = o.AddComponent<Probe>();
        var second = o.AddComponent<LateWatcher>();
        SceneObject.Destroy(first);
        // Destroy only queues the request, so the component is still alive until the step.
        Assert.True(first);
        _stage.Step();
        Assert.True(first == null);
        Assert.True(o);
        Assert.Equal(new Component[] { o.Transform, second }, o.GetComponents<Component>());
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_it_resumes_them()
    {
        var o = new SceneObject("o");
        Probe p = o.AddComponent<Probe>();
        _stage.Step();
        Probe.Journal.Clear();

        p.Enabled = false;
        _stage.Step();
        // The disabled component gets no Update in this frame, only the Disabled entry.
        Assert.Equal(new[] { "o:Disabled" }, Probe.Journal);
        Probe.Journal.Clear();

        p.Enabled = true;
        _stage.Step();
        // Started is missing because it ran in the first step and is not repeated on enabling.
        Assert.Equal(new[] { "o:Enabled", "o:Update", "o:LateUpdate" }, Probe.Journal);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_disabled_by_an_earlier_update_is_skipped_even_when_the_update_list_grew_meanwhile()
    {
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        var dormant = Enumerable.Range(0, 600).Select(_ => new SceneObject("dormant").AddComponent<Probe>()).ToList();
        // Starts the dormant probes before they are switched off, so that waking them later
        // involves no first start.
        _stage.Step();
        dormant.ForEach(p => p.Enabled = false);
        _stage.Step();
        for (int i = 0; i < 600; i++)
            new SceneObject("busy").AddComponent<Probe>();
        // Starts the busy probes, so the pass under test begins with first, second and 600 busy
        // ones in use.
        _stage.Step();

        // Waking the dormant ones mid-pass outgrows the list's storage; then the next one is switched off.
        first.OnUpdateDo = _ =>
        {
            dormant.ForEach(p => p.Enabled = true);
            second.Enabled = false;
            // Clears itself so that the last step runs plain updates.
            first.OnUpdateDo = null;
        };
        Probe.Journal.Clear();
        _stage.Step();

        // Its turn comes after first's, so it must be found disabled at that moment, even though
        // the list has moved to larger storage during the pass.
        Assert.DoesNotContain("second:Update", Probe.Journal);
        // Components enabled during a pass wait for the next frame to be updated.
        Assert.DoesNotContain("dormant:Update", Probe.Journal);
        Assert.Equal(600, Probe.Journal.Count(s => s == "busy:Update"));
        _stage.Step();
        // The journal is not cleared between the two steps, and the first added no dormant entry,
        // so all 600 come from the second.
        Assert.Equal(600, Probe.Journal.Count(s => s == "dormant:Update"));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good");
        good.AddComponent<Probe>();

        _stage.Step(2);

        // Thrower fails in each of the two frames, yet the other object gets both updates and both
        // frames are presented.
        Assert.Equal(2, Probe.Journal.Count(s => s == "good:Update"));
        Assert.Contains(_stage.Logged, e => e.Type == LogType.Exception && e.Message.Contains("update failed"));
        Assert.Equal(2, _stage.Backend.PresentedFrames);
    }

    [Fact]
    public void Losing_focus_pauses_and_coming_back_resumes_in_mirrored_order()
    {
        new SceneObject("a").AddComponent<Probe>();
        _stage.Step();
        Probe.Journal.Clear();

        _stage.Backend.SimulateFocus(false);
        _stage.Step();
        _stage.Backend.SimulateFocus(true);
        _stage.Step();
        _stage.Backend.SimulatePause(true);
        _stage.Step();
        _stage.Backend.SimulatePause(false);
        _stage.Step();

        var app = Probe.Journal.Where(s => s.Contains("Pause") || s.Contains("Focus")).ToArray();
        // Losing focus also pauses, in the order focus then pause, and the return undoes them in
        // reverse. Pausing alone sends no focus entries.
        Assert.Equal(new[]
        {
            "a:Focus(False)", "a:Pause(True)", "a:Pause(False)", "a:Focus(True)",
            "a:Pause(True)", "a:Pause(False)",
        }, app);
        Assert.False(_stage.Host.IsPaused);
    }

    [Fact]
    public void Quitting_sends_quit_then_destroys_everything_and_stops_the_host()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        _stage.Step();
        Probe.Journal.Clear();

        _stage.Backend.SimulateQuit();
        // Three frames are asked for and 0 comes back. The journal has no Update entry, so the
        // quit is handled before any component is updated.
        Assert.Equal(0, _stage.Backend.Step(3));

        Assert.Equal(new[] { "a:Quit", "a:Disabled", "a:Destroyed" }, Probe.Journal);
        Assert.False(_stage.Host.IsRunning);
        // The host has let go of its place as the current one before it is disposed.
        Assert.Null(Host.Current);
        Assert.True(o == null);
    }

    sealed class LateWatcher : Component
    {
        /// <summary>
        /// May stay unset, as when the component only serves as a second one on an object.
        /// </summary>
        public Action? Check { get; set; }

        protected override void OnLateUpdate() => Check?.Invoke();
    }

    sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("update failed");
    }
}
