using System.Numerics;
using System.Runtime.InteropServices;

namespace Stage;

/// <summary>
/// The result of a text layout: glyphs placed in pixels (origin at the block's lower left, y up), the
/// lines and the measured size. Kept and refilled by a widget, so laying out the same text again makes
/// no garbage once its lists have grown to size.
/// </summary>
public sealed class LaidOutText
{
    internal readonly List<PositionedGlyph> GlyphList = new();
    internal readonly List<TextLine> LineList = new();
    internal readonly List<GlyphRun> RunList = new();
    internal readonly List<(FontAtlas Atlas, int Evictions)> AtlasesUsed = new();

    /// <summary>The glyphs with ink, line by line, each line left to right on screen.</summary>
    public ReadOnlySpan<PositionedGlyph> Glyphs => CollectionsMarshal.AsSpan(GlyphList);

    /// <summary>The lines from top to bottom.</summary>
    public ReadOnlySpan<TextLine> Lines => CollectionsMarshal.AsSpan(LineList);

    /// <summary>The glyphs grouped into runs that share an atlas page, in drawing order.</summary>
    public ReadOnlySpan<GlyphRun> Runs => CollectionsMarshal.AsSpan(RunList);

    /// <summary>
    /// Width of the widest line and height of all lines, in pixels. Lines are aligned inside the maximum
    /// width when it is finite (so a right-aligned line may end past this width), inside this width when not.
    /// </summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The size the text was laid out at (smaller than asked when it was shrunk to fit).</summary>
    public int FontSize { get; internal set; }

    /// <summary>Distance between baselines, in pixels.</summary>
    public float LineHeight { get; internal set; }

    /// <summary>Whether some of the text was left out (lines past the box, or cut at an ellipsis), or shrinking could not make it fit.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>Whether the first paragraph reads right to left.</summary>
    public bool RightToLeft { get; internal set; }

    /// <summary>
    /// Whether a glyph atlas page this text draws from has since been cleared to make room for others;
    /// a text that is stale must be laid out again before it is drawn.
    /// </summary>
    public bool IsStale
    {
        get
        {
            foreach (var (atlas, evictions) in AtlasesUsed)
            {
                if (atlas.Evictions != evictions)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The layout x of the caret before the character at a source-string index (the text's length: after
    /// the last character), and the index of its line; for a text input's caret.
    /// </summary>
    public (float X, int Line) CaretPosition(int sourceIndex)
    {
        if (LineList.Count == 0)
            return (0f, 0);
        int line = LineList.Count - 1;
        for (int i = 0; i < LineList.Count; i++)
        {
            if (sourceIndex < LineList[i].TextEnd || (i + 1 < LineList.Count && sourceIndex < LineList[i + 1].TextStart))
            {
                line = i;
                break;
            }
        }
        TextLine l = LineList[line];
        if (sourceIndex >= l.TextEnd)
            return (l.RightToLeft ? l.Left : l.Left + l.Width, line);
        float x = l.RightToLeft ? l.Left + l.Width : l.Left;
        int best = int.MinValue;
        foreach (CaretStop stop in CaretStops)
        {
            if (stop.Line == line && stop.Cluster <= sourceIndex && stop.Cluster > best)
            {
                best = stop.Cluster;
                x = stop.X;
            }
        }
        return (x, line);
    }

    /// <summary>
    /// The source-string index whose caret position is nearest a layout point, for placing a text input's
    /// caret where it is tapped: the line under the point (the nearest one above or below the text), then
    /// the nearest caret stop on it, the line's end included.
    /// </summary>
    public int IndexAt(float x, float y)
    {
        if (LineList.Count == 0)
            return 0;
        int line = 0;
        for (int i = 0; i < LineList.Count; i++)
        {
            // Lines stack downwards from the top; a point belongs to the first line whose bottom is below it.
            float bottom = Size.Y - ((i + 1) * LineHeight);
            line = i;
            if (y >= bottom)
                break;
        }
        TextLine l = LineList[line];
        int best = l.TextEnd;
        float bestDistance = MathF.Abs(x - (l.RightToLeft ? l.Left : l.Left + l.Width));
        foreach (CaretStop stop in CaretStops)
        {
            float d = MathF.Abs(x - stop.X);
            if (stop.Line == line && d < bestDistance)
            {
                best = stop.Cluster;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Where the caret stands before each cluster (its leading edge in reading order).</summary>
    internal readonly List<CaretStop> CaretStops = new();

    internal void Clear()
    {
        GlyphList.Clear();
        LineList.Clear();
        RunList.Clear();
        AtlasesUsed.Clear();
        CaretStops.Clear();
        Size = Vector2.Zero;
        Truncated = false;
        RightToLeft = false;
    }

    internal void NoteAtlas(FontAtlas atlas)
    {
        foreach (var (a, _) in AtlasesUsed)
        {
            if (ReferenceEquals(a, atlas))
                return;
        }
        AtlasesUsed.Add((atlas, atlas.Evictions));
    }
}
