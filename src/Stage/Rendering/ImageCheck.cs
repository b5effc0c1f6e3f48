using System.Buffers.Binary;

namespace Stage;

/// <summary>The two picture formats the game reads.</summary>
public enum ImageFormat
{
    Jpeg,
    Png,
}

/// <summary>What a picture's header says: its format and size in pixels.</summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height)
{
    /// <summary>Width × height, without overflow.</summary>
    public long Pixels => (long)Width * Height;
}

/// <summary>
/// Walks a picture's structure before the decoder sees it. The managed decoder seeks past the end of
/// its data when a segment claims more bytes than there are, and then never notices the end: a
/// twelve-byte file would hold the thread for good. So only a JPEG whose every segment lies inside the
/// data, whose image data ends in a marker and which closes with its end marker, or a PNG whose every
/// chunk lies inside the data with a right checksum up to its end chunk, is handed on.
/// </summary>
public static class ImageCheck
{
    static readonly uint[] _crcTable = MakeCrcTable();

    /// <summary>
    /// Null when the data is a whole JPEG or PNG; otherwise why not. <paramref name="header"/> holds the
    /// format and size once the header was read, also for a picture refused further on (default before).
    /// </summary>
    public static string? Inspect(ReadOnlySpan<byte> data, out ImageHeader header)
    {
        header = default;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
            return InspectJpeg(data, out header);
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
            return InspectPng(data, out header);
        return "neither a JPEG nor a PNG picture";
    }

    static string? InspectJpeg(ReadOnlySpan<byte> data, out ImageHeader header)
    {
        header = default;
        bool frame = false, scan = false;
        int at = 2;
        while (true)
        {
            if (at >= data.Length)
                return "the JPEG ends before its end marker";
            if (data[at] != 0xFF)
                return $"the JPEG has no marker at byte {at}";
            // A marker may be preceded by any number of fill bytes.
            while (at < data.Length && data[at] == 0xFF)
                at++;
            if (at >= data.Length)
                return "the JPEG ends before its end marker";
            byte marker = data[at++];
            if (marker == 0xD9)
            {
                return scan ? null : "the JPEG ends before any image data";
            }
            if (marker is 0x00 or 0xD8)
                return $"the JPEG has a stray marker at byte {at - 2}";
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
                continue;
            if (at + 2 > data.Length)
                return "the JPEG ends inside a segment's length";
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            if (length < 2)
                return $"a JPEG segment at byte {at - 2} claims {length} bytes";
            if (at + length > data.Length)
                return $"a JPEG segment at byte {at - 2} runs {at + length - data.Length} bytes past the end";
            ReadOnlySpan<byte> segment = data.Slice(at + 2, length - 2);
            at += length;
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                // Baseline, extended and progressive frames are what the decoder reads.
                if (marker > 0xC2)
                    return "the JPEG is of a kind the decoder does not read";
                if (frame)
                    return "the JPEG has two frame headers";
                if (segment.Length < 6 || segment.Length != 6 + (3 * segment[5]) || segment[5] == 0)
                    return "the JPEG's frame header is damaged";
                int height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                if (width == 0 || height == 0)
                    return $"the JPEG claims a size of {width} x {height}";
                header = new ImageHeader(ImageFormat.Jpeg, width, height);
                frame = true;
            }
            else if (marker == 0xDA)
            {
                if (!frame)
                    return "the JPEG has image data before its frame header";
                if (SkipImageData(data, ref at) is { } problem)
                    return problem;
                scan = true;
            }
        }
    }

    // Image data runs to the next marker: a 0xFF followed by anything but a stuffed zero or a restart.
    static string? SkipImageData(ReadOnlySpan<byte> data, ref int at)
    {
        while (true)
        {
            int ff = data[at..].IndexOf((byte)0xFF);
            if (ff < 0)
                return "the JPEG's image data runs to the end without a marker";
            int next = at + ff + 1;
            while (next < data.Length && data[next] == 0xFF)
                next++;
            if (next >= data.Length)
                return "the JPEG's image data runs to the end without a marker";
            byte code = data[next];
            if (code == 0x00 || code is >= 0xD0 and <= 0xD7)
            {
                at = next + 1;
                continue;
            }
            at = next - 1;
            return null;
        }
    }

    static string? InspectPng(ReadOnlySpan<byte> data, out ImageHeader header)
    {
        header = default;
        bool imageData = false;
        int at = 8;
        for (bool first = true; ; first = false)
        {
            if (at + 12 > data.Length)
                return "the PNG ends before its end chunk";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            if (length > (uint)(data.Length - at - 12))
                return $"a PNG chunk at byte {at} runs past the end";
            ReadOnlySpan<byte> typeAndData = data.Slice(at + 4, 4 + (int)length);
            ReadOnlySpan<byte> type = typeAndData[..4];
            foreach (byte b in type)
            {
                if (!char.IsAsciiLetter((char)b))
                    return $"a PNG chunk at byte {at} has no name";
            }
            ReadOnlySpan<byte> body = typeAndData[4..];
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    return "the PNG does not start with its header chunk";
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
                uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
                    return $"the PNG claims a size of {w} x {h}";
                header = new ImageHeader(ImageFormat.Png, (int)w, (int)h);
            }
            if (BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]) != Crc(typeAndData))
                return $"the PNG chunk {System.Text.Encoding.ASCII.GetString(type)} at byte {at} is damaged";
            if (type.SequenceEqual("IDAT"u8))
            {
                imageData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                return imageData ? null : "the PNG ends before any image data";
            }
            at += 12 + (int)length;
        }
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
