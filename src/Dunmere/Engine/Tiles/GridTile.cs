using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Makes an object placeable on the grid: its footprint, mirroring, index and status, and the place and
/// sorting order that let nearer tiles cover farther ones.
/// </summary>
public class GridTile : Component
{
    public int gridSizeU;
    public int gridSizeV;
    public bool canMirror = true;
    public bool canHide = true;

    /// <summary>False for a tile drawn as part of the ground (the reeds and tufts along a border): it takes no tap, so the finger reaches what stands there.</summary>
    public bool tappable = true;
    public Vector3 offset;
    public int requiredGridType = (int)DUNEnums.ElementType.Beach;
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? bottomRenderer;
    public int orderOffset;
    public bool fixedOrder;

    DUNEnums.Status _status;
    GridSize _size;
    bool _mirrored;
    GridIndex _index = GridIndex.invalid;
    bool _hidden;
    Renderer? _renderer;
    Collider2D? _collider2D;
    IsometricGrid? _grid;

    public event Action<GridTile>? DidUpdateTransformEvent;

    public event Action<bool>? HiddenEvent;

    protected override void OnCreated()
    {
        _renderer = GetComponent<Renderer>();
        _collider2D = GetComponent<Collider2D>();
        if (gridSizeU <= 0)
            throw new ArgumentException("A tile's grid sizes must be larger than 0.", nameof(gridSizeU));
        if (gridSizeV <= 0)
            throw new ArgumentException("A tile's grid sizes must be larger than 0.", nameof(gridSizeV));
        _status = DUNEnums.Status.None;
        _size = new GridSize(gridSizeU, gridSizeV);
        _mirrored = false;
        _index = GridIndex.invalid;
        _hidden = false;
        // A standing tile is tapped where it is drawn, roof and walls included, not only on its footprint.
        if (_collider2D == null && spriteRenderer != null && tappable)
            _collider2D = SceneObject.AddComponent<TileShapeCollider>();
    }

    /// <summary>The status; a change is announced to the object's components with the previous status.</summary>
    public DUNEnums.Status CurrentStatus
    {
        get => _status;
        set
        {
            if (_status == value)
                return;
            DUNEnums.Status previous = _status;
            _status = value;
            SendMessage("OnGridTileStatusChanged", previous);
        }
    }

    /// <summary>The unmirrored footprint.</summary>
    public GridSize Size => _size;

    /// <summary>The footprint as it lies on the grid: u and v swapped when mirrored.</summary>
    public GridSize CurrentSize => _mirrored ? new GridSize(_size.v, _size.u) : _size;

    public bool Mirrored
    {
        get => _mirrored;
        set => _mirrored = value;
    }

    public GridIndex Index
    {
        get => _index;
        set => _index = value;
    }

    public bool Hidden
    {
        get => _hidden;
        set
        {
            bool hidden = value && canHide;
            if (hidden == _hidden)
                return;
            _hidden = hidden;
            if (_renderer != null)
                _renderer.Enabled = !hidden;
            if (_collider2D != null)
                _collider2D.Enabled = !hidden;
            HiddenEvent?.Invoke(hidden);
        }
    }

    /// <summary>The centre of the footprint.</summary>
    public GridPoint Middle
    {
        get
        {
            GridSize s = CurrentSize;
            return new GridPoint(_index.u + 1 - (s.u * 0.5f), _index.v + 1 - (s.v * 0.5f));
        }
    }

    public GridElement? Element
    {
        get
        {
            IsometricGrid? grid = Grid;
            return grid != null && grid.IsWithinBounds(_index) ? grid[_index] : null;
        }
    }

    public IsometricGrid? Grid
    {
        get
        {
            if (_grid == null)
                _grid = SceneObject.GetComponentInParent<IsometricGrid>(includeInactive: true);
            return _grid;
        }
    }

    public Renderer? TileRenderer => _renderer;

    public Collider2D? TileCollider2D => _collider2D;

    /// <summary>The order of moving things standing on a cell; tiles use it plus 1, road foregrounds plus 3.</summary>
    public static int GetSortingOrder(GridIndex index, GridSize size) => (index.u + index.v - size.u) * 4;

    /// <summary>Puts the object at its index: sorting order, local position on the cell, mirroring.</summary>
    public void UpdateTransform()
    {
        // The orders alone would put a bottom sprite (order 0) under the tiles only by luck of the
        // numbers; the layers make it so: bottoms lie on the ground with the terrain and the overlay,
        // tiles stand in the world above it.
        if (spriteRenderer != null)
        {
            spriteRenderer.SortingLayerName = SortingLayers.World;
            spriteRenderer.SortingOrder = (fixedOrder ? 1 : GetSortingOrder(_index, _size) + 1) + orderOffset;
        }
        if (bottomRenderer != null)
        {
            bottomRenderer.SortingLayerName = SortingLayers.Ground;
            bottomRenderer.SortingOrder = 0;
        }
        IsometricGrid? grid = Grid;
        Vector2 cellSize = grid != null ? grid.elementSize : IsometricGrid.DefaultElementSize;
        Vector2 origin = GridElement.OriginOf(_index, cellSize);
        Transform.LocalPosition = new Vector3(origin.X + offset.X, origin.Y + offset.Y, 0f);
        Transform.LocalScale = _mirrored ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        DidUpdateTransformEvent?.Invoke(this);
    }

    public override string ToString() => SceneObject.Name + " " + _index;
}
