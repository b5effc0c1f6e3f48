using System.Buffers.Binary;
using System.Text;
using Stage;

namespace VARNE.Storage;

/// <summary>
/// One decoding run of the storage format. Save files come from outside the program, so every count
/// and length is checked against the bytes that are left before anything is sized for it, nesting is
/// limited, and a truncated or hostile stream ends in a <see cref="InvalidDataException"/>, never in a
/// huge allocation or a stack overflow. Any other failure while rebuilding a value (a stored object that
/// rejects its state) comes out as an <see cref="InvalidDataException"/> too.
/// </summary>
internal sealed class StorageReader
{
    // PERF: the values a game holds most (flags, levels, counts, grid places) come back as shared boxes
    // instead of one new box each: a loaded game is a fraction fewer objects for the collector to move.
    // A box is never written to, so sharing one cannot be seen but by reference equality.
    const int SmallIntLow = -128;
    const int SmallIntHigh = 1024;
    static readonly object _true = true;
    static readonly object _false = false;
    static readonly object[] _smallInts = MakeSmallInts();

    // Memory mode: the bytes to read and the window within them.
    readonly byte[]? _data;
    int _position;
    readonly int _end;

    // Stream mode, for streams that cannot be read ahead: byte by byte, exactly what is needed.
    readonly Stream? _stream;
    readonly byte[] _scratch;

    readonly List<string> _strings;
    readonly bool _storedObjects;
    int _depth;

    // Element slots reserved by the containers still open. Each open container may claim a count up to
    // the bytes left, so nested ones could each claim the whole rest of the file; together they get no
    // more than the bytes left, and a container whose claim is cut grows as its elements arrive.
    long _reserved;

    /// <summary>Leaves stored objects as <see cref="StoredObjectRecord"/>s instead of rebuilding them (for tools).</summary>
    public bool KeepStoredObjectsRaw { get; init; }

    public StorageReader(byte[] data, int offset, int count, List<string> strings, bool storedObjects)
    {
        _data = data;
        _position = offset;
        _end = offset + count;
        _scratch = [];
        _strings = strings;
        _storedObjects = storedObjects;
    }

    public StorageReader(Stream stream, byte[] scratch, List<string> strings, bool storedObjects)
    {
        if (scratch.Length < Storage.SerializationBufferLength)
            throw new ArgumentException("The scratch buffer must hold " + Storage.SerializationBufferLength + " bytes.", nameof(scratch));
        _stream = stream;
        _scratch = scratch;
        _strings = strings;
        _storedObjects = storedObjects;
    }

    /// <summary>Where memory mode stopped reading.</summary>
    public int Position => _position;

    // Every element takes at least one byte, so a count above the bytes left is a lie.
    long Remaining => _data != null ? _end - _position : long.MaxValue;

    public object? ReadValue()
    {
        byte tag = ReadByte();
        switch (tag)
        {
            case (byte)'n':
                return null;
            case (byte)'1':
                return _true;
            case (byte)'0':
                return _false;
            case (byte)'c':
                return (char)BinaryPrimitives.ReadUInt16BigEndian(ReadBlock(2));
            case (byte)'b':
                return (sbyte)ReadByte();
            case (byte)'B':
                return ReadByte();
            case (byte)'s':
                return BinaryPrimitives.ReadInt16BigEndian(ReadBlock(2));
            case (byte)'S':
                return BinaryPrimitives.ReadUInt16BigEndian(ReadBlock(2));
            case (byte)'i':
                return BoxInt(BinaryPrimitives.ReadInt32BigEndian(ReadBlock(4)));
            case (byte)'I':
                return BinaryPrimitives.ReadUInt32BigEndian(ReadBlock(4));
            case (byte)'l':
                return BinaryPrimitives.ReadInt64BigEndian(ReadBlock(8));
            case (byte)'L':
                return BinaryPrimitives.ReadUInt64BigEndian(ReadBlock(8));
            case (byte)'f':
                return BinaryPrimitives.ReadSingleBigEndian(ReadBlock(4));
            case (byte)'d':
                return BinaryPrimitives.ReadDoubleBigEndian(ReadBlock(8));
            case (byte)'a':
                return ReadDecimal();
            case (byte)'$':
                return ReadNewString();
            case (byte)'#':
                return ReadStringReference();
            case (byte)'[':
                return ReadList();
            case (byte)']':
                return ReadArray();
            case (byte)'{':
                return ReadMap();
            case (byte)'@' when _storedObjects:
                return ReadStoredObject();
            default:
                throw new InvalidDataException("Unknown type (" + Log.Printable(((char)tag).ToString()) + ") encountered.");
        }
    }

    static object[] MakeSmallInts()
    {
        var boxes = new object[SmallIntHigh - SmallIntLow];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = i + SmallIntLow;
        return boxes;
    }

    static object BoxInt(int value) =>
        (uint)(value - SmallIntLow) < (uint)(SmallIntHigh - SmallIntLow) ? _smallInts[value - SmallIntLow] : value;

    public uint ReadLength()
    {
        // PERF: most counts, lengths and string indices take one byte.
        if (_data != null && _position < _end && _data[_position] < 0x80)
            return _data[_position++];
        uint result = 0;
        for (int shift = 0; shift <= 28; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return result;
        }
        throw new InvalidDataException("Invalid length.");
    }

    int ReadCount()
    {
        uint count = ReadLength();
        if (count > Remaining || count > int.MaxValue)
            throw new InvalidDataException("A count of " + count + " is more than the stream can hold.");
        return (int)count;
    }

    /// <summary>How many slots a container of <paramref name="count"/> elements is made with; give them back with <see cref="Unreserve"/>.</summary>
    int Reserve(int count)
    {
        long budget = _data != null ? Math.Max(0, Remaining - _reserved) : 1024;
        int reserved = (int)Math.Min(count, budget);
        _reserved += reserved;
        return reserved;
    }

    void Unreserve(int reserved) => _reserved -= reserved;

    void Enter()
    {
        if (++_depth > Storage.MaxDepth)
            throw new InvalidDataException("Values are nested deeper than " + Storage.MaxDepth + " levels.");
    }

    Dictionary<string, object?> ReadMap()
    {
        Enter();
        int count = ReadCount();
        int reserved = Reserve(count);
        var map = new Dictionary<string, object?>(reserved);
        for (int i = 0; i < count; i++)
        {
            if (ReadValue() is not string key)
                throw new InvalidDataException("A key of a stored map is not a string.");
            if (!map.TryAdd(key, ReadValue()))
                throw new InvalidDataException("The key \"" + Log.Printable(key) + "\" occurs twice in a stored map.");
        }
        Unreserve(reserved);
        _depth--;
        return map;
    }

    List<object?> ReadList()
    {
        Enter();
        int count = ReadCount();
        int reserved = Reserve(count);
        var list = new List<object?>(reserved);
        for (int i = 0; i < count; i++)
            list.Add(ReadValue());
        Unreserve(reserved);
        _depth--;
        return list;
    }

    object?[] ReadArray()
    {
        Enter();
        int length = ReadCount();
        int reserved = Reserve(length);
        object?[] array;
        if (reserved == length)
        {
            array = new object?[length];
            for (int i = 0; i < length; i++)
                array[i] = ReadValue();
        }
        else
        {
            // The claim was cut: grow with what actually arrives.
            var gathered = new List<object?>(reserved);
            for (int i = 0; i < length; i++)
                gathered.Add(ReadValue());
            array = gathered.ToArray();
        }
        Unreserve(reserved);
        _depth--;
        return array;
    }

    object? ReadStoredObject()
    {
        Enter();
        if (ReadValue() is not string qualifiedName)
            throw new InvalidDataException("The class name of a stored object is not a string.");
        object? state = ReadValue();
        if (state is not (null or Dictionary<string, object?>))
            throw new InvalidDataException("The state of a stored object of class " + qualifiedName + " is not a map.");
        var map = (Dictionary<string, object?>?)state;
        _depth--;
        if (KeepStoredObjectsRaw)
            return new StoredObjectRecord(qualifiedName, map);

        if (!StorableRegistry.TryGetFactory(qualifiedName, out Func<IStorable>? create))
        {
            Log.Error("Unable to find type " + Log.Printable(qualifiedName) + " while deserializing. Will return Dictionary<string, object> instead.");
            return map;
        }
        try
        {
            IStorable instance = create!()
                ?? throw new InvalidDataException(
                    "Type " + qualifiedName + " does not have an empty constructor; nor is it a struct with default constructor.");
            instance.FromStorage(map);
            return instance;
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // A class that refuses its stored state (a value of another kind) makes the file unreadable, not the game crash.
            throw new InvalidDataException("A stored " + Log.Printable(qualifiedName) + " cannot be rebuilt: " + e.Message, e);
        }
    }

    string ReadNewString()
    {
        uint declared = ReadLength();
        if (declared > Remaining || declared > int.MaxValue)
            throw new InvalidDataException("Unexpected end of stream.");
        int length = (int)declared;
        string text;
        if (_data != null)
        {
            text = Encoding.UTF8.GetString(_data, _position, length);
            _position += length;
        }
        else
        {
            text = Encoding.UTF8.GetString(ReadStreamBytes(length));
        }
        _strings.Add(text);
        return text;
    }

    string ReadStringReference()
    {
        uint index = ReadLength();
        if (index >= 0x8000_0000u || index >= (uint)_strings.Count)
            throw new InvalidDataException("String table index out of bounds.");
        return _strings[(int)index];
    }

    decimal ReadDecimal()
    {
        ReadOnlySpan<byte> body = ReadBlock(16);
        int low = BinaryPrimitives.ReadInt32BigEndian(body);
        int middle = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        int high = BinaryPrimitives.ReadInt32BigEndian(body[8..]);
        int flags = BinaryPrimitives.ReadInt32BigEndian(body[12..]);
        int scale = (flags >> 16) & 0xFF;
        if ((flags & 0x7F00FFFF) != 0 || scale > 28)
            throw new InvalidDataException("Malformed decimal flags 0x" + flags.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ".");
        return new decimal(low, middle, high, flags < 0, (byte)scale);
    }

    byte ReadByte()
    {
        if (_data != null)
        {
            if (_position >= _end)
                throw new InvalidDataException("Unexpected end of stream.");
            return _data[_position++];
        }
        int b = _stream!.ReadByte();
        if (b < 0)
            throw new InvalidDataException("Unexpected end of stream.");
        return (byte)b;
    }

    ReadOnlySpan<byte> ReadBlock(int size)
    {
        if (_data != null)
        {
            if (_end - _position < size)
                throw new InvalidDataException("Unexpected end of stream.");
            var block = new ReadOnlySpan<byte>(_data, _position, size);
            _position += size;
            return block;
        }
        if (_stream!.ReadAtLeast(_scratch.AsSpan(0, size), size, throwOnEndOfStream: false) < size)
            throw new InvalidDataException("Unexpected end of stream.");
        return _scratch.AsSpan(0, size);
    }

    byte[] ReadStreamBytes(int length)
    {
        // Grown in steps as bytes arrive, so a forged length cannot make us allocate gigabytes up front.
        using var gathered = new MemoryStream(Math.Min(length, 64 * 1024));
        byte[] chunk = new byte[Math.Min(length, 64 * 1024)];
        int left = length;
        while (left > 0)
        {
            int read = _stream!.Read(chunk, 0, Math.Min(left, chunk.Length));
            if (read <= 0)
                throw new InvalidDataException("Unexpected end of stream.");
            gathered.Write(chunk, 0, read);
            left -= read;
        }
        return gathered.ToArray();
    }
}
