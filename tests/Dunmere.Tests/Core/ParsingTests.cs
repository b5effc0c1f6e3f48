/*
 * Checks text parsing, key=value property text, per-platform settings and field handles by calling
 * them directly and comparing results. The number tests feed tables of text to the Try readers,
 * some under a foreign culture held by a CultureScope until the test ends, and then check the
 * throwing Parse readers for their exception types. The property and settings tests build their
 * input in place, and a LogCapture records warnings where a warning is part of the result. The
 * tests share no state, so their order does not matter.
 */
using System.Reflection;
using Stage;
using VARNEEngine;

namespace DunmereTests.Core;

public class ParsingTests
{
    /// <summary>
    /// Commas are dropped wherever they stand, so "1,2,3" reads as 123 and "1,5" as 15. One sign is
    /// taken on either side, which makes "5-" into -5 while "+-5" fails. The value ending in 335 is
    /// decimal.MaxValue; one more must give false and zero, not an exception.
    /// </summary>
    [Theory]
    [InlineData(" 1,500.50 ", true, "1500.50")]
    [InlineData("5-", true, "-5")]
    [InlineData("+7", true, "7")]
    [InlineData("12.0", true, "12.0")]
    [InlineData("1,2,3", true, "123")]
    [InlineData("79228162514264337593543950335", true, "79228162514264337593543950335")]
    [InlineData("79228162514264337593543950336", false, "0")]
    [InlineData("1e5", false, "0")]
    [InlineData("1,5", true, "15")]
    [InlineData("(5)", false, "0")]
    [InlineData("$5", false, "0")]
    [InlineData("0x10", false, "0")]
    [InlineData("+-5", false, "0")]
    [InlineData("", false, "0")]
    [InlineData(null, false, "0")]
    public void The_decimal_reader_takes_the_culture_independent_form_only(string? text, bool ok, string expected)
    {
        // German writes the decimal point as a comma, so a reader that used the current culture
        // would turn "1,5" into 1.5 instead of the expected 15.
        using var scope = new CultureScope("de-DE");
        Assert.Equal(ok, ParsingUtils.TryParseDecimal(text, out decimal d));
        // A decimal keeps its trailing zeros, so comparing text shows that "12.0" keeps its scale;
        // comparing values would treat 12 and 12.0 as equal.
        Assert.Equal(expected, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("12.0", true, 12)]
    [InlineData("12.00", true, 12)]
    [InlineData("12.5", false, 0)]
    [InlineData(" -2,147,483,648 ", true, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1e3", false, 0)]
    public void The_integer_readers_accept_a_point_only_before_zeros(string text, bool ok, int expected)
    {
        using var scope = new CultureScope("hi-IN");
        Assert.Equal(ok, ParsingUtils.TryParseInt(text, out int i));
        Assert.Equal(expected, i);
        // The row "2147483648" fits a long, so that reader succeeds there; the comparison with
        // expected 0 then makes the right side false, matching ok. Without it the int-only range
        // failure would break this line.
        Assert.Equal(ok, ParsingUtils.TryParseLong(text, out long l) && l == expected);
    }

    [Fact]
    public void The_unsigned_and_long_readers_keep_their_ranges()
    {
        Assert.True(ParsingUtils.TryParseUInt("4,294,967,295", out uint max));
        Assert.Equal(uint.MaxValue, max);
        Assert.False(ParsingUtils.TryParseUInt("-1", out _));
        Assert.True(ParsingUtils.TryParseLong("9223372036854775807", out long l));
        Assert.Equal(long.MaxValue, l);
        // One above uint.MaxValue, 4294967295, must raise an overflow rather than wrap to 0.
        Assert.Throws<OverflowException>(() => ParsingUtils.ParseUInt("4294967296"));
        Assert.Throws<OverflowException>(() => ParsingUtils.ParseLong("9223372036854775808"));
    }

    [Theory]
    [InlineData("1.5", true, 1.5)]
    [InlineData(" 2,000.25- ", true, -2000.25)]
    [InlineData("1e3", false, 0)]
    [InlineData("NaN", false, 0)]
    [InlineData("Infinity", false, 0)]
    [InlineData("-∞", false, 0)]
    [InlineData("1,5", true, 15)]
    public void The_floating_point_readers_reject_exponents_and_symbols(string text, bool ok, double expected)
    {
        using var scope = new CultureScope("de-DE");
        Assert.Equal(ok, ParsingUtils.TryParseDouble(text, out double d));
        Assert.Equal(expected, d);
        Assert.Equal(ok, ParsingUtils.TryParseFloat(text, out float f));
        // The accepted values, such as 1.5 and -2000.25, are exact in binary, so the cast to float
        // loses nothing and exact equality holds.
        Assert.Equal((float)expected, f);
    }

    [Fact]
    public void The_parse_readers_raise_format_overflow_and_argument_errors()
    {
        Assert.Equal(1500.5m, ParsingUtils.ParseDecimal("1,500.5"));
        Assert.Equal(12, ParsingUtils.ParseInt("12.00"));
        Assert.Equal(-0.5f, ParsingUtils.ParseFloat("0.5-"));
        Assert.Equal(3.25, ParsingUtils.ParseDouble("+3.25"));
        Assert.Throws<FormatException>(() => ParsingUtils.ParseDouble("1e3"));
        Assert.Throws<FormatException>(() => ParsingUtils.ParseFloat("NaN"));
        Assert.Throws<FormatException>(() => ParsingUtils.ParseDecimal("ten"));
        // A nonzero fraction counts as an overflow for the integer reader, not as a format error,
        // while "12.00" above passes.
        Assert.Throws<OverflowException>(() => ParsingUtils.ParseInt("12.5"));
        // Forty nines are about 1E40, past float.MaxValue of about 3.4E38, so the reader must
        // throw instead of returning infinity.
        Assert.Throws<OverflowException>(() => ParsingUtils.ParseFloat(new string('9', 40)));
        Assert.Throws<ArgumentNullException>(() => ParsingUtils.ParseInt(null!));
    }

    [Fact]
    public void Property_text_gives_trimmed_pairs_and_the_last_of_a_repeated_key()
    {
        using var log = new LogCapture();

        // Each line splits at its first equals sign, so b keeps "x=y". The line "c" has no sign
        // and is skipped, the second a replaces 1 with 2 and warns, and an empty key is kept.
        Dictionary<string, string> result = Parser.ParsePropertyFileFormat(" a = 1\r\nb=x=y\nc\na=2\r\n = empty key\n");

        Assert.Equal("2", result["a"]);
        Assert.Equal("x=y", result["b"]);
        Assert.Equal("empty key", result[""]);
        Assert.False(result.ContainsKey("c"));
        Assert.Equal(3, result.Count);
        Assert.Equal(["Result dictionary already contains key 'a'"], log.Of(LogType.Warning));
    }

    [Fact]
    public void Property_text_that_is_absent_or_has_no_pairs_gives_an_empty_map()
    {
        Assert.Empty(Parser.ParsePropertyFileFormat(null));
        Assert.Empty(Parser.ParsePropertyFileFormat("garbage\n\n<html>"));
    }

    [Fact]
    public void A_platform_setting_is_the_android_value_else_the_default_else_empty()
    {
        var settings = new PlatformDependentSettings(["adUnit", "appKey", "unused"]);
        // The value lists run parallel to the names given to the constructor, so index 0 belongs
        // to "adUnit" and index 1 to "appKey".
        settings._values[0] = "default-unit";
        settings._androidValues[0] = "android-unit";
        settings._values[1] = "default-key";
        settings._iosValues[1] = "ios-key";
        settings._windowsStoreValues[1] = "store-key";

        Assert.Equal("android-unit", settings.GetSetting("adUnit"));
        Assert.Equal("default-key", settings.GetSetting("appKey"));
        Assert.Equal("", settings.GetSetting("unused"));
        Assert.Equal("", settings.GetSetting("unknown"));
        // Names match by exact case, so "AdUnit" counts as unknown and gives an empty string, not
        // null.
        Assert.Equal("", settings.GetSetting("AdUnit"));
    }

    [Fact]
    public void A_platform_setting_list_that_content_left_short_falls_back_to_the_default()
    {
        var settings = new PlatformDependentSettings(["a", "b"]);
        settings._values[1] = "default-b";
        // The Android list now has one entry for two names, so looking up "b" must not index past
        // its end.
        settings._androidValues.RemoveAt(1);

        Assert.Equal("default-b", settings.GetSetting("b"));
    }

    sealed class Marked
    {
        [Persistent]
        public int level = 1;
    }

    [Fact]
    public void A_field_handle_identifies_the_field_across_lookups()
    {
        FieldInfo first = typeof(Marked).GetField(nameof(Marked.level))!;
        // This lookup goes by attribute instead of by name, so the handles are compared across two
        // separate routes to one field.
        FieldInfo second = typeof(Marked).GetFields().Single(f => f.IsDefined(typeof(PersistentAttribute)));

        Assert.Equal(first.GetFieldHandle(), second.GetFieldHandle());
    }
}
