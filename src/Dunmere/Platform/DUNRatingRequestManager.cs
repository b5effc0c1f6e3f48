using Stage;
using VARNE.Core;
using VARNEEngine;
using VelmoraNativeBindings;

/// <summary>
/// The game's rating request manager: its app id, build and title, the calm-screen test (the plain HUD of
/// an island, not building, not on the world map) and the popups through the game's popup queue.
/// </summary>
public class DUNRatingRequestManager : DefaultTwoStageRatingRequestManager
{
    public const int BuildNumber = 93965;

    public DUNRatingRequestManager(Component routineRunner, INativeBindings? nativeBindings, Messenger messenger)
        : base(routineRunner, nativeBindings, messenger, DUNGameConstants.AppIdentifier, BuildNumber, DUNGameConstants.GameTitle)
    {
    }

    /// <summary>The screen is calm: an island's builder, the popup manager and the world map exist; nothing is placed or dragged; the HUD is current.</summary>
    public bool IsCalm => IsRatingRequestPopupConvenient();

    protected override bool IsRatingRequestPopupConvenient()
    {
        Builder? builder = IsometricIsland.Current is { } island ? island.builder : null;
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        WorldMapController? worldMap = WorldMapController.InstanceIfAvailable;
        if (builder == null || popups == null || worldMap == null)
            return false;
        if (builder.IsBuilding || builder.IsBuildingRoad || worldMap.IsWorldMapVisible)
            return false;
        return popups.Fsm?.CurrentState is HUDState;
    }

    protected override void ShowPopup(string title, string iconKey, string description, string yesText, string noText, Action? yes, Action? no, Action? dismiss)
    {
        if (!PopupManager.IsAvailable)
            Log.Error("[DUNRatingReuestManager] Failed to show popup: PopupManager was unavailable.");
        PopupManager.Instance?.RequestPopup<GenericPopupState>(popup =>
            popup.UpdateInfo(iconKey, null, title, description, yesText, noText, yes, no, dismiss, true));
    }
}
