/*
 * Builds a smaller font from a parsed one in a single pass through Subset. It picks the glyphs to
 * keep, copies the tables that stay valid, writes new outlines, locations and character map, and
 * has Assemble lay out the file and its checksums. Glyph numbers never change: a dropped glyph
 * keeps its slot with zero length, so copied tables that refer to glyphs by number still line up.
 * Numbers in the written tables are big-endian, as the format demands.
 */
using System.Buffers.Binary;
using Stage;

namespace FontSubset;

/// <summary>
/// A TrueType font cut down to a character set. The font is read by the game's own reader (table directory,
/// character map, glyph locations and composite parts); what is here writes the smaller font.
/// </summary>
sealed class SubsetFont
{
    readonly byte[] _data;
    readonly TrueTypeFont _font;
    readonly IReadOnlyDictionary<string, (int Offset, int Length)> _tables;
    /// <summary>
    /// Code point to glyph number for the whole source font, not just the kept characters; Subset
    /// also uses it to tell which glyphs no character maps to.
    /// </summary>
    readonly Dictionary<int, int> _cmap = new();

    public SubsetFont(byte[] data)
    {
        _data = data;
        _font = TrueTypeFont.Parse(data);
        _tables = _font.Tables;
        foreach ((int codepoint, int glyph) in _font.CharacterMap())
            _cmap[codepoint] = glyph;
    }

    public int GlyphCount => _font.GlyphCount;

    /// <summary>
    /// The kept and missing counts are of characters and add up to the size of the requested set.
    /// The glyph count also includes glyph 0, unmapped glyphs and parts of composites.
    /// </summary>
    public byte[] Subset(SortedSet<int> characters, out int kept, out int glyphs, out int missing)
    {
        var map = new SortedDictionary<int, int>();
        missing = 0;
        foreach (int c in characters)
        {
            // Glyph 0 is the "no such character" shape, so a mapping to it counts as missing.
            if (_cmap.TryGetValue(c, out int g) && g != 0)
                map[c] = g;
            else
                missing++;
        }
        var keepGlyph = new bool[GlyphCount];
        keepGlyph[0] = true;
        // Glyphs no character maps to are alternates the shaping tables reach (ligatures, contextual and
        // localised forms): they stay, since dropping one would leave a feature pointing at nothing.
        var mapped = new bool[GlyphCount];
        foreach (int g in _cmap.Values)
        {
            if (g < GlyphCount)
                mapped[g] = true;
        }
        for (int g = 0; g < GlyphCount; g++)
        {
            if (!mapped[g])
                keepGlyph[g] = true;
        }
        foreach (int g in map.Values)
            Keep(g, keepGlyph, 0);
        kept = map.Count;
        glyphs = keepGlyph.Count(k => k);

        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (tag, (offset, length)) in _tables)
        {
            // The first three are written anew below. A signature (DSIG) would not match the
            // changed file, and the others are optional device metrics.
            if (tag is "glyf" or "loca" or "cmap" or "DSIG" or "hdmx" or "LTSH" or "VDMX")
                continue;
            // A copy, so that the edits to "head" below leave the source bytes alone.
            tables[tag] = _data.AsSpan(offset, length).ToArray();
        }
        (tables["glyf"], tables["loca"]) = WriteGlyphs(keepGlyph);
        tables["cmap"] = WriteCmap(map);
        byte[] head = tables["head"];
        // Offset 50 is indexToLocFormat; 1 means the four-byte offsets WriteGlyphs produces.
        // Leaving a source value of 0 would make readers take them for two-byte ones.
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1);
        // The checksum adjustment at offset 8 must be zero while the sums are taken; Assemble
        // fills it in last.
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0);
        return Assemble(tables);
    }

    /// <summary>
    /// The depth limit ends the recursion even if composites refer to each other in a circle. A
    /// glyph at depth 8 is still marked, but its parts are not.
    /// </summary>
    void Keep(int glyph, bool[] keep, int depth)
    {
        if (glyph >= GlyphCount || depth > 8)
            return;
        keep[glyph] = true;
        // A composite: keep every glyph it is built of.
        foreach (int part in _font.ComponentGlyphs(glyph))
            Keep(part, keep, depth + 1);
    }

    (byte[] Glyf, byte[] Loca) WriteGlyphs(bool[] keep)
    {
        var glyf = new MemoryStream();
        // One entry more than there are glyphs, because glyph g runs from entry g to entry g + 1.
        // If glyph 0 takes 10 bytes, padded to 12, and glyph 1 is dropped, entries 0 to 2 are 0,
        // 12, 12 and glyph 1 is empty.
        var loca = new byte[4 * (GlyphCount + 1)];
        int glyfOffset = _tables["glyf"].Offset;
        for (int g = 0; g < GlyphCount; g++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * g), (uint)glyf.Length);
            if (!keep[g])
                continue;
            (int start, int end) = _font.GlyphLocation(g);
            glyf.Write(_data, glyfOffset + start, end - start);
            while (glyf.Length % 4 != 0)
                glyf.WriteByte(0);
        }
        BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * GlyphCount), (uint)glyf.Length);
        return (glyf.ToArray(), loca);
    }

    static byte[] WriteCmap(SortedDictionary<int, int> map)
    {
        // Format 12 for every character and format 4 for the basic plane, for readers that want it.
        var groups = new List<(int Start, int End, int Glyph)>();
        foreach (var (c, g) in map)
        {
            // A group grows only while code point and glyph rise together: 0x41 to 10, 0x42 to 11
            // and 0x43 to 20 give the groups 0x41-0x42 from 10 and 0x43 from 20.
            if (groups.Count > 0 && groups[^1].End == c - 1 && groups[^1].Glyph + (c - groups[^1].Start) == g)
                groups[^1] = (groups[^1].Start, c, groups[^1].Glyph);
            else
                groups.Add((c, c, g));
        }
        var f12 = new byte[16 + (12 * groups.Count)];
        BinaryPrimitives.WriteUInt16BigEndian(f12, 12);
        BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(4), (uint)f12.Length);
        BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(12), (uint)groups.Count);
        for (int i = 0; i < groups.Count; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(16 + (12 * i)), (uint)groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(20 + (12 * i)), (uint)groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(f12.AsSpan(24 + (12 * i)), (uint)groups[i].Glyph);
        }
        // Null when the map is too big for format 4; format 12 then stands alone.
        byte[]? f4 = WriteFormat4(map);
        int subtables = f4 is null ? 1 : 2;
        var cmap = new MemoryStream();
        var header = new byte[4 + (8 * subtables)];
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(2), (ushort)subtables);
        int offset = header.Length;
        int rec = 4;
        // Records must be sorted by platform and encoding, so (3, 1) precedes (3, 10). Offsets
        // count from the start of the cmap table: with two records the header is 20 bytes, and
        // format 12 starts at 20 plus the length of format 4.
        if (f4 is not null)
        {
            BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(rec), 3);
            BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(rec + 2), 1);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 4), (uint)offset);
            offset += f4.Length;
            rec += 8;
        }
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(rec), 3);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(rec + 2), 10);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 4), (uint)offset);
        cmap.Write(header);
        if (f4 is not null)
            cmap.Write(f4);
        cmap.Write(f12);
        return cmap.ToArray();
    }

    static byte[]? WriteFormat4(SortedDictionary<int, int> map)
    {
        var segments = new List<(int Start, int End)>();
        foreach (int c in map.Keys)
        {
            if (c > 0xFFFE)
                break;
            // Consecutive codes are enough here, whatever their glyphs, since each glyph number is
            // listed separately.
            if (segments.Count > 0 && segments[^1].End == c - 1)
                segments[^1] = (segments[^1].Start, c);
            else
                segments.Add((c, c));
        }
        // The format requires a last segment ending at 0xFFFF, which is why the loop stops at
        // 0xFFFE.
        segments.Add((0xFFFF, 0xFFFF));
        int segCount = segments.Count;
        int glyphIds = 0;
        foreach (var (s, e) in segments)
            glyphIds += s == 0xFFFF ? 0 : e - s + 1;
        // The 16 bytes are the 14-byte header and a 2-byte pad; each segment takes one 2-byte
        // entry in four arrays. The length field has 16 bits: 30,000 characters fit in 689
        // segments (65,528 bytes) but not in 690 (65,536).
        int length = 16 + (8 * segCount) + (2 * glyphIds);
        if (length > 0xFFFF)
            return null;
        var t = new byte[length];
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), (ushort)length);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), (ushort)(segCount * 2));
        int pow = 1, log = 0;
        while (pow * 2 <= segCount)
        {
            pow *= 2;
            log++;
        }
        // Binary search hints: 5 segments give a power of 4, hence 8, 2 and 2.
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(8), (ushort)(pow * 2));
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(10), (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(12), (ushort)((segCount - pow) * 2));
        int ends = 14, starts = ends + (2 * segCount) + 2, deltas = starts + (2 * segCount), ranges = deltas + (2 * segCount), ids = ranges + (2 * segCount);
        int nextId = 0;
        for (int i = 0; i < segCount; i++)
        {
            var (s, e) = segments[i];
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(ends + (2 * i)), (ushort)e);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(starts + (2 * i)), (ushort)s);
            if (s == 0xFFFF)
            {
                // Delta 1 takes 0xFFFF to 0 modulo 65536, the missing glyph; its range offset
                // stays 0.
                BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(deltas + (2 * i)), 1);
                continue;
            }
            int rangeAt = ranges + (2 * i);
            int idAt = ids + (2 * nextId);
            // The offset is counted from the position of this entry itself. With 3 segments, the
            // first of 5 characters, the first offset is 6 and the second 14. The delta stays 0,
            // so listed glyph numbers are used unchanged.
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(rangeAt), (ushort)(idAt - rangeAt));
            for (int c = s; c <= e; c++)
                BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(ids + (2 * nextId++)), (ushort)map[c]);
        }
        return t;
    }

    static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        int offset = 12 + (16 * n);
        var output = new MemoryStream();
        var dir = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(dir, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)n);
        int pow = 1, log = 0;
        while (pow * 2 <= n)
        {
            pow *= 2;
            log++;
        }
        // The same kind of hints in 16-byte records: 10 tables give 128, 3 and 32.
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(6), (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(8), (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(10), (ushort)((n - pow) * 16));
        int i = 0, headAt = 0;
        var body = new MemoryStream();
        foreach (var (tag, data) in tables)
        {
            int rec = 12 + (16 * i++);
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(dir, rec);
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 4), Checksum(data));
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 8), (uint)(offset + body.Length));
            // The true length, without the padding that starts the next table on a 4-byte
            // boundary.
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 12), (uint)data.Length);
            if (tag == "head")
                headAt = offset + (int)body.Length;
            body.Write(data);
            while (body.Length % 4 != 0)
                body.WriteByte(0);
        }
        output.Write(dir);
        body.Position = 0;
        body.CopyTo(output);
        byte[] font = output.ToArray();
        // Makes the sum over the whole file come to 0xB1B0AFBA, so it has to follow every other
        // write.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(headAt + 8), 0xB1B0AFBA - Checksum(font));
        return font;
    }

    /// <summary>
    /// Adds big-endian words modulo 2^32, filling a short last word with zeros: bytes 01 02 03 04
    /// 05 give 0x01020304 + 0x05000000 = 0x06020304. Padding therefore never alters a table's sum.
    /// </summary>
    static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++)
                word = (word << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum += word;
        }
        return sum;
    }
}
