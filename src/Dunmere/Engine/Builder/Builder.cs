using Stage;

namespace VARNEEngine;

/// <summary>
/// Places tiles on the island's grid and removes them. This holds the placement rule and the placing
/// and destroying of tiles that loading an island needs; previews, moves and road drags are added with
/// the rest of the builder.
/// </summary>
public class Builder : Component
{
    public event Action<GridTile>? OnTileBuild;

    public event Action<GridTile, DUNEnums.Status>? OnTileDestroyed;

    public IsometricIsland? island;
    public IsometricGrid? grid;

    bool _isBuilding;
    GridTile? _currentTile;
    bool _isBuildingRoad;
    bool _tilesHidden;
    bool _roadsHidden;

    protected override void OnCreated()
    {
        _isBuilding = false;
        _currentTile = null;
        _isBuildingRoad = false;
    }

    // Previews and road drags arrive with the rest of the builder; until then nothing is being placed.
    public bool IsBuilding => _isBuilding;

    public GridTile? CurrentTile => _currentTile;

    public bool IsBuildingRoad => _isBuildingRoad;

    public void UpdateBuild(GridIndex index)
    {
        if (_isBuilding && _currentTile != null)
            Log.Warning("Moving the tile being placed to " + index + " arrives with the rest of the builder.");
    }

    public void UpdateRoad(GridIndex index)
    {
        if (_isBuildingRoad)
            Log.Warning("Dragging a road to " + index + " arrives with the rest of the builder.");
    }

    public virtual bool TilesHidden
    {
        get => _tilesHidden;
        set => _tilesHidden = value;
    }

    public virtual bool RoadsHidden
    {
        get => _roadsHidden;
        set => _roadsHidden = value;
    }

    /// <summary>Message handler of the grid's broadcast; nothing here.</summary>
    public virtual void OnGridDeserialized()
    {
    }

    public virtual bool CanBuildTile(GridTile tile, IsometricGrid onGrid, GridIndex index, bool mirrored, bool forced)
    {
        if (index.isInvalid || index.u >= onGrid.sizeU || index.v >= onGrid.sizeV)
            return false;
        if (mirrored && !tile.canMirror)
            return false;
        GridSize s = mirrored ? new GridSize(tile.Size.v, tile.Size.u) : tile.Size;
        if (index.u + 1 < s.u || index.v + 1 < s.v)
            return false;
        for (int v = index.v; v > index.v - s.v; v--)
        {
            for (int u = index.u; u > index.u - s.u; u--)
            {
                GridElement cell = onGrid[u, v];
                GridTile? occupant = cell.tile;
                if (occupant != null)
                {
                    if (!forced || occupant.GetComponent<Scenery>() != null)
                        return false;
                    Log.Warning(string.Format("In order to build {0} at {1}, we need to remove {2} at ({3},{4})", tile.SceneObject.Name, index, occupant.SceneObject.Name, u, v));
                    DestroyTile(occupant);
                }
                else if (!forced && !CanBuildTileOnElement(tile, onGrid, cell))
                {
                    return false;
                }
            }
        }
        return true;
    }

    public virtual bool IsElementTypeCompatible(int elementType, int requiredType) => elementType == requiredType;

    public virtual bool CanBuildTileOnElement(GridTile tile, IsometricGrid onGrid, GridElement element) =>
        IsElementTypeCompatible(element.type, tile.requiredGridType);

    public virtual void WillBuildTile(GridTile tile, GridIndex index, GridSize size, bool mirrored)
    {
    }

    public virtual void DidBuildTile(GridTile tile, GridIndex index, GridSize size, bool mirrored)
    {
    }

    public virtual void WillDestroyTile(GridTile tile, GridIndex index, GridSize size)
    {
    }

    public virtual void DidDestroyTile(GridTile tile, GridIndex index, GridSize size)
    {
    }

    /// <summary>Places a copy of a template; a copy that cannot stand there is destroyed again.</summary>
    public bool BuildAt(SceneObject template, GridIndex index, bool mirrored, bool forced)
    {
        SceneObject? copy = TemplateObjects.Copy(template);
        if (copy == null)
            return false;
        GridTile? tile = copy.GetComponent<GridTile>();
        if (tile == null)
        {
            Log.Error("Can't build " + template + " because it has no GridTile component.");
            SceneObject.Destroy(copy);
            return false;
        }
        copy.Name = template.Name;
        if (!BuildAt(tile, index, mirrored, forced))
        {
            DestroyTile(tile);
            return false;
        }
        return true;
    }

    public bool BuildAt(GridTile tile, GridIndex index, bool mirrored, bool forced)
    {
        IsometricGrid? onGrid = grid;
        if (onGrid == null)
        {
            Log.Error("Can't build anything because no grid could be found.");
            return false;
        }
        if (!CanBuildTile(tile, onGrid, index, mirrored, forced))
            return false;
        GridSize s = mirrored ? new GridSize(tile.Size.v, tile.Size.u) : tile.Size;
        bool isRoad = tile.GetComponent<ROVA.Road>() != null;
        WillBuildTile(tile, index, s, mirrored);
        tile.Transform.SetParent(onGrid.Transform, worldPositionStays: false);
        tile.Index = index;
        tile.Hidden = isRoad ? RoadsHidden : TilesHidden;
        tile.Mirrored = mirrored;
        onGrid.AddTileAt(tile, index, true);
        tile.UpdateTransform();
        if (tile.spriteRenderer != null)
            tile.spriteRenderer.Color = Color.White;
        OnTileBuild?.Invoke(tile);
        tile.CurrentStatus = DUNEnums.Status.Created;
        DidBuildTile(tile, index, s, mirrored);
        return true;
    }

    public void DestroyTile(GridTile? tile)
    {
        if (tile == null)
            return;
        GridIndex i = tile.Index;
        GridSize s = tile.CurrentSize;
        WillDestroyTile(tile, i, s);
        if (tile.CurrentStatus != DUNEnums.Status.Preview)
        {
            GridElement? cell = tile.Element;
            if (cell?.grid != null)
                cell.grid.RemoveAtIndex(cell.index, s, true);
            else if (cell != null)
                cell.tile = null;
        }
        DUNEnums.Status before = tile.CurrentStatus;
        tile.CurrentStatus = DUNEnums.Status.Destroyed;
        OnTileDestroyed?.Invoke(tile, before);
        SceneObject.Destroy(tile.SceneObject);
        DidDestroyTile(tile, i, s);
    }
}
