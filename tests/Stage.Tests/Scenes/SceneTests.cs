/*
 * Exercises loading, unloading and finding scenes on the static scene manager. Each test starts a
 * new host, puts Town and Harbour in the build list and records load and unload events as text.
 * Loads requested outside a frame happen at once, those requested during an update wait for the
 * frame's end, and asynchronous ones need stepped frames. Small components count updates, run an
 * action once or create objects while being destroyed.
 */
namespace Stage.Tests.SceneLoading;

public class SceneTests : IDisposable
{
    readonly TestHost _stage = new();
    readonly List<string> _events = new();

    /// <summary>
    /// Each scene builds one object with a Marker, so finding that object tells whether the scene
    /// was built.
    /// </summary>
    public SceneTests()
    {
        Scenes.AddToBuild("Town", _ => new SceneObject("town hall").AddComponent<Marker>());
        Scenes.AddToBuild("Harbour", _ => new SceneObject("pier").AddComponent<Marker>());
        Scenes.SceneLoaded += OnLoaded;
        Scenes.SceneUnloaded += OnUnloaded;
    }

    /// <summary>
    /// The events are static, so handlers left attached would keep receiving the loads of later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        Scenes.SceneLoaded -= OnLoaded;
        Scenes.SceneUnloaded -= OnUnloaded;
        _stage.Dispose();
    }

    void OnLoaded(Scene scene, LoadSceneMode mode) => _events.Add($"loaded {scene.Name} {mode}");

    void OnUnloaded(Scene scene) => _events.Add($"unloaded {scene.Name}");

    sealed class Marker : Component
    {
    }

    [Fact]
    public void Objects_made_before_any_load_go_into_the_default_scene()
    {
        var o = new SceneObject("early");
        Assert.Equal("Default", o.Scene.Name);
        Assert.Same(Scenes.ActiveScene, o.Scene);
        Assert.Single(Scenes.LoadedScenes);
    }

    [Fact]
    public void A_single_load_replaces_every_scene_but_keeps_objects_kept_across_loads()
    {
        var doomed = new SceneObject("doomed");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept child", kept.Transform);
        // Only the child is named, yet its parent must survive as well: keeping an object keeps
        // the hierarchy it belongs to.
        SceneObject.KeepAcrossLoads(keptChild);

        Scenes.Load("Town");

        // A destroyed object compares equal to null although the variable still holds the
        // reference, so this tests destruction and not the reference itself.
        Assert.True(doomed == null);
        Assert.True(kept);
        Assert.True(keptChild);
        Assert.Equal(new[] { "Town" }, Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Town", Scenes.ActiveScene.Name);
        Assert.Equal("Town", SceneObject.Find("town hall")!.Scene.Name);
        Assert.Same(kept, SceneObject.Find("kept"));
        // The old scene's unloading is announced before the new scene's loading.
        Assert.Equal(new[] { "unloaded Default", "loaded Town Single" }, _events);
    }

    [Fact]
    public void A_scene_taken_out_of_the_build_list_can_no_longer_be_loaded_by_name()
    {
        Scenes.AddToBuild("Lighthouse", _ => new SceneObject("lamp"));

        Assert.True(Scenes.RemoveFromBuild("Lighthouse"));
        Assert.False(Scenes.IsInBuild("Lighthouse"));
        // Removing returns whether there was something to remove, hence false the second time.
        Assert.False(Scenes.RemoveFromBuild("Lighthouse"));
        Assert.True(Scenes.IsInBuild("Town"));
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes_and_find_objects_sees_them_all()
    {
        Scenes.Load("Town");
        Scenes.LoadAdditive("Harbour");

        Assert.Equal(new[] { "Town", "Harbour" }, Scenes.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was.
        Assert.Equal("Town", Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "town hall", "pier" }, SceneObject.FindObjectsOfType<Marker>().Select(m => m.Name));
        // Other classes' scenes may stand earlier in the process-wide build list; Harbour follows Town.
        Assert.Equal(Scenes.GetSceneByName("Town")!.BuildIndex + 1, Scenes.GetSceneByName("Harbour")!.BuildIndex);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_the_end_of_that_frame()
    {
        // Starts as true so that the check below also fails if the action never runs.
        bool seenDuringFrame = true;
        var caller = new SceneObject("caller").AddComponent<Caller>();
        caller.Act = () =>
        {
            Scenes.Load("Town");
            seenDuringFrame = SceneObject.Find("town hall") != null;
        };
        _stage.Step();

        Assert.False(seenDuringFrame);
        Assert.NotNull(SceneObject.Find("town hall"));
        // The caller lived in the scene that the single load replaced, so it is gone too.
        Assert.True(caller == null);
    }

    [Fact]
    public void An_async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        AsyncOperation op = Scenes.LoadAsync("Harbour", additive: true)!;
        op.AllowSceneActivation = false;
        bool completedRaised = false;
        op.Completed += _ => completedRaised = true;
        Assert.Equal(0f, op.Progress);

        // More frames than the load needs, to show that it waits at 0.9 instead of finishing by
        // itself.
        _stage.Step(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.Find("pier"));

        op.AllowSceneActivation = true;
        _stage.Step();
        Assert.True(op.IsDone);
        Assert.True(completedRaised);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("pier"));
        // No unload event appears, because an additive load replaces nothing.
        Assert.Equal(new[] { "loaded Harbour Additive" }, _events);
    }

    [Fact]
    public void An_allowed_async_load_completes_on_the_next_frame_and_a_routine_can_wait_for_it()
    {
        var caller = new SceneObject("caller").AddComponent<Caller>();
        // The value -1 is no frame number, so a routine that never resumes cannot pass.
        int resumedAt = -1;
        System.Collections.IEnumerator Wait()
        {
            yield return Scenes.LoadAsync("Harbour", additive: true);
            resumedAt = Time.FrameCount;
        }
        // The load is requested during this call, at frame 0, because a routine runs to its first
        // yield when started.
        caller.StartRoutine(Wait());

        _stage.Step(3);

        Assert.Equal(2, resumedAt);
        Assert.NotNull(SceneObject.Find("pier"));
    }

    [Fact]
    public void Unloading_destroys_the_scenes_objects_but_the_last_scene_cannot_be_unloaded()
    {
        Scenes.Load("Town");
        Scenes.LoadAdditive("Harbour");
        var pier = SceneObject.Find("pier");

        AsyncOperation? op = Scenes.UnloadAsync("Harbour");
        _stage.Step();

        Assert.True(op!.IsDone);
        Assert.True(pier == null);
        // The pattern test looks at the reference itself, so the lookup must return a real null
        // for an unloaded scene.
        Assert.False(Scenes.GetSceneByName("Harbour") is not null);
        // With Harbour gone, Town is the last scene: the request is refused with null and an error
        // in place of an operation.
        Assert.Null(Scenes.UnloadAsync("Town"));
        Assert.Contains(_stage.Errors, e => e.Message.Contains("last loaded scene"));
    }

    [Fact]
    public void Unknown_scenes_are_reported_and_nothing_is_loaded()
    {
        Assert.False(Scenes.IsInBuild("Atlantis"));
        Assert.True(Scenes.IsInBuild("Town"));

        Scenes.Load("Atlantis");
        Assert.Null(Scenes.LoadAsync("Atlantis"));

        Assert.Equal(new[] { "Default" }, Scenes.LoadedScenes.Select(s => s.Name));
        // One error each from Load and LoadAsync; asking IsInBuild logs nothing, or the count
        // would be three.
        Assert.Equal(2, _stage.Errors.Count(e => e.Message.Contains("'Atlantis'")));
    }

    [Fact]
    public void Kept_objects_go_on_updating_after_a_load_and_level_time_starts_again()
    {
        var counter = new SceneObject("counter").AddComponent<Counter>();
        SceneObject.KeepAcrossLoads(counter.SceneObject);
        _stage.Step(3);

        Scenes.Load("Town");
        // Level time is back at zero before any further frame, although three frames have passed
        // since the start.
        Assert.Equal(0f, Time.TimeSinceLevelStart);
        _stage.Step(2);

        Assert.Equal(5, counter.Updates);
        // The host's default frame lasts 1/30 second, and only the two frames after the load
        // count.
        Assert.Equal(2f / 30f, Time.TimeSinceLevelStart, 4);
        // Kept objects move to a scene of their own, which the list of loaded scenes leaves out.
        Assert.Equal("KeepAcrossLoads", counter.SceneObject.Scene.Name);
    }

    [Fact]
    public void A_single_async_load_destroys_the_old_scene_only_when_it_completes()
    {
        var old = new SceneObject("old");
        AsyncOperation op = Scenes.LoadAsync("Town")!;
        op.AllowSceneActivation = false;
        _stage.Step(2);
        // Until activation the old scene goes on living, so both frames pass without destroying
        // its object.
        Assert.True(old);

        op.AllowSceneActivation = true;
        _stage.Step();
        Assert.True(old == null);
        Assert.Equal(new[] { "unloaded Default", "loaded Town Single" }, _events);
    }

    [Fact]
    public void An_object_made_while_the_old_scene_is_destroyed_lands_in_the_new_scene()
    {
        // The component creates its object in the middle of the load, when the old scene is being
        // torn down.
        new SceneObject("spawner").AddComponent<SpawnOnDestroy>();
        Scenes.Load("Town");

        SceneObject? orphan = SceneObject.Find("spawned");
        Assert.NotNull(orphan);
        Assert.Equal("Town", orphan!.Scene.Name);
        // The late object must not bring a further scene into being.
        Assert.Equal(new[] { "Town" }, Scenes.LoadedScenes.Select(s => s.Name));
    }

    sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }

    sealed class SpawnOnDestroy : Component
    {
        protected override void OnDestroyed() => new SceneObject("spawned");
    }

    sealed class Caller : Component
    {
        public Action? Act { get; set; }

        /// <summary>
        /// Clears the action after running it, so a test's load is requested on one frame only.
        /// </summary>
        protected override void OnUpdate()
        {
            Act?.Invoke();
            Act = null;
        }
    }
}
