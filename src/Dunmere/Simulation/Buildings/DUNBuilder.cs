/*
 * Decides where tiles may be placed and colours the grid overlay to match. CanBuildTile walks the
 * footprint and asks CanBuildTileOnElement, which looks up the land block in DUNExpansions.
 * GetColorForElement works out a colour from the element's type, its tile and whether its block is
 * bought. Building or destroying recolours the footprint, while loading the grid or hiding tiles
 * recolours it whole. Loading also connects the builder's events to the game statistics, and
 * destruction disconnects them.
 */
using Stage;
using VARNEEngine;

/// <summary>
/// The island's builder with the game's rules: an element may only be built on once its land block has
/// been bought, a tile that asks for any land fits every land type, and a forced placement clears what
/// stands in the way but never puts scenery over anything. It keeps the grid overlay's colours: free
/// bought land, hidden tiles, and locked land, and a whole block when the block is bought.
/// </summary>
public class DUNBuilder : Builder
{
    /// <summary>
    /// Multiplied with the type's tint, so its low alpha keeps free land faintly coloured.
    /// </summary>
    public static readonly Color availableElementColor = new(1f, 1f, 1f, 0.15f);
    public static readonly Color occupiedElementColor = new(0.51f, 0.428f, 1f, 1f);
    // Bought land is lightened; snow is as light as the tint, so bought snow is tinted cool blue instead.
    public static readonly Color[] elementTypeColors =
    [
        new(1f, 1f, 1f, 0f), new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f),
        new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(0.3f, 0.5f, 0.9f, 1f), new(1f, 1f, 1f, 1f),
    ];

    public DUNExpansions? expansions;
    public bool showOverlayColors = true;
    /// <summary>
    /// Loading a grid again must not subscribe a second time, or each tile would be counted twice.
    /// </summary>
    bool _subscribedToStats;

    public static Color AvailableElementColor => availableElementColor;

    public static Color OccupiedElementColor => occupiedElementColor;

    DUNExpansions? Expansions => expansions ??= grid != null ? grid.GetComponent<DUNExpansions>() ?? DUNExpansions.OfScene(SceneObject) : DUNExpansions.OfScene(SceneObject);

    /// <summary>Land: a known type that is neither beach nor water.</summary>
    public static bool IsLand(int type) => type > 0 && type != (int)DUNEnums.ElementType.Beach && type != (int)DUNEnums.ElementType.Water;

    public override bool IsElementTypeCompatible(int elementType, int requiredType) =>
        base.IsElementTypeCompatible(elementType, requiredType)
        || (requiredType == (int)DUNEnums.ElementType.AnyTypeOfLand && IsLand(elementType));

    /// <summary>
    /// Without expansions, or without a block under the element, the answer is no.
    /// </summary>
    public override bool CanBuildTileOnElement(GridTile tile, IsometricGrid onGrid, GridElement element) =>
        base.CanBuildTileOnElement(tile, onGrid, element)
        && Expansions?.GetBlockForIndex(element.index) is { Unlocked: true };

    /// <summary>
    /// The index is the corner with the highest u and v, and the footprint runs down from it: size
    /// 2 by 3 at (5,4) covers u 4 to 5 and v 2 to 4. A forced call also destroys the tiles it
    /// meets, so it is more than a question.
    /// </summary>
    public override bool CanBuildTile(GridTile tile, IsometricGrid onGrid, GridIndex index, bool mirrored, bool forced)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(onGrid);
        if (index.isInvalid || index.u >= onGrid.Size.u || index.v >= onGrid.Size.v)
            return false;
        int su = tile.Size.u, sv = tile.Size.v;
        if (mirrored)
        {
            if (!tile.canMirror)
                return false;
            (su, sv) = (sv, su);
        }
        // The footprint must not run below 0: a width of 3 needs u to be at least 2.
        if (index.u + 1 < su || index.v + 1 < sv)
            return false;
        bool placingScenery = tile.GetComponent<Scenery>() != null;
        int count = 0;
        for (int j = index.v; j > index.v - sv; j--)
        {
            for (int i = index.u; i > index.u - su; i--)
            {
                GridElement element = onGrid[i, j];
                GridTile? occupant = element.tile;
                if (occupant != null)
                {
                    // Scenery being placed stops at the first occupied element, before anything is
                    // destroyed, even when forced.
                    if (!forced || placingScenery)
                        return false;
                    // Scenery gives way silently; the removal of any other tile is logged.
                    if (occupant.GetComponent<Scenery>() == null)
                        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "In order to build {0} at {1}, we need to remove {2} at ({3},{4})", tile.SceneObject.Name, index, occupant.SceneObject.Name, i, j));
                    DestroyTile(occupant);
                }
                else if (!forced)
                {
                    if (!CanBuildTileOnElement(tile, onGrid, element))
                        return false;
                    if (IsElementTypeCompatible(element.type, tile.requiredGridType))
                        count++;
                }
            }
        }
        // A forced placement skips the checks of land and type. Otherwise each element must have
        // been counted as fitting, so 2 by 3 needs 6.
        return forced || count == su * sv;
    }

    /// <summary>The overlay colour of an element: see the class summary.</summary>
    public Color GetColorForElement(bool unlocked, GridElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        // Also keeps a negative type from reaching the colour table as an index.
        if (!unlocked || element.type < 0)
            return GridOverlay.TransparentColor;
        if (element.tile == null)
        {
            if (showOverlayColors)
            {
                // Types beyond the table are tinted white.
                Color b = element.type < elementTypeColors.Length ? elementTypeColors[element.type] : new Color(1f, 1f, 1f, 1f);
                Color a = availableElementColor;
                return new Color(b.R * a.R, b.G * a.G, b.B * a.B, b.A * a.A);
            }
            return element.type <= 0 ? GridOverlay.TransparentColor : availableElementColor;
        }
        bool road = element.tile.GetComponent<ROVA.Road>() != null;
        // An element whose tile or road is hidden shows the occupied colour, so the player still
        // sees that it is taken.
        if ((TilesHidden && !road) || (RoadsHidden && road))
            return occupiedElementColor;
        return GridOverlay.TransparentColor;
    }

    void Recolour(GridElement element)
    {
        DUNExpansions.ExpansionBlock? block = Expansions?.GetBlockForIndex(element.index);
        // An element outside the known blocks keeps the colour it has.
        if (block == null)
            return;
        element.Color = GetColorForElement(block.Unlocked, element);
    }

    public void ResetAllColors()
    {
        if (grid == null || grid.elements.Length == 0)
            return;
        for (int v = 0; v < grid.Size.v; v++)
        {
            for (int u = 0; u < grid.Size.u; u++)
                Recolour(grid[u, v]);
        }
    }

    /// <summary>
    /// Walks down from the index as CanBuildTile does, and skips elements beyond the grid.
    /// </summary>
    void RecolourFootprint(GridIndex index, GridSize size)
    {
        if (grid == null || index.isInvalid)
            return;
        for (int v = index.v; v > index.v - size.v; v--)
        {
            for (int u = index.u; u > index.u - size.u; u--)
            {
                if (grid.IsWithinBounds(u, v))
                    Recolour(grid[u, v]);
            }
        }
    }

    public override bool TilesHidden
    {
        get => base.TilesHidden;
        set
        {
            // An unchanged value returns early, which spares recolouring the whole grid.
            if (base.TilesHidden == value)
                return;
            base.TilesHidden = value;
            ResetAllColors();
        }
    }

    public override void DidBuildTile(GridTile tile, GridIndex index, GridSize size, bool mirrored)
    {
        base.DidBuildTile(tile, index, size, mirrored);
        // Follows the base call, because the colour depends on the tile the element holds by then.
        RecolourFootprint(index, size);
    }

    public override void DidDestroyTile(GridTile tile, GridIndex index, GridSize size)
    {
        base.DidDestroyTile(tile, index, size);
        RecolourFootprint(index, size);
    }

    /// <summary>A block was bought: its elements open for building, take the unlocked colour and are counted by type.</summary>
    public void ExpansionBlockDidUnlock(DUNExpansions from, DUNExpansions.ExpansionBlock block)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(block);
        foreach (GridElement element in block.Elements())
        {
            // Passes true rather than asking the block, so the colour does not depend on the block
            // being marked as unlocked already.
            element.Color = GetColorForElement(true, element);
            element.unlocked = true;
            from.DidUnlockTileWithType(element.type);
        }
    }

    public override void OnGridDeserialized()
    {
        base.OnGridDeserialized();
        ResetAllColors();
        // If the statistics are not available yet, the flag stays false and a later load tries
        // again.
        if (!_subscribedToStats && DUNGameStats.InstanceIfAvailable is { } stats)
        {
            OnTileBuild += stats.OnTileBuilt;
            OnTileDestroyed += stats.OnTileDestroyed;
            OnRoadFinished += stats.OnRoadFinished;
            _subscribedToStats = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedToStats && DUNGameStats.InstanceIfAvailable is { } stats)
        {
            OnTileBuild -= stats.OnTileBuilt;
            OnTileDestroyed -= stats.OnTileDestroyed;
            OnRoadFinished -= stats.OnRoadFinished;
        }
        _subscribedToStats = false;
        base.OnDestroyed();
    }
}
