/*
 * Hands the tapped menu's building to the island to be moved, then closes the menu.
 */
using Stage;
using VARNEEngine;

/// <summary>The menu's move option: the building is lifted for placing again.</summary>
public class UnemiRelocate : UnemiBuildingButton
{
    public override string image => "option_relocate";

    /// <summary>
    /// IsIdle comes first because it is false for a null building, which the later dereference
    /// relies on.
    /// </summary>
    public override bool OptionPossible =>
        IsIdle && buildingComponent!.movable && buildingComponent is not ActivatableBuilding { Activated: false };

    public override void OnClick(SceneObject clicked)
    {
        if (buildingComponent != null)
            global::Dunmere.Current?.StartMoving(buildingComponent.SceneObject);
        unemiManager?.CloseUnemi();
    }
}
