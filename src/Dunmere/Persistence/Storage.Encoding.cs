using System.Buffers.Binary;

namespace VARNE.Storage;

// The binary, type-tagged encoding of storage values: one tag byte per value, big-endian numbers,
// LEB128 counts and one string table per run. Every save file and the cloud copy are in this form.
public partial class Storage
{
    /// <summary>The size of a run's scratch buffer for fixed-width bodies.</summary>
    public const int SerializationBufferLength = 20;

    /// <summary>How deep maps, lists, arrays and stored objects may nest, writing and reading.</summary>
    public const int MaxDepth = 100;

    /// <summary>A failure while writing a value, naming the value that could not be written.</summary>
    public sealed class CaughtException : Exception
    {
        public CaughtException(string message, Exception inner)
            : base(message, inner)
        {
        }
    }

    /// <summary>
    /// Appends the encoding of <paramref name="value"/> to <paramref name="stream"/>; the string table maps
    /// each string written so far in this run to its index (empty at the start of a run).
    /// </summary>
    /// <exception cref="CaughtException">A value outside the storage kinds, or a failing stream.</exception>
    public static void SerializeObject(Stream stream, object? value, byte[] buffer, Dictionary<string, uint> stringTable)
    {
        ArgumentNullException.ThrowIfNull(stream);
        CheckBuffer(buffer);
        ArgumentNullException.ThrowIfNull(stringTable);
        new StorageWriter(stream, stringTable, storedObjects: true).WriteRoot(value);
    }

    /// <summary>
    /// Reads exactly one encoded value from the current position of <paramref name="stream"/>; the bytes
    /// after it are left unread. The string table lists the strings read so far in this run.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream is truncated or not a valid encoding.</exception>
    public static object? DeserializeObject(Stream stream, byte[] buffer, List<string> stringTable) =>
        Decode(stream, buffer, stringTable, storedObjects: true);

    internal static object? Decode(Stream stream, byte[] buffer, List<string> stringTable, bool storedObjects)
    {
        ArgumentNullException.ThrowIfNull(stream);
        CheckBuffer(buffer);
        ArgumentNullException.ThrowIfNull(stringTable);

        if (stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> segment))
        {
            int start = (int)memory.Position;
            var reader = new StorageReader(segment.Array!, segment.Offset + start, segment.Count - start, stringTable, storedObjects);
            try
            {
                return reader.ReadValue();
            }
            finally
            {
                memory.Position = reader.Position - segment.Offset;
            }
        }

        if (stream.CanSeek && stream.Length - stream.Position <= int.MaxValue)
        {
            // PERF: read the rest at once and decode from memory, then put the position right after the value.
            long start = stream.Position;
            byte[] bytes = new byte[stream.Length - start];
            int count = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            var reader = new StorageReader(bytes, 0, count, stringTable, storedObjects);
            try
            {
                return reader.ReadValue();
            }
            finally
            {
                stream.Position = start + reader.Position;
            }
        }

        return new StorageReader(stream, buffer, stringTable, storedObjects).ReadValue();
    }

    /// <summary>
    /// Reads one value from bytes without rebuilding stored objects: each stays a
    /// <see cref="StoredObjectRecord"/>, so a tool can show any file whatever classes it names.
    /// </summary>
    internal static object? DecodeTree(byte[] bytes) =>
        new StorageReader(bytes, 0, bytes.Length, [], storedObjects: true) { KeepStoredObjectsRaw = true }.ReadValue();

    /// <summary>Writes a count, length or index in unsigned LEB128 form (1 to 5 bytes).</summary>
    public static void WriteLength(Stream stream, uint length, byte[] buffer)
    {
        CheckBuffer(buffer);
        int used = 0;
        while (length >= 0x80)
        {
            buffer[used++] = (byte)(length | 0x80);
            length >>= 7;
        }
        buffer[used++] = (byte)length;
        stream.Write(buffer, 0, used);
    }

    /// <summary>Reads an unsigned LEB128 count.</summary>
    /// <exception cref="InvalidDataException">"Invalid length." or "Unexpected end of stream."</exception>
    public static uint ReadLength(Stream stream) =>
        new StorageReader(stream, new byte[SerializationBufferLength], [], storedObjects: true).ReadLength();

    /// <summary>Writes four bytes, most significant first.</summary>
    public static void WriteInt(Stream stream, uint value, byte[] buffer)
    {
        CheckBuffer(buffer);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, value);
        stream.Write(buffer, 0, 4);
    }

    /// <summary>Reads four bytes, most significant first.</summary>
    public static uint ReadInt(Stream stream, byte[] buffer)
    {
        CheckBuffer(buffer);
        if (stream.ReadAtLeast(buffer.AsSpan(0, 4), 4, throwOnEndOfStream: false) < 4)
            throw new InvalidDataException("Unexpected end of stream.");
        return BinaryPrimitives.ReadUInt32BigEndian(buffer);
    }

    /// <summary>The full class name of a qualified name: the text before the first comma.</summary>
    public static string GetTypeFullName(string qualifiedName)
    {
        int comma = qualifiedName.IndexOf(',');
        return comma < 0 ? qualifiedName : qualifiedName[..comma];
    }

    static void CheckBuffer(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < SerializationBufferLength)
            throw new ArgumentException("The scratch buffer must hold " + SerializationBufferLength + " bytes.", nameof(buffer));
    }
}
