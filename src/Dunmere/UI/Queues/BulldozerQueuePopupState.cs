using Stage;
using VARNEEngine;

/// <summary>The bulldozer queue: every building waiting for or under demolition, soonest gone first, each with a cancel button, and one cash price to finish them all.</summary>
public class BulldozerQueuePopupState : PopupBaseState
{
    // The design's field name.
    /// <summary>Kept with the scene's settings; the list is not cut to it.</summary>
    public int maxQueueSize = 20;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        bool fresh = !IsInState;
        base.Enter(oldState);
        if (!fresh)
            return;
        (View as BulldozerQueuePopupView)?.SetupView(Buildings());
    }

    /// <summary>What the list shows: the scene's queued buildings.</summary>
    protected virtual List<Building> Buildings() => QueuedBuildings();

    /// <summary>The buildings of the scene waiting for or under demolition, soonest gone first.</summary>
    public static List<Building> QueuedBuildings()
    {
        Destroyer? destroyer = IsometricIsland.Current?.destroyer;
        var timed = new List<(Building Building, double Time)>();
        foreach (Building b in SceneObject.FindObjectsOfType<Building>())
        {
            if (b.state is not (DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing))
                continue;
            Destroyer? own = destroyer ?? b.SceneObject.GetComponentInParent<Destroyer>();
            timed.Add((b, own != null ? own.GetTimeTillDestroyed(b) : b.DemolishTimeLeft));
        }
        timed.Sort((a, b) => a.Time.CompareTo(b.Time));
        return timed.ConvertAll(t => t.Building);
    }
}
