using System.Globalization;
using Stage;
using VARNEEngine;

/// <summary>
/// Makes sure every special building of the island (an activatable building with a fixed grid position)
/// stands where it belongs whenever the grid is loaded: it builds a missing one, moves a misplaced one
/// back, and removes duplicates and whatever stands in the way.
/// </summary>
public class DUNSpecialBuildingsManager : Component
{
    /// <summary>Obstacles removed at most per building before it is left where it stands.</summary>
    public const int MaxAttempts = 10;

    public DUNExpansions? expansions;
    public IsometricIsland? island;
    public Dunmere? city;
    public IsometricGrid? grid;

    protected override void OnCreated()
    {
        if (grid != null)
            grid.GridDeserializedEvent += OnGridDeserialized;
    }

    protected override void OnDestroyed()
    {
        if (grid != null)
            grid.GridDeserializedEvent -= OnGridDeserialized;
    }

    void OnGridDeserialized(IsometricGrid sender) => CheckSpecialBuildings();

    public void CheckSpecialBuildings()
    {
        if (city == null || grid == null || island == null || island.builder == null)
            return;
        foreach (SceneObject template in city.Buildings.ToList())
        {
            if (template == null)
                continue;
            DUNBuilding? building = template.GetComponent<DUNBuilding>();
            if (building == null || (building.island.IsValid() && building.island != city.island) || !building.activatable)
                continue;
            // One without a place on this grid is left unbuilt, not built in the grid's corner.
            if (!grid.IsWithinBounds(building.gridPositionU, building.gridPositionV))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The special building {0} has no place on the island ({1},{2}); it is not built.", template.Name, building.gridPositionU, building.gridPositionV));
                continue;
            }
            Place(template, building);
        }
    }

    // A building one element off overlaps its own place; it is not in its own way, nor its own duplicate.
    GridTile? FindOtherTileAt(GridIndex index, GridSize footprint, GridTile self)
    {
        for (int v = index.v; v > index.v - footprint.v; v--)
        {
            for (int u = index.u; u > index.u - footprint.u; u--)
            {
                if (!grid!.IsWithinBounds(u, v))
                    continue;
                GridTile? t = grid[u, v].tile;
                if (t != null && !ReferenceEquals(t, self))
                    return t;
            }
        }
        return null;
    }

    // What stands in a footprint other than scenery or a buy sign, which give way to a special building (a
    // block puts its sign up again elsewhere); a player's building or road does not.
    GridTile? FirstBuildingOn(GridIndex index, GridSize footprint)
    {
        for (int v = index.v; v > index.v - footprint.v; v--)
        {
            for (int u = index.u; u > index.u - footprint.u; u--)
            {
                if (grid!.IsWithinBounds(u, v) && grid[u, v].tile is { } t && t.GetComponent<Scenery>() == null && t.GetComponent<DUNBuySign>() == null)
                    return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a copy of the template at its place, standing ready for its activation: it is no construction
    /// of the player's, so it shows no site, takes no crane and reports no construction.
    /// </summary>
    static bool BuildReady(Builder builder, SceneObject template, GridIndex target)
    {
        SceneObject? copy = TemplateObjects.Copy(template);
        if (copy?.GetComponent<GridTile>() is not { } tile)
        {
            if (copy != null)
                Destroy(copy);
            return builder.BuildAt(template, target, false, true);
        }
        copy.Name = template.Name;
        if (copy.GetComponent<Building>() is { } building)
            building.state = DUNEnums.BuildingState.Normal;
        if (!builder.BuildAt(tile, target, false, true))
        {
            builder.DestroyTile(tile);
            return false;
        }
        // Stored at once: no construction will write its state, and a building read back without one
        // would start its construction on the next load.
        copy.GetComponent<Serializing>()?.Serialize();
        return true;
    }

    void Place(SceneObject template, DUNBuilding templateBuilding)
    {
        Builder builder = island!.builder!;
        var target = new GridIndex(templateBuilding.gridPositionU, templateBuilding.gridPositionV);
        DUNBuilding? placed = SceneObject.FindObjectsOfType<DUNBuilding>().FirstOrDefault(b => b.SceneObject.Name == template.Name && !ReferenceEquals(b, templateBuilding));
        if (placed == null)
        {
            // A player's building on the place stays (a game saved before the special buildings had their
            // places may have a town there): the special building waits until the place is free.
            if (template.GetComponent<GridTile>() is { } shape && FirstBuildingOn(target, shape.Size) is { } standing)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The special building {0} waits for its place {1}, where {2} stands.", template.Name, target, standing.SceneObject.Name));
                return;
            }
            if (BuildReady(builder, template, target))
                DUNGameStats.InstanceIfAvailable?.AddBuilding(template.Name);
            return;
        }
        GridTile? tile = placed.tile ?? placed.GetComponent<GridTile>();
        if (tile == null || templateBuilding.movable || tile.Index == target)
            return;

        GridTile? templateTile = template.GetComponent<GridTile>();
        GridSize size = templateTile != null ? templateTile.Size : tile.Size;
        string prefix = templateTile != null && tile.Size != templateTile.Size
            ? string.Format(CultureInfo.InvariantCulture, "The building {0} has a wrong size ({1}). It should be {2}. ", placed.SceneObject.Name, tile.Size, templateTile.Size)
            : string.Empty;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            GridTile? inTheWay = FindOtherTileAt(target, size, tile);
            if (inTheWay == null)
            {
                GridIndex old = tile.Index;
                tile.Index = target;
                tile.UpdateTransform();
                grid!.MoveTileFrom(tile, old, true);
                return;
            }
            if (inTheWay.SceneObject.Name == template.Name)
            {
                Log.Error(prefix + string.Format(CultureInfo.InvariantCulture, "There is a duplicate of {0} at position {1}.", template.Name, tile.Index));
                builder.DestroyTile(tile);
                return;
            }
            Log.Error(prefix + string.Format(CultureInfo.InvariantCulture, "The building {0} is in a wrong position ({1}), but there is something ({2}) in the way.", placed.SceneObject.Name, tile.Index, inTheWay.SceneObject.Name));
            builder.DestroyTile(inTheWay);
        }
    }
}
