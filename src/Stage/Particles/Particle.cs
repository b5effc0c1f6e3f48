using System.Numerics;

namespace Stage;

/// <summary>One live particle, in the emitter's simulation space.</summary>
public struct Particle
{
    /// <summary>Position (world, or local to the emitter when it simulates locally).</summary>
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Size in world units at birth.</summary>
    public float StartSize;

    /// <summary>Colour at birth.</summary>
    public Color StartColor;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float Rotation;

    /// <summary>Fraction of the life lived, 0 to 1.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
