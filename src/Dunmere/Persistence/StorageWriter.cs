/*
 * Encodes values as a one-byte tag and a body, fixed-width numbers in big-endian order, in the
 * form StorageReader decodes. WriteRoot starts the recursion: Write wraps failures, WriteCore
 * picks the tag by runtime type, and containers call Write for their children. Bytes collect in
 * one rented block, which is flushed to the stream before a piece that would not fit. WriteRoot
 * gives the block back to the pool when it ends, so an instance must not be used after it;
 * WriteLength can be called before.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace VARNE.Storage;

/// <summary>
/// One encoding run of the storage format. Bytes are gathered in a block of its own and handed to the
/// stream in large writes; the string table is the caller's, so a run may span several calls.
/// </summary>
internal sealed class StorageWriter
{
    const int BlockSize = 64 * 1024;

    readonly Stream _stream;
    /// <summary>
    /// Index of each string by order of first writing, from 0 in an empty table. StorageReader
    /// fills its list in the same order, so table and list must stay in step across calls.
    /// </summary>
    readonly Dictionary<string, uint> _strings;
    readonly bool _storedObjects;
    readonly byte[] _block;
    int _used;
    int _depth;

    /// <param name="storedObjects">False for the save-object package, whose files hold no stored objects.</param>
    public StorageWriter(Stream stream, Dictionary<string, uint> strings, bool storedObjects)
    {
        _stream = stream;
        _strings = strings;
        _storedObjects = storedObjects;
        // Rent may give a longer array than asked for, so room is tested against BlockSize and not
        // the array's length.
        _block = ArrayPool<byte>.Shared.Rent(BlockSize);
    }

    /// <summary>Writes one value; bytes written before a failure are still handed to the stream.</summary>
    public void WriteRoot(object? value)
    {
        try
        {
            Write(value);
        }
        finally
        {
            Flush();
            ArrayPool<byte>.Shared.Return(_block);
        }
    }

    /// <summary>
    /// Each nested value passes through here, and an exception already wrapped goes by the filter
    /// untouched: for a list holding a Uri, the message names System.Uri and not the list. Errors
    /// from the stream or from ToStorage are wrapped too.
    /// </summary>
    void Write(object? value)
    {
        try
        {
            WriteCore(value);
        }
        catch (Exception e) when (e is not Storage.CaughtException and not SaveGame.SaveGameSerialization.CaughtException)
        {
            // Wrapped once, at the innermost value, so the message names the value that could not be written.
            string typeName = value?.GetType().FullName ?? "null";
            if (_storedObjects)
                throw new Storage.CaughtException("SerializeObject exception of object of type " + typeName, e);
            throw new SaveGame.SaveGameSerialization.CaughtException("SerializeObject exception of object of type " + typeName, e);
        }
    }

    void WriteCore(object? value)
    {
        switch (value)
        {
            case null:
                WriteByte((byte)'n');
                return;
            case Dictionary<string, object?> map:
                Enter();
                WriteByte((byte)'{');
                WriteLength((uint)map.Count);
                foreach (KeyValuePair<string, object?> entry in map)
                {
                    WriteString(entry.Key);
                    Write(entry.Value);
                }
                _depth--;
                return;
            case List<object?> list:
                Enter();
                WriteByte((byte)'[');
                WriteLength((uint)list.Count);
                // The count is already written, so the list must not change during the loop: the
                // reader takes exactly that many values.
                foreach (object? element in CollectionsMarshal.AsSpan(list))
                    Write(element);
                _depth--;
                return;
            // Array covariance lets string[] match here too, and it comes back as object[]; int[]
            // does not match and ends in the default case.
            case object?[] array:
                Enter();
                WriteByte((byte)']');
                WriteLength((uint)array.Length);
                foreach (object? element in array)
                    Write(element);
                _depth--;
                return;
            case string text:
                WriteString(text);
                return;
            case bool flag:
                WriteByte(flag ? (byte)'1' : (byte)'0');
                return;
            case char c:
                BinaryPrimitives.WriteUInt16BigEndian(Reserve((byte)'c', 2), c);
                return;
            case float f:
                BinaryPrimitives.WriteSingleBigEndian(Reserve((byte)'f', 4), f);
                return;
            case double d:
                BinaryPrimitives.WriteDoubleBigEndian(Reserve((byte)'d', 8), d);
                return;
            case sbyte i8:
                Reserve((byte)'b', 1)[0] = (byte)i8;
                return;
            case byte u8:
                Reserve((byte)'B', 1)[0] = u8;
                return;
            case short i16:
                BinaryPrimitives.WriteInt16BigEndian(Reserve((byte)'s', 2), i16);
                return;
            case ushort u16:
                BinaryPrimitives.WriteUInt16BigEndian(Reserve((byte)'S', 2), u16);
                return;
            case int i32:
                BinaryPrimitives.WriteInt32BigEndian(Reserve((byte)'i', 4), i32);
                return;
            case uint u32:
                BinaryPrimitives.WriteUInt32BigEndian(Reserve((byte)'I', 4), u32);
                return;
            case long i64:
                BinaryPrimitives.WriteInt64BigEndian(Reserve((byte)'l', 8), i64);
                return;
            case ulong u64:
                BinaryPrimitives.WriteUInt64BigEndian(Reserve((byte)'L', 8), u64);
                return;
            case decimal m:
                WriteDecimal(m);
                return;
            // The class name goes through the string table, so further objects of the class cost
            // only an index. The state must be a map or null, which is what the reader accepts.
            // Object and map take one level of depth each, as in the reader.
            case IStorable storable when _storedObjects:
                Enter();
                WriteByte((byte)'@');
                WriteString(StorableRegistry.QualifiedName(storable.GetType()));
                Write(storable.ToStorage());
                _depth--;
                return;
            default:
                if (_storedObjects)
                    throw new FormatException("Can't serialize object " + value + " because it does not implement IStorable.");
                throw new FormatException(
                    "Can't serialize object " + value + " of type " + value.GetType().AssemblyQualifiedName
                    + " because it is not a storable type.");
        }
    }

    // A map that holds itself would otherwise recurse until the process dies of a stack overflow,
    // which no caller can catch; a limit turns it into an ordinary failed save.
    void Enter()
    {
        if (++_depth > Storage.MaxDepth)
        {
            // The throw skips the _depth-- of the containers still open, so the count is reset
            // here.
            _depth = 0;
            throw new FormatException("Values nested deeper than " + Storage.MaxDepth + " levels cannot be stored.");
        }
    }

    void WriteString(string text)
    {
        // One lookup both finds and adds. A new string is already counted, hence Count - 1 below.
        // The ref points into the dictionary and holds only until the next insert, so it is set at
        // once.
        ref uint index = ref CollectionsMarshal.GetValueRefOrAddDefault(_strings, text, out bool known);
        if (known)
        {
            WriteByte((byte)'#');
            WriteLength(index);
            return;
        }
        index = (uint)(_strings.Count - 1);

        int length = Encoding.UTF8.GetByteCount(text);
        WriteByte((byte)'$');
        WriteLength((uint)length);
        if (length <= BlockSize)
        {
            // With 65,000 bytes used and 1,000 to come, the sum passes 65,536 and the block goes
            // out first; the string then fits, being no longer than a block.
            if (_used + length > BlockSize)
                Flush();
            _used += Encoding.UTF8.GetBytes(text, _block.AsSpan(_used));
            return;
        }
        // The tag and length are still in the block and must reach the stream before the bytes
        // that bypass it.
        Flush();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        _stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// Low, middle, high and flags, in the order ReadDecimal takes them. The flags carry sign and
    /// scale, so 1.00 keeps its two decimals.
    /// </summary>
    void WriteDecimal(decimal value)
    {
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(value, bits);
        Span<byte> body = Reserve((byte)'a', 16);
        BinaryPrimitives.WriteInt32BigEndian(body, bits[0]);
        BinaryPrimitives.WriteInt32BigEndian(body[4..], bits[1]);
        BinaryPrimitives.WriteInt32BigEndian(body[8..], bits[2]);
        BinaryPrimitives.WriteInt32BigEndian(body[12..], bits[3]);
    }

    /// <summary>
    /// Seven bits per byte, lowest first, the top bit set on all but the last: 300 becomes 0xAC
    /// 0x02. A uint takes at most five bytes, so one check for room covers the loop.
    /// </summary>
    public void WriteLength(uint value)
    {
        if (_used + 5 > BlockSize)
            Flush();
        while (value >= 0x80)
        {
            _block[_used++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _block[_used++] = (byte)value;
    }

    void WriteByte(byte value)
    {
        if (_used == BlockSize)
            Flush();
        _block[_used++] = value;
    }

    /// <summary>Writes the tag and returns the room for a fixed-width body right after it.</summary>
    Span<byte> Reserve(byte tag, int size)
    {
        // Tag and body stay together in one block. The body counts as used at once and may hold
        // old bytes of the pooled array, so the caller must fill all of it before writing anything
        // else.
        if (_used + 1 + size > BlockSize)
            Flush();
        _block[_used] = tag;
        var body = _block.AsSpan(_used + 1, size);
        _used += 1 + size;
        return body;
    }

    void Flush()
    {
        if (_used == 0)
            return;
        _stream.Write(_block, 0, _used);
        _used = 0;
    }
}
