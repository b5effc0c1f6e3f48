using System.Numerics;

namespace Stage;

/// <summary>A polygon collider, such as the diamond of an isometric cell.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>The corners in local units, in either winding.</summary>
    public Vector2[] Points { get; set; } = [];

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 p) => Geometry2D.PolygonContains(Points, p);
}
