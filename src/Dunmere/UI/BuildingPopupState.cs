using VARNEEngine;

/// <summary>The building popup: the building it shows and what it shows of it.</summary>
public class BuildingPopupState : PopupBaseState
{
    public Building? Building { get; private set; }

    public DUNEnums.BuildingPopupContent Content { get; private set; }

    public void SetBuildingAndContent(Building building, DUNEnums.BuildingPopupContent content)
    {
        Building = building;
        Content = content;
    }
}
