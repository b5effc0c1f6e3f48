using System.Numerics;
using Stage;
using VARNEEngine;

namespace ROVA;

/// <summary>
/// A road, walkway or canal cell: picks its picture from which neighbours are matching roads, may carry a
/// foreground picture drawn over passing vehicles, names the bridges built when it is dragged across
/// another kind, and, as a bridge, tells the traffic from which directions each kind may enter it.
/// </summary>
public class Road : Component
{
    public int type;
    public int interactionMask = 255;
    public Sprite?[] sprites = new Sprite?[16];
    public Sprite?[] foreground = new Sprite?[16];
    public SceneObject?[] bridgeTemplates = new SceneObject?[3];

    int _spriteIndex;
    SpriteRenderer? _foregroundRenderer;
    GridTile? _gridTile;

    public GridTile? gridTile => _gridTile ??= GetComponent<GridTile>();

    public RoadType RoadType => (RoadType)type;

    /// <summary>The neighbour mask the picture was last chosen for (bit 1 &lt;&lt; direction).</summary>
    public int SpriteIndex => _spriteIndex;

    public SpriteRenderer? ForegroundRenderer => _foregroundRenderer;

    /// <summary>Plain roads, walkways and canals are not bridges; every other value, None included, is.</summary>
    public bool IsBridge => (RoadType)type is not (RoadType.Road or RoadType.Walkway or RoadType.Canal);

    /// <summary>With bridges included the types share a bit; otherwise they are equal.</summary>
    public static bool RoadsMatch(int type1, int type2, bool includeBridges) =>
        includeBridges ? (type1 & type2) > 0 : type1 == type2;

    public static Road? GetRoadOfTypeAt(IsometricGrid? grid, GridIndex index, int type, bool includeBridges)
    {
        if (grid == null || !grid.IsWithinBounds(index))
            return null;
        GridTile? tile = grid[index].tile;
        if (tile == null)
            return null;
        Road? road;
        try
        {
            road = tile.GetComponent<Road>();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ObjectDisposedException)
        {
            // A tile whose object is half torn down reads as no road.
            return null;
        }
        if (road == null)
            return null;
        return RoadsMatch(type, road.type, includeBridges) ? road : null;
    }

    public static bool RoadExists(IsometricGrid? grid, GridIndex index, int type, bool includeBridges) =>
        GetRoadOfTypeAt(grid, index, type, includeBridges) != null;

    public static bool RoadExists(IsometricGrid? grid, GridIndex index, int type) => RoadExists(grid, index, type, false);

    /// <summary>The bridge for crossing a plain road (1), walkway (2) or canal (4); none for any other value.</summary>
    public SceneObject? getBridgeTemplate(int roadType)
    {
        int entry = roadType switch
        {
            (int)RoadType.Road => 0,
            (int)RoadType.Walkway => 1,
            (int)RoadType.Canal => 2,
            _ => -1,
        };
        if (entry < 0 || bridgeTemplates == null || entry >= bridgeTemplates.Length)
            return null;
        SceneObject? template = bridgeTemplates[entry];
        return template == null ? null : template;
    }

    public bool canBuildBridgeOver(int roadType) => getBridgeTemplate(roadType) != null;

    /// <summary>Chooses the picture for the current neighbours.</summary>
    public void UpdateSprite()
    {
        SpriteRenderer? renderer = GetComponent<SpriteRenderer>();
        if (renderer == null)
            return;
        int mask = 0;
        GridTile? tile = gridTile;
        GridElement? cell = tile != null ? tile.Element : null;
        IsometricGrid? grid = cell?.grid;
        if (tile != null && grid != null)
        {
            GridIndex i = tile.Index;
            if (InteractsWithNeighbour(grid, new GridIndex(i.u, i.v - 1), type, interactionMask))
                mask |= 1;
            if (InteractsWithNeighbour(grid, new GridIndex(i.u + 1, i.v), type, interactionMask))
                mask |= 2;
            if (InteractsWithNeighbour(grid, new GridIndex(i.u, i.v + 1), type, interactionMask))
                mask |= 4;
            if (InteractsWithNeighbour(grid, new GridIndex(i.u - 1, i.v), type, interactionMask))
                mask |= 8;
        }
        _spriteIndex = mask;
        renderer.Sprite = sprites != null && mask < sprites.Length ? sprites[mask] : null;
        Sprite? front = foreground != null && mask < foreground.Length ? foreground[mask] : null;
        if (front != null && tile != null)
        {
            _foregroundRenderer ??= createSpriteRendererAt(tile.Index.u, tile.Index.v);
            _foregroundRenderer.Sprite = front;
        }
    }

    /// <summary>The neighbour holds a road that shares a bit with this type and with this type masked.</summary>
    public bool InteractsWithNeighbour(IsometricGrid grid, GridIndex index, int ofType, int mask)
    {
        Road? neighbour = GetRoadOfTypeAt(grid, index, ofType, true);
        return neighbour != null && (neighbour.type & ofType & mask) > 0;
    }

    /// <summary>A child renderer drawn above the road and above vehicles sorted between tiles.</summary>
    public SpriteRenderer createSpriteRendererAt(int u, int v)
    {
        var child = new SceneObject("RoadForeground" + u + "." + v, Transform);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalPosition = Vector3.Zero;
        SpriteRenderer renderer = child.AddComponent<SpriteRenderer>();
        GridTile? tile = gridTile;
        GridSize size = tile != null ? tile.Size : new GridSize(1, 1);
        renderer.SortingOrder = GridTile.GetSortingOrder(new GridIndex(u, v), size) + 3;
        return renderer;
    }

    /// <summary>
    /// Whether a vehicle of a kind heading in a direction may enter: plain roads take everyone; a bridge
    /// lets the crossed kind pass under it across its axis and its own kind over it along its axis.
    /// </summary>
    public bool IsAccessableFrom(Direction direction, int vehicleRoadType)
    {
        RoadType t = (RoadType)type;
        if (t is RoadType.Road or RoadType.Walkway or RoadType.Canal)
            return true;
        bool alongU = _spriteIndex is 2 or 8 or 10;
        bool travelAlongU = direction is Direction.SE or Direction.NW;
        bool sameAxis = alongU == travelAlongU;
        return t switch
        {
            RoadType.WalkwayOverRoad => vehicleRoadType == (int)RoadType.Road ? !sameAxis : sameAxis,
            RoadType.RoadOverWater or RoadType.WalkwayOverWater => vehicleRoadType == (int)RoadType.Canal ? !sameAxis : sameAxis,
            _ => false,
        };
    }
}
