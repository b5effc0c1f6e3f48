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
    /// The builder's tile-built event: only a tile the player has just placed counts, a building put down
    /// from its preview (status Preview) or a road laid by the player's drag; tiles rebuilt when the island
    /// loads, moved or placed by script do not. A road laid by a drag that is then given up is taken back
    /// by <see cref="OnTileDestroyed"/>, as it is destroyed again.
    /// </summary>
    public void OnTileBuilt(GridTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.CurrentStatus != DUNEnums.Status.Preview && !IsDraggedRoad(tile))
            return;
        bool onUnlockedBlock = DUNExpansions.OfScene(tile.SceneObject)?.GetBlockForIndex(tile.Index)?.Unlocked ?? false;
        DUNBuilding? building = tile.SceneObject.GetComponent<DUNBuilding>();
        CountPlacedTile(tile.SceneObject.Name, tile.Size.u * tile.Size.v, onUnlockedBlock, building != null && !building.activatable);
        // A road put down from a preview is laid once it stands; a dragged one once its drag is kept.
        if (tile.CurrentStatus == DUNEnums.Status.Preview && tile.SceneObject.GetComponent<ROVA.Road>() != null)
            NumberOfRoadsBuilt += 1;
        if (KindCounterKey(building) is string kind)
            SetValue(kind, Int(kind) + 1);
    }

    /// <summary>A road tile the builder lays while the player drags a road (its copy has no status of its own).</summary>
    static bool IsDraggedRoad(GridTile tile) =>
        tile.CurrentStatus == DUNEnums.Status.None
        && tile.SceneObject.GetComponent<ROVA.Road>() != null
        && tile.Grid is { island.builder.IsBuildingRoad: true };

    /// <summary>
    /// The builder's road-finished event: the road tiles of a kept drag count as laid, so that the road
    /// quests count them (the drag's tiles come down again when it is cancelled, and then count nothing).
    /// </summary>
    public void OnRoadFinished(IReadOnlyList<GridTile> laid)
    {
        ArgumentNullException.ThrowIfNull(laid);
        NumberOfRoadsBuilt += laid.Count;
    }

    /// <summary>The builder's tile-destroyed event: a tile lifted for a move or a preview given up changes nothing.</summary>
    public void OnTileDestroyed(GridTile tile, DUNEnums.Status priorStatus)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (priorStatus is DUNEnums.Status.Preview or DUNEnums.Status.Moving)
            return;
        CountRemovedTile(tile.SceneObject.Name, tile.Size.u * tile.Size.v);
    }

    /// <summary>Counts the typed and the land elements of a block just bought.</summary>
    public void OnNewBlockUnlocked(IsometricGrid grid, DUNExpansions.ExpansionBlock block)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(block);
        int typed = 0, land = 0;
        for (int u = block.Origin.u; u < block.Origin.u + block.Size.u; u++)
        {
            for (int v = block.Origin.v; v < block.Origin.v + block.Size.v; v++)
            {
                if (!grid.IsWithinBounds(u, v))
                    continue;
                int type = grid[u, v].type;
                if (type != -1)
                    typed++;
                if (IsLand(type))
                    land++;
            }
        }
        CountUnlockedBlock(typed, land);
    }

    /// <summary>
    /// The counter of buildings of the player's placing by kind (demolished ones stay counted), so that a
    /// goal can ask for the first of each kind; null for a kind that is not counted.
    /// </summary>
    static string? KindCounterKey(DUNBuilding? building) => building switch
    {
        DUNPort => NumberOfPortsBuiltKey,
        DUNConstructionTrailer => NumberOfConstructionTrailersBuiltKey,
        DUNCommercialBuilding => NumberOfCommercialBuiltKey,
        DUNResidentialBuilding => NumberOfResidentialBuiltKey,
        DUNCommunityBuilding => NumberOfCommunityBuiltKey,
        DUNDecoration => NumberOfDecorationsBuiltKey,
        _ => null,
    };

    /// <summary>Ground a building can stand on: a known type that is neither beach nor water.</summary>
    static bool IsLand(int type) => type > 0 && type != (int)DUNEnums.ElementType.Beach && type != (int)DUNEnums.ElementType.Water;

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
        foreach (Stage.SceneObject template in registry.AllTemplates())
        {
            T? building = template?.GetComponent<T>();
            if (building != null)
                yield return building;
        }
    }
}
