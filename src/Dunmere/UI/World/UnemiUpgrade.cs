using Stage;
using VARNEEngine;

/// <summary>The menu's upgrade option: the building popup on its upgrade, or on its activation when it still needs one.</summary>
public class UnemiUpgrade : UnemiBuildingButton
{
    public override string image => "option_upgrade";

    public override bool OptionPossible => IsIdle && buildingComponent is UpgradableBuilding { CanUpgrade: true };

    public override void OnClick(SceneObject clicked) =>
        OpenBuildingPopup(buildingComponent is ActivatableBuilding { activatable: true, Activated: false }
            ? DUNEnums.BuildingPopupContent.Activate
            : DUNEnums.BuildingPopupContent.Upgrade);
}
