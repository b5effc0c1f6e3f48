namespace Stage;

/// <summary>Consecutive glyphs of a laid-out text that share one atlas page, so they draw as one batch.</summary>
/// <param name="Texture">The atlas page.</param>
/// <param name="Start">First glyph in <see cref="LaidOutText.Glyphs"/>.</param>
/// <param name="Count">Number of glyphs.</param>
public readonly record struct GlyphRun(Texture2D Texture, int Start, int Count);
