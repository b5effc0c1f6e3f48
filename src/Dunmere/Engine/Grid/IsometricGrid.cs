using System.Numerics;
using DUN;
using Stage;

namespace VARNEEngine;

/// <summary>
/// One island's ground and the tiles placed on it: the cells read from the element-type table, the
/// registry of placed tiles by their front cell, conversions between grid, world and depth, and the
/// island's saved map of placed objects (cell index to template name).
/// </summary>
public partial class IsometricGrid : Component
{
    public static readonly Vector2 DefaultElementSize = new(100f, 50f);

    // Those names were content of an older version; their saved entries are dropped without a warning.
    static readonly HashSet<string> RetiredTemplateNames = new(StringComparer.Ordinal) { "surfingSchool", "jungle", "swamp" };

    public int sizeU = 100;
    public int sizeV = 100;
    public Vector2 elementSize = DefaultElementSize;
    public float zNear = -2f;
    public float zFar = -1f;

    /// <summary>The text of the element-type table; null when the asset is missing.</summary>
    public string? elementTypes;

    public bool readOnlyGrid;
    public ReadOnlyWrapper? readOnlyWapper;
    public IsometricIsland? island;
    public Serializing? serializing;
    public GridOverlay? overlay;

    public GridSize size;
    public GridElement[,] elements = new GridElement[0, 0];
    public Dictionary<GridIndex, GridTile> tiles = new();
    bool[] _availableElementTypes = [true];
    public bool deserializing;

    public event Action<IsometricGrid>? GridDeserializedEvent;

    /// <summary>A tile was added, moved or removed (after the grid's registry holds the change).</summary>
    public event Action<GridTile>? TileChangedEvent;

    public bool HasGridDeserialized { get; set; }

    public GridSize Size => size;

    public GridElement this[int u, int v] => elements[u, v];

    public GridElement this[GridIndex index] => elements[index.u, index.v];

    public bool[] AvailableElementTypes => _availableElementTypes;

    public GridOverlay? Overlay => overlay;

    public IEnumerable<GridTile> Tiles => tiles.Values;

    public IEnumerator<GridTile> GetTileEnumerator() => tiles.Values.GetEnumerator();

    protected override void OnCreated()
    {
        if (sizeU <= 0 || sizeV <= 0)
            throw new ArgumentException("Grid size must be positive integers", nameof(sizeU));
        if (readOnlyGrid && readOnlyWapper == null)
            Log.Error("The grid " + SceneObject.Name + " is marked read only but does not have a readonly building wapper!");

        size = new GridSize(sizeU, sizeV);
        elements = new GridElement[sizeU, sizeV];
        tiles = new Dictionary<GridIndex, GridTile>();
        deserializing = false;
        LoadElementTypes();
    }

    void LoadElementTypes()
    {
        string[] typeLines;
        if (elementTypes is null)
        {
            Log.Warning("elementTypes is null!");
            typeLines = [];
        }
        else
        {
            typeLines = elementTypes.Split('\n');
        }

        string islandName = island != null ? island.SceneObject.Name : SceneObject.Name;
        var available = new List<bool> { false };
        for (int v = 0; v < sizeV; v++)
        {
            string[] types;
            if (v < typeLines.Length)
            {
                types = typeLines[v].Split(',');
            }
            else
            {
                Log.Warning(string.Format("index.v ({0}) >= typeLines.Length ({1})", v, typeLines.Length));
                types = [];
            }
            for (int u = 0; u < sizeU; u++)
            {
                int type = 0;
                if (u < types.Length)
                {
                    string cell = types[u].Trim();
                    try
                    {
                        type = ParsingUtils.ParseInt(cell);
                    }
                    catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
                    {
                        Log.Error(string.Format("Unable to parse '{0}' at {1},{2} on {3}: {4}", cell, u, v, islandName, e.StackTrace));
                        type = 0;
                    }
                }
                else
                {
                    Log.Warning(string.Format("[index.v ({0})] index.u ({1}) >= types.Length ({2})", v, u, types.Length));
                }
                elements[u, v] = new GridElement(this, new GridIndex(u, v), type);
                // Negative numbers mark nothing available; they still make a cell.
                if (type >= 0)
                {
                    while (available.Count <= type)
                        available.Add(false);
                    available[type] = true;
                }
            }
        }
        _availableElementTypes = available.ToArray();
    }

    public bool IsWithinBounds(GridIndex index) => IsWithinBounds(index.u, index.v);

    public bool IsWithinBounds(int u, int v) => u >= 0 && u < sizeU && v >= 0 && v < sizeV;

    /// <summary>The position of a grid point relative to the grid.</summary>
    public Vector2 GetPositionForGridPoint(GridPoint point) =>
        new((point.u - point.v) * elementSize.X * 0.5f, (point.u + point.v) * elementSize.Y * -0.5f);

    public float GetZForGridIndex(GridIndex index) => zFar + ((zNear - zFar) * (index.u + index.v) / (float)(sizeU + sizeV));

    public float GetZForGridPoint(GridPoint point) => zFar + ((zNear - zFar) * (point.u + point.v) / (sizeU + sizeV));

    /// <summary>The cell whose diamond holds a world point, or <see cref="GridIndex.invalid"/> outside the grid.</summary>
    public GridIndex ConvertIslandCoordinateToGridIndex(float x, float y)
    {
        Vector3 g = Transform.Position;
        float h = elementSize.Y;
        float dx = (x - g.X) * 0.5f;
        int u = (int)MathF.Floor((g.Y - y + dx) / h);
        if (u < 0 || u >= sizeU)
            return GridIndex.invalid;
        int v = (int)MathF.Floor((g.Y - y - dx) / h);
        if (v < 0 || v >= sizeV)
            return GridIndex.invalid;
        return new GridIndex(u, v);
    }

    /// <summary>The first tile on the footprint, scanning v from the index down and, per v, u from the index down.</summary>
    public GridTile? FindTileAt(GridIndex index, GridSize footprint)
    {
        for (int v = index.v; v > index.v - footprint.v; v--)
        {
            for (int u = index.u; u > index.u - footprint.u; u--)
            {
                if (!IsWithinBounds(u, v))
                    continue;
                GridTile? t = elements[u, v].tile;
                if (t != null)
                    return t;
            }
        }
        return null;
    }

    /// <summary>The tiles on the cells that border the tile's footprint, once per bordering cell.</summary>
    public List<GridTile> GetNeighbourTiles(GridTile tile)
    {
        var result = new List<GridTile>();
        GridIndex i = tile.Index;
        GridSize s = tile.Size;
        for (int v = i.v; v > i.v - s.v; v--)
        {
            AddTileOf(result, i.u + 1, v);
            AddTileOf(result, i.u - s.u, v);
        }
        for (int u = i.u; u > i.u - s.u; u--)
        {
            AddTileOf(result, u, i.v + 1);
            AddTileOf(result, u, i.v - s.v);
        }
        return result;
    }

    void AddTileOf(List<GridTile> result, int u, int v)
    {
        if (IsWithinBounds(u, v) && elements[u, v].tile is { } t && t != null)
            result.Add(t);
    }

    /// <summary>The storage key of the state of the tile at an index: the grid's key and "_Tile(u,v)".</summary>
    public string GetKeyForIndex(GridIndex index) => (serializing != null ? serializing.StorageKey : string.Empty) + "_Tile" + index.ToString();

    /// <summary>True when the registry has a template named like the tile's object.</summary>
    public bool CanSerialize(GridTile tile)
    {
        SceneObjectManager? manager = SceneObjectManager.InstanceIfAvailable;
        return manager != null && manager.HaveTemplateWithName(tile.SceneObject.Name);
    }

    public virtual void FireGridDeserializedEvent(IsometricGrid sender) => GridDeserializedEvent?.Invoke(sender);
}
