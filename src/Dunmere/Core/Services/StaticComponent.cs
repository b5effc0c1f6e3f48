using Stage;

namespace VARNE.Core;

/// <summary>
/// A component that registers itself as the one instance of <typeparamref name="T"/> when it is created and
/// is never created on demand. Subclasses that override a hook call the base version.
/// </summary>
public abstract class StaticComponent<T> : Component
    where T : StaticComponent<T>
{
    sealed class RunState
    {
        public T? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref T? _instance => ref InScope._instance;

    /// <summary>The registered instance, or null (with a warning) when none has been created.</summary>
    public static T? Instance
    {
        get
        {
            if ((object?)_instance == null)
            {
                Log.Warning("Could not find an instance of " + typeof(T).FullName
                    + " ... make sure an object carrying it is in the scene and has had time to be created.");
            }
            return _instance;
        }
    }

    /// <summary>An instance is registered (plain reference test).</summary>
    public static bool IsAvailable => (object?)_instance != null;

    protected override void OnCreated()
    {
        base.OnCreated();
        if ((object?)_instance != null)
        {
            Log.Error("Found multiple instances of " + typeof(T).FullName + " in the scene.");
            return;
        }
        _instance = (T)this;
    }

    protected override void OnDestroyed()
    {
        if ((object?)_instance == this)
            _instance = null;
        base.OnDestroyed();
    }
}
