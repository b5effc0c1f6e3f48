using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>One cell of an island's grid, created by the grid when it reads its element-type table.</summary>
public class GridElement
{
    public GridIndex index;
    public int type;
    public Color color;
    public GridTile? tile;
    public bool unlocked;
    public IsometricGrid? grid;
    public Vector2 origin;
    public bool topVisible;
    public bool leftVisible;
    public bool rightVisible;
    public bool bottomVisible;

    public GridElement(IsometricGrid? grid, GridIndex index, int type)
    {
        this.grid = grid;
        this.index = index;
        this.type = type;
        color = GridOverlay.TransparentColor;
        Vector2 size = grid?.elementSize ?? IsometricGrid.DefaultElementSize;
        origin = OriginOf(index, size);
        ComputeVisibility(size);
    }

    public GridIndex Index => index;

    public int Type => type;

    public IsometricGrid? Grid => grid;

    public Vector2 Origin => origin;

    public GridTile? Tile
    {
        get => tile;
        set => tile = value;
    }

    public bool Unlocked
    {
        get => unlocked;
        set => unlocked = value;
    }

    /// <summary>The overlay tint; a new value is passed on to the grid's overlay, an equal one is ignored.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            GridOverlay? overlay = grid?.Overlay;
            if (overlay != null)
                overlay.SetColor(index, value);
        }
    }

    public bool IsVisible => topVisible || leftVisible || rightVisible || bottomVisible;

    public bool IsFullyVisible => topVisible && leftVisible && rightVisible && bottomVisible;

    /// <summary>The bottom corner of a cell's diamond, relative to the grid.</summary>
    public static Vector2 OriginOf(GridIndex index, Vector2 elementSize) =>
        new(elementSize.X * (index.u - index.v) / 2f, (-elementSize.Y * (index.u + index.v) / 2f) - elementSize.Y);

    void ComputeVisibility(Vector2 size)
    {
        if (grid is null)
            return;
        IsometricIsland? island = grid.island;
        Bounds bounds = island != null ? island.islandBounds : IsometricIsland.DefaultBounds;
        Vector3 g = grid.Transform.Position;
        float a = g.X + origin.X, b = g.Y + origin.Y;
        float w = size.X, h = size.Y;
        // Only the bottom corner is tested at the grid's depth; the other three lie at depth 0.
        bottomVisible = bounds.Contains(new Vector3(a, b, g.Z));
        leftVisible = bounds.Contains(new Vector3(a - (w / 2f), b + (h / 2f), 0f));
        rightVisible = bounds.Contains(new Vector3(a + (w / 2f), b + (h / 2f), 0f));
        topVisible = bounds.Contains(new Vector3(a, b + h, 0f));
    }
}
