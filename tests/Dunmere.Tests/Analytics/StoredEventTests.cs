/*
 * Tests the path of a value from the game to the wire: StoredValue reduces it to an integer,
 * double, bool or string, StoredEvent gathers the parameters with a copy of the user properties,
 * and both can be rebuilt from a SaveObject. The tests compare the fresh object with the one read
 * back, either through a copied dictionary in memory or through a real save file. A value must
 * therefore have the same type and text before and after saving.
 */
using DunmereTests.Core;
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using SaveGame;

namespace DunmereTests.Analytics;

/// <summary>How values are reduced to the four wire types, dropped when empty, and kept in the save file.</summary>
public class StoredEventTests
{
    /// <summary>
    /// Enum values are stored by member name, so Teal becomes the text "Teal" and not the number 1.
    /// </summary>
    public enum Colour
    {
        Red,
        Teal,
    }

    /// <summary>
    /// Columns are the input, the expected type and the expected text. Integers that fit a long
    /// become "int"; ulong.MaxValue does not fit and is kept as a string, so no digits are lost.
    /// </summary>
    public static TheoryData<object?, string, string> Values() => new()
    {
        { (byte)7, "int", "7" },
        { -3, "int", "-3" },
        { 5_000_000_000L, "int", "5000000000" },
        { 12u, "int", "12" },
        { ulong.MaxValue, "string", "18446744073709551615" },
        { 2.5f, "double", "2.5" },
        { 4.99m, "double", "4.99" },
        { true, "bool", "True" },
        { "text", "string", "text" },
        { Colour.Teal, "string", "Teal" },
        // Invariant ISO 8601 whatever the device's culture, so the collector can read it back.
        { new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc), "string", "2026-03-04T05:06:07.0000000Z" },
        { null, "empty", "UNKNOWN_VALUE" },
        { string.Empty, "empty", "UNKNOWN_VALUE" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_becomes_one_wire_type(object? value, string kind, string text)
    {
        // German formatting would write 2.5 as "2,5", so a conversion that used the current
        // culture would fail here.
        using var culture = new CultureScope("de-DE");
        var stored = new StoredValue(value);
        // Rebuilds the value from a copy of its serialized data, as a load would, without a file.
        var reloaded = new StoredValue(new SaveObject(new Dictionary<string, object?>(stored.Serialize().Data)));
        foreach (StoredValue v in new[] { stored, reloaded })
        {
            // A value counts as "string" only when no other type matches and it is not empty.
            string actual = v.IntValue != null ? "int" : v.DoubleValue != null ? "double" : v.BoolValue != null ? "bool" : v.IsNullOrEmpty() ? "empty" : "string";
            Assert.Equal(kind, actual);
            Assert.Equal(text, v.ToString());
        }
    }

    [Fact]
    public void Empty_parameters_are_dropped_and_properties_are_a_snapshot()
    {
        var properties = new UserProperties(new SaveObject());
        properties.SetUserProperty(FennickUserPropertyType.User, "p", "x");
        // An empty value does not overwrite the property: the first event below still carries "x".
        properties.SetUserProperty(FennickUserPropertyType.User, "p", string.Empty);
        var first = new StoredEvent("e", new Dictionary<string, object?> { ["a"] = 5, ["b"] = string.Empty, ["c"] = null, ["d"] = 2.5, ["e"] = true }, properties);
        // Changed after the first event was made; that event must keep "x" while the second one
        // gets "y".
        properties.SetUserProperty(FennickUserPropertyType.User, "p", "y");
        var second = new StoredEvent("e", null, properties);

        Assert.Equal(["a", "d", "e"], first.EventParams.Keys.Order());
        Assert.Equal(5, first.EventParams["a"].IntValue);
        Assert.Equal(2.5, first.EventParams["d"].DoubleValue);
        Assert.True(first.EventParams["e"].BoolValue);
        Assert.Equal("x", first.UserProperties["p"].StringValue);
        Assert.Equal("y", second.UserProperties["p"].StringValue);
    }

    [Fact]
    public void Property_sets_and_events_read_back_from_the_file()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "a.dat");
        var properties = new UserProperties(new SaveObject());
        // Each of the four property kinds gets a value of a different type, so one round trip
        // covers both.
        properties.SetUserProperty(FennickUserPropertyType.Device, "w", 1280);
        properties.SetUserProperty(FennickUserPropertyType.App, "v", "1.8.2");
        properties.SetUserProperty(FennickUserPropertyType.Campaign, "c", 0.5);
        properties.SetUserProperty(FennickUserPropertyType.User, "u", false);
        var logged = new StoredEvent("buy", new Dictionary<string, object?> { ["price"] = 4.99m }, properties);
        SaveFile file = SaveFile.New(path);
        file.Root!.Set("Props", properties);
        file.Root.Set("Event", logged);
        Assert.Equal(SaveError.None, file.Save());

        Assert.Equal(SaveError.None, SaveFile.TryLoad(path, out SaveFile loaded));
        var props = new UserProperties(loaded.Root!.GetStorageDict("Props"));
        var reloaded = new StoredEvent(loaded.Root.GetStorageDict("Event"));
        Assert.Equal(1280, props.GetDictionary(FennickUserPropertyType.Device)["w"].IntValue);
        Assert.Equal("1.8.2", props.GetDictionary(FennickUserPropertyType.App)["v"].StringValue);
        Assert.Equal(0.5, props.GetDictionary(FennickUserPropertyType.Campaign)["c"].DoubleValue);
        Assert.False(props.GetDictionary(FennickUserPropertyType.User)["u"].BoolValue);
        // Compares the events in their converted form, so a field lost in the file shows up
        // without being listed here.
        Assert.Equal(logged.ToAnalyticsEvent(), reloaded.ToAnalyticsEvent());
        // A number outside the four kinds is refused, instead of giving an empty dictionary.
        Assert.Throws<ArgumentOutOfRangeException>(() => props.GetDictionary((FennickUserPropertyType)4));
    }

    [Fact]
    public void A_saved_event_without_name_or_time_is_read_as_unknown()
    {
        // An empty save object still gives a usable event, with "unknown" and -1 in place of the
        // missing members, and does not throw.
        var reloaded = new StoredEvent(new SaveObject());
        Assert.Equal("unknown", reloaded.EventName);
        Assert.Equal(-1, reloaded.EventTimestamp);
    }
}
