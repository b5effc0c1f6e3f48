namespace Pell.DLC;

/// <summary>The 64-bit checksum of a downloadable file: × 31 plus each byte, wrapping on overflow.</summary>
public static class DLCChecksum
{
    public static long Of(ReadOnlySpan<byte> bytes) => Add(0, bytes);

    /// <summary>The checksum carried on over more bytes, so a large file is summed a buffer at a time.</summary>
    public static long Add(long checksum, ReadOnlySpan<byte> bytes)
    {
        unchecked
        {
            foreach (byte b in bytes)
                checksum = (checksum * 31) + b;
        }
        return checksum;
    }

    /// <summary>The checksum and length of a file, read in pieces so that memory stays small.</summary>
    public static (long Checksum, long Length) OfFile(string path)
    {
        using FileStream stream = File.OpenRead(path);
        byte[] buffer = new byte[64 * 1024];
        long checksum = 0;
        long length = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            checksum = Add(checksum, buffer.AsSpan(0, read));
            length += read;
        }
        return (checksum, length);
    }
}
