using System.Buffers.Binary;
using System.Text;

namespace Stage.Raylib;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian ELF
/// shared library, including functions it does not export. Every offset is checked against the file,
/// so a truncated or foreign file gives an empty answer rather than an exception.
/// </summary>
internal static class ElfSymbols
{
    const int SymbolTableType = 2;
    const int FunctionType = 2;
    const int SymbolSize = 24;
    const int SectionHeaderSize = 64;

    /// <summary>The load-relative addresses of those of <paramref name="names"/> that the file defines as functions.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = file.Length;
        Span<byte> header = stackalloc byte[64];
        if (!ReadAt(file, 0, header) || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1)
            return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (sectionSize != SectionHeaderSize || sectionsAt > (ulong)length || (ulong)sectionCount * SectionHeaderSize > (ulong)length - sectionsAt)
            return found;
        byte[] sections = new byte[sectionCount * SectionHeaderSize];
        if (!ReadAt(file, (long)sectionsAt, sections))
            return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> sh = sections.AsSpan(s * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTableType)
                continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= sectionCount)
                continue;
            ReadOnlySpan<byte> strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            byte[]? symbols = ReadSection(file, length, sh);
            byte[]? names8 = ReadSection(file, length, strings);
            if (symbols == null || names8 == null)
                continue;
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                ReadOnlySpan<byte> sym = symbols.AsSpan(at, SymbolSize);
                if ((sym[4] & 0xF) != FunctionType)
                    continue;
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= names8.Length)
                    continue;
                ReadOnlySpan<byte> rest = names8.AsSpan((int)nameAt);
                int end = rest.IndexOf((byte)0);
                if (end < 0)
                    continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value != 0 && wanted.Contains(name))
                    found[name] = value;
            }
        }
        return found;
    }

    static byte[]? ReadSection(FileStream file, long length, ReadOnlySpan<byte> sh)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
        // The tables of a shared library run to a few megabytes at most; a larger claim is a foreign file.
        if (offset > (ulong)length || size > (ulong)length - offset || size > 64 * 1024 * 1024)
            return null;
        byte[] data = new byte[size];
        return ReadAt(file, (long)offset, data) ? data : null;
    }

    static bool ReadAt(FileStream file, long offset, Span<byte> into)
    {
        file.Position = offset;
        int read = 0;
        while (read < into.Length)
        {
            int n = file.Read(into[read..]);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }
}
