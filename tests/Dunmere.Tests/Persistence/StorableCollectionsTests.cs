/*
 * Checks that typed lists and dictionaries derived from the storable base classes survive encoding
 * and decoding as their own type. Both types must be registered before anything is decoded, which
 * the static constructor sees to.
 */
using VARNE.Storage;
using static DunmereTests.Persistence.StorageCodec;

namespace DunmereTests.Persistence;

public class StorableCollectionsTests
{
    public sealed class Names : StorableList<string>
    {
    }

    public sealed class Counts : StorableDictionary<int>
    {
    }

    /// <summary>
    /// Runs once before the first test of the class; decoding needs the registration to create a
    /// Names or Counts again.
    /// </summary>
    static StorableCollectionsTests()
    {
        StorableRegistry.Register<Names>();
        StorableRegistry.Register<Counts>();
    }

    [Fact]
    public void A_stored_list_is_kept_as_a_map_of_indexes_and_reads_back_in_order()
    {
        var names = new Names { "a", "b", "c" };

        Assert.Equal(new Dictionary<string, object?> { ["0"] = "a", ["1"] = "b", ["2"] = "c" }, names.ToStorage());
        Assert.Equal(names, Assert.IsType<Names>(Decode(Encode(names))));
    }

    [Fact]
    public void A_stored_dictionary_round_trips_and_refuses_a_value_of_another_kind()
    {
        var counts = new Counts { ["x"] = 1, ["y"] = 2 };

        Assert.Equal(counts, Assert.IsType<Counts>(Decode(Encode(counts))));
        // "one" is not an int, so the read throws and does not skip the entry.
        Assert.Throws<InvalidCastException>(() => new Counts().FromStorage(new() { ["x"] = "one" }));
    }
}
