namespace Stage;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Subclasses override the hooks they need; the
/// engine walks the tree and calls them (see <see cref="SceneObject"/> for the order).
/// </summary>
/// <remarks>
/// A component is made by <see cref="SceneObject.AddComponent{T}"/> and must have a parameterless
/// constructor. Its <see cref="SceneObject"/> is not set inside the constructor; do set-up in
/// <see cref="OnCreated"/>. Every hook runs on the main thread; one that throws is logged and the frame
/// goes on.
/// </remarks>
public abstract partial class Component : StageObject
{
    // PERF: the update pass touches every updating component each frame, and a subclass's own fields
    // sit after these; the fewer bytes here, the more often a component's type and its fields share
    // one cache line. State that most components never use lives in Rare, made on first need, and the
    // type's hook table is looked up by type when it is wanted (on enable, disable, messages).
    SceneObject? _sceneObject;
    Rare? _rare;
    internal int _updateSlot = -1;
    bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _startQueued;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component has not been added to a scene object.");

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of this component's object (setting it renames the object).</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    /// <summary>The tag of this component's object.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>
    /// Whether the component takes part in updates. Changing it on an object active in the hierarchy
    /// calls <see cref="OnEnabled"/> or <see cref="OnDisabled"/>; routines keep running either way.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed)
                return;
            _enabled = value;
            if (!_created || _sceneObject is null || !_sceneObject._activeInHierarchy)
                return;
            if (value)
            {
                EnableNow();
            }
            else
            {
                Call(Hook.Disabled);
                ComponentLoop.Refresh(this);
            }
        }
    }

    /// <summary>True when the component is created, enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _created && !_destroyed && _sceneObject is { _activeInHierarchy: true };

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    Rare More => _rare ??= new Rare();

    /// <summary>The slot in the late-update list, or -1.</summary>
    internal int LateUpdateSlot
    {
        get => _rare?.LateUpdateSlot ?? -1;
        set
        {
            if (value >= 0 || _rare is not null)
                More.LateUpdateSlot = value;
        }
    }

    /// <summary>Pending invokes of this component.</summary>
    internal int InvokeCount
    {
        get => _rare?.InvokeCount ?? 0;
        set
        {
            if (value != 0 || _rare is not null)
                More.InvokeCount = value;
        }
    }

    /// <summary>State few components use: late updates, routines, invokes.</summary>
    sealed class Rare
    {
        public int LateUpdateSlot = -1;
        public int InvokeCount;
        public List<RoutineHandle>? Routines;
    }

    /// <summary>Runs once, when the component first exists on an object active in the hierarchy.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Runs each time the component becomes enabled on an active object (first right after <see cref="OnCreated"/>).</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs each time the component stops being enabled and active, including before it is destroyed.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once, in the update phase before the component's first <see cref="OnUpdate"/>.</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>Runs every frame while the component is active and enabled, before routines.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Runs every frame while the component is active and enabled, after routines and invokes.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the component or its object is destroyed, if <see cref="OnCreated"/> ran.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Runs when the application is paused (true: minimised or unfocused) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs when the application window gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Runs once when the application quits, before every object is destroyed.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Sends a named message to every component of this component's object.</summary>
    public void SendMessage(string name, object? arg = null) => SceneObject.SendMessage(name, arg);

    /// <summary>Sends a named message to this component's object and all its descendants.</summary>
    public void BroadcastMessage(string name, object? arg = null) => SceneObject.BroadcastMessage(name, arg);

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Attach(SceneObject sceneObject)
    {
        _sceneObject = sceneObject;
        // Finds the type's hooks on first use, so later look-ups only read them.
        _ = ComponentTypeInfo.Of(GetType());
    }

    internal void ActivateWithObject()
    {
        if (!_created)
        {
            _created = true;
            Call(Hook.Created);
            if (_destroyed || _sceneObject is not { _activeInHierarchy: true })
                return;
        }
        if (_enabled)
            EnableNow();
    }

    void EnableNow()
    {
        Call(Hook.Enabled);
        if (!IsActiveAndEnabled)
            return;
        if (!_started)
            ComponentLoop.QueueStart(this);
        else
            ComponentLoop.Refresh(this);
    }

    internal void DeactivateWithObject()
    {
        if (_created && _enabled)
            Call(Hook.Disabled);
        StopAllRoutines();
        ComponentLoop.Refresh(this);
    }

    internal void RunStart()
    {
        _started = true;
        Call(Hook.Started);
        ComponentLoop.Refresh(this);
    }

    internal void DisableForDestroy()
    {
        if (_created && _enabled && _sceneObject is { _activeInHierarchy: true })
            Call(Hook.Disabled);
    }

    internal void RunDestroyedHook()
    {
        if (_created)
            Call(Hook.Destroyed);
    }

    internal void MarkDestroyed()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        if (this is Renderer renderer)
            renderer.BoundsChanged();
        ComponentLoop.Remove(this);
        StopAllRoutines();
        InvokeScheduler.CancelAll(this);
    }

    internal void DestroyNow()
    {
        if (_destroyed || _sceneObject is null)
            return;
        DisableForDestroy();
        RunDestroyedHook();
        _sceneObject._components.Remove(this);
        MarkDestroyed();
    }

    internal enum Hook
    {
        Created,
        Enabled,
        Disabled,
        Started,
        Update,
        LateUpdate,
        Destroyed,
        Quit,
    }

    internal void Call(Hook hook)
    {
        // A renderer's showing changes with these; the registry keeps a copy of it for culling.
        if (hook is Hook.Enabled or Hook.Disabled && this is Renderer renderer)
            renderer.BoundsChanged();
        try
        {
            switch (hook)
            {
                case Hook.Created: OnCreated(); break;
                case Hook.Enabled: OnEnabled(); break;
                case Hook.Disabled: OnDisabled(); break;
                case Hook.Started: OnStarted(); break;
                case Hook.Update: OnUpdate(); break;
                case Hook.LateUpdate: OnLateUpdate(); break;
                case Hook.Destroyed: OnDestroyed(); break;
                case Hook.Quit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Unguarded: the update pass guards the whole loop.</summary>
    internal void UpdateHook() => OnUpdate();

    /// <summary>Unguarded: the late-update pass guards the whole loop.</summary>
    internal void LateUpdateHook() => OnLateUpdate();

    internal void CallPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void CallFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
