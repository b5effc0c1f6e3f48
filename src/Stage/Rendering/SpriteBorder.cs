namespace Stage;

/// <summary>
/// The fixed edges of a sliced sprite, in texture pixels counted inward from each side of its region.
/// A nine-slice draw keeps the corners at their size, stretches the edges along one axis and the
/// middle along both; a zero border is a plain sprite.
/// </summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    /// <summary>No fixed edges.</summary>
    public static SpriteBorder None => default;

    /// <summary>The same width on all four sides.</summary>
    public static SpriteBorder All(float pixels) => new(pixels, pixels, pixels, pixels);

    /// <summary>True when no side is fixed.</summary>
    public bool IsEmpty => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}
