namespace Stage;

/// <summary>One line of a laid-out text.</summary>
/// <param name="GlyphStart">First glyph of the line in <see cref="LaidOutText.Glyphs"/>.</param>
/// <param name="GlyphCount">How many glyphs the line has (blanks such as spaces have none).</param>
/// <param name="Left">Layout x of the line's left edge after alignment.</param>
/// <param name="Width">The line's advance width in pixels.</param>
/// <param name="Baseline">Layout y of the line's baseline (y up, from the block's bottom).</param>
/// <param name="TextStart">Index in the source string of the line's first character.</param>
/// <param name="TextEnd">Index in the source string just past the line's last character.</param>
/// <param name="RightToLeft">Whether the line's paragraph reads right to left.</param>
public readonly record struct TextLine(int GlyphStart, int GlyphCount, float Left, float Width, float Baseline, int TextStart, int TextEnd, bool RightToLeft);
