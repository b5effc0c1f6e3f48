using VARNEEngine;

/// <summary>A context-menu option that acts on one building, the building of its template.</summary>
public abstract class UnemiBuildingButton : UnemiButton
{
    public Building? buildingComponent;

    /// <summary>The building is standing and not upgrading: what most options need.</summary>
    protected bool IsIdle => buildingComponent != null
        && buildingComponent.state == DUNEnums.BuildingState.Normal
        && buildingComponent is not UpgradableBuilding { IsUpgrading: true };

    protected void OpenBuildingPopup(DUNEnums.BuildingPopupContent content)
    {
        Building? building = buildingComponent;
        PopupManager.InstanceIfAvailable?.RequestFirstPopup(typeof(BuildingPopupState), opened =>
        {
            if (opened is BuildingPopupState popup && building)
                popup.SetBuildingAndContent(building!, content);
        });
    }
}
