using VARNE.Core;

/// <summary>
/// The world map of the game scene: whether it is shown, and an event each time it is shown or hidden
/// (with whether the player is visiting another player's islands). The map's own screens come with the
/// game shell.
/// </summary>
public class WorldMapController : SingletonComponent<WorldMapController>
{
    bool _visible;

    /// <summary>Raised with (map visible, visiting another player's islands) when the map is shown or hidden.</summary>
    public event Action<bool, bool>? WorldMapVisibilityEvent;

    public bool IsWorldMapVisible => _visible;

    /// <summary>Shows or hides the map and tells the listeners.</summary>
    public void SetVisible(bool visible, bool visiting = false)
    {
        _visible = visible;
        WorldMapVisibilityEvent?.Invoke(visible, visiting);
    }
}
