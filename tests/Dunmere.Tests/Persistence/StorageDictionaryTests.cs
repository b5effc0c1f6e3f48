/*
 * Checks StorageDictionary, a typed view over a plain map from string to object: what each kind of
 * value looks like in the wrapped map, how it reads back, and what happens for missing keys and
 * values of the wrong kind. The tests write through the view and look at InternalDictionary, or
 * fill the map and read through the view. Local times depend on the process-wide WallClock, which
 * one test replaces and puts back.
 */
using DUN;
using Stage;

namespace DunmereTests.Persistence;

public class StorageDictionaryTests
{
    /// <summary>
    /// Has no member for 2, so a stored key "2" can stand for a value outside the enumeration.
    /// </summary>
    enum Slot
    {
        First = 1,
        Third = 3,
    }

    [Fact]
    public void A_utc_date_time_is_stored_as_int64_with_bit_62_set_and_reads_back_as_the_same_instant()
    {
        var view = new StorageDictionary();
        var time = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);

        view.Set("t", time);

        long stored = Assert.IsType<long>(view.InternalDictionary["t"]);
        // The ticks leave the top two bits free for the kind of the time; bit 62 marks UTC, as in
        // DateTime.ToBinary.
        Assert.Equal(time.Ticks | (1L << 62), stored);
        DateTime back = view.GetDateTime("t", DateTime.MinValue);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(time, back);
    }

    [Fact]
    public void A_local_date_time_travels_as_its_utc_instant_and_comes_back_local()
    {
        IWallClock was = WallClock.Current;
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        // A fixed zone two hours ahead makes the result the same on any machine. The clock is
        // shared by the whole process, so the finally block has to restore it even when an
        // assertion fails.
        WallClock.Current = new FixedZoneClock(zone);
        try
        {
            var view = new StorageDictionary();
            var local = new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Local);

            view.Set("t", local);

            // Noon in the zone two hours ahead is 10:00 UTC. Those ticks are stored with the top
            // bit set, which marks a local time.
            Assert.Equal(new DateTime(2026, 5, 4, 10, 0, 0).Ticks | long.MinValue, view.InternalDictionary["t"]);
            DateTime back = view.GetDateTime("t", DateTime.MinValue);
            Assert.Equal(DateTimeKind.Local, back.Kind);
            // Reading adds the zone's two hours again, so 10:00 comes back as 12:00.
            Assert.Equal(local.Ticks, back.Ticks);
        }
        finally
        {
            WallClock.Current = was;
        }
    }

    sealed class FixedZoneClock(TimeZoneInfo zone) : IWallClock
    {
        public DateTime UtcNow => new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        public TimeZoneInfo LocalZone => zone;
    }

    /// <summary>
    /// Pairs a read with the exact message it must give for the map built in the test. For a list
    /// the message names the index, [times][2] being the third entry; for a map it names just the
    /// map's key and not the entry "b".
    /// </summary>
    public static TheoryData<Action<StorageDictionary>, string> Mismatches => new()
    {
        { v => v.GetDateTime("i", default), "Found Int32 at _storage[i]. Expecting Int64" },
        { v => v.Get("n", "x"), "Found null at _storage[n]. Expecting String" },
        { v => v.GetList<int>("i"), "Found Int32 at _storage[i]. Expecting List`1" },
        { v => v.GetDateTimeList("times"), "Found String at _storage[times][2]. Expecting Int64" },
        { v => v.GetDictionary<int>("map"), "Found String at _storage[map]. Expecting Int32" },
        { v => v.GetStorageDict("i"), "Found Int32 at _storage[i]. Expecting Dictionary`2" },
        { v => v.GetDictionary<Slot, long>("slots"), "2 is not an underlying value of the Slot enum" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_of_an_unexpected_kind_fails_with_a_message_naming_kind_key_and_expectation(Action<StorageDictionary> read, string message)
    {
        var view = new StorageDictionary(new()
        {
            ["i"] = 5,
            ["n"] = null,
            ["times"] = new List<object?> { 1L, 2L, "three" },
            ["map"] = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "two" },
            ["slots"] = new Dictionary<string, object?> { ["1"] = 1L, ["2"] = 2L },
        });

        // The exception must come out of the read itself: lists and maps are checked in full at
        // that point and not when they are enumerated later.
        var error = Assert.Throws<InvalidOperationException>(() => read(view));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Set_or_remove_stores_a_double_or_removes_the_key()
    {
        var view = new StorageDictionary(new() { ["k"] = 1 });

        view.SetOrRemove("k", null);
        Assert.False(view.Contains("k"));
        // The key had been removed, so this also shows that a value can be added again, as a
        // double.
        view.SetOrRemove("k", 1.5);
        Assert.Equal(1.5, view.InternalDictionary["k"]);
    }

    [Fact]
    public void An_enumeration_keyed_map_is_stored_under_the_decimal_integer_and_reads_back()
    {
        var view = new StorageDictionary();

        view.Set("slots", new Dictionary<Slot, long> { [Slot.Third] = 9 });

        // The key is the number as text, "3" for Slot.Third, and not the member's name, so
        // renaming a member keeps old data readable while renumbering it does not.
        Assert.Equal(new Dictionary<string, object?> { ["3"] = 9L }, view.InternalDictionary["slots"]);
        Assert.Equal(new Dictionary<Slot, long> { [Slot.Third] = 9 }, view.GetDictionary<Slot, long>("slots"));
        // A map keyed by int is refused although its keys are integers too; the key type has to be
        // an enumeration.
        Assert.Throws<ArgumentException>(() => view.Set("x", new Dictionary<int, long>()));
    }

    [Fact]
    public void Missing_keys_give_empty_results_that_are_stored_nowhere()
    {
        var map = new Dictionary<string, object?>();
        var view = new StorageDictionary(map);

        Assert.Empty(view.GetList<int>("l"));
        Assert.Empty(view.GetDateTimeList("d"));
        Assert.Empty(view.GetDictionary<string>("m"));
        // The child for a missing key is not linked to the parent, so the 1 set here reaches
        // neither the view nor the map.
        view.GetStorageDict("child").Set("x", 1);
        Assert.Equal(7, view.Get("x", 7));
        Assert.Empty(map);
    }

    [Fact]
    public void Lists_maps_and_models_round_trip_through_the_wrapped_map()
    {
        var view = new StorageDictionary();
        var times = new List<DateTime> { new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc) };

        view.Set("names", new List<string> { "a", "b" });
        view.Set("times", times);
        view.Set("counts", new Dictionary<string, int> { ["x"] = 1 });
        // The function turns a model into its own child view, and the list then holds those views'
        // maps.
        view.Set("models", new[] { 1, 2 }, n =>
        {
            var child = new StorageDictionary();
            child.Set("n", n);
            return child;
        });
        // Put straight into the wrapped map to get a null between the entries; GetModelsWithNulls
        // must keep it in its place and not skip it.
        view.InternalDictionary["withNull"] = new List<object?> { null, new Dictionary<string, object?> { ["n"] = 3 } };

        Assert.Equal(["a", "b"], view.GetList<string>("names"));
        Assert.Equal(times, view.GetDateTimeList("times"));
        Assert.Equal(new Dictionary<string, int> { ["x"] = 1 }, view.GetDictionary<int>("counts"));
        Assert.Equal([1, 2], view.GetModels("models", d => d.Get("n", 0)));
        Assert.Equal([null, "3"], view.GetModelsWithNulls("withNull", d => d.Get("n", 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Encodes, decodes and encodes again. Equal bytes mean that the kinds, the values and the
        // order of the entries all survived.
        Assert.Equal(StorageCodec.Encode(view.InternalDictionary), StorageCodec.Encode(StorageCodec.Decode(StorageCodec.Encode(view.InternalDictionary))));
    }
}
