using Stage;

namespace VARNE.Core;

/// <summary>
/// Base of the scene managers. <see cref="Instance"/> finds the manager in the loaded scenes or creates it
/// on first use; a duplicate that arrives with a later scene removes itself when it is created, unless it
/// is flagged to override the old instance. Managers marked <see cref="PersistentManager"/> are kept across
/// scene loads. Subclasses that override <see cref="OnCreated"/>, <see cref="OnApplicationQuit"/> or
/// <see cref="OnDestroyed"/> call the base version.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    sealed class RunState
    {
        public T? _instance;
        public readonly object _lock = new();
        public bool quitWarningShown;
        public bool applicationIsQuitting;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref T? _instance => ref InScope._instance;
    static object _lock => InScope._lock;
    static ref bool quitWarningShown => ref InScope.quitWarningShown;
    static ref bool applicationIsQuitting => ref InScope.applicationIsQuitting;

    /// <summary>Set per scene: a newcomer with this flag replaces an existing instance instead of being removed.</summary>
    protected bool _overrideOldInstance;

    // False for a copy that lost a duplicate contest; such a copy must not clear the real instance when it goes.
    bool _isValidNewInstance = true;

    /// <summary>
    /// Whether this component replaces an existing instance when it is created. Scene code sets it before
    /// the component is created (on an inactive object, or in the subclass's constructor).
    /// </summary>
    public bool OverrideOldInstance
    {
        get => _overrideOldInstance;
        set => _overrideOldInstance = value;
    }

    /// <summary>The manager, found in the loaded scenes or created; null once the application has begun to quit.</summary>
    public static T? Instance
    {
        get
        {
            if ((object?)_instance != null)
                return _instance;

            if (applicationIsQuitting)
            {
                if (!quitWarningShown)
                {
                    Log.Warning(string.Format(
                        "[Singleton] Instance '{0}' already destroyed on application quit. Won't create again - returning null.",
                        typeof(T)));
                    quitWarningShown = true;
                }
                return null;
            }

            lock (_lock)
            {
                if (_instance != null)
                    return _instance;
                return FindOrCreate();
            }
        }
    }

    /// <summary>The instance exists and has not been destroyed.</summary>
    public static bool IsAvailable => _instance != null;

    /// <summary>The instance when it is available; never creates one.</summary>
    public static T? InstanceIfAvailable => IsAvailable ? Instance : null;

    /// <summary>The instance as <typeparamref name="U"/>, or the default (logged as an error) when it is not one.</summary>
    public static U? InstanceAs<U>()
    {
        T? instance = Instance;
        if (instance is U result)
            return result;
        Log.Error(string.Format(
            "[Singleton] Instance of type {0} is not assignable to type {1}",
            instance is null ? "null" : instance.GetType().ToString(),
            typeof(U)));
        return default;
    }

    /// <summary>
    /// Destroys <paramref name="instance"/>, and its scene object too when that holds nothing else (no children,
    /// no component but its transform and this one). Returns whether the scene object was destroyed.
    /// </summary>
    public static bool DestroyInstanceObject(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        SceneObject owner = instance.SceneObject;
        SceneObject.Destroy(instance);
        if (owner.Transform.ChildCount == 0 && owner.GetComponents<Component>().Length <= 2)
        {
            SceneObject.Destroy(owner);
            return true;
        }
        return false;
    }

    static T? FindOrCreate()
    {
        _instance = SceneObject.FindObjectOfType<T>();
        bool persistent = PersistentManager.HasAttribute(typeof(T));

        if (SceneObject.FindObjectsOfType<T>().Length > 1)
        {
            Log.Error("[Singleton] Something went really wrong - there should never be more than 1 singleton! Reopenning the scene might fix it.");
            return _instance;
        }

        if (_instance == null && persistent)
            LoadPersistentManagersScene();

        if (_instance == null)
        {
            var owner = new SceneObject(string.Format("(singleton) {0}", typeof(T).FullName));
            // Managers are added by their run-time type: the base cannot demand a public constructor of T.
            var created = (T?)owner.AddComponent(typeof(T));
            if (created is null)
            {
                SceneObject.Destroy(owner);
                return null;
            }
            // The creation hook makes the component the instance; this only matters for a subclass that
            // forgot to call the base hook.
            if ((object?)_instance == null)
                _instance = created;
            if (persistent)
                SceneObject.KeepAcrossLoads(owner);
            if (!PersistentManager.IsLoadAtRuntime(typeof(T)))
            {
                Log.Error(string.Format(
                    "[Singleton] An instance of {0} is needed in the scene, so '{1}' was created{2}.",
                    typeof(T),
                    owner.Name,
                    persistent ? " and kept across scene loads" : string.Empty));
            }
        }
        else
        {
            Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
        }
        return _instance;
    }

    static void LoadPersistentManagersScene()
    {
        if (PersistentManager.SceneWasLoaded)
        {
            Log.Warning("[Singleton] PersistentManagers scene was already loaded.");
            return;
        }

        string sceneName = PersistentManager.SceneToLoad;
        bool inBuild = Scenes.IsInBuild(sceneName);
        if (inBuild)
        {
            Scenes.LoadAdditive(sceneName);
        }
        else
        {
            Log.Warning(string.Format(
                "[Singleton] {0} is marked as a persistent manager, which asks for the \"{1}\" scene, but that scene is not among the game's scenes; an object kept across scene loads is created instead.",
                typeof(T),
                sceneName));
        }
        PersistentManager.SceneWasLoaded = true;
        _instance = SceneObject.FindObjectOfType<T>();
        if (_instance == null && inBuild)
            Log.Warning(string.Format("[Singleton] Loading of PersistentManagers scene did not create instance of {0}.", typeof(T)));
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        applicationIsQuitting = false;
        quitWarningShown = false;

        if ((object?)_instance == this)
        {
            Log.Info(string.Format(
                "[Singleton] '{0}' is already the instance of {1}; its creation hook is not run again.",
                SceneObject.Name,
                typeof(T)));
            return;
        }

        if ((object?)_instance != null)
        {
            T old = _instance!;
            bool oldAlive = old != null;
            string note = oldAlive
                ? " An old instance reference was still present; a subclass probably does not call the base destruction hook."
                : string.Empty;

            if (!_overrideOldInstance)
            {
                _isValidNewInstance = false;
                DestroyInstanceObject((T)this);
                Log.Warning(string.Format(
                    "[Singleton] Another instance of {0} was created on '{1}'. The existing instance is kept (subclasses may reset values in their creation hooks or constructors) and this one is removed.{2}",
                    typeof(T),
                    SceneObject.Name,
                    note));
                return;
            }

            bool oldObjectDestroyed = false;
            if (oldAlive)
            {
                old!._isValidNewInstance = false;
                oldObjectDestroyed = DestroyInstanceObject(old!);
            }
            Log.Warning(string.Format(
                "[Singleton] The new instance of {0} on '{1}' is used because it is flagged to override the old instance{2}.{3}",
                typeof(T),
                SceneObject.Name,
                oldObjectDestroyed ? "; the old scene object has been destroyed" : string.Empty,
                note));
        }

        _instance = (T)this;
        if (PersistentManager.HasAttribute(typeof(T)))
        {
            if (Transform.Parent != null)
            {
                Log.Warning(string.Format(
                    "[Singleton] {0} on '{1}' has a parent; a parented singleton cannot be kept across scene loads reliably.",
                    typeof(T),
                    SceneObject.Name));
            }
            SceneObject.KeepAcrossLoads(SceneObject);
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        applicationIsQuitting = true;
        quitWarningShown = false;
    }

    protected override void OnDestroyed()
    {
        if (_isValidNewInstance)
        {
            if (_instance == null)
                Log.Warning(string.Format("[Singleton] The instance of {0} was already null when its destruction hook ran.", typeof(T)));
            _instance = null;
        }
        base.OnDestroyed();
    }
}
