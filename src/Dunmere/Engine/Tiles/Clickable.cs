using Stage;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>The click component that island input fires with the clicked object.</summary>
public class Clickable : Component
{
    public event Action<SceneObject>? OnClickEvent;

    public void OnClick(SceneObject target) => OnClickEvent?.Invoke(target);

    public static Clickable Instance(Component component) => Instance(component != null ? component.SceneObject : null);

    /// <summary>The object's click component, added when missing.</summary>
    public static Clickable Instance(SceneObject? target)
    {
        if (target == null)
        {
            Log.Error(string.Format("Clickable.Instance called on null scene object ({0}).", string.Empty));
            // A stand-in keeps callers working; it is gone next frame.
            target = new SceneObject(string.Empty);
            SceneObject stray = target;
            Scheduler.Instance?.ExecuteNextFrame(() => SceneObject.Destroy(stray));
        }
        return target.GetComponent<Clickable>() ?? target.AddComponent<Clickable>();
    }
}
