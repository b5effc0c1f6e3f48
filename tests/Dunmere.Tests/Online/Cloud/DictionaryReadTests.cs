/*
 * Checks the typed reads on string-keyed dictionaries, which convert a stored value to the wanted
 * type and otherwise fall back to the caller's default.
 */
using DunmereTests.Core;
using VARNE.Cloud.Extensions;

namespace DunmereTests.Online.Cloud;

public class DictionaryReadTests
{
    [Theory]
    [InlineData(7.5, 8)]
    [InlineData(6.5, 6)]
    [InlineData(2.5, 2)]
    [InlineData("7", 7)]
    [InlineData("x7", -1)]
    [InlineData(true, 1)]
    public void Whole_numbers_round_half_to_even_and_bad_text_gives_the_default(object stored, int expected)
    {
        using var log = new LogCapture();
        var values = new Dictionary<string, object?> { ["n"] = stored };

        Assert.Equal(expected, values.GetInt("n", -1));
        // Only "x7" expects -1, so unreadable text must leave a log entry and the other rows must
        // leave none.
        Assert.Equal(expected == -1, log.Entries.Count > 0);
    }

    [Fact]
    public void Texts_booleans_and_removal()
    {
        var values = new Dictionary<string, object?> { ["b"] = "TRUE", ["zero"] = 0.0, ["d"] = 1.5, ["gone"] = null, ["keep"] = "k" };

        Assert.Equal((true, false, "1.5", 9L, "none"), (values.GetBoolean("b", false), values.GetBoolean("zero", true), values.GetString("d", null),
            values.GetLong("missing", 9), values.Get("missing", (object?)"none")));
        // Removes "zero", "d" and "gone"; the remaining keys are sorted because a dictionary
        // promises no order.
        values.RemoveAll((key, value) => value is null or double);
        Assert.Equal(["b", "keep"], values.Keys.Order());
    }
}
