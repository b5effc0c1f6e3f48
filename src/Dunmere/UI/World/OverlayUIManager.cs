using Stage;
using VARNE.Core;

/// <summary>
/// Makes the buildings' overlays on demand, one per controller, under the open island's world-space
/// interface root, and finds, moves and destroys them by their controller.
/// </summary>
public class OverlayUIManager : SingletonComponent<OverlayUIManager>
{
    /// <summary>Where new overlays go; the open island's interface root when not set.</summary>
    public SceneObject? UI3DObject;

    readonly List<OverlayUI> _overlayList = [];

    public IReadOnlyList<OverlayUI> overlayList => _overlayList;

    /// <summary>The controller's overlay: the one already made for its object, else a new one.</summary>
    public OverlayUI? GetOverlay(OverlayController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _overlayList.RemoveAll(o => !o);
        foreach (OverlayUI existing in _overlayList)
        {
            if (ReferenceEquals(existing.OwnerObject, controller.SceneObject))
                return existing;
        }
        Transform? parent = UI3DObject != null ? UI3DObject.Transform : global::Dunmere.GetParent(controller)?.UI3D ?? global::Dunmere.Current?.UI3D;
        var o = new SceneObject("Overlay", parent);
        OverlayUI ui = o.AddComponent<OverlayUI>();
        ui.Controller = controller;
        _overlayList.Add(ui);
        ui.UpdatePosition(controller.SceneObject);
        ui.ClearOverlay();
        return ui;
    }

    public void UpdateOverlayPosition(SceneObject owner)
    {
        foreach (OverlayUI ui in _overlayList)
        {
            if (ui && ReferenceEquals(ui.OwnerObject, owner))
            {
                ui.UpdatePosition(owner);
                return;
            }
        }
    }

    public void DestroyOverlay(OverlayController controller)
    {
        for (int i = 0; i < _overlayList.Count;)
        {
            OverlayUI ui = _overlayList[i];
            if (!ui || ReferenceEquals(ui.Controller, controller))
            {
                if (ui)
                    SceneObject.Destroy(ui.SceneObject);
                _overlayList.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }
}
