using System.Numerics;

namespace Stage;

/// <summary>A rectangle collider centred on the object (plus offset).</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <inheritdoc/>
    protected override bool ContainsLocal(Vector2 p) => Geometry2D.BoxContains(Vector2.Zero, Size, p);
}
