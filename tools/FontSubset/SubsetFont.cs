using System.Buffers.Binary;

namespace FontSubset;

/// <summary>A TrueType font read far enough to cut it down: table directory, character map and glyph locations.</summary>
sealed class SubsetFont
{
    readonly byte[] _data;
    readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> _cmap = new();
    readonly bool _longLoca;

    public SubsetFont(byte[] data)
    {
        _data = data;
        int n = U16(4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + (16 * i);
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            _tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        foreach (string t in new[] { "head", "maxp", "glyf", "loca", "cmap", "hmtx" })
        {
            if (!_tables.ContainsKey(t))
                throw new InvalidDataException($"the font has no '{t}' table (only TrueType outlines can be cut)");
        }
        GlyphCount = U16(_tables["maxp"].Offset + 4);
        _longLoca = I16(_tables["head"].Offset + 50) != 0;
        ReadCmap();
    }

    public int GlyphCount { get; }

    public byte[] Subset(SortedSet<int> characters, out int kept, out int glyphs, out int missing)
    {
        var map = new SortedDictionary<int, int>();
        missing = 0;
        foreach (int c in characters)
        {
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
            if (tag is "glyf" or "loca" or "cmap" or "DSIG" or "hdmx" or "LTSH" or "VDMX")
                continue;
            tables[tag] = _data.AsSpan(offset, length).ToArray();
        }
        (tables["glyf"], tables["loca"]) = WriteGlyphs(keepGlyph);
        tables["cmap"] = WriteCmap(map);
        byte[] head = tables["head"];
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0);
        return Assemble(tables);
    }

    void Keep(int glyph, bool[] keep, int depth)
    {
        if (glyph >= GlyphCount || depth > 8)
            return;
        keep[glyph] = true;
        (int start, int end) = Location(glyph);
        if (end - start < 10 || I16(_tables["glyf"].Offset + start) >= 0)
            return;
        // A composite: keep every glyph it is built of.
        int q = _tables["glyf"].Offset + start + 10;
        while (true)
        {
            int flags = U16(q);
            Keep(U16(q + 2), keep, depth + 1);
            q += 4 + ((flags & 1) != 0 ? 4 : 2);
            q += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if ((flags & 0x20) == 0)
                break;
        }
    }

    (int Start, int End) Location(int glyph)
    {
        int loca = _tables["loca"].Offset;
        return _longLoca
            ? ((int)U32(loca + (4 * glyph)), (int)U32(loca + (4 * (glyph + 1))))
            : (U16(loca + (2 * glyph)) * 2, U16(loca + (2 * (glyph + 1))) * 2);
    }

    (byte[] Glyf, byte[] Loca) WriteGlyphs(bool[] keep)
    {
        var glyf = new MemoryStream();
        var loca = new byte[4 * (GlyphCount + 1)];
        int glyfOffset = _tables["glyf"].Offset;
        for (int g = 0; g < GlyphCount; g++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(4 * g), (uint)glyf.Length);
            if (!keep[g])
                continue;
            (int start, int end) = Location(g);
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
        byte[]? f4 = WriteFormat4(map);
        int subtables = f4 is null ? 1 : 2;
        var cmap = new MemoryStream();
        var header = new byte[4 + (8 * subtables)];
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(2), (ushort)subtables);
        int offset = header.Length;
        int rec = 4;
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
            if (segments.Count > 0 && segments[^1].End == c - 1)
                segments[^1] = (segments[^1].Start, c);
            else
                segments.Add((c, c));
        }
        segments.Add((0xFFFF, 0xFFFF));
        int segCount = segments.Count;
        int glyphIds = 0;
        foreach (var (s, e) in segments)
            glyphIds += s == 0xFFFF ? 0 : e - s + 1;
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
                BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(deltas + (2 * i)), 1);
                continue;
            }
            int rangeAt = ranges + (2 * i);
            int idAt = ids + (2 * nextId);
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
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(headAt + 8), 0xB1B0AFBA - Checksum(font));
        return font;
    }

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

    void ReadCmap()
    {
        int cmap = _tables["cmap"].Offset;
        int n = U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + (8 * i);
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            if (U16(sub) == 12)
                best12 = sub;
            else if (U16(sub) == 4)
                best4 = sub;
        }
        if (best12 >= 0)
        {
            int groups = (int)U32(best12 + 12);
            for (int g = 0; g < groups; g++)
            {
                int at = best12 + 16 + (12 * g);
                uint start = U32(at), end = U32(at + 4), glyph = U32(at + 8);
                for (uint c = start; c <= end; c++)
                    _cmap[(int)c] = (int)(glyph + (c - start));
            }
            return;
        }
        if (best4 < 0)
            throw new InvalidDataException("the font has no Unicode character map");
        int segX2 = U16(best4 + 6);
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(ends + (2 * i)), start = U16(starts + (2 * i)), delta = I16(deltas + (2 * i)), range = U16(ranges + (2 * i));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g = range == 0 ? (c + delta) & 0xFFFF : U16(ranges + (2 * i) + range + (2 * (c - start)));
                if (range != 0 && g != 0)
                    g = (g + delta) & 0xFFFF;
                if (g != 0)
                    _cmap[c] = g;
            }
        }
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));

    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
