namespace Stage;

/// <summary>A value drawn uniformly between two ends (both included) for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static implicit operator MinMax(float value) => new(value, value);

    /// <summary>A value for a uniform random number u in 0..1.</summary>
    public float At(float u) => Min + ((Max - Min) * u);
}
