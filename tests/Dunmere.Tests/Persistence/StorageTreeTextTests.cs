/*
 * Checks the readable text that StorageTreeText makes from decoded storage data: the layout of
 * kinds and indents, the sharing of long strings, and the length limit. Two tests go through
 * bytes, Storage.DecodeTree and then Format, while the last hands a list straight to Write and
 * reads its return value.
 */
using System.Text;
using VARNE.Storage;

namespace DunmereTests.Persistence;

public class StorageTreeTextTests
{
    [Fact]
    public void A_tree_shows_every_value_with_its_kind_and_stored_objects_by_class_name_without_rebuilding_them()
    {
        byte[] name = Encoding.UTF8.GetBytes("Not.Registered, Somewhere");
        var bytes = new List<byte>(StorageCodec.Bytes("7B 03 24 01 61 5B 02 69 00 00 00 05 6E 24 01 62 64 3F F8 00 00 00 00 00 00 24 01 6F 40 24"));
        // The name's length goes in as one byte, which holds only for names up to 255 bytes; this
        // one has 25. The expected text keeps just the part before the comma.
        bytes.Add((byte)name.Length);
        bytes.AddRange(name);
        bytes.AddRange(StorageCodec.Bytes("7B 01 24 01 6E 24 02 0A 22"));

        string text = StorageTreeText.Format(Storage.DecodeTree(bytes.ToArray()));

        Assert.Equal(
            "map (3)\n  \"a\": list (2)\n    [0]: int32 5\n    [1]: null\n  \"b\": float64 1.5\n  \"o\": object Not.Registered\n    \"n\": \"\\n\\\"\"\n",
            text);
    }

    [Fact]
    public void A_long_string_the_file_refers_to_many_times_is_printed_once_and_then_by_reference()
    {
        string large = new('x', 20_000);
        string key = "a key long enough to be printed once";
        var list = new List<object?>();
        for (int i = 0; i < 3000; i++)
            list.Add(large);
        list.Add(new Dictionary<string, object?> { [key] = 1 });
        list.Add(new Dictionary<string, object?> { [key] = "short" });
        list.Add("short");
        byte[] file = StorageCodec.Encode(list);

        string text = StorageTreeText.Format(Storage.DecodeTree(file));

        // Printed in full each time, the string alone would take 3000 × 20,000 = 60 million
        // characters, so 40 extra characters per entry is a bound only references can meet.
        Assert.True(text.Length < file.Length + 3000 * 40, $"{text.Length} characters for a file of {file.Length} bytes");
        Assert.Equal(1, text.Split('"' + large + '"').Length - 1);
        string[] lines = text.Split('\n');
        Assert.Equal("  [0]: \"" + large + "\" (shared string #1)", lines[1]);
        Assert.Equal("  [2999]: shared string #1", lines[3000]);
        Assert.Equal("    \"" + key + "\" (shared string #2): int32 1", lines[3002]);
        Assert.Equal("    shared string #2: \"short\"", lines[3004]);
        // "short" also occurs twice, yet is written out both times without a number.
        Assert.Equal("  [3002]: \"short\"", lines[3005]);
    }

    [Fact]
    public void The_text_stops_at_its_limit_and_says_so()
    {
        var list = Enumerable.Range(0, 1000).Select(i => (object?)i).ToList();
        var output = new StringWriter();

        bool complete = StorageTreeText.Write(output, list, 100);

        Assert.False(complete);
        // The cut falls after a whole line, within the limit.
        Assert.InRange(output.ToString().Length, 1, 100);
        Assert.EndsWith("\n", output.ToString(), StringComparison.Ordinal);
        Assert.True(StorageTreeText.Write(new StringWriter(), list, 100_000));
    }
}
