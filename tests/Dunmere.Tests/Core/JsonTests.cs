/*
 * Pins down how JsonHelper reads values by path from a decoded tree, and what JsonText accepts and
 * writes. Most helper tests decode the shared Sample and query it with paths such as "a.b[1]".
 * Three outcomes are kept apart: a missing or unsuitable value gives the caller's default, text
 * that does not parse gives a helper with a DecodeError and no Tree, and a wrong array access
 * throws JsonShapeException. TryRead turns that exception into a result. The remaining tests cover
 * the reader and writer directly, including a round trip.
 */
using System.Globalization;
using Json;

namespace DunmereTests.Core;

public class JsonTests
{
    /// <summary>
    /// The array mixes a number, a numeric text and a plain text to show the lenient conversion.
    /// The pair 2.9 and -2.9 shows the direction of rounding.
    /// </summary>
    const string Sample = """{"a": {"b": [10, "20", "x"]}, "n": null, "f": 2.9, "g": -2.9, "s": "text", "t": true}""";

    [Fact]
    public void Paths_read_members_and_elements_with_lenient_typing()
    {
        var json = new JsonHelper(Sample);

        Assert.Null(json.DecodeError);
        // The text "20" is parsed, while "x" has no number in it and becomes 0 without shortening
        // the array.
        Assert.Equal([10, 20, 0], json.GetIntArray("a.b")!);
        Assert.Equal(20, json.GetInt("a.b[1]", 7));
        Assert.Equal("10", json.GetString("a.b[0]", null));
        // A missing member counts as an array of no elements and is not a shape error.
        Assert.Equal(0, json.GetArrayCount("a.c"));
        Assert.Equal(3, json.GetArrayCount("a.b"));
        Assert.Equal([10, 20, 0], json.GetObject("a")!.GetIntArray("b")!);
        // A path may begin with an index when the helper's own root is an array.
        Assert.Equal("x", json.GetObject("a.b")!.GetString("[2]", null));
    }

    /// <summary>
    /// Truncation goes towards zero, so -2.9 gives -2 where rounding down would give -3. The 7 is
    /// the fallback, which a boolean gets as well, since true is not read as 1.
    /// </summary>
    [Theory]
    [InlineData("f", 2)]
    [InlineData("g", -2)]
    [InlineData("a.b[0]", 10)]
    [InlineData("a.b[2]", 7)]
    [InlineData("s", 7)]
    [InlineData("t", 7)]
    [InlineData("n", 7)]
    [InlineData("missing", 7)]
    [InlineData("a", 7)]
    public void GetInt_truncates_numbers_reads_numeric_texts_and_falls_back_otherwise(string path, int expected)
    {
        Assert.Equal(expected, new JsonHelper(Sample).GetInt(path, 7));
    }

    /// <summary>
    /// An index that is not a number, as in "a.b[x]", falls back to the default, whereas a numeric
    /// index beyond the end throws.
    /// </summary>
    [Theory]
    [InlineData("s", "text")]
    [InlineData("f", "2.9")]
    [InlineData("t", "default")]
    [InlineData("n", "default")]
    [InlineData("a", "default")]
    [InlineData("a.b[1]", "20")]
    [InlineData("a.b[x]", "default")]
    [InlineData("", "default")]
    public void GetString_gives_texts_and_numbers_and_the_default_for_anything_else(string path, string expected)
    {
        Assert.Equal(expected, new JsonHelper(Sample).GetString(path, "default"));
    }

    /// <summary>
    /// The array getters throw on a text or an object, but a null value is treated like an absent
    /// member.
    /// </summary>
    [Fact]
    public void A_member_whose_value_is_null_counts_as_missing()
    {
        var json = new JsonHelper(Sample);

        Assert.Null(json.GetObject("n"));
        Assert.Null(json.GetArrayAsList("n"));
        Assert.Null(json.GetIntArray("n"));
        Assert.Equal(0, json.GetArrayCount("n"));
    }

    [Fact]
    public void Numbers_print_culture_independently_whatever_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German number format has a decimal comma. With it 2.9 would print as "2,9", and the
            // list below would read as three numbers instead of two.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("2.9", new JsonHelper(Sample).GetString("f", null));
            Assert.Equal("[2.5, 1]", JsonText.Encode(new List<object?> { 2.5, 1 }));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void GetUInt_reinterprets_the_bits_of_the_integer()
    {
        var json = new JsonHelper("""{"m": -1, "p": 5}""");

        // The bits of -1 are all set, which as a uint is 4294967295.
        Assert.Equal(uint.MaxValue, json.GetUInt("m", 3));
        Assert.Equal(5u, json.GetUInt("p", 3));
        // The default is above int.MaxValue and must come back unchanged.
        Assert.Equal(uint.MaxValue - 1, json.GetUInt("none", uint.MaxValue - 1));
    }

    /// <summary>
    /// Blank text, a trailing comma and a lone surrogate escape are refused just like broken
    /// syntax.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\": }")]
    [InlineData("<html>")]
    [InlineData("'single'")]
    [InlineData("[1, 2,]")]
    [InlineData("\"\\ud800\"")]
    public void Invalid_json_gives_a_helper_that_finds_nothing_and_says_why(string text)
    {
        var json = new JsonHelper(text);

        Assert.NotNull(json.DecodeError);
        Assert.Null(json.Tree);
        Assert.Equal(4, json.GetInt("a", 4));
        Assert.Equal("d", json.GetString("a", "d"));
        Assert.Null(json.GetObject("a"));
        // With no tree at all even an index gives null and not a shape error.
        Assert.Null(json.GetArrayAsList("[0]"));
        Assert.Equal(0, json.GetArrayCount("a"));
    }

    [Fact]
    public void A_null_text_decodes_to_nothing_with_an_error()
    {
        Assert.NotNull(new JsonHelper((string?)null).DecodeError);
    }

    /// <summary>
    /// The array a.b has three elements, so 3 is the first index past its end. The exception
    /// carries the whole requested path.
    /// </summary>
    [Theory]
    [InlineData("a.b[3]")]
    [InlineData("a.b[-1]")]
    [InlineData("s[0]")]
    [InlineData("a[0]")]
    public void An_index_into_a_non_array_or_beyond_its_end_is_a_shape_error(string path)
    {
        var json = new JsonHelper(Sample);

        var error = Assert.Throws<JsonShapeException>(() => json.GetInt(path, 0));
        Assert.Equal(path, error.Path);
    }

    [Theory]
    [InlineData("s")]
    [InlineData("a")]
    [InlineData("f")]
    public void Array_getters_on_a_value_that_is_not_an_array_are_shape_errors(string path)
    {
        var json = new JsonHelper(Sample);

        Assert.Throws<JsonShapeException>(() => json.GetArrayAsList(path));
        Assert.Throws<JsonShapeException>(() => json.GetArrayCount(path));
        Assert.Throws<JsonShapeException>(() => json.GetIntArray(path));
    }

    [Fact]
    public void TryRead_turns_a_shape_error_into_a_result_for_outside_replies()
    {
        var json = new JsonHelper(Sample);

        Assert.False(json.TryRead(j => j.GetIntArray("s"), out int[]? bad, out string? error));
        Assert.Null(bad);
        Assert.Contains("'s'", error);

        // The same error variable is passed again to show that a success resets it to null.
        Assert.True(json.TryRead(j => j.GetIntArray("a.b"), out int[]? good, out error));
        Assert.Equal([10, 20, 0], good!);
        Assert.Null(error);
    }

    [Fact]
    public void The_reader_builds_dictionaries_lists_strings_doubles_and_booleans()
    {
        // The raw literal leaves the escapes for the reader to decode. The later of two equal keys
        // wins, every number becomes a double, and text after the first complete value is ignored.
        var tree = Assert.IsType<Dictionary<string, object?>>(
            JsonText.Decode("""{"k": 1, "k": "last", "l": [true, false, null, 3], "e": "\u00e9\n\\"} trailing junk"""));

        Assert.Equal("last", tree["k"]);
        Assert.Equal([true, false, null, 3.0], Assert.IsType<List<object?>>(tree["l"]));
        Assert.Equal("é\n\\", tree["e"]);
        Assert.Equal(42.0, JsonText.Decode("42"));
        // 1e400 is beyond the range of a double and becomes infinity instead of an error.
        Assert.Equal(double.PositiveInfinity, JsonText.Decode("1e400"));
    }

    [Fact]
    public void The_writer_separates_with_a_comma_and_a_blank_and_escapes_outside_printable_ascii()
    {
        var tree = new Dictionary<string, object?>
        {
            ["s"] = "é\n\"\\/~",
            ["l"] = new List<object?> { 1, 2.5f, -3L, 0.1m, true, null },
            ["o"] = new Dictionary<string, object?>(),
        };

        Assert.Equal(
            """{"s":"\u00e9\u000a\"\\/~", "l":[1, 2.5, -3, 0.1, true, null], "o":{}}""",
            JsonText.Encode(tree));
    }

    [Fact]
    public void Written_text_reads_back_as_the_same_tree()
    {
        var tree = JsonText.Decode("""{"a": [1.5, "\u20ac\ud83d\ude00", {"b": null}], "c": false}""");

        var again = JsonText.Decode(JsonText.Encode(tree));

        Assert.Equal(JsonText.Encode(tree), JsonText.Encode(again));
        // The emoji lies outside the basic plane, so it only survives if both halves of its
        // surrogate pair are written and read.
        Assert.Equal("€😀", new JsonHelper((object?)again).GetString("a[1]", null));
    }

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_value_the_writer_cannot_write_fails_the_whole_write(object value)
    {
        // The writable element in front shows that no partial text is returned: the result is null
        // for the whole list.
        Assert.Null(JsonText.Encode(new List<object?> { "fine", value }));
    }

    public static TheoryData<object> Unwritable => new() { new object(), DayOfWeek.Monday, double.NaN, float.PositiveInfinity, 'c' };
}
