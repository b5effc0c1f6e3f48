using System.Numerics;

namespace Stage;

/// <summary>A circle collider centred on the object (plus offset).</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 p) => Geometry2D.CircleContains(Vector2.Zero, Radius, p);
}
