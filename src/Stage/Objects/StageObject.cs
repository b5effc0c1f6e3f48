using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// The base of everything that lives in a scene: <see cref="SceneObject"/> and <see cref="Component"/>.
/// </summary>
/// <remarks>
/// A destroyed object compares equal to null with <c>==</c> and <c>!=</c> and tests false as a bool, so
/// game code can hold references to objects that may have been destroyed and test them plainly. The
/// patterns <c>is null</c> and <c>?.</c> look at the reference only and do not see destruction; use
/// <c>== null</c> or the truth test.
/// </remarks>
public abstract class StageObject
{
    /// <summary>Set once the object has been destroyed; it never comes back.</summary>
    internal bool _destroyed;

    /// <summary>Set when a deferred destroy has been queued, so a second request is ignored.</summary>
    internal bool _destroyQueued;

    private protected StageObject()
    {
    }

    /// <summary>The object's name; for a component, the name of its scene object.</summary>
    public abstract string Name { get; set; }

    /// <summary>True while the object has not been destroyed.</summary>
    internal bool Alive => !_destroyed;

    public static bool operator ==(StageObject? a, StageObject? b)
    {
        bool aDead = a is null || a._destroyed;
        bool bDead = b is null || b._destroyed;
        if (aDead || bDead)
            return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(StageObject? a, StageObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(StageObject? o) => o is not null && !o._destroyed;

    /// <summary>
    /// Reference identity, so that destroyed objects stay distinct keys in dictionaries and sets; only
    /// <c>==</c> and the truth test treat a destroyed object as null.
    /// </summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>
    /// Destroys a scene object (with its children and components) or a single component at the end
    /// of the current frame, after the end-of-frame waits. Until then it keeps working. Outside a
    /// running host it is destroyed at once. Destroying a <see cref="Transform"/> is refused: destroy
    /// its object instead.
    /// </summary>
    public static void Destroy(StageObject? target)
    {
        if (target is null || target._destroyed || target._destroyQueued)
            return;
        if (target is Transform)
        {
            Log.Error($"Destroying the Transform of '{target.Name}' is not allowed; destroy the scene object instead.");
            return;
        }
        if (Host.Current is not { IsRunning: true } host)
        {
            DestroyImmediate(target);
            return;
        }
        target._destroyQueued = true;
        host.QueueDestroy(target);
    }

    /// <summary>
    /// Destroys a scene object or component now, running its disabled and destroyed hooks before this
    /// call returns. Prefer <see cref="Destroy"/> inside a frame.
    /// </summary>
    public static void DestroyImmediate(StageObject? target)
    {
        if (target is null || target._destroyed)
            return;
        switch (target)
        {
            case Transform t:
                Log.Error($"Destroying the Transform of '{t.Name}' is not allowed; destroy the scene object instead.");
                break;
            case Component c:
                c.DestroyNow();
                break;
            case SceneObject o:
                o.DestroyNow();
                break;
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    /// <param name="includeInactive">Also look on objects that are not active in the hierarchy.</param>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Scenes.VisitComponents<T>(includeInactive, c =>
        {
            found = c;
            return false;
        });
        return found;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in scene and tree order.</summary>
    /// <param name="includeInactive">Also look on objects that are not active in the hierarchy.</param>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Scenes.VisitComponents<T>(includeInactive, c =>
        {
            found.Add(c);
            return true;
        });
        return found.ToArray();
    }
}
