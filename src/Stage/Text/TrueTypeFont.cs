using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// A TrueType (glyf) font file read in managed code: character map, horizontal metrics and glyph
/// outlines, so text is measured and drawn the same way headless and in the window. The font tool that
/// cuts the game's fonts down reads its fonts through this too (table directory, glyph locations,
/// composite parts and the whole character map), so the format has one reader.
/// </summary>
internal sealed class TrueTypeFont
{
    readonly byte[] _data;
    readonly int _glyf, _loca, _hmtx, _cmap;
    readonly bool _longLoca;
    readonly int _numGlyphs, _numHMetrics;
    readonly int _cmapFormat;
    readonly Dictionary<int, int> _glyphCache = new();

    // PERF: layout asks for glyphs several times per character (font choice, fallbacks), so glyphs of
    // the basic plane are kept in pages of 256 characters, each entry the glyph index plus one (0: not
    // looked up yet); the rest of the code space stays in the dictionary.
    readonly int[]?[] _planePages = new int[256][];

    TrueTypeFont(byte[] data, Dictionary<string, (int Offset, int Length)> tables)
    {
        _data = data;
        Tables = tables;
        int head = tables["head"].Offset, hhea = tables["hhea"].Offset, maxp = tables["maxp"].Offset;
        _glyf = tables["glyf"].Offset;
        _loca = tables["loca"].Offset;
        _hmtx = tables["hmtx"].Offset;
        UnitsPerEm = U16(head + 18);
        _longLoca = I16(head + 50) != 0;
        _numGlyphs = U16(maxp + 4);
        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        (_cmap, _cmapFormat) = FindCmap(tables["cmap"].Offset);
        if (UnitsPerEm == 0 || _cmap < 0)
            throw new InvalidDataException("the font has no usable character map or em size");
    }

    public int UnitsPerEm { get; }

    public int Ascent { get; }

    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>The table directory: each table's place and length in the file, by tag.</summary>
    public IReadOnlyDictionary<string, (int Offset, int Length)> Tables { get; }

    /// <summary>The number of glyphs in the font.</summary>
    public int GlyphCount => _numGlyphs;

    public static TrueTypeFont Parse(byte[] data)
    {
        try
        {
            if (data.Length < 12)
                throw new InvalidDataException("the file is too short");
            int n = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
            for (int i = 0; i < n; i++)
            {
                int rec = 12 + (16 * i);
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
                if (offset < 0 || length < 0 || offset + length > data.Length)
                    throw new InvalidDataException($"table '{tag}' lies outside the file");
                tables[tag] = (offset, length);
            }
            foreach (string t in new[] { "head", "hhea", "maxp", "glyf", "loca", "hmtx", "cmap" })
            {
                if (!tables.ContainsKey(t))
                    throw new InvalidDataException($"the font has no '{t}' table (only TrueType outlines are read)");
            }
            return new TrueTypeFont(data, tables);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the font's tables are truncated");
        }
    }

    /// <summary>The glyph of a character (0, the missing-glyph box, when the font lacks it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int GlyphIndex(int codepoint)
    {
        // A character looked up before answers inline; layout asks for most characters several times.
        if ((uint)codepoint < 0x10000 && _planePages[codepoint >> 8] is { } known && known[codepoint & 0xFF] != 0)
            return known[codepoint & 0xFF] - 1;
        return GlyphIndexFirstTime(codepoint);
    }

    int GlyphIndexFirstTime(int codepoint)
    {
        if ((uint)codepoint < 0x10000)
        {
            int[] page = _planePages[codepoint >> 8] ??= new int[256];
            int known = page[codepoint & 0xFF];
            if (known != 0)
                return known - 1;
            int found = Lookup(codepoint);
            page[codepoint & 0xFF] = found + 1;
            return found;
        }
        if (_glyphCache.TryGetValue(codepoint, out int g))
            return g;
        g = Lookup(codepoint);
        _glyphCache[codepoint] = g;
        return g;
    }

    int Lookup(int codepoint)
    {
        int g = _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
        return g >= _numGlyphs ? 0 : g;
    }

    /// <summary>Advance width in font units.</summary>
    public int Advance(int glyph)
    {
        int i = Math.Min(glyph, _numHMetrics - 1);
        return U16(_hmtx + (4 * i));
    }

    /// <summary>Where the glyph's data lies in the "glyf" table, from its start; an empty glyph starts where it ends.</summary>
    public (int Start, int End) GlyphLocation(int glyph) => (GlyphOffset(glyph), GlyphOffset(glyph + 1));

    /// <summary>The glyphs a composite glyph is built of, one level down; none for a simple or empty glyph.</summary>
    public List<int> ComponentGlyphs(int glyph)
    {
        var parts = new List<int>();
        if (glyph < 0 || glyph >= _numGlyphs)
            return parts;
        (int start, int end) = GlyphLocation(glyph);
        if (end - start < 10 || I16(_glyf + start) >= 0)
            return parts;
        int q = _glyf + start + 10;
        bool more;
        do
        {
            more = ReadComponent(ref q, out int part, out _);
            parts.Add(part);
        }
        while (more);
        return parts;
    }

    /// <summary>
    /// Every character the font maps and its glyph, in the order of the character map the font is read by (the
    /// same pairs <see cref="GlyphIndex"/> answers; characters it answers 0 for are left out).
    /// </summary>
    public IEnumerable<(int Codepoint, int Glyph)> CharacterMap()
    {
        int t = _cmap;
        if (_cmapFormat == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
            for (int i = 0; i < groups; i++)
            {
                int at = t + 16 + (12 * i);
                long start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
                long end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 4)), 0x10FFFF);
                long first = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 8));
                for (long c = start; c <= end; c++)
                {
                    long g = first + (c - start);
                    if (g > 0 && g < _numGlyphs)
                        yield return ((int)c, (int)g);
                }
            }
            yield break;
        }
        int segX2 = U16(t + 6);
        int last = -1;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(t + 14 + (2 * i)), start = U16(t + 16 + segX2 + (2 * i));
            // A segment reaching back over an earlier one maps nothing the lookup would find there.
            for (int c = Math.Max(start, last + 1); c <= end && c != 0xFFFF; c++)
            {
                last = c;
                int g = Format4Glyph(i, segX2, c, start);
                if (g > 0 && g < _numGlyphs)
                    yield return (c, g);
            }
        }
    }

    /// <summary>The glyph's outline as closed polylines in font units (y up), quadratic curves flattened.</summary>
    public List<Vector2[]> Outline(int glyph)
    {
        var contours = new List<Vector2[]>();
        AddOutline(glyph, Matrix3x2.Identity, contours, 0);
        return contours;
    }

    void AddOutline(int glyph, Matrix3x2 transform, List<Vector2[]> contours, int depth)
    {
        if (depth > 8 || glyph < 0 || glyph >= _numGlyphs)
            return;
        int start = GlyphOffset(glyph), end = GlyphOffset(glyph + 1);
        if (end <= start)
            return; // an empty glyph, such as the space
        int p = _glyf + start;
        int contourCount = I16(p);
        if (contourCount >= 0)
            AddSimple(p, contourCount, transform, contours);
        else
            AddComposite(p + 10, transform, contours, depth);
    }

    void AddSimple(int p, int contourCount, Matrix3x2 transform, List<Vector2[]> contours)
    {
        int endPts = p + 10;
        int pointCount = contourCount == 0 ? 0 : U16(endPts + (2 * (contourCount - 1))) + 1;
        int instrLen = U16(endPts + (2 * contourCount));
        int q = endPts + (2 * contourCount) + 2 + instrLen;
        var flags = new byte[pointCount];
        for (int i = 0; i < pointCount;)
        {
            byte f = _data[q++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                int repeat = _data[q++];
                for (int r = 0; r < repeat && i < pointCount; r++)
                    flags[i++] = f;
            }
        }
        var xs = new int[pointCount];
        var ys = new int[pointCount];
        int v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            if ((f & 2) != 0)
            {
                int d = _data[q++];
                v += (f & 16) != 0 ? d : -d;
            }
            else if ((f & 16) == 0)
            {
                v += I16(q);
                q += 2;
            }
            xs[i] = v;
        }
        v = 0;
        for (int i = 0; i < pointCount; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0)
            {
                int d = _data[q++];
                v += (f & 32) != 0 ? d : -d;
            }
            else if ((f & 32) == 0)
            {
                v += I16(q);
                q += 2;
            }
            ys[i] = v;
        }
        int first = 0;
        for (int c = 0; c < contourCount; c++)
        {
            int last = U16(endPts + (2 * c));
            if (last >= first && last < pointCount)
                contours.Add(Flatten(xs, ys, flags, first, last, transform));
            first = last + 1;
        }
    }

    void AddComposite(int q, Matrix3x2 transform, List<Vector2[]> contours, int depth)
    {
        bool more;
        do
        {
            more = ReadComponent(ref q, out int glyph, out Matrix3x2 placement);
            AddOutline(glyph, placement * transform, contours, depth + 1);
        }
        while (more);
    }

    /// <summary>Reads the part of a composite glyph at <paramref name="q"/> and moves past it; true when another part follows.</summary>
    bool ReadComponent(ref int q, out int glyph, out Matrix3x2 placement)
    {
        int flags = U16(q);
        glyph = U16(q + 2);
        q += 4;
        float dx, dy;
        if ((flags & 1) != 0)
        {
            dx = I16(q);
            dy = I16(q + 2);
            q += 4;
        }
        else
        {
            dx = (sbyte)_data[q];
            dy = (sbyte)_data[q + 1];
            q += 2;
        }
        float a = 1, b = 0, c = 0, d = 1;
        if ((flags & 8) != 0)
        {
            a = d = F2Dot14(q);
            q += 2;
        }
        else if ((flags & 0x40) != 0)
        {
            a = F2Dot14(q);
            d = F2Dot14(q + 2);
            q += 4;
        }
        else if ((flags & 0x80) != 0)
        {
            a = F2Dot14(q);
            b = F2Dot14(q + 2);
            c = F2Dot14(q + 4);
            d = F2Dot14(q + 6);
            q += 8;
        }
        // Point-matching placement (flag 2 clear) is rare in text fonts; such parts are placed at the origin.
        if ((flags & 2) == 0)
            dx = dy = 0;
        placement = new Matrix3x2(a, b, c, d, dx, dy);
        return (flags & 0x20) != 0;
    }

    [ThreadStatic]
    static List<Vector2>? _flattened;

    static Vector2[] Flatten(int[] xs, int[] ys, byte[] flags, int first, int last, Matrix3x2 m)
    {
        int n = last - first + 1;
        // One list a thread, kept: glyphs are flattened by the thousand, on every core at once, and a
        // list of their own grew (and was thrown away) for each contour.
        List<Vector2> pts = _flattened ??= new List<Vector2>(256);
        pts.Clear();
        Vector2 P(int i) => new(xs[first + (i % n)], ys[first + (i % n)]);
        bool On(int i) => (flags[first + (i % n)] & 1) != 0;
        // Start on an on-curve point, or the midpoint of two off-curve ones.
        int s = 0;
        while (s < n && !On(s))
            s++;
        Vector2 start = s < n ? P(s) : (P(0) + P(1)) * 0.5f;
        if (s == n)
            s = 0;
        pts.Add(start);
        Vector2 prev = start;
        Vector2? control = null;
        for (int k = 1; k <= n; k++)
        {
            int i = s + k;
            Vector2 p = P(i);
            if (On(i))
            {
                if (control is Vector2 cp)
                    AddQuad(pts, prev, cp, p);
                else
                    pts.Add(p);
                prev = p;
                control = null;
            }
            else if (control is Vector2 cp)
            {
                Vector2 mid = (cp + p) * 0.5f;
                AddQuad(pts, prev, cp, mid);
                prev = mid;
                control = p;
            }
            else
            {
                control = p;
            }
        }
        if (control is Vector2 last2)
            AddQuad(pts, prev, last2, start);
        var result = new Vector2[pts.Count];
        for (int i = 0; i < pts.Count; i++)
            result[i] = Vector2.Transform(pts[i], m);
        return result;
    }

    static void AddQuad(List<Vector2> pts, Vector2 a, Vector2 c, Vector2 b)
    {
        const int steps = 6;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1f - t;
            pts.Add((u * u * a) + (2f * u * t * c) + (t * t * b));
        }
    }

    int GlyphOffset(int glyph) => _longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(_loca + (4 * glyph))) : U16(_loca + (2 * glyph)) * 2;

    (int Offset, int Format) FindCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + (8 * i);
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            if (format == 12)
                return (sub, 12);
            if (format == 4 && best < 0)
            {
                best = sub;
                bestFormat = 4;
            }
        }
        return (best, bestFormat);
    }

    int LookupFormat4(int cp)
    {
        if (cp > 0xFFFF)
            return 0;
        int t = _cmap;
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(ends + (2 * i));
            if (cp > end)
                continue;
            int start = U16(starts + (2 * i));
            if (cp < start)
                return 0;
            return Format4Glyph(i, segX2, cp, start);
        }
        return 0;
    }

    /// <summary>The glyph of a character inside segment <paramref name="i"/> of the format-4 map (which starts at <paramref name="start"/>).</summary>
    int Format4Glyph(int i, int segX2, int cp, int start)
    {
        int deltas = _cmap + 14 + segX2 + 2 + segX2, ranges = deltas + segX2;
        int delta = I16(deltas + (2 * i));
        int range = U16(ranges + (2 * i));
        if (range == 0)
            return (cp + delta) & 0xFFFF;
        int addr = ranges + (2 * i) + range + (2 * (cp - start));
        int g = U16(addr);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    int LookupFormat12(int cp)
    {
        int t = _cmap;
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int g = t + 16 + (12 * mid);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 4));
            if (cp < start)
                hi = mid - 1;
            else if (cp > end)
                lo = mid + 1;
            else
                return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 8)) + (cp - start));
        }
        return 0;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    float F2Dot14(int at) => I16(at) / 16384f;
}
