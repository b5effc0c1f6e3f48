namespace Stage;

/// <summary>
/// One glyph of a laid-out text: where its picture lies in a glyph atlas page and where it is drawn.
/// Layout coordinates are pixels with the origin at the block's lower-left corner and y up, like the
/// atlas texture, so a quad maps <see cref="Source"/> onto <see cref="Destination"/> directly.
/// </summary>
/// <param name="Texture">The glyph atlas page that holds the picture.</param>
/// <param name="Source">The picture in the page, in texture pixels (y up).</param>
/// <param name="Destination">The picture's box in layout pixels (y up, origin at the block's lower left).</param>
/// <param name="Shear">Slant of a synthesised italic: the top edge moves right by this fraction of the box's height.</param>
/// <param name="Line">Index of the line in <see cref="LaidOutText.Lines"/>.</param>
/// <param name="Cluster">Index in the source string (markup included) of the first character this glyph shows.</param>
public readonly record struct PositionedGlyph(Texture2D Texture, Rect Source, Rect Destination, float Shear, int Line, int Cluster);
