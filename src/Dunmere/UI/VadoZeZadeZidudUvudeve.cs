using Stage;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The building context menu's manager: a tap on a building's overlay opens that overlay's menu (closing
/// any other first), a second tap on the same overlay only closes it, and a tap on nothing closes it.
/// </summary>
public class VadoZeZadeZidudUvudeve : SingletonComponent<VadoZeZadeZidudUvudeve>
{
    OverlayController? _current;
    IslandInput? _input;

    public event Action<OverlayController>? MenuOpenedEvent;

    public OverlayController? Current => _current != null ? _current : null;

    protected override void OnStarted()
    {
        _input = SceneObject.FindObjectOfType<IslandInput>();
        if (_input != null)
            _input.ClickedNothingEvent += CloseMenu;
        CloseMenu();
    }

    protected override void OnDestroyed()
    {
        if (_input != null)
            _input.ClickedNothingEvent -= CloseMenu;
        base.OnDestroyed();
    }

    public void OnClick(OverlayController? overlay)
    {
        if (overlay == null)
        {
            Log.Error("OverlayController is null");
            return;
        }
        if (overlay.GetComponent<Building>() is { } building && (int)building.state == 5)
            return;
        bool wasOpen = _current != null && ReferenceEquals(_current, overlay) && overlay.IsContextMenuOpen;
        CloseMenu();
        if (wasOpen)
            return;
        _current = overlay;
        MenuOpenedEvent?.Invoke(overlay);
        overlay.OpenContextMenu();
    }

    public void CloseMenu()
    {
        if (_current != null)
            _current.CloseContextMenu();
        _current = null;
    }
}
