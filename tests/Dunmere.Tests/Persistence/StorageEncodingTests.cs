/*
 * Pins the byte format of the storage encoder and decoder by comparing encoded values with
 * hand-written hex and decoding them again. A value starts with a one-byte tag; containers and
 * texts add a LEB128 length, and a text already seen in the stream becomes a string table index.
 * Damaged or deeply nested input must end in InvalidDataException. Stored objects are rebuilt
 * through a static registry, so a class must be registered before decoding, or only its map comes
 * back.
 */
using System.Text;
using DunmereTests.Core;
using Stage;
using VARNE.Storage;
using static DunmereTests.Persistence.StorageCodec;

namespace DunmereTests.Persistence;

public class StorageEncodingTests
{
    /// <summary>
    /// Decoding a TestStorable needs its registry entry; without it the decoder would log an error
    /// and hand back a plain map.
    /// </summary>
    static StorageEncodingTests() => StorableRegistry.Register<TestStorable>();

    [Fact]
    public void The_worked_example_map_encodes_to_its_36_bytes_and_reads_back()
    {
        var map = new Dictionary<string, object?>
        {
            ["a"] = "x",
            ["b"] = new List<object?> { "x", 5 },
            ["c"] = true,
            ["d"] = 1.5,
        };
        // The texts "a" and "x" take table indexes 0 and 1, so the second "x" is just 23 01. By
        // size: 2 for the map header, 6 for "a", 12 for "b" with its list, 4 for "c" and 12 for
        // "d", which makes 36.
        const string expected = "7B 04 24 01 61 24 01 78 24 01 62 5B 02 23 01 69 00 00 00 05 24 01 63 31 24 01 64 64 3F F8 00 00 00 00 00 00";

        byte[] bytes = Encode(map);

        Assert.Equal(36, bytes.Length);
        Assert.Equal(Hex(Bytes(expected)), Hex(bytes));
        var back = Assert.IsType<Dictionary<string, object?>>(Decode(bytes));
        Assert.Equal(["a", "b", "c", "d"], back.Keys);
        Assert.Equal("x", back["a"]);
        Assert.Equal(new List<object?> { "x", 5 }, back["b"]);
        Assert.Equal(true, back["c"]);
        Assert.Equal(1.5, back["d"]);
    }

    /// <summary>
    /// Text lengths count UTF-8 bytes, so the single character "é" has length 2. A decimal is four
    /// ints, low to high and then flags: 12.34 is 1234 (04 D2) with scale 2, and -0.5 is 5 with
    /// scale 1 and the sign bit, hence 80 01 00 00.
    /// </summary>
    public static TheoryData<object?, string> Scalars => new()
    {
        { null, "6E" },
        { true, "31" },
        { false, "30" },
        { 'A', "63 00 41" },
        { (sbyte)-1, "62 FF" },
        { (byte)200, "42 C8" },
        { (short)-2, "73 FF FE" },
        { (ushort)0x1234, "53 12 34" },
        { 5, "69 00 00 00 05" },
        // Small numbers read back as shared boxes: each end of that range and just past it.
        { -129, "69 FF FF FF 7F" },
        { -128, "69 FF FF FF 80" },
        { 1023, "69 00 00 03 FF" },
        { 1024, "69 00 00 04 00" },
        { int.MinValue, "69 80 00 00 00" },
        { 0xDEADBEEFu, "49 DE AD BE EF" },
        { -2L, "6C FF FF FF FF FF FF FF FE" },
        { ulong.MaxValue, "4C FF FF FF FF FF FF FF FF" },
        { 1.5f, "66 3F C0 00 00" },
        { 1.5, "64 3F F8 00 00 00 00 00 00" },
        { 12.34m, "61 00 00 04 D2 00 00 00 00 00 00 00 00 00 02 00 00" },
        { -0.5m, "61 00 00 00 05 00 00 00 00 00 00 00 00 80 01 00 00" },
        { "", "24 00" },
        { "é", "24 02 C3 A9" },
        { new Dictionary<string, object?>(), "7B 00" },
        { new List<object?>(), "5B 00" },
        { new object?[] { null, "q" }, "5D 02 6E 24 01 71" },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Each_kind_has_its_tag_and_big_endian_body_and_reads_back_as_the_same_kind(object? value, string hex)
    {
        byte[] bytes = Encode(value);

        Assert.Equal(Hex(Bytes(hex)), Hex(bytes));
        object? back = Decode(bytes);
        // Checked apart from the value, so that a number of another width or a list in place of an
        // array fails here.
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.Equal(value, back);
    }

    /// <summary>
    /// Each byte carries seven bits, lowest first, with the high bit set while more follow. 300 is
    /// 2 × 128 + 44, so it becomes 0x2C | 0x80 = AC and then 02; the largest uint needs a fifth
    /// byte for its last four bits.
    /// </summary>
    [Theory]
    [InlineData(0u, "00")]
    [InlineData(127u, "7F")]
    [InlineData(128u, "80 01")]
    [InlineData(300u, "AC 02")]
    [InlineData(uint.MaxValue, "FF FF FF FF 0F")]
    public void Lengths_use_unsigned_leb128(uint length, string hex)
    {
        using var stream = new MemoryStream();
        Storage.WriteLength(stream, length, new byte[Storage.SerializationBufferLength]);

        Assert.Equal(Hex(Bytes(hex)), Hex(stream.ToArray()));
        stream.Position = 0;
        Assert.Equal(length, Storage.ReadLength(stream));
    }

    [Fact]
    public void Repeated_strings_are_references_and_strings_differing_in_case_are_separate_entries()
    {
        // The empty text is a table entry like any other and takes index 0. "Key" takes 1 and
        // "key" takes 2, so the last "Key" is written as 23 01.
        var list = new List<object?> { "", "", "Key", "key", "Key" };

        Assert.Equal(Hex(Bytes("5B 05 24 00 23 00 24 03 4B 65 79 24 03 6B 65 79 23 01")), Hex(Encode(list)));
    }

    [Fact]
    public void An_array_of_texts_counts_as_an_array_of_values_and_reads_back_as_one()
    {
        // A string[] converts to object[] through array covariance, so the encoder can take it as
        // an array of values. The element type is not stored, which is why an object[] comes back.
        object? back = Decode(Encode(new[] { "a", "b" }));

        Assert.Equal(new object?[] { "a", "b" }, Assert.IsType<object?[]>(back));
    }

    [Fact]
    public void A_stored_object_is_written_with_its_qualified_class_name_and_rebuilt_through_the_registry()
    {
        var first = new TestStorable { Name = "mill", Count = 3 };
        var list = new List<object?> { first, new TestStorable { Name = "pier", Count = 4 } };
        string qualified = StorableRegistry.QualifiedName(typeof(TestStorable));
        byte[] nameBytes = Encoding.UTF8.GetBytes(qualified);

        byte[] bytes = Encode(list);

        Assert.StartsWith("DunmereTests.Persistence.TestStorable, Dunmere.Tests, Version=", qualified, StringComparison.Ordinal);
        var prefix = new List<byte> { 0x5B, 0x02, 0x40, 0x24 };
        prefix.AddRange(Leb(nameBytes.Length));
        prefix.AddRange(nameBytes);
        Assert.Equal(Hex(prefix.ToArray()), Hex(bytes[..prefix.Count]));
        // The second object's class name is the first string of the stream: "#" and index 0.
        string hex = Hex(bytes);
        Assert.Contains("4023007B02", hex, StringComparison.Ordinal);
        var back = Assert.IsType<List<object?>>(Decode(bytes));
        Assert.Equal(list, back);
    }

    [Fact]
    public void A_stored_object_with_a_null_state_is_restored_without_a_map()
    {
        byte[] name = Encoding.UTF8.GetBytes(StorableRegistry.QualifiedName(typeof(TestStorable)));
        var bytes = new List<byte> { 0x40, 0x24 };
        bytes.AddRange(Leb(name.Length));
        bytes.AddRange(name);
        bytes.Add(0x6E);

        var back = Assert.IsType<TestStorable>(Decode(bytes.ToArray()));

        Assert.True(back.RestoredFromNull);
    }

    [Fact]
    public void A_class_name_the_registry_does_not_know_reads_back_as_its_map_and_logs_one_error()
    {
        // System.IO.FileInfo exists at run time, so this also shows that no run-time type lookup happens.
        byte[] name = Encoding.UTF8.GetBytes("System.IO.FileInfo, System.Private.CoreLib");
        var bytes = new List<byte> { 0x40, 0x24 };
        bytes.AddRange(Leb(name.Length));
        bytes.AddRange(name);
        bytes.AddRange(Bytes("7B 01 24 01 6B 69 00 00 00 07"));

        using var log = new LogCapture();
        object? back = Decode(bytes.ToArray());

        var map = Assert.IsType<Dictionary<string, object?>>(back);
        Assert.Equal(7, map["k"]);
        string error = Assert.Single(log.Of(LogType.Error));
        Assert.Equal(
            "Unable to find type System.IO.FileInfo, System.Private.CoreLib while deserializing. Will return Dictionary<string, object> instead.",
            error);
    }

    [Fact]
    public void A_class_is_found_by_its_full_name_whatever_module_version_was_written()
    {
        byte[] name = Encoding.UTF8.GetBytes("DunmereTests.Persistence.TestStorable, Dunmere.Tests, Version=0.0.0.1");
        var bytes = new List<byte> { 0x40, 0x24 };
        bytes.AddRange(Leb(name.Length));
        bytes.AddRange(name);
        // Encoded on its own, this map numbers its texts from 0, but in the joined stream the
        // class name already holds index 0. The join works only while the map repeats no text, as
        // a back reference would be off by one.
        bytes.AddRange(Encode(new TestStorable { Name = "n", Count = 1 }.ToStorage()));

        Assert.Equal(new TestStorable { Name = "n", Count = 1 }, Decode(bytes.ToArray()));
    }

    /// <summary>
    /// Five length bytes that all ask for another are an invalid length, while two followed by
    /// nothing are a short stream. 23 05 fails because the table is still empty, and FF FF FF FF 07
    /// is index 2147483647. In the duplicate-key case the second "a" arrives as back reference 23
    /// 00. Flags 001D0000 mean scale 29, one above the largest a decimal allows.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "", "Unexpected end of stream." },
        { "69 00 00", "Unexpected end of stream." },
        { "24 05 61 62", "Unexpected end of stream." },
        { "5B", "Unexpected end of stream." },
        { "5B 80 80", "Unexpected end of stream." },
        { "7B 01 24 01 61", "Unexpected end of stream." },
        { "5B 80 80 80 80 80", "Invalid length." },
        { "23 05", "String table index out of bounds." },
        { "5B 01 23 FF FF FF FF 07", "String table index out of bounds." },
        { "78", "Unknown type (x) encountered." },
        { "7B 01 69 00 00 00 01 6E", "A key of a stored map is not a string." },
        { "7B 01 6E 6E", "A key of a stored map is not a string." },
        { "7B 02 24 01 61 6E 23 00 6E", "The key \"a\" occurs twice in a stored map." },
        { "40 69 00 00 00 01 6E", "The class name of a stored object is not a string." },
        { "40 24 01 41 69 00 00 00 01", "The state of a stored object of class A is not a map." },
        { "61 00 00 00 01 00 00 00 00 00 00 00 00 00 1D 00 00", "Malformed decimal flags 0x001D0000." },
        { "61 00 00 00 01 00 00 00 00 00 00 00 00 00 00 00 01", "Malformed decimal flags 0x00000001." },
        // Hostile counts: far more elements or bytes than the stream holds.
        { "5B FF FF FF FF 0F", "A count of 4294967295 is more than the stream can hold." },
        { "5D FF FF FF 7F 6E", "A count of 268435455 is more than the stream can hold." },
        { "24 FF FF FF FF 07 41", "Unexpected end of stream." },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_truncated_or_hostile_stream_fails_with_a_clear_error(string hex, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => Decode(Bytes(hex)));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_same_checks_hold_for_a_stream_that_cannot_seek()
    {
        // Length and Position throw on this stream, so the decoder cannot compare a declared size
        // with the bytes left. The key claims 0xFFFFFF bytes, and the failure has to come from
        // running out while reading.
        var error = Assert.Throws<InvalidDataException>(() =>
            Storage.DeserializeObject(new ForwardOnlyStream(Bytes("7B 01 24 FF FF FF 07")), new byte[20], []));

        Assert.Equal("Unexpected end of stream.", error.Message);
        Assert.Equal(
            new List<object?> { "ab", "ab", 2 },
            Storage.DeserializeObject(new ForwardOnlyStream(Bytes("5B 03 24 02 61 62 23 00 69 00 00 00 02")), new byte[20], []));
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_fails_instead_of_overflowing_the_stack()
    {
        // Makes 200,000 one-element lists inside each other around a null. Unlimited recursion
        // would exhaust the stack, which .NET cannot catch, and take the test process down.
        byte[] deep = Enumerable.Repeat<byte>(0x5B, 200_000).SelectMany(b => new byte[] { b, 0x01 }).Append((byte)0x6E).ToArray();

        var error = Assert.Throws<InvalidDataException>(() => Decode(deep));

        Assert.Equal("Values are nested deeper than 100 levels.", error.Message);
    }

    /// <summary>
    /// Containers nested to the depth limit, each declaring as many elements as there are bytes after its
    /// count, padded with nulls to <paramref name="size"/> bytes.
    /// </summary>
    internal static byte[] GreedyNest(byte tag, int size)
    {
        var bytes = new List<byte>(size);
        // Stops one level short of the limit, so that the depth check is not what ends the
        // decoding. The size must cover the headers, up to 8 bytes a level, or the count below
        // would wrap around.
        for (int level = 0; level < Storage.MaxDepth - 1; level++)
        {
            bytes.Add(tag);
            // Five-byte counts (LEB128 with padded groups) so each count is exactly the bytes after it.
            uint count = (uint)(size - bytes.Count - 5);
            // For a size of 262144 the outermost count is 262144 - 1 - 5 = 262138, written as FA
            // FF 8F 80 00. Keeping the continuation bit on the first four bytes fixes the width at
            // five, which the subtraction above relies on.
            for (int group = 0; group < 5; group++)
                bytes.Add((byte)(((count >> (7 * group)) & 0x7Fu) | (group < 4 ? 0x80u : 0u)));
            if (tag == (byte)'{')
                bytes.AddRange([0x24, 0x00]);
        }
        // In lists and arrays the innermost container uses up these one-byte nulls and leaves the
        // outer ones short; in a map a null is refused as a key.
        while (bytes.Count < size)
            bytes.Add(0x6E);
        return [.. bytes];
    }

    /// <summary>Bytes this thread allocated while the decoder failed on <paramref name="bytes"/>.</summary>
    internal static long AllocatedWhileFailing(byte[] bytes)
    {
        var stream = new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
        // The counter covers just this thread, so tests running in parallel do not disturb it, but
        // the decoding has to stay on this thread to be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => Storage.DeserializeObject(stream, new byte[20], []));
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData('[')]
    [InlineData(']')]
    [InlineData('{')]
    public void Nested_containers_together_reserve_no_more_than_the_file_can_fill(char tag)
    {
        const int Size = 256 * 1024;
        byte[] nest = GreedyNest((byte)tag, Size);

        long allocated = AllocatedWhileFailing(nest);

        // A map slot is the largest element kind (about 28 bytes); one claim of the whole file is allowed, not one per level.
        Assert.True(allocated < 32L * Size + 1024 * 1024, $"decoding {Size} bytes allocated {allocated} bytes");
    }

    [Fact]
    public void A_stored_object_that_refuses_its_state_fails_as_unreadable_data()
    {
        byte[] bytes = Encode(new VARNEEngine.Currencies("gold", 5m));
        // The amount is the last value: a decimal (tag and 16 bytes) turned into an int.
        Assert.Equal((byte)'a', bytes[^17]);
        // The stream is still well formed, so the failure has to come from the object restoring
        // its own state, where unboxing an int as a decimal throws.
        byte[] mutated = [.. bytes[..^17], .. Bytes("69 00 00 00 05")];

        var error = Assert.Throws<InvalidDataException>(() => Decode(mutated));

        Assert.IsType<InvalidCastException>(error.InnerException);
        Assert.Contains("Currencies", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Mutated_saves_fail_only_with_the_documented_error()
    {
        byte[] original = Encode(new Dictionary<string, object?>
        {
            ["cash"] = new VARNEEngine.Currencies("gold", 12.5m),
            ["price"] = new VARNEEngine.Currencies("cash", 3m),
            ["cells"] = new List<object?> { 1, 2L, "road", new object?[] { 1.5, 'c', null } },
            ["name"] = "road",
        });
        var random = new Random(21);
        for (int round = 0; round < 3000; round++)
        {
            byte[] mutated = (byte[])original.Clone();
            // Next(1, 4) gives 1 to 3 writes, which may even put back the byte already there, so a
            // round may also decode without error. The fixed seed makes a failing round
            // repeatable.
            for (int flips = random.Next(1, 4); flips > 0; flips--)
                mutated[random.Next(mutated.Length)] = (byte)random.Next(256);
            try
            {
                Decode(mutated);
            }
            catch (InvalidDataException)
            {
                // The documented failure.
            }
            catch (Exception e)
            {
                Assert.Fail($"round {round}: {e.GetType().Name} {e.Message} from {Hex(mutated)}");
            }
        }
    }

    [Fact]
    public void Only_one_value_is_read_and_the_stream_stops_right_after_it()
    {
        var stream = new MemoryStream(Bytes("69 00 00 00 01 69 00 00 00 02"));
        var strings = new List<string>();

        Assert.Equal(1, Storage.DeserializeObject(stream, new byte[20], strings));
        // One tag byte and four bytes of int were consumed; reading ahead would have moved the
        // position past 5 and lost the start of the second value.
        Assert.Equal(5, stream.Position);
        Assert.Equal(2, Storage.DeserializeObject(stream, new byte[20], strings));
    }

    /// <summary>
    /// An enum is not taken as its number, and int[] is refused where string[] is accepted, because
    /// arrays of value types do not convert to object[].
    /// </summary>
    public static TheoryData<object, string> Unstorable => new()
    {
        { DayOfWeek.Monday, "DayOfWeek" },
        { new List<int> { 1 }, "List`1" },
        { new int[] { 1 }, "Int32[]" },
        { new Dictionary<string, int>(), "Dictionary`2" },
    };

    [Theory]
    [MemberData(nameof(Unstorable))]
    public void A_value_outside_the_model_fails_wrapped_at_the_innermost_value(object value, string typeName)
    {
        // Two containers surround the value, yet the cause below must sit directly inside one
        // wrapper, so the outer levels must not wrap the error again.
        var map = new Dictionary<string, object?> { ["outer"] = new List<object?> { value } };

        var error = Assert.Throws<Storage.CaughtException>(() => Encode(map));

        Assert.Contains(typeName, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("SerializeObject exception of object of type ", error.Message, StringComparison.Ordinal);
        var cause = Assert.IsType<FormatException>(error.InnerException);
        Assert.Equal("Can't serialize object " + value + " because it does not implement IStorable.", cause.Message);
    }

    [Fact]
    public void A_map_that_holds_itself_fails_to_write_instead_of_overflowing_the_stack()
    {
        var map = new Dictionary<string, object?>();
        // Following this map never ends. A stack overflow cannot be caught in .NET, so the encoder
        // has to give up by itself and throw.
        map["self"] = map;

        var error = Assert.Throws<Storage.CaughtException>(() => Encode(map));

        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public void An_alias_claimed_twice_or_left_empty_is_refused_at_registration()
    {
        var empty = Assert.Throws<InvalidOperationException>(() => StorableRegistry.Register<EmptyAlias>());
        Assert.Equal(
            "Found a StorableAlias for DunmereTests.Persistence.StorageEncodingTests+EmptyAlias with a FullName that is null or an empty string.",
            empty.Message);

        StorableRegistry.Register<FormerName>();
        var twice = Assert.Throws<InvalidOperationException>(() => StorableRegistry.Register<SameFormerName>());
        Assert.Equal(
            "Duplicate StorableAlias found: Old.Mill is registered as alias for both DunmereTests.Persistence.StorageEncodingTests+FormerName and DunmereTests.Persistence.StorageEncodingTests+SameFormerName.",
            twice.Message);

        // The refused class must not have taken over the alias, so the old name still gives a
        // FormerName. The module after the comma does not take part in the match.
        byte[] name = Encoding.UTF8.GetBytes("Old.Mill, OldModule");
        var bytes = new List<byte> { 0x40, 0x24 };
        bytes.AddRange(Leb(name.Length));
        bytes.AddRange(name);
        bytes.AddRange(Bytes("7B 00"));
        Assert.IsType<FormerName>(Decode(bytes.ToArray()));
    }

    [StorableAlias("")]
    sealed class EmptyAlias : IStorable
    {
        public void FromStorage(Dictionary<string, object?>? data)
        {
        }

        public Dictionary<string, object?> ToStorage() => [];
    }

    [StorableAlias("Old.Mill")]
    sealed class FormerName : IStorable
    {
        public void FromStorage(Dictionary<string, object?>? data)
        {
        }

        public Dictionary<string, object?> ToStorage() => [];
    }

    [StorableAlias("Old.Mill")]
    sealed class SameFormerName : IStorable
    {
        public void FromStorage(Dictionary<string, object?>? data)
        {
        }

        public Dictionary<string, object?> ToStorage() => [];
    }

    /// <summary>
    /// Uses Storage.WriteLength so that names longer than 127 bytes get their second length byte;
    /// Lengths_use_unsigned_leb128 pins that format separately.
    /// </summary>
    static byte[] Leb(int value)
    {
        using var stream = new MemoryStream();
        Storage.WriteLength(stream, (uint)value, new byte[20]);
        return stream.ToArray();
    }

    /// <summary>A stream that can only be read forward, as a network body would be.</summary>
    sealed class ForwardOnlyStream(byte[] bytes) : Stream
    {
        readonly MemoryStream _inner = new(bytes);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Throwing makes a decoder that asks for the length without checking CanSeek fail the
        /// test.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
