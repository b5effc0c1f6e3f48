using Stage;

/// <summary>
/// The in-world overlay above a building. The island input hands it to the context-menu manager when its
/// building is tapped; the overlay's own drawing belongs to the user interface.
/// </summary>
public class OverlayController : Component
{
    public event Action? ContextMenuOpened;

    public event Action? ContextMenuClosed;

    public bool IsContextMenuOpen { get; private set; }

    public virtual void UpdateOverlay()
    {
    }

    public void OpenContextMenu()
    {
        IsContextMenuOpen = true;
        ContextMenuOpened?.Invoke();
    }

    public void CloseContextMenu()
    {
        if (!IsContextMenuOpen)
            return;
        IsContextMenuOpen = false;
        ContextMenuClosed?.Invoke();
    }
}
