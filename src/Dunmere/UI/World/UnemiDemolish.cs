using Stage;
using VARNEEngine;

/// <summary>
/// The menu's demolish option: on bought land, it starts the bulldozer's selection with the building
/// marked, so the confirm bar's OK demolishes it and Cancel keeps it; nothing goes on one tap.
/// </summary>
public class UnemiDemolish : UnemiBuildingButton
{
    public override string image => "option_demolish_scenery";

    public override bool OptionPossible
    {
        get
        {
            if (buildingComponent == null || buildingComponent.tile == null)
                return false;
            DUNExpansions? land = global::Dunmere.Current?.expansions;
            if (land?.GetBlockForIndex(buildingComponent.tile.Index) is not { Unlocked: true })
                return false;
            return buildingComponent is DUNScenery || IsIdle;
        }
    }

    public override void OnClick(SceneObject clicked)
    {
        unemiManager?.CloseUnemi();
        if (buildingComponent == null || global::Dunmere.Current is not { } island || IsometricIsland.Current?.destroyer is not { } destroyer)
            return;
        if (!destroyer.IsSelecting)
            island.StartDestroying();
        if (destroyer.IsSelecting && !destroyer.SelectedBuildings.Contains(buildingComponent))
            destroyer.ClickedBuilding(buildingComponent);
    }
}
