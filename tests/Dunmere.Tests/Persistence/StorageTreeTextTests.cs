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
        bytes.Add((byte)name.Length);
        bytes.AddRange(name);
        bytes.AddRange(StorageCodec.Bytes("7B 01 24 01 6E 24 02 0A 22"));

        string text = StorageTreeText.Format(Storage.DecodeTree(bytes.ToArray()));

        Assert.Equal(
            "map (3)\n  \"a\": list (2)\n    [0]: int32 5\n    [1]: null\n  \"b\": float64 1.5\n  \"o\": object Not.Registered\n    \"n\": \"\\n\\\"\"\n",
            text);
    }
}
