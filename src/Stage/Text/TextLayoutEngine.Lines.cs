/*
 * Turns text that is already shaped, with advances stored per unit of font size, into lines,
 * positioned glyphs and caret stops at one size. Place drives it: BreakLines fills _lines, the
 * overflow step trims them, then PlaceLine cuts each line into pieces by run, ReorderPieces puts
 * those in screen order and PlaceGlyphs moves a pen across them. GroupRuns comes last, because it
 * batches the finished glyph list by texture. _lines and _pieces are refilled on each pass, so
 * their contents hold only until the next one.
 */
using System.Runtime.InteropServices;

namespace Stage;

/// <summary>Line breaking, overflow and placement at one size.</summary>
internal sealed partial class TextLayoutEngine
{
    const float SlantShear = 0.2f;
    /// <summary>
    /// Cleared by Place after breaking and set by CutForEllipsis, it tells the placing loop to add
    /// the ellipsis to the final line.
    /// </summary>
    bool _lastLineHasEllipsis;
    (Font? Font, int Size, FontAtlas? Atlas) _lastAtlas;

    /// <summary>
    /// Fills greedily: at size 10 and MaxWidth 30, "ab cd ef" with advances of 0.5 reaches 35 at
    /// "e", goes back to the break after the second space and yields "ab cd", 25 wide.
    /// </summary>
    void BreakLines(int size)
    {
        _lines.Clear();
        float maxWidth = _settings.MaxWidth;
        ReadOnlySpan<char> plain = CollectionsMarshal.AsSpan(_plain);
        ReadOnlySpan<float> advances = CollectionsMarshal.AsSpan(_advance);
        ReadOnlySpan<bool> breakAfter = CollectionsMarshal.AsSpan(_breakAfter);
        ReadOnlySpan<bool> clusterStart = CollectionsMarshal.AsSpan(_clusterStart);
        for (int pi = 0; pi < _paragraphs.Count; pi++)
        {
            var p = _paragraphs[pi];
            // The loop below would add nothing for an empty paragraph, yet it must still take up a
            // line's height.
            if (p.Start == p.End)
            {
                _lines.Add(new LayoutLine(p.Start, p.Start, pi, 0f, false));
                continue;
            }
            int ls = p.Start;
            while (ls < p.End)
            {
                float x = 0f;
                int lastBreak = -1, end = p.End;
                bool forced = false;
                for (int i = ls; i < p.End; i++)
                {
                    float w = advances[i] * size;
                    // The 0.01 absorbs float rounding, i > ls gives a line at least one character,
                    // and spaces may hang past the edge since they are trimmed below. An infinite
                    // MaxWidth never overflows.
                    if (x + w > maxWidth + 0.01f && i > ls && !Scripts.IsSpace(plain[i]))
                    {
                        // lastBreak restarts at -1 for each line, so this holds only if a break
                        // was passed on this line.
                        if (lastBreak >= ls)
                        {
                            end = lastBreak + 1;
                        }
                        else
                        {
                            // A word wider than the line is cut between two clusters.
                            end = i;
                            while (end > ls && !clusterStart[end])
                                end--;
                            // The first cluster alone is too wide, so it is kept whole and
                            // overflows. Moving end past it also keeps the outer loop advancing.
                            if (end == ls)
                            {
                                end = i + 1;
                                while (end < p.End && !clusterStart[end])
                                    end++;
                            }
                            forced = true;
                        }
                        break;
                    }
                    x += w;
                    if (breakAfter[i])
                        lastBreak = i;
                }
                // Trailing spaces belong to neither the line's range nor its width, so they don't
                // shift centred or right-aligned text.
                int te = end;
                while (te > ls && Scripts.IsSpace(plain[te - 1]))
                    te--;
                _lines.Add(new LayoutLine(ls, te, pi, WidthOf(ls, te, size), forced));
                ls = end;
                // Spaces at a wrap are dropped instead of indenting the next line. A paragraph's
                // own leading spaces stay, as this runs only after a line was added.
                while (ls < p.End && Scripts.IsSpace(plain[ls]))
                    ls++;
            }
        }
    }

    float WidthOf(int start, int end, int size)
    {
        float w = 0f;
        foreach (float a in CollectionsMarshal.AsSpan(_advance)[start..end])
            w += a;
        return w * size;
    }

    /// <summary>
    /// Appends to the lists of into without clearing them, and GroupRuns reads the glyph list from
    /// index 0, so into must arrive empty.
    /// </summary>
    void Place(int size, LaidOutText into)
    {
        BreakLines(size);
        float lineHeight = LineHeightAt(size);
        _lastLineHasEllipsis = false;
        if (_settings.Overflow is TextOverflow.Wrap or TextOverflow.Ellipsis && float.IsFinite(_settings.MaxHeight))
        {
            // With a line height of 20, a MaxHeight of 50 keeps 2 lines and 60 keeps 3, the 0.01
            // guarding the exact fit. A limit below one line still keeps one.
            int maxLines = Math.Max(1, (int)MathF.Floor((_settings.MaxHeight + 0.01f) / lineHeight));
            if (_lines.Count > maxLines)
            {
                _lines.RemoveRange(maxLines, _lines.Count - maxLines);
                into.Truncated = true;
                if (_settings.Overflow == TextOverflow.Ellipsis)
                    CutForEllipsis(size);
            }
        }
        // Measured after the overflow step, so dropped lines don't count and an added ellipsis
        // does.
        float widest = 0f;
        foreach (LayoutLine l in _lines)
            widest = Math.Max(widest, l.Width);
        // Without a width limit, lines align against the widest of them.
        float box = float.IsFinite(_settings.MaxWidth) ? _settings.MaxWidth : widest;
        float height = _lines.Count * lineHeight;
        FontAtlas primary = _settings.Fonts.Regular.GetAtlas(size);
        into.NoteAtlas(primary);
        // Distance from a line's top to its baseline, with spare height split evenly: line height
        // 24, Ascent 15 and Descent -5 give 2 + 15 = 17.
        float top = ((lineHeight - (primary.Ascent - primary.Descent)) * 0.5f) + primary.Ascent;
        // Null without a language, which leaves each paragraph's own direction to decide the swap
        // below. A language overrides that for alignment only, not for the order of pieces.
        bool? languageIsRightToLeft = _settings.Language is { Length: > 0 } language ? Scripts.IsRightToLeftLanguage(language) : null;
        for (int k = 0; k < _lines.Count; k++)
        {
            LayoutLine line = _lines[k];
            bool rtl = _paragraphs[line.Paragraph].RightToLeft;
            TextAlignment align = _settings.Alignment;
            if (_settings.AlignmentFollowsDirection && (languageIsRightToLeft ?? rtl))
                align = align == TextAlignment.Left ? TextAlignment.Right : align == TextAlignment.Right ? TextAlignment.Left : align;
            float left = align switch
            {
                TextAlignment.Center => MathF.Round((box - line.Width) * 0.5f),
                TextAlignment.Right => box - line.Width,
                _ => 0f,
            };
            // Y grows upwards, so the first line is highest: three lines of 24 with top 17 have
            // baselines 55, 31 and 7.
            float baseline = MathF.Round(height - top - (k * lineHeight));
            bool ellipsis = _lastLineHasEllipsis && k == _lines.Count - 1;
            int glyphStart = into.GlyphList.Count;
            PlaceLine(line, k, rtl, ellipsis, left, baseline, size, into);
            // _source maps plain indexes to source ones. An empty line at the very end has no
            // entry and takes _sourceLength.
            int textStart = line.Start < _source.Count ? _source[line.Start] : _sourceLength;
            // Taken from the last kept character, not the next one: characters from source 3, 4
            // and 9 give the range 3 to 10.
            int textEnd = line.End > line.Start ? _source[line.End - 1] + 1 : textStart;
            into.LineList.Add(new TextLine(glyphStart, into.GlyphList.Count - glyphStart, left, line.Width, baseline, textStart, textEnd, rtl));
        }
        into.Size = new System.Numerics.Vector2(widest, height);
        into.FontSize = size;
        into.LineHeight = lineHeight;
        GroupRuns(into);
    }

    /// <summary>
    /// Needs at least one line. With MaxWidth 100, size 10 and _ellipsisWidth 1.5 the text may fill
    /// 85. If even the ellipsis doesn't fit, the text is cut to nothing and the ellipsis stays.
    /// </summary>
    void CutForEllipsis(int size)
    {
        LayoutLine last = _lines[^1];
        float room = _settings.MaxWidth - (_ellipsisWidth * size);
        int end = last.End;
        float width = last.Width;
        while (end > last.Start && width > room + 0.01f)
        {
            // Drops a whole cluster at a time, so no cluster is left half shown.
            end--;
            while (end > last.Start && !_clusterStart[end])
                end--;
            width = WidthOf(last.Start, end, size);
        }
        // Brings the ellipsis up against the last word, which is why the width is measured again.
        while (end > last.Start && Scripts.IsSpace(_plain[end - 1]))
            end--;
        width = WidthOf(last.Start, end, size);
        _lines[^1] = last with { End = end, Width = width + (_ellipsisWidth * size) };
        _lastLineHasEllipsis = true;
    }

    void PlaceLine(LayoutLine line, int lineIndex, bool rtl, bool ellipsis, float left, float baseline, int size, LaidOutText into)
    {
        _pieces.Clear();
        for (int r = 0; r < _runs.Count; r++)
        {
            TextRun run = _runs[r];
            // The part of the run on this line; a run that wraps gives a piece to each line it
            // touches.
            int from = Math.Max(run.Start, line.Start), to = Math.Min(run.End, line.End);
            if (from < to)
                _pieces.Add((r, from, to));
        }
        // Run -1 stands for the ellipsis. It is added last in text order and reordered with the
        // rest, so it lands on the left of a right-to-left line.
        if (ellipsis)
            _pieces.Add((-1, line.End, line.End));
        ReorderPieces(rtl);
        float pen = left;
        foreach (var (r, from, to) in _pieces)
        {
            if (r < 0)
            {
                // The ellipsis has no source text of its own, so its glyphs and caret stops all
                // point just past the last kept character.
                int cluster = line.End > 0 ? _source[line.End - 1] + 1 : 0;
                pen = PlaceGlyphs(_ellipsisFont, false, _ellipsis, 0, _ellipsis.Count, int.MinValue, int.MaxValue, false, lineIndex, pen, baseline, size, into, cluster);
                continue;
            }
            TextRun run = _runs[r];
            pen = PlaceGlyphs(run.Font, run.Slant, _glyphs, run.GlyphStart, run.GlyphCount, from, to, run.RightToLeft, lineIndex, pen, baseline, size, into, -1);
        }
    }

    float PlaceGlyphs(Font font, bool slant, List<ShapedGlyph> glyphs, int start, int count, int from, int to, bool rtl, int line,
        float pen, float baseline, int size, LaidOutText into, int fixedCluster)
    {
        FontAtlas atlas = AtlasOf(font, size);
        into.NoteAtlas(atlas);
        int lastCluster = int.MinValue;
        int end = start + count;
        if (fixedCluster < 0 && count > 0)
        {
            // A run's clusters rise glyph by glyph (fall, right to left), so a line's share of a run that
            // spans a paragraph is one stretch of it, found by halving rather than walked past per line.
            ReadOnlySpan<ShapedGlyph> run = CollectionsMarshal.AsSpan(glyphs).Slice(start, count);
            // For falling clusters 9, 7, 5, 3 and the range 4 to 8, the first below 8 is at 1 and
            // the first below 4 at 3, leaving 7 and 5.
            int first = FirstPast(run, rtl ? to : from, rtl), last = FirstPast(run, rtl ? from : to, rtl);
            end = start + last;
            start += first;
        }
        ReadOnlySpan<ShapedGlyph> shaped = CollectionsMarshal.AsSpan(glyphs);
        ReadOnlySpan<int> source = CollectionsMarshal.AsSpan(_source);
        // Written in place into room for every glyph of the stretch, then cut to what was placed.
        List<PositionedGlyph> placedList = into.GlyphList;
        List<CaretStop> stopList = into.CaretStops;
        int placedCount = placedList.Count, stopCount = stopList.Count, room = Math.Max(0, end - start);
        // Both lists must grow before their spans are taken, because growing can replace the array
        // a span points into.
        CollectionsMarshal.SetCount(placedList, placedCount + room);
        CollectionsMarshal.SetCount(stopList, stopCount + room);
        Span<PositionedGlyph> placed = CollectionsMarshal.AsSpan(placedList);
        Span<CaretStop> stops = CollectionsMarshal.AsSpan(stopList);
        float shear = slant ? SlantShear : 0f;
        // Glyphs mostly follow one another on the same page.
        int texturePage = -1;
        Texture2D? texture = null;
        for (int i = start; i < end; i++)
        {
            ShapedGlyph sg = shaped[i];
            if (sg.Cluster < from || sg.Cluster >= to)
                continue;
            float advance = sg.Advance * size;
            int cluster = fixedCluster >= 0 ? fixedCluster : source[sg.Cluster];
            // A cluster of several glyphs gets one caret stop, at its first glyph. Right to left,
            // the text starts at the right edge: pen 40 and advance 8 give 48.
            if (sg.Cluster != lastCluster)
            {
                stops[stopCount++] = new CaretStop(line, cluster, rtl ? pen + advance : pen);
                lastCluster = sg.Cluster;
            }
            Glyph g = atlas.GetGlyphByIndex(sg.GlyphIndex);
            // Glyphs without an image add nothing to draw, but still get a caret stop and move the
            // pen.
            if (g.Rect.Width > 0f)
            {
                // Only the drawn position is rounded; the pen keeps its fraction, so rounding
                // errors don't add up along the line.
                float x = MathF.Round(pen + (sg.OffsetX * size)) + g.OffsetX;
                float y = baseline + MathF.Round(sg.OffsetY * size) + g.OffsetY;
                if (g.Page != texturePage)
                {
                    texturePage = g.Page;
                    texture = atlas.PageTexture(g.Page);
                }
                placed[placedCount++] = new PositionedGlyph(texture!, g.Rect, new Rect(x, y, g.Rect.Width, g.Rect.Height), shear, line, cluster);
            }
            pen += advance;
        }
        CollectionsMarshal.SetCount(placedList, placedCount);
        CollectionsMarshal.SetCount(stopList, stopCount);
        return pen;
    }

    /// <summary>A font's atlas at a size; a line's pieces mostly ask for the one the piece before asked for.</summary>
    FontAtlas AtlasOf(Font font, int size)
    {
        // A font keeps each atlas it made for good, so the last one asked for stays its answer.
        if (!ReferenceEquals(_lastAtlas.Font, font) || _lastAtlas.Size != size)
            _lastAtlas = (font, size, font.GetAtlas(size));
        return _lastAtlas.Atlas!;
    }

    /// <summary>The first glyph of a run whose cluster has reached a bound: at or past it while clusters rise, below it while they fall.</summary>
    static int FirstPast(ReadOnlySpan<ShapedGlyph> run, int bound, bool falling)
    {
        // The answer stays within lo to hi, and is run.Length when no glyph has reached the bound.
        int lo = 0, hi = run.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (falling ? run[mid].Cluster < bound : run[mid].Cluster >= bound)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    /// <summary>Puts a line's pieces in screen order: each run of pieces at a level or deeper is reversed, deepest first.</summary>
    void ReorderPieces(bool rtl)
    {
        // Levels 0 1 2 2 1 for A B C D E become A B D C E at level 2, then A E C D B at level 1.
        // Without an odd level, minOdd stays at its maximum and nothing is reversed.
        int max = 0, minOdd = int.MaxValue;
        for (int i = 0; i < _pieces.Count; i++)
        {
            int level = LevelOf(_pieces[i].Run, rtl);
            max = Math.Max(max, level);
            if ((level & 1) != 0)
                minOdd = Math.Min(minOdd, level);
        }
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            int i = 0;
            while (i < _pieces.Count)
            {
                if (LevelOf(_pieces[i].Run, rtl) < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j < _pieces.Count && LevelOf(_pieces[j].Run, rtl) >= level)
                    j++;
                _pieces.Reverse(i, j - i);
                i = j;
            }
        }
    }

    /// <summary>
    /// The ellipsis takes the base level of its paragraph's direction.
    /// </summary>
    int LevelOf(int run, bool rtl) => run < 0 ? (rtl ? 1 : 0) : _runs[run].Level;

    /// <summary>
    /// Batches neighbours only, keeping glyph order: textures A A B A make three runs, of 2, 1 and
    /// 1. The loop goes one step past the end to close the last run, and an empty list makes none.
    /// </summary>
    static void GroupRuns(LaidOutText into)
    {
        ReadOnlySpan<PositionedGlyph> glyphs = CollectionsMarshal.AsSpan(into.GlyphList);
        int start = 0;
        for (int i = 1; i <= glyphs.Length; i++)
        {
            if (i == glyphs.Length || !ReferenceEquals(glyphs[i].Texture, glyphs[start].Texture))
            {
                into.RunList.Add(new GlyphRun(glyphs[start].Texture, start, i - start));
                start = i;
            }
        }
    }
}
