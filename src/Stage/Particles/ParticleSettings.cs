using System.Numerics;

namespace Stage;

/// <summary>What an emitter makes: how many, how long they live, how they start and move.</summary>
public sealed class ParticleSettings
{
    /// <summary>Particles born per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>The most particles alive at once; births beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Seconds each particle lives.</summary>
    public MinMax Lifetime { get; set; } = new(1f, 1f);

    /// <summary>Size at birth, world units.</summary>
    public MinMax StartSize { get; set; } = new(1f, 1f);

    /// <summary>Speed at birth along the emission direction, units per second.</summary>
    public MinMax StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>Colour at birth: a blend between these two ends by a random amount.</summary>
    public Color StartColorA { get; set; } = Color.White;

    /// <summary>The other end of the start colour range.</summary>
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Multiplies the colour at the end of life (alpha 0 fades out); white keeps it.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>The emission direction (normalised when used).</summary>
    public Vector2 Direction { get; set; } = new(0f, 1f);

    /// <summary>Random spread around the direction, degrees (both sides).</summary>
    public float SpreadDegrees { get; set; }

    /// <summary>A box around the emitter in which particles are born (half sizes; zero is a point).</summary>
    public Vector2 ShapeExtents { get; set; }

    /// <summary>Acceleration, units per second squared (rain falls with a negative y).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>A constant drift added to every particle's motion (wind), units per second.</summary>
    public Vector2 Drift { get; set; }

    /// <summary>Rotation at birth, degrees.</summary>
    public MinMax StartRotation { get; set; } = new(0f, 0f);
}
