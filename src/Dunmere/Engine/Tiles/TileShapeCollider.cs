using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// The tap shape of a standing tile: its footprint diamond swept up to the top of its drawn sprite, the
/// outline an isometric block of the sprite's height draws, so a tap on the roof or the upper walls
/// finds the building and not the ground behind it. The shape follows the sprite it is asked with, so
/// a new level's picture or a mirrored tile needs nothing refreshed.
/// </summary>
public sealed class TileShapeCollider : Collider2D
{
    GridTile? _tile;

    /// <summary>The outline in the tile's local space: left, bottom and right corners of the footprint, then the same lifted to the sprite's top.</summary>
    public void GetOutline(Span<Vector2> into)
    {
        _tile ??= GetComponent<GridTile>();
        if (_tile == null)
        {
            into[..6].Clear();
            return;
        }
        IsometricGrid? grid = _tile.Grid;
        Vector2 cell = grid != null ? grid.elementSize : IsometricGrid.DefaultElementSize;
        // The unmirrored footprint: a mirrored tile's local space is mirrored by its scale.
        GridSize size = _tile.Size;
        float w = cell.X * 0.5f, h = cell.Y * 0.5f;
        var left = new Vector2(-w * size.u, h * size.u);
        var right = new Vector2(w * size.v, h * size.v);
        var top = left + right;
        float lift = MathF.Max(0f, SpriteTop(_tile.spriteRenderer) - top.Y);
        var up = new Vector2(0f, lift);
        into[0] = left;
        into[1] = Vector2.Zero;
        into[2] = right;
        into[3] = right + up;
        into[4] = top + up;
        into[5] = left + up;
    }

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 p)
    {
        Span<Vector2> outline = stackalloc Vector2[6];
        GetOutline(outline);
        return Geometry2D.PolygonContains(outline, p);
    }

    float SpriteTop(SpriteRenderer? renderer)
    {
        if (renderer?.Sprite is not { } sprite)
            return float.NegativeInfinity;
        if (ReferenceEquals(renderer.Transform, Transform))
        {
            Bounds local = sprite.LocalBounds;
            return renderer.FlipY ? -local.Min.Y : local.Max.Y;
        }
        Bounds world = renderer.Bounds;
        return Transform.InverseTransformPoint(new Vector3(world.Center.X, world.Max.Y, Transform.Position.Z)).Y;
    }
}
