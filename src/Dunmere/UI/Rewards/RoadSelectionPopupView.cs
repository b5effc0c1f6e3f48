/// <summary>The road-selection popup's view: three buttons, road, walkway and river, each with its picture.</summary>
public class RoadSelectionPopupView : PopupBaseView
{
    RoadSelectionPopupState? Roads => State as RoadSelectionPopupState;

    public void OnRoadClicked() => Roads?.RoadClicked();

    public void OnWalkwayClicked() => Roads?.WalkwayClicked();

    public void OnRiverClicked() => Roads?.RiverClicked();
}
