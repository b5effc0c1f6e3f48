using System.Numerics;

namespace Stage;

/// <summary>
/// A 2D shape on an object, in the object's local space (moved by <see cref="Offset"/>), found by
/// <see cref="Physics2D.OverlapPointAll"/> while enabled on an active object.
/// </summary>
public abstract class Collider2D : Component
{
    // Where the collider stands in the query list, -1 while it is not in it.
    internal int Slot { get; set; } = -1;

    /// <summary>Shifts the shape in local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>True when the world point lies on or inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (!IsActiveAndEnabled)
            return false;
        Vector3 local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>The shape test in local space, offset removed.</summary>
    protected abstract bool ContainsLocal(Vector2 p);

    /// <inheritdoc/>
    protected override void OnCreated() => Physics2D.Register(this);

    /// <inheritdoc/>
    protected override void OnDestroyed() => Physics2D.Unregister(this);
}
