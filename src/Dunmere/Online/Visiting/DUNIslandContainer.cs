using Stage;

/// <summary>
/// Stands in the visiting scene for one moment: when made, it puts the read-only copy of the islands
/// manager's island in its place and goes. Without a copy to show, the visit ends and the player's own
/// island comes back, so the load asked for never hangs.
/// </summary>
public class DUNIslandContainer : Component
{
    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        Island island = DUNIslandsManager.CurrentIsland;
        string? template = DUNVisitingIslandsManager.InstanceIfAvailable?.GetReadOnlyIslandTemplateByName(island);
        SceneObject? copy = template != null ? Templates.Instantiate(template) : null;
        SceneObject.Destroy(SceneObject);
        if (copy != null)
            return;
        Log.Error("There is no read-only copy of " + island + " to visit; the player's own island comes back.");
        // Nothing of this scene will ever be the island shown, so nobody else would unload it.
        Scenes.UnloadAsync(SceneObject.Scene);
        DUNIslandsManager.InstanceIfAvailable?.AbandonPendingLoad();
        if (WorldMapController.InstanceIfAvailable is { } map)
            map.SetWorldMapInNormalMode();
    }
}
