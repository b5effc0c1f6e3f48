using Stage;

/// <summary>The menu's information option: the building popup on its information.</summary>
public class UnemiMore : UnemiBuildingButton
{
    public override string image => "option_info";

    public override bool OptionPossible => buildingComponent is DUNScenery || IsIdle;

    public override void OnClick(SceneObject clicked) => OpenBuildingPopup(DUNEnums.BuildingPopupContent.Info);
}
