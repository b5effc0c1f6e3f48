using VARNE.Core;

/// <summary>
/// The world map of the game scene: whether it is shown, whether another player's islands are being
/// visited, and an event each time it is shown or hidden. The map's own screens come with the game shell;
/// here showing and hiding take effect at once.
/// </summary>
public class WorldMapController : SingletonComponent<WorldMapController>
{
    bool _visible;

    /// <summary>Raised with (map visible, visiting another player's islands) when the map is shown or hidden.</summary>
    public event Action<bool, bool>? WorldMapVisibilityEvent;

    public bool IsWorldMapVisible => _visible;

    /// <summary>True from a show request until the map is fully shown.</summary>
    public bool IsOpeningWorldMap { get; set; }

    /// <summary>The player whose islands are visited; null outside visiting mode.</summary>
    public VARNE.Cloud.LeaderboardEntry? VisitingPlayer { get; private set; }

    public bool InVisitingMode => VisitingPlayer != null;

    /// <summary>Shows or hides the map and tells the listeners.</summary>
    public void SetVisible(bool visible, bool visiting = false)
    {
        _visible = visible;
        IsOpeningWorldMap = false;
        FireWorldMapVisibilityEvent(visible, visiting);
    }

    public void ShowWorldMap(Island? island, bool animated) => SetVisible(true, InVisitingMode);

    public void HideWorldMap(Island? island, bool animated) => SetVisible(false, InVisitingMode);

    /// <summary>The HUD's world-map button: hides the map when it is shown, else shows it.</summary>
    public void ToggleWorldMap(Island? island, bool animated)
    {
        if (_visible)
            HideWorldMap(island, animated);
        else
            ShowWorldMap(island, animated);
    }

    public void SetWorldMapInVisitingMode(VARNE.Cloud.LeaderboardEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        VisitingPlayer = entry;
        if (Stage.SceneObject.FindObjectOfType<HUDState>() is { } hud)
            hud.StartVisiting(entry.Username, entry.PrimaryScore, entry.SecondaryScore, entry.TertiaryScore, entry.QuaternaryScore);
    }

    public void SetWorldMapInNormalMode() => VisitingPlayer = null;

    public void FireWorldMapVisibilityEvent(bool visible, bool isVisiting) => WorldMapVisibilityEvent?.Invoke(visible, isVisiting);
}
