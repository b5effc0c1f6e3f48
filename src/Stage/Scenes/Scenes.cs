namespace Stage;

/// <summary>
/// The build list of scene definitions and the scenes loaded from it.
/// </summary>
/// <remarks>
/// <para>Loads and unloads asked for inside a frame take effect at the end of that frame, after the
/// deferred destroys; asked for between frames (before the host runs, or between test steps) they take
/// effect at once. A single load destroys every object of every loaded scene, except those kept
/// across loads, raises <see cref="SceneUnloaded"/> for each old scene, then builds the new scene,
/// makes it active and raises <see cref="SceneLoaded"/>.</para>
/// <para>An asynchronous load runs its scene's preparation (<see cref="SceneDefinition.Prepare"/>) from
/// the end of the next frame on, a few milliseconds of it a frame, its progress following the steps;
/// once they are done (at the end of the next frame for a scene with none) it reaches 0.9 and completes there if
/// <see cref="AsyncOperation.AllowSceneActivation"/> is true, else at the end of the first later frame
/// in which it is. Asynchronous operations complete in the order they were asked for, so a held load
/// holds the ones behind it.</para>
/// <para>Objects kept across loads live in a scene of their own that is not among
/// <see cref="LoadedScenes"/> but is searched by the find operations. While no scene is loaded, new
/// objects go into a default scene.</para>
/// </remarks>
public static class Scenes
{
    const string DefaultSceneName = "Default";
    const string KeptSceneName = "KeepAcrossLoads";

    /// <summary>Seconds of preparation an asynchronous load may run in one frame (at least one step runs).</summary>
    public const double PreparationBudget = 0.008;

    sealed class RunState
    {
        public readonly List<SceneDefinition> _build = new();
        public readonly List<Scene> _loaded = new();
        public readonly List<PendingOperation> _pending = new();
        public readonly List<PendingOperation> _immediate = new();
        public Scene? _active;
        public Scene? _kept;
        public Scene? _building;
        public Action<Scene, LoadSceneMode>? SceneLoaded;
        public Action<Scene>? SceneUnloaded;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<SceneDefinition> _build => InScope._build;
    static List<Scene> _loaded => InScope._loaded;
    static List<PendingOperation> _pending => InScope._pending;
    static List<PendingOperation> _immediate => InScope._immediate;
    static ref Scene? _active => ref InScope._active;
    static ref Scene? _kept => ref InScope._kept;
    static ref Scene? _building => ref InScope._building;

    /// <summary>Raised after a scene has been built, with how it was loaded.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => InScope.SceneLoaded += value;
        remove => InScope.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects have been destroyed and it has left the loaded list.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => InScope.SceneUnloaded += value;
        remove => InScope.SceneUnloaded -= value;
    }

    /// <summary>The loaded scenes in load order (without the scene of kept objects).</summary>
    public static IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene new objects go into; the default scene while nothing else is loaded.</summary>
    public static Scene ActiveScene => _active ?? EnsureDefaultScene();

    /// <summary>Adds (or replaces, by name) a scene definition in the build list.</summary>
    public static void AddToBuild(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        int index = _build.FindIndex(d => d.Name == definition.Name);
        if (index >= 0)
            _build[index] = definition;
        else
            _build.Add(definition);
    }

    /// <summary>Adds (or replaces) a scene built by <paramref name="build"/>.</summary>
    public static void AddToBuild(string name, Action<Scene> build) => AddToBuild(new DelegateScene(name, build));

    /// <summary>Takes a scene out of the build list (a loaded one stays loaded); false when there was none of that name.</summary>
    public static bool RemoveFromBuild(string name) => _build.RemoveAll(d => d.Name == name) > 0;

    /// <summary>True when a scene of that name is in the build list.</summary>
    public static bool IsInBuild(string name) => _build.Exists(d => d.Name == name);

    /// <summary>The build list's definitions in the order they were added.</summary>
    public static IReadOnlyList<SceneDefinition> InBuild => _build;

    /// <summary>The first loaded scene of that name, or null.</summary>
    public static Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    /// <summary>Makes a loaded scene the one new objects go into; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene is null || !_loaded.Contains(scene))
        {
            Log.Error($"Scene '{scene?.Name}' cannot be made active: it is not loaded.");
            return false;
        }
        _active = scene;
        return true;
    }

    /// <summary>Loads a scene in place of all loaded ones (see the remarks for when).</summary>
    public static void Load(string name) => LoadNow(name, LoadSceneMode.Single);

    /// <summary>Loads a scene beside the loaded ones (see the remarks for when).</summary>
    public static void LoadAdditive(string name) => LoadNow(name, LoadSceneMode.Additive);

    /// <summary>
    /// Starts loading a scene over frames; null (with an error logged) when it is not in the build.
    /// </summary>
    public static AsyncOperation? LoadAsync(string name, bool additive = false)
    {
        SceneDefinition? definition = Definition(name);
        if (definition is null)
            return null;
        var op = new PendingOperation(definition, additive ? LoadSceneMode.Additive : LoadSceneMode.Single, null, Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Unloads the first loaded scene of that name over the next frame.</summary>
    public static AsyncOperation? UnloadAsync(string name)
    {
        Scene? scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Error($"Scene '{name}' cannot be unloaded: it is not loaded.");
            return null;
        }
        return UnloadAsync(scene);
    }

    /// <summary>Unloads a loaded scene over the next frame. The last loaded scene cannot be unloaded.</summary>
    public static AsyncOperation? UnloadAsync(Scene scene)
    {
        if (scene is null || !_loaded.Contains(scene))
        {
            Log.Error($"Scene '{scene?.Name}' cannot be unloaded: it is not loaded.");
            return null;
        }
        if (_loaded.Count == 1)
        {
            Log.Error($"Scene '{scene.Name}' cannot be unloaded: it is the last loaded scene.");
            return null;
        }
        var op = new PendingOperation(null, LoadSceneMode.Additive, scene, Time.FrameCount);
        _pending.Add(op);
        return op;
    }

    static void LoadNow(string name, LoadSceneMode mode)
    {
        SceneDefinition? definition = Definition(name);
        if (definition is null)
            return;
        if (Host.Current is { InFrame: true })
            _immediate.Add(new PendingOperation(definition, mode, null, Time.FrameCount));
        else
            Execute(definition, mode);
    }

    static SceneDefinition? Definition(string name)
    {
        SceneDefinition? definition = _build.Find(d => d.Name == name);
        if (definition is null)
            Log.Error($"Scene '{name}' cannot be loaded: it is not in the build list.");
        return definition;
    }

    /// <summary>Runs due loads and unloads; true when one took effect.</summary>
    internal static bool ProcessPending()
    {
        bool didWork = false;
        while (_immediate.Count > 0)
        {
            PendingOperation op = _immediate[0];
            _immediate.RemoveAt(0);
            Execute(op.Definition!, op.Mode);
            op.Complete();
            didWork = true;
        }
        while (_pending.Count > 0)
        {
            PendingOperation op = _pending[0];
            if (op.RequestedFrame >= Time.FrameCount)
                break;
            if (op.Definition is not null && !op.Prepare())
                break;
            op.ReportProgress(0.9f);
            if (op.Definition is not null && !op.AllowSceneActivation)
                break;
            _pending.RemoveAt(0);
            if (op.Definition is not null)
                Execute(op.Definition, op.Mode, prepared: true);
            else if (op.Unload is { IsLoaded: true } scene)
                Unload(scene);
            op.Complete();
            didWork = true;
        }
        return didWork;
    }

    static void Execute(SceneDefinition definition, LoadSceneMode mode, bool prepared = false)
    {
        if (!prepared)
            RunPreparation(definition, definition.Prepare().GetEnumerator(), _ => false);
        var scene = new Scene(definition.Name, _build.IndexOf(definition)) { IsLoaded = true };
        Scene? outer = _building;
        // Objects made by destroy hooks of the old scenes, and by the build, go into the new scene.
        _building = scene;
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene old in _loaded.ToArray())
                Unload(old, force: true);
            Time.LevelStart = Time.Now;
        }

        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null)
            _active = scene;

        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{definition.Name}' failed while building; what it built so far stays.");
            Log.Exception(e);
        }
        finally
        {
            _building = outer;
        }
        Raise(InScope.SceneLoaded, scene, mode);
    }

    static void Unload(Scene scene, bool force = false)
    {
        if (!force && _loaded.Count <= 1)
        {
            Log.Error($"Scene '{scene.Name}' cannot be unloaded: it is the last loaded scene.");
            return;
        }
        scene.DestroyAll();
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (ReferenceEquals(_active, scene))
            _active = _loaded.Count > 0 ? _loaded[0] : null;
        Raise(InScope.SceneUnloaded, scene);
    }

    static void Raise(Action<Scene, LoadSceneMode>? handlers, Scene scene, LoadSceneMode mode)
    {
        if (handlers is null)
            return;
        foreach (Action<Scene, LoadSceneMode> h in handlers.GetInvocationList().Cast<Action<Scene, LoadSceneMode>>())
        {
            try
            {
                h(scene, mode);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null)
            return;
        foreach (Action<Scene> h in handlers.GetInvocationList().Cast<Action<Scene>>())
        {
            try
            {
                h(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static Scene EnsureDefaultScene()
    {
        if (_loaded.Count == 0)
        {
            var scene = new Scene(DefaultSceneName, -1) { IsLoaded = true };
            _loaded.Add(scene);
            _active = scene;
        }
        return _active ??= _loaded[0];
    }

    internal static Scene SceneForNewObject() => _building ?? ActiveScene;

    internal static void MoveToKept(SceneObject root)
    {
        _kept ??= new Scene(KeptSceneName, -1) { IsLoaded = true };
        if (ReferenceEquals(root._scene, _kept))
            return;
        root._scene.RemoveRoot(root);
        _kept.AddRoot(root);
        root.SetSceneRecursive(_kept);
    }

    /// <summary>Visits objects of the loaded scenes and the kept scene, depth first; the visitor returns false to stop.</summary>
    internal static void VisitObjects(bool includeInactive, Func<SceneObject, bool> visitor)
    {
        for (int s = 0; s <= _loaded.Count; s++)
        {
            Scene? scene = s < _loaded.Count ? _loaded[s] : _kept;
            if (scene is null)
                continue;
            List<SceneObject> roots = scene._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (!Visit(roots[i], includeInactive, visitor))
                    return;
            }
        }
    }

    static bool Visit(SceneObject o, bool includeInactive, Func<SceneObject, bool> visitor)
    {
        if (o._destroyed || (!includeInactive && !o._activeInHierarchy))
            return true;
        if (!visitor(o))
            return false;
        List<Transform> children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Visit(children[i].SceneObject, includeInactive, visitor))
                return false;
        }
        return true;
    }

    internal static void VisitComponents<T>(bool includeInactive, Func<T, bool> visitor) where T : class
    {
        VisitObjects(includeInactive, o =>
        {
            ref ComponentList components = ref o._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && !components[i]._destroyed && !visitor(t))
                    return false;
            }
            return true;
        });
    }

    /// <summary>Destroys every object of every scene (the host's shutdown).</summary>
    internal static void DestroyEverything()
    {
        foreach (Scene scene in _loaded.ToArray())
            scene.DestroyAll();
        _kept?.DestroyAll();
    }

    /// <summary>Forgets loaded scenes and pending operations; the build list stays.</summary>
    internal static void ResetLoaded()
    {
        foreach (Scene scene in _loaded)
            scene.IsLoaded = false;
        _loaded.Clear();
        _pending.Clear();
        _immediate.Clear();
        _active = null;
        _kept = null;
        _building = null;
    }

    /// <summary>Runs preparation steps until they end or <paramref name="stop"/> says so after a step; true when they ended.</summary>
    static bool RunPreparation(SceneDefinition definition, IEnumerator<float> steps, Func<float, bool> stop)
    {
        try
        {
            while (steps.MoveNext())
            {
                if (stop(Math.Clamp(steps.Current, 0f, 1f)))
                    return false;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{definition.Name}' failed while preparing; it is built without the rest of its preparation.");
            Log.Exception(e);
        }
        steps.Dispose();
        return true;
    }

    sealed class PendingOperation(SceneDefinition? definition, LoadSceneMode mode, Scene? unload, int requestedFrame) : AsyncOperation
    {
        IEnumerator<float>? _preparation;
        bool _prepared;

        /// <summary>Runs this frame's share of the scene's preparation; true once all of it has run.</summary>
        public bool Prepare()
        {
            if (_prepared)
                return true;
            _preparation ??= Definition!.Prepare().GetEnumerator();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            _prepared = RunPreparation(Definition!, _preparation, share =>
            {
                ReportProgress(0.9f * share);
                return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= PreparationBudget;
            });
            return _prepared;
        }

        public SceneDefinition? Definition { get; } = definition;

        public LoadSceneMode Mode { get; } = mode;

        public Scene? Unload { get; } = unload;

        public int RequestedFrame { get; } = requestedFrame;
    }

    sealed class DelegateScene(string name, Action<Scene> build) : SceneDefinition
    {
        public override string Name { get; } = name;

        protected internal override void Build(Scene scene) => build(scene);
    }
}
