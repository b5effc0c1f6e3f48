using VARNEEngine;

public partial class DUNGameStats
{
    /// <summary>The game building of every template of the scene's registry, in its order.</summary>
    public List<DUNBuilding> AllBuildings => Templates<DUNBuilding>().ToList();

    public DUNResidentialBuilding[] ResidentialBuildings => [.. Templates<DUNResidentialBuilding>()];

    public DUNCommercialBuilding[] CommercialBuildings => [.. Templates<DUNCommercialBuilding>()];

    public DUNCommunityBuilding[] CommunityBuildings => [.. Templates<DUNCommunityBuilding>()];

    public DUNDecoration[] DecorationBuildings => [.. Templates<DUNDecoration>()];

    /// <summary>By the first unlock level, then by the place in the build menu.</summary>
    public static int SortByLevelASC(DUNBuilding a, DUNBuilding b)
    {
        int levelA = a.unlockLevels.Length > 0 ? a.unlockLevels[0] : 0;
        int levelB = b.unlockLevels.Length > 0 ? b.unlockLevels[0] : 0;
        int order = levelA.CompareTo(levelB);
        return order != 0 ? order : a.buildMenuOrdering.CompareTo(b.buildMenuOrdering);
    }

    /// <summary>
    /// Counts a tile the player has just placed: its footprint when it stands on bought land, its
    /// template name, and one building unless it waits for activation.
    /// </summary>
    public void CountPlacedTile(string templateName, int footprint, bool onUnlockedBlock, bool isBuilding)
    {
        if (onUnlockedBlock)
            NumberOfUsedElements += footprint;
        AddBuilding(templateName);
        if (isBuilding)
            NumberOfBuildings += 1;
    }

    /// <summary>Uncounts a tile that was demolished (not one being moved or previewed).</summary>
    public void CountRemovedTile(string templateName, int footprint)
    {
        NumberOfUsedElements -= footprint;
        RemoveBuilding(templateName);
        RemoveCashBuilding(templateName);
    }

    /// <summary>Counts the elements of a newly bought expansion block: all typed ones, and the land among them.</summary>
    public void CountUnlockedBlock(int typedElements, int landElements)
    {
        NumberOfUnlockedLandElements += landElements;
        NumberOfUnlockedElements += typedElements;
    }

    IEnumerable<T> Templates<T>()
        where T : DUNBuilding
    {
        SceneObjectManager? registry = DUNGameState.InstanceIfAvailable?.templateManager ?? SceneObjectManager.InstanceIfAvailable;
        if (registry == null)
            yield break;
        foreach (Stage.SceneObject template in registry.additionalTemplates)
        {
            T? building = template?.GetComponent<T>();
            if (building != null)
                yield return building;
        }
    }
}
