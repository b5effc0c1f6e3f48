using Stage;
using VARNEEngine;

/// <summary>
/// The choice of road, walkway or river. The choice closes the popup and starts placing that way; the
/// popup queue is held back meanwhile, so no queued popup comes between the choice and the placement.
/// </summary>
public class RoadSelectionPopupState : PopupBaseState
{
    // Unset, the island's own templates of these names serve.
    public SceneObject? roadTemplate;
    public SceneObject? walkwayTemplate;
    public SceneObject? riverTemplate;

    public void RoadClicked() => Choose(roadTemplate, DUN.RoadTemplates.Road);

    public void WalkwayClicked() => Choose(walkwayTemplate, DUN.RoadTemplates.Walkway);

    public void RiverClicked() => Choose(riverTemplate, DUN.RoadTemplates.River);

    public void SuppressQueue()
    {
        if (PopupManager.InstanceIfAvailable is { } popups)
            popups.SuppressQueue = true;
    }

    public void ReleaseQueue()
    {
        if (PopupManager.InstanceIfAvailable is { } popups)
            popups.SuppressQueue = false;
    }

    void Choose(SceneObject? template, string name)
    {
        // A second choice while the first closes the popup would suppress the queue with nobody to release it.
        if (Closed)
            return;
        SuppressQueue();
        ClosePopup(() =>
        {
            try
            {
                SceneObject? chosen = template ?? IslandTemplate(name);
                if (global::Dunmere.Current is not { } island)
                    Log.Warning("There is no island to build the " + name + " on.");
                else if (chosen == null)
                    Log.Error("The island has no template \"" + name + "\" to build.");
                else
                    island.StartBuildingRoad(chosen);
            }
            finally
            {
                ReleaseQueue();
            }
        }, true, false);
    }

    /// <summary>The current island's way template of that name.</summary>
    public static SceneObject? IslandTemplate(string name)
    {
        if (global::Dunmere.Current is { } island)
        {
            foreach (SceneObject road in island.roads)
            {
                if (road != null && road.Name == name)
                    return road;
            }
        }
        return SceneObjectManager.InstanceIfAvailable?.GetTemplateWithName(name);
    }
}
