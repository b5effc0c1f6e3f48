using Stage;

namespace VARNEEngine;

/// <summary>The island's bulldozer: selection and the demolition queue, added with the building base.</summary>
public class Destroyer : Component
{
    bool isSelecting;

    protected override void OnCreated() => isSelecting = false;

    // The selection mode arrives with the building base; until then the bulldozer never selects.
    public bool IsSelecting => isSelecting;

    public void ClickedBuilding(Building building)
    {
        if (isSelecting)
            Log.Warning("Selecting " + building.Name + " for demolition arrives with the building base.");
    }

    public void ClickedRoad(ROVA.Road road)
    {
        if (isSelecting)
            Log.Warning("Selecting " + road.Name + " for demolition arrives with the building base.");
    }
}
