/*
 * Decides whether a building's menu offers demolition and, on a click, closes the menu and hands
 * the building to the island's destroyer.
 */
using Stage;
using VARNEEngine;

/// <summary>The menu's demolish option: on bought land, the bulldozer takes the building.</summary>
public class UnemiDemolish : UnemiBuildingButton
{
    public override string image => "option_demolish_scenery";

    public override bool OptionPossible
    {
        get
        {
            if (buildingComponent == null || buildingComponent.tile == null)
                return false;
            // Without a current game or its expansions land is null, the pattern fails to match
            // and the option is refused, just as on a locked block.
            DUNExpansions? land = global::Dunmere.Current?.expansions;
            if (land?.GetBlockForIndex(buildingComponent.tile.Index) is not { Unlocked: true })
                return false;
            // Scenery skips the idle check that other buildings must pass.
            return buildingComponent is DUNScenery || IsIdle;
        }
    }

    public override void OnClick(SceneObject clicked)
    {
        unemiManager?.CloseUnemi();
        if (buildingComponent != null)
            IsometricIsland.Current?.destroyer?.DestroyBuilding(buildingComponent);
    }
}
