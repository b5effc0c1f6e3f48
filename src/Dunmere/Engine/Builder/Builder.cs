using Stage;

namespace VARNEEngine;

/// <summary>
/// Everything that changes what stands on the grid goes through here: the two-step placement of a new
/// object (a preview that follows the finger, then the real placement), moves, flips, destroying tiles
/// and dragging roads cell by cell with bridges over crossed roads of another kind. Keeping every change
/// here keeps the grid's registry and save, the traffic, the neighbouring roads and buildings in step.
/// </summary>
public class Builder : Component
{
    public event Action<GridTile>? OnTileBuild;

    public event Action<GridTile, DUNEnums.Status>? OnTileDestroyed;

    /// <summary>A road drag was kept: the road and bridge tiles it laid, in the order they were laid.</summary>
    public event Action<IReadOnlyList<GridTile>>? OnRoadFinished;

    public IsometricIsland? island;
    public IsometricGrid? grid;

    /// <summary>
    /// The shares of the camera's view the interface covers at the top, at the bottom (the confirm bar
    /// with its hint) and at each side: a placement starts in what is left, where the player sees it.
    /// </summary>
    public float viewMarginTop = 0.15f;
    public float viewMarginBottom = 0.28f;
    public float viewMarginSides = 0.08f;

    bool _isBuilding;
    GridTile? _currentTile;
    bool _isBuildingRoad;
    SceneObject? _currentRoadTemplate;
    int _currentRoadType = -1;
    List<GridTile> _currentRoadTiles = new();
    List<KeyValuePair<GridTile, GridIndex>> _removedRoadTiles = new();
    GridIndex _originalIndex = GridIndex.invalid;
    bool _tilesHidden;
    bool _roadsHidden;

    protected override void OnCreated()
    {
        _isBuilding = false;
        _currentTile = null;
        _isBuildingRoad = false;
        _currentRoadTemplate = null;
        _currentRoadType = -1;
        _currentRoadTiles = new List<GridTile>();
        _removedRoadTiles = new List<KeyValuePair<GridTile, GridIndex>>();
        _originalIndex = GridIndex.invalid;
        _tilesHidden = false;
        _roadsHidden = false;
    }

    public bool IsBuilding => _isBuilding;

    public GridTile? CurrentTile => _currentTile;

    public bool IsBuildingRoad => _isBuildingRoad;

    public int CurrentRoadType => _currentRoadType;

    ROVA.VehicleManager? Traffic => island != null && island.vehicleManager != null ? island.vehicleManager : null;

    /// <summary>Message handler of the grid's broadcast; nothing here.</summary>
    public virtual void OnGridDeserialized()
    {
    }

    public virtual bool TilesHidden
    {
        get => _tilesHidden;
        set
        {
            if (_tilesHidden == value)
                return;
            _tilesHidden = value;
            ApplyHidden(value, roads: false);
        }
    }

    public virtual bool RoadsHidden
    {
        get => _roadsHidden;
        set
        {
            if (_roadsHidden == value)
                return;
            _roadsHidden = value;
            ApplyHidden(value, roads: true);
        }
    }

    void ApplyHidden(bool hidden, bool roads)
    {
        if (grid == null)
            return;
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
            {
                GridTile? tile = grid[u, v].tile;
                if (tile == null)
                    continue;
                bool isRoad = tile.GetComponent<ROVA.Road>() != null;
                if (roads ? isRoad : !isRoad && tile.GetComponent<Scenery>() == null)
                    tile.Hidden = hidden;
            }
        }
    }

    public virtual bool CanBuildTile(GridTile tile, IsometricGrid onGrid, GridIndex index, bool mirrored, bool forced)
    {
        if (index.isInvalid || index.u >= onGrid.sizeU || index.v >= onGrid.sizeV)
            return false;
        if (mirrored && !tile.canMirror)
            return false;
        GridSize s = Footprint(tile, mirrored);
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

    /// <summary>Why a tile cannot stand somewhere, for the player to read.</summary>
    public enum Refusal
    {
        None,
        NoLand,
        WrongGround,
        NotBought,
        Occupied,
    }

    /// <summary>
    /// Why the placement rule refuses a tile at an index, the reason a player can act on first: off the
    /// island, then the wrong ground, then land not bought yet, then something in the way; None when it
    /// can stand there.
    /// </summary>
    public Refusal WhyCannotBuild(GridTile tile, IsometricGrid onGrid, GridIndex index, bool mirrored)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(onGrid);
        if (CanBuildTile(tile, onGrid, index, mirrored, false))
            return Refusal.None;
        GridSize s = Footprint(tile, mirrored && tile.canMirror);
        if (index.isInvalid || index.u >= onGrid.sizeU || index.v >= onGrid.sizeV || index.u + 1 < s.u || index.v + 1 < s.v)
            return Refusal.NoLand;
        bool wrong = false, unbought = false, occupied = false;
        for (int v = index.v; v > index.v - s.v; v--)
        {
            for (int u = index.u; u > index.u - s.u; u--)
            {
                GridElement cell = onGrid[u, v];
                if (cell.type <= 0)
                    return Refusal.NoLand;
                if (!IsElementTypeCompatible(cell.type, tile.requiredGridType))
                    wrong = true;
                else if (!CanBuildTileOnElement(tile, onGrid, cell))
                    unbought = true;
                if (cell.tile != null)
                    occupied = true;
            }
        }
        return wrong ? Refusal.WrongGround : unbought ? Refusal.NotBought : occupied ? Refusal.Occupied : Refusal.None;
    }

    /// <summary>Why the tile being positioned cannot stand where it is; None when it can, or when nothing is being positioned.</summary>
    public Refusal WhyCannotBuild()
    {
        GridTile? tile = _currentTile;
        IsometricGrid? onGrid = tile?.Grid ?? grid;
        return tile == null || onGrid == null ? Refusal.None : WhyCannotBuild(tile, onGrid, tile.Index, tile.Mirrored);
    }

    /// <summary>Raised each time the tile being positioned is put somewhere, with whether it can stand there.</summary>
    public event Action<GridTile, bool>? CurrentTileMovedEvent;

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

    static GridSize Footprint(GridTile tile, bool mirrored) => mirrored ? new GridSize(tile.Size.v, tile.Size.u) : tile.Size;

    public void BeginBuild(SceneObject template) => BeginBuild(template, GridIndex.invalid, false);

    public void BeginBuild(SceneObject template, bool mirrored) => BeginBuild(template, GridIndex.invalid, mirrored);

    public void BeginBuild(SceneObject template, GridIndex indexHint) => BeginBuild(template, indexHint, false);

    /// <summary>Puts a preview copy of the template on the grid near the hint (or the camera's centre).</summary>
    public void BeginBuild(SceneObject template, GridIndex indexHint, bool mirrored)
    {
        if (_isBuilding)
        {
            Log.Warning("Can't begin building because this Builder is already building.");
            return;
        }
        if (grid == null)
        {
            Log.Error("Can't begin building because no grid could be found.");
            return;
        }
        SceneObject? copy = TemplateObjects.Copy(template);
        if (copy == null)
            return;
        GridTile? tile = copy.GetComponent<GridTile>();
        if (tile == null)
        {
            Log.Error("Can't build " + template + " because it has no GridTile component.");
            SceneObject.Destroy(copy);
            return;
        }
        copy.Name = template.Name;
        copy.GetComponent<Serializing>()?.StartAsNew();
        GridSize f = Footprint(tile, mirrored);
        GridIndex hint = indexHint;
        bool fromView = hint.isInvalid;
        Camera? camera = island != null ? island.islandCamera : null;
        if (hint.isInvalid)
        {
            if (camera != null)
            {
                System.Numerics.Vector3 p = camera.Transform.Position;
                hint = grid.ConvertIslandCoordinateToGridIndex(p.X, p.Y);
            }
            if (hint.isInvalid)
                hint = new GridIndex(grid.sizeU / 2, grid.sizeV / 2);
        }
        hint = new GridIndex(Math.Min(hint.u + (f.u / 2), grid.sizeU - 1), Math.Min(hint.v + (f.v / 2), grid.sizeV - 1));
        // Without a place asked for, the preview starts where the player looks: on the free land in view
        // nearest the middle, away from the shore and other buildings when it can be.
        GridIndex start = fromView && camera != null ? FindStartInView(tile, grid, hint, mirrored, camera) : GridIndex.invalid;
        if (!start.isInvalid)
            hint = start;
        else if (!CanBuildTile(tile, grid, hint, mirrored, false))
            hint = FindNearestBuildableIndex(tile, grid, hint, mirrored);
        _isBuilding = true;
        _currentTile = tile;
        tile.CurrentStatus = DUNEnums.Status.Preview;
        UpdateCurrentTile(tile, hint, mirrored);
        // The camera moves only when the preview would start out of sight.
        if (island != null && island.input != null && (camera == null || !IsInView(tile, tile.Index, tile.Mirrored, camera)))
            island.input.CenterViewOn(tile.SceneObject, true);
    }

    /// <summary>The part of the camera's view the interface leaves free, in world units.</summary>
    public Rect PlacingArea(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Rect r = camera.VisibleWorldRect;
        return Rect.MinMax(r.XMin + (r.Width * viewMarginSides), r.YMin + (r.Height * viewMarginBottom), r.XMax - (r.Width * viewMarginSides), r.YMax - (r.Height * viewMarginTop));
    }

    /// <summary>Whether a tile placed at an index would show whole, footprint and picture, in the placing area.</summary>
    public bool IsInView(GridTile tile, GridIndex index, bool mirrored, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(camera);
        if (grid == null)
            return false;
        GridSize f = Footprint(tile, mirrored);
        System.Numerics.Vector3 g3 = grid.Transform.Position;
        var g = new System.Numerics.Vector2(g3.X, g3.Y);
        System.Numerics.Vector2 At(float u, float v) => g + grid.GetPositionForGridPoint(new GridPoint(u, v));
        System.Numerics.Vector2 front = At(index.u + 1, index.v + 1);
        float tall = tile.spriteRenderer?.Sprite is { } sprite ? sprite.Rect.Height / Math.Max(0.001f, sprite.PixelsPerUnit) * Math.Abs(tile.Transform.LossyScale.Y) : 0f;
        Rect area = PlacingArea(camera);
        return area.Contains(front) && area.Contains(At(index.u + 1 - f.u, index.v + 1)) && area.Contains(At(index.u + 1, index.v + 1 - f.v))
            && area.Contains(front + new System.Numerics.Vector2(0f, tall));
    }

    /// <summary>
    /// The buildable index whose tile shows whole in the placing area and lies nearest the hint, one with
    /// a free ring of its own ground round it first; invalid when none shows.
    /// </summary>
    public GridIndex FindStartInView(GridTile tile, IsometricGrid onGrid, GridIndex hint, bool mirrored, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ArgumentNullException.ThrowIfNull(onGrid);
        ArgumentNullException.ThrowIfNull(camera);
        Rect area = PlacingArea(camera);
        // The cells under the area's corners bound the search.
        int u0 = onGrid.sizeU, u1 = -1, v0 = onGrid.sizeV, v1 = -1;
        System.Numerics.Vector3 g = onGrid.Transform.Position;
        foreach ((float x, float y) in new[] { (area.XMin, area.YMin), (area.XMax, area.YMin), (area.XMin, area.YMax), (area.XMax, area.YMax) })
        {
            // Corners off the grid still bound it: the grid point under them, clamped.
            float dx = (x - g.X) / (onGrid.elementSize.X * 0.5f), dy = (g.Y - y) / (onGrid.elementSize.Y * 0.5f);
            int u = (int)MathF.Floor((dy + dx) * 0.5f), v = (int)MathF.Floor((dy - dx) * 0.5f);
            u0 = Math.Min(u0, u);
            u1 = Math.Max(u1, u);
            v0 = Math.Min(v0, v);
            v1 = Math.Max(v1, v);
        }
        u0 = Math.Max(0, u0);
        v0 = Math.Max(0, v0);
        u1 = Math.Min(onGrid.sizeU - 1, u1 + 1);
        v1 = Math.Min(onGrid.sizeV - 1, v1 + 1);
        GridIndex best = GridIndex.invalid, bestClear = GridIndex.invalid;
        float d = float.MaxValue, dClear = float.MaxValue;
        for (int v = v0; v <= v1; v++)
        {
            for (int u = u0; u <= u1; u++)
            {
                var at = new GridIndex(u, v);
                float distance = ((u - hint.u) * (u - hint.u)) + ((v - hint.v) * (v - hint.v));
                if ((distance >= d && distance >= dClear) || !IsInView(tile, at, mirrored, camera) || !CanBuildTile(tile, onGrid, at, mirrored, false))
                    continue;
                if (distance < d)
                {
                    best = at;
                    d = distance;
                }
                if (distance < dClear && HasClearRing(tile, onGrid, at, mirrored))
                {
                    bestClear = at;
                    dClear = distance;
                }
            }
        }
        // A clear spot in view beats a nearer one pressed against the water or a neighbour.
        return !bestClear.isInvalid ? bestClear : best;
    }

    // Every cell round the footprint is free and of the tile's own ground, and the next ring holds no
    // water: the painted shore reaches a cell into the land, and a building there seems to stand in it.
    bool HasClearRing(GridTile tile, IsometricGrid onGrid, GridIndex at, bool mirrored)
    {
        GridSize f = Footprint(tile, mirrored);
        for (int v = at.v - f.v - 1; v <= at.v + 2; v++)
        {
            for (int u = at.u - f.u - 1; u <= at.u + 2; u++)
            {
                bool inside = u > at.u - f.u && u <= at.u && v > at.v - f.v && v <= at.v;
                if (inside)
                    continue;
                bool near = u >= at.u - f.u && u <= at.u + 1 && v >= at.v - f.v && v <= at.v + 1;
                if (!onGrid.IsWithinBounds(u, v))
                    return false;
                GridElement e = onGrid[u, v];
                if (e.type <= 0 || (e.type == (int)DUNEnums.ElementType.Water && tile.requiredGridType != e.type))
                    return false;
                if (near && (e.tile != null || !CanBuildTileOnElement(tile, onGrid, e)))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The buildable index nearest to the hint, ring by ring; the first ring that holds any buildable index
    /// ends the search. Without any, the hint itself.
    /// </summary>
    public GridIndex FindNearestBuildableIndex(GridTile tile, IsometricGrid onGrid, GridIndex hint, bool mirrored)
    {
        int total = onGrid.sizeU + onGrid.sizeV;
        float best = total;
        bool found = false;
        GridIndex result = hint;
        for (int r = 1; r < total; r++)
        {
            for (int k = -r; k <= r; k++)
            {
                Consider(new GridIndex(hint.u + k, hint.v - r), k, r);
                Consider(new GridIndex(hint.u + k, hint.v + r), k, r);
            }
            for (int k = -r + 1; k <= r - 1; k++)
            {
                Consider(new GridIndex(hint.u - r, hint.v + k), k, r);
                Consider(new GridIndex(hint.u + r, hint.v + k), k, r);
            }
            if (found)
                break;
        }
        return result;

        void Consider(GridIndex candidate, int k, int r)
        {
            float d = MathF.Sqrt((k * k) + (r * r));
            if (d < best && CanBuildTile(tile, onGrid, candidate, mirrored, false))
            {
                result = candidate;
                best = d;
                found = true;
            }
        }
    }

    /// <summary>Lifts a placed object off the grid so that it can be put down elsewhere.</summary>
    public void BeginMove(SceneObject target)
    {
        if (_isBuilding)
        {
            Log.Warning("Can't moving building because this Builder is already building.");
            return;
        }
        if (grid == null)
        {
            Log.Error("Can't begin moving because no grid could be found.");
            return;
        }
        GridTile? tile = target.GetComponent<GridTile>();
        if (tile == null)
        {
            Log.Error("Can't move " + target + " because it has no GridTile component.");
            SceneObject.Destroy(target);
            return;
        }
        GridIndex i = tile.Index;
        GridSize s = tile.CurrentSize;
        WillDestroyTile(tile, i, s);
        grid.RemoveAtIndex(i, s, false);
        if (TilesHidden)
            tile.Hidden = false;
        _originalIndex = i;
        _isBuilding = true;
        _currentTile = tile;
        tile.CurrentStatus = DUNEnums.Status.Moving;
        UpdateCurrentTile(tile, i, tile.Mirrored);
        DidDestroyTile(tile, i, s);
        // The building is lifted where the player tapped it: the camera stays unless it is out of sight.
        Camera? camera = island != null ? island.islandCamera : null;
        if (island != null && island.input != null && (camera == null || !IsInView(tile, i, tile.Mirrored, camera)))
            island.input.CenterViewOn(tile.SceneObject, true);
    }

    public void UpdateBuild(GridIndex index)
    {
        if (_currentTile != null)
            UpdateBuild(index, _currentTile.Mirrored);
    }

    public void UpdateBuild(bool mirrored)
    {
        if (_currentTile != null)
            UpdateBuild(_currentTile.Index, mirrored);
    }

    /// <summary>Drags or flips the tile being positioned; an invalid index keeps where it is.</summary>
    public void UpdateBuild(GridIndex index, bool mirrored)
    {
        if (!_isBuilding || _currentTile == null)
            return;
        GridTile tile = _currentTile;
        GridIndex at = index.isInvalid ? tile.Index : index;
        UpdateCurrentTile(tile, at, tile.canMirror && mirrored);
    }

    public void CancelBuild()
    {
        if (!_isBuilding)
            return;
        GridTile? tile = _currentTile;
        if (tile != null)
        {
            if (tile.CurrentStatus != DUNEnums.Status.Moving)
                DestroyTile(tile);
            else if (!BuildAt(tile, _originalIndex, tile.Mirrored, false))
                DestroyTile(tile);
        }
        _currentTile = null;
        _isBuilding = false;
        _originalIndex = GridIndex.invalid;
    }

    public GridTile? FinishBuild()
    {
        if (!_isBuilding || _currentTile == null)
            return null;
        GridTile tile = _currentTile;
        if (!BuildAt(tile, tile.Index, tile.Mirrored, false))
        {
            CancelBuild();
            return null;
        }
        _currentTile = null;
        _isBuilding = false;
        _originalIndex = GridIndex.invalid;
        return tile;
    }

    public bool CanBuild()
    {
        GridTile? tile = _currentTile;
        if (tile == null)
            return false;
        IsometricGrid? onGrid = tile.Grid ?? grid;
        return onGrid != null && CanBuildTile(tile, onGrid, tile.Index, tile.Mirrored, false);
    }

    /// <summary>Places the tile being positioned, in front of everything, tinted by whether it can stand there.</summary>
    public void UpdateCurrentTile(GridTile tile, GridIndex index, bool mirrored)
    {
        if (grid == null)
            return;
        int u = Math.Min(Math.Max(index.u, tile.Size.u - 1), grid.sizeU - 1);
        int v = Math.Min(Math.Max(index.v, tile.Size.v - 1), grid.sizeV - 1);
        var at = new GridIndex(u, v);
        tile.Transform.SetParent(grid.Transform, worldPositionStays: false);
        tile.Index = at;
        tile.Mirrored = mirrored;
        tile.UpdateTransform();
        System.Numerics.Vector3 p = tile.Transform.LocalPosition;
        tile.Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, grid.zNear);
        bool can = CanBuildTile(tile, grid, at, tile.Mirrored, false);
        if (tile.spriteRenderer != null)
        {
            float d = can ? 1f : 0f;
            tile.spriteRenderer.Color = new Color(1f, d, d, 0.5f);
            ShowPlacementOutline(tile.spriteRenderer, can);
        }
        if (_isBuilding && tile == _currentTile)
            CurrentTileMovedEvent?.Invoke(tile, can);
    }

    public const string PlacementOutlineName = "Placement outline";

    /// <summary>Green where the tile being positioned can stand, red where it cannot.</summary>
    public static readonly Color PlacementOkColor = new(0.37f, 0.88f, 0.48f, 1f);
    public static readonly Color PlacementBadColor = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>
    /// A ring round the picture of the tile being positioned, green or red: the red tint alone cannot be
    /// read on a red building, but the ring lies outside the picture, so it reads on every colour.
    /// </summary>
    public static SpriteRenderer? ShowPlacementOutline(SpriteRenderer picture, bool can)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Sprite is not { } sprite)
            return null;
        SpriteRenderer? outline = PlacementOutlineOf(picture);
        if (outline == null)
        {
            var o = new SceneObject(PlacementOutlineName, picture.Transform);
            outline = o.AddComponent<SpriteRenderer>();
        }
        if (outline.Sprite == null || !ReferenceEquals(outline.Sprite, DUN.TapHighlight.OutlineOf(sprite)))
            outline.Sprite = DUN.TapHighlight.OutlineOf(sprite);
        outline.FlipX = picture.FlipX;
        outline.SortingLayerName = picture.SortingLayerName;
        outline.SortingOrder = picture.SortingOrder + 1;
        outline.Color = can ? PlacementOkColor : PlacementBadColor;
        return outline;
    }

    /// <summary>The ring round a picture while its tile is positioned; none otherwise.</summary>
    public static SpriteRenderer? PlacementOutlineOf(SpriteRenderer picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Transform holder = picture.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            SceneObject child = holder.GetChild(i).SceneObject;
            if (child.Name == PlacementOutlineName && child.GetComponent<SpriteRenderer>() is { } ring)
                return ring;
        }
        return null;
    }

    static void HidePlacementOutline(GridTile tile)
    {
        if (tile.spriteRenderer != null)
            HidePlacementOutline(tile.spriteRenderer);
    }

    /// <summary>Takes the ring away from a picture.</summary>
    public static void HidePlacementOutline(SpriteRenderer picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (PlacementOutlineOf(picture) is { } ring)
        {
            ring.SceneObject.Transform.SetParent(null);
            SceneObject.Destroy(ring.SceneObject);
        }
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
        GridSize s = Footprint(tile, mirrored);
        ROVA.Road? road = tile.GetComponent<ROVA.Road>();
        WillBuildTile(tile, index, s, mirrored);
        tile.Transform.SetParent(onGrid.Transform, worldPositionStays: false);
        tile.Index = index;
        tile.Hidden = road != null ? RoadsHidden : TilesHidden;
        tile.Mirrored = mirrored;
        if (tile.CurrentStatus == DUNEnums.Status.Moving)
            onGrid.MoveTileFrom(tile, _originalIndex, true);
        else
            onGrid.AddTileAt(tile, index, true);
        ROVA.VehicleManager? traffic = Traffic;
        if (road != null && traffic != null)
            traffic.DidBuildRoadAt(index, road);
        tile.UpdateTransform();
        if (road == null && traffic != null)
            traffic.DidBuildTileAt(index, tile);
        if (tile.spriteRenderer != null)
            tile.spriteRenderer.Color = Color.White;
        HidePlacementOutline(tile);
        OnTileBuild?.Invoke(tile);
        tile.CurrentStatus = DUNEnums.Status.Created;
        NotifyRoadsOfRoadChange(tile);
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
            {
                ROVA.Road? road = tile.GetComponent<ROVA.Road>();
                ROVA.VehicleManager? traffic = Traffic;
                if (traffic != null)
                {
                    if (road == null)
                        traffic.WillDestroyTileAt(cell.index, tile);
                    else
                        traffic.WillDestroyRoadAt(cell.index, road);
                }
                cell.grid.RemoveAtIndex(cell.index, s, true);
                if (road != null)
                    NotifyRoadsOfRoadChange(tile);
            }
            else if (cell != null)
            {
                cell.tile = null;
            }
        }
        DUNEnums.Status before = tile.CurrentStatus;
        tile.CurrentStatus = DUNEnums.Status.Destroyed;
        OnTileDestroyed?.Invoke(tile, before);
        SceneObject.Destroy(tile.SceneObject);
        DidDestroyTile(tile, i, s);
    }

    /// <summary>Starts dragging roads of the template's kind.</summary>
    public void BeginRoad(SceneObject template)
    {
        if (_isBuildingRoad)
        {
            Log.Warning("Can't begin building roads because this Builder is already building roads.");
            return;
        }
        SceneObject? copy = TemplateObjects.Copy(template);
        ROVA.Road? road = copy != null ? copy.GetComponent<ROVA.Road>() : null;
        if (road == null)
        {
            if (copy != null)
                SceneObject.DestroyImmediate(copy);
            Log.Warning("Can't begin building road " + template + " because it has no Road component.");
            return;
        }
        _currentRoadType = road.type;
        SceneObject.DestroyImmediate(copy!);
        _currentRoadTemplate = template;
        _currentRoadTiles.Clear();
        _isBuildingRoad = true;
        Traffic?.WillBeginBuildingRoads(_currentRoadType);
    }

    /// <summary>Lays the dragged road on one more cell, bridging a crossed road of another kind.</summary>
    public void UpdateRoad(GridIndex index)
    {
        if (!_isBuildingRoad || _currentRoadTemplate == null || grid == null || !grid.IsWithinBounds(index))
            return;
        SceneObject? made = createRoadObject(_currentRoadTemplate);
        if (made == null)
            return;
        GridTile newTile = made.GetComponent<GridTile>()!;
        GridTile? occupant = grid[index].tile;
        if (occupant == null)
        {
            if (BuildAt(newTile, index, false, false))
            {
                _currentRoadTiles.Add(newTile);
                return;
            }
            SceneObject.Destroy(made);
            return;
        }
        ROVA.Road newRoad = made.GetComponent<ROVA.Road>()!;
        ROVA.Road? oldRoad = occupant.GetComponent<ROVA.Road>();
        if (oldRoad != null && newRoad.canBuildBridgeOver(oldRoad.type))
        {
            SceneObject? bridgeObject = createRoadObject(newRoad.getBridgeTemplate(oldRoad.type)!);
            if (bridgeObject != null)
            {
                GridTile bridge = bridgeObject.GetComponent<GridTile>()!;
                GridIndex oldIndex = occupant.Index;
                grid.RemoveAtIndex(oldIndex, occupant.CurrentSize, false);
                occupant.SceneObject.SetActive(false);
                _removedRoadTiles.Add(new KeyValuePair<GridTile, GridIndex>(occupant, oldIndex));
                BuildAt(bridge, oldIndex, false, true);
                _currentRoadTiles.Add(bridge);
            }
        }
        newTile.CurrentStatus = DUNEnums.Status.Destroyed;
        SceneObject.Destroy(made);
    }

    /// <summary>A copy of a road template named like it; none (logged) when it is no road tile.</summary>
    public SceneObject? createRoadObject(SceneObject template)
    {
        SceneObject? copy = TemplateObjects.Copy(template);
        if (copy == null)
            return null;
        GridTile? tile = copy.GetComponent<GridTile>();
        if (tile == null)
        {
            Log.Error("Can't build " + template + " because it has no GridTile component.");
            SceneObject.Destroy(copy);
            return null;
        }
        if (copy.GetComponent<ROVA.Road>() == null)
        {
            Log.Error("Can't build " + template + " because it has no Road component.");
            tile.CurrentStatus = DUNEnums.Status.Destroyed;
            SceneObject.Destroy(copy);
            return null;
        }
        copy.Name = template.Name;
        return copy;
    }

    /// <summary>Keeps what was dragged; the roads that bridges replaced go for good.</summary>
    public void FinishRoad()
    {
        if (!_isBuildingRoad)
            return;
        Traffic?.DidFinishBuildingRoads(_currentRoadType);
        if (_currentRoadTiles.Count > 0)
            OnRoadFinished?.Invoke(_currentRoadTiles.ToArray());
        foreach (KeyValuePair<GridTile, GridIndex> removed in _removedRoadTiles)
        {
            if (removed.Key == null)
            {
                Log.Warning("tile.Key == null");
                continue;
            }
            removed.Key.CurrentStatus = DUNEnums.Status.Destroyed;
            SceneObject.Destroy(removed.Key.SceneObject);
        }
        EndRoadDrag();
    }

    /// <summary>Takes back everything dragged and brings back the roads that bridges replaced.</summary>
    public void CancelRoad()
    {
        if (!_isBuildingRoad)
            return;
        foreach (GridTile built in _currentRoadTiles)
            DestroyTile(built);
        foreach (KeyValuePair<GridTile, GridIndex> removed in _removedRoadTiles)
        {
            if (removed.Key == null)
            {
                Log.Warning("tile.Key == null");
                continue;
            }
            removed.Key.SceneObject.SetActive(true);
            grid?.AddTileAt(removed.Key, removed.Value, true);
            NotifyRoadsOfRoadChange(removed.Key);
        }
        Traffic?.DidFinishBuildingRoads(_currentRoadType);
        EndRoadDrag();
    }

    void EndRoadDrag()
    {
        _currentRoadTemplate = null;
        _currentRoadType = -1;
        _currentRoadTiles.Clear();
        _removedRoadTiles.Clear();
        _isBuildingRoad = false;
    }

    /// <summary>Re-picks the pictures of a road and its four neighbours, then tells the buildings around it.</summary>
    public void NotifyRoadsOfRoadChange(GridTile tile)
    {
        if (grid == null || tile == null)
            return;
        ROVA.Road? road = tile.GetComponent<ROVA.Road>();
        if (road == null)
            return;
        road.UpdateSprite();
        GridIndex i = tile.Index;
        TryUpdateRoadAt(road, grid, new GridIndex(i.u, i.v - 1));
        TryUpdateRoadAt(road, grid, new GridIndex(i.u + 1, i.v));
        TryUpdateRoadAt(road, grid, new GridIndex(i.u, i.v + 1));
        TryUpdateRoadAt(road, grid, new GridIndex(i.u - 1, i.v));
        NotifyBuildingsOfRoadChange(tile);
    }

    public static void TryUpdateRoadAt(ROVA.Road road, IsometricGrid onGrid, GridIndex index)
    {
        if (index.isInvalid || !onGrid.IsWithinBounds(index))
            return;
        GridTile? tile = onGrid[index].tile;
        if (tile == null)
            return;
        ROVA.Road? other = tile.GetComponent<ROVA.Road>();
        if (other != null && ROVA.Road.RoadsMatch(road.type, other.type, true))
            other.UpdateSprite();
    }

    public void NotifyBuildingsOfRoadChange(GridTile roadTile)
    {
        if (roadTile == null)
            return;
        IsometricGrid? onGrid = roadTile.Grid;
        if (onGrid == null)
            return;
        foreach (GridTile neighbour in onGrid.GetNeighbourTiles(roadTile))
        {
            Building? building = neighbour.GetComponent<Building>();
            if (building != null && building.checkForRoad)
                building.OnAdjacentRoadsChanged(roadTile);
        }
    }
}
