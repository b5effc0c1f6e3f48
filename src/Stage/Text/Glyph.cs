namespace Stage;

/// <summary>One baked glyph of a <see cref="FontAtlas"/>, in pixels of its size.</summary>
/// <param name="Rect">Where its picture lies in its atlas page (texture pixels, y up); empty for blanks.</param>
/// <param name="OffsetX">From the pen position to the picture's left edge.</param>
/// <param name="OffsetY">From the baseline up to the picture's bottom edge (negative for descenders).</param>
/// <param name="Advance">How far the pen moves on (before shaping adjusts it).</param>
public readonly record struct Glyph(Rect Rect, float OffsetX, float OffsetY, float Advance)
{
    /// <summary>The atlas page that holds the picture.</summary>
    public int Page { get; init; }
}
