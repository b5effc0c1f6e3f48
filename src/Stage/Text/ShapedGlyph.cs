namespace Stage;

/// <summary>A glyph as the shaper gave it: index in its font, the character it starts at, and its placement in ems.</summary>
internal readonly record struct ShapedGlyph(int GlyphIndex, int Cluster, float Advance, float OffsetX, float OffsetY);
