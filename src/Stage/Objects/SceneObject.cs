namespace Stage;

/// <summary>
/// A named object in a scene: a <see cref="Transform"/> (always its first component), further
/// components in the order they were added, an active flag, a tag and a place in a parent's ordered
/// children.
/// </summary>
/// <remarks>
/// <para>A new object is created in the scene being built by a scene load, else in the active scene
/// (the host's default scene while no other scene is loaded). Its children belong to the root's
/// scene.</para>
/// <para>Lifecycle, for each component (hooks of one object run in component order, a parent's before
/// its children's):</para>
/// <list type="number">
/// <item><c>OnCreated</c>: at once inside <see cref="AddComponent{T}"/> when the object is active in the
/// hierarchy, else when the object first becomes active.</item>
/// <item><c>OnEnabled</c>: right after <c>OnCreated</c> when the component is enabled, and each time
/// the component or its object becomes enabled and active again.</item>
/// <item><c>OnStarted</c>: once, at the start of the update phase of the first frame in which the
/// component is active and enabled, before its first <c>OnUpdate</c>. A component added during the
/// update phase or later in a frame starts in the next frame.</item>
/// <item><c>OnUpdate</c>, then (after routines and invokes) <c>OnLateUpdate</c>: each frame while active
/// and enabled.</item>
/// <item><c>OnDisabled</c>: when the component is disabled, its object deactivated, or before it is
/// destroyed while enabled and active.</item>
/// <item><c>OnDestroyed</c>: when the component or its object is destroyed, if <c>OnCreated</c> ran.
/// When an object is destroyed, every component in its subtree is disabled first, then every
/// <c>OnDestroyed</c> runs, parents before children.</item>
/// </list>
/// <para>Application hooks (<c>OnApplicationFocus</c>, <c>OnApplicationPause</c>,
/// <c>OnApplicationQuit</c>) go to every created component on objects active in the hierarchy, enabled
/// or not. Losing the window's focus or minimising it is a pause: focus is reported first, then pause;
/// on return the pause ends first, then focus comes back. On quit <c>OnApplicationQuit</c> runs, then
/// every object is destroyed with its usual hooks.</para>
/// <para>Deactivating an object stops the routines of its components (and of its subtree); disabling a
/// component does not. Invokes run whether or not the component is enabled or its object active, and
/// end when the component is destroyed.</para>
/// <para>All hooks run on the main thread. A hook that throws is logged with <see cref="Log.Exception"/>
/// and the frame goes on.</para>
/// </remarks>
public sealed partial class SceneObject : StageObject
{
    internal ComponentList _components;
    readonly Transform _transform;
    string _name;
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene _scene;
    internal bool _destroying;

    /// <summary>Creates an active object, under <paramref name="parent"/> when one is given.</summary>
    public SceneObject(string name, Transform? parent = null)
    {
        _name = name ?? string.Empty;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        _transform._created = true;
        if (parent is not null && parent.Alive)
        {
            _scene = parent.SceneObject._scene;
            _transform.LinkUnder(parent);
            _activeInHierarchy = parent.SceneObject._activeInHierarchy;
        }
        else
        {
            _scene = Scenes.SceneForNewObject();
            _scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A free label that game code groups objects by; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag, regardless of its parents.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>The object's position, rotation, scale, parent and children.</summary>
    public Transform Transform => _transform;

    /// <summary>The scene the object belongs to (for a child, its root's scene).</summary>
    public Scene Scene => _scene;

    /// <summary>
    /// Sets the object's own active flag. Components of objects that become active in the hierarchy are
    /// created (if they were not yet) and enabled; those that become inactive are disabled and their
    /// routines stop.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value)
            return;
        _activeSelf = value;
        bool parentActive = _transform.Parent is not { } p || p.SceneObject._activeInHierarchy;
        UpdateActiveInHierarchy(parentActive && value);
    }

    internal void UpdateActiveInHierarchy(bool nowActive)
    {
        if (_activeInHierarchy == nowActive || _destroyed)
            return;
        _activeInHierarchy = nowActive;
        if (nowActive)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                Component c = _components[i];
                if (!c._destroyed && _activeInHierarchy)
                    c.ActivateWithObject();
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                Component c = _components[i];
                if (!c._destroyed)
                    c.DeactivateWithObject();
            }
        }
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            child.UpdateActiveInHierarchy(_activeInHierarchy && child._activeSelf);
        }
    }

    /// <summary>Keeps the object's root, with its whole tree, alive when a scene is loaded singly.</summary>
    public static void KeepAcrossLoads(SceneObject? target)
    {
        if (target is null || target._destroyed)
            return;
        SceneObject root = target._transform.Root.SceneObject;
        Scenes.MoveToKept(root);
    }

    /// <summary>The first object active in the hierarchy with exactly this name, in the loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        SceneObject? found = null;
        Scenes.VisitObjects(includeInactive: false, o =>
        {
            if (o._name != name)
                return true;
            found = o;
            return false;
        });
        return found;
    }

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.SetSceneRecursive(scene);
    }

    internal void DestroyNow()
    {
        if (_destroyed || _destroying)
            return;
        var subtree = new List<SceneObject>();
        CollectSubtree(subtree);
        foreach (SceneObject o in subtree)
            o._destroying = true;

        // Disable the whole subtree first so no OnDestroyed sees a sibling that still runs.
        foreach (SceneObject o in subtree)
        {
            for (int i = 0; i < o._components.Count; i++)
                o._components[i].DisableForDestroy();
        }
        foreach (SceneObject o in subtree)
        {
            for (int i = 0; i < o._components.Count; i++)
                o._components[i].RunDestroyedHook();
        }

        if (_transform.Parent is { } parent)
            _transform.UnlinkFromParent();
        else
            _scene.RemoveRoot(this);

        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o._components)
                c.MarkDestroyed();
            o._destroyed = true;
            o._activeInHierarchy = false;
        }
    }

    void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectSubtree(into);
    }

    public override string ToString() => _name;
}
