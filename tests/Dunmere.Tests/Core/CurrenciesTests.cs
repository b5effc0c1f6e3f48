/*
 * Pins down the behaviour of Currencies, an ordered list of named decimal amounts, and of its
 * entries, CurrencyValue. Most tests build their input with Parse, run one operation and compare
 * the result through Text, which shows names, entry order and decimal scale at once. That matters
 * because equality ignores scale and zero entries, while the text does not. Some operations change
 * an amount in place and others return a new one or an operand itself, so several tests check the
 * identity of the instance. Tests that depend on culture or on logged errors hold a CultureScope
 * or a LogCapture while they run.
 */
using System.Globalization;
using Stage;
using VARNEEngine;

namespace DunmereTests.Core;

public class CurrenciesTests
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// A true result only means that the braces were found. A mistyped item in a test input would
    /// be logged and dropped, not reported here.
    /// </summary>
    static Currencies Parse(string text)
    {
        Assert.True(Currencies.TryParse(text, out Currencies result), text);
        return result;
    }

    /// <summary>
    /// The scale of a decimal survives in this text, so 5 and 5.0 count as different here although
    /// they are equal as amounts.
    /// </summary>
    static string Text(Currencies? c) => c is null ? "null" : c.ToString(Invariant);

    /// <summary>
    /// The return value tells whether a pair of braces was found in order; text around them is
    /// ignored. A bad item inside them is logged and skipped, and the rest is kept. Signs may stand
    /// on either side of the number, so "5-" reads as -5, but an exponent such as "1e5" is refused.
    /// </summary>
    [Theory]
    [InlineData("{}", true, "{}", null)]
    [InlineData("{ }", true, "{}", null)]
    [InlineData("x{}y", true, "{}", null)]
    [InlineData("Cash:5", false, "{}", "Invalid Currencies format: Cash:5")]
    [InlineData("}{", false, "{}", "Invalid Currencies format: }{")]
    [InlineData("", false, "{}", "Invalid Currencies format: ")]
    [InlineData("{Cash:10, Gold}", true, "{Cash:10}", "Invalid CurrencyValue format:  Gold")]
    [InlineData("{Cash:ten}", true, "{}", "Invalid CurrencyValue format: Cash:ten (Cannot parse decimal: ten)")]
    [InlineData("{Cash : 10}", true, "{Cash :10}", null)]
    [InlineData("{Gold:1,Gold:2}", true, "{Gold:1,Gold:2}", null)]
    [InlineData("{Gold:5,Cash:1}", true, "{Gold:5,Cash:1}", null)]
    [InlineData("{Cash:1e5}", true, "{}", "Invalid CurrencyValue format: Cash:1e5 (Cannot parse decimal: 1e5)")]
    [InlineData("{Cash:-2.50,XP: +7 ,Gold:5-}", true, "{Cash:-2.50,XP:7,Gold:-5}", null)]
    [InlineData("{Cash:1:2,Gold:3}", true, "{Gold:3}", "Invalid CurrencyValue format: Cash:1:2")]
    public void Parsing_the_text_form_keeps_good_items_in_text_order_and_logs_the_bad_ones(
        string text, bool expectedReturn, string expected, string? expectedError)
    {
        // The capture has to be in place before parsing, or the logged errors would be missed.
        using var log = new LogCapture();

        bool parsed = Currencies.TryParse(text, out Currencies result);

        Assert.Equal(expectedReturn, parsed);
        Assert.Equal(expected, Text(result));
        if (expectedError == null)
            Assert.Empty(log.Of(LogType.Error));
        else
            Assert.Equal([expectedError], log.Of(LogType.Error));
        // A failed parse hands out the shared empty instance, not a new one, so the result must
        // not be filled by the caller.
        if (!parsed)
            Assert.Same(Currencies.Zero, result);
    }

    [Fact]
    public void A_name_keeps_the_blank_before_its_colon_and_lookups_find_the_first_repeated_entry()
    {
        Currencies spaced = Parse("{Cash : 10}");
        // Blanks around the amount are dropped but those of the name are kept, so the entry is
        // called "Cash " and "Cash" does not find it.
        Assert.Equal(10m, spaced.GetValue("Cash "));
        Assert.False(spaced.Contains("Cash"));

        Assert.Equal(1m, Parse("{Gold:1,Gold:2}").GetValue("Gold"));
    }

    [Fact]
    public void Lookups_tell_listed_zero_from_absent_and_positive()
    {
        Currencies c = Parse("{Cash:0,Gold:5,XP:-1}");

        // The zero for an absent currency has one decimal place. The scale carries into sums that
        // start from it, which is why results below show "5.0".
        Assert.Equal("0.0", c.GetValue("Missing").ToString(Invariant));
        Assert.True(c.Contains("Cash"));
        Assert.False(c.ContainsPositive("Cash"));
        Assert.True(c.ContainsPositive("Gold"));
        Assert.False(c.ContainsPositive("XP"));
        Assert.False(c.Contains(null!));
        Assert.False(c.IsEmpty());
        // Being empty is judged by the amounts, so a list of zero entries counts as empty too.
        Assert.True(Parse("{Cash:0,Gold:0.00}").IsEmpty());
        Assert.True(new Currencies().IsEmpty());
    }

    /// <summary>
    /// The sign does not matter, only whether the amount is zero: -3 and 0.000000001 both count. A
    /// currency that is not listed gives false.
    /// </summary>
    [Theory]
    [InlineData("{Cash:0}", false)]
    [InlineData("{Cash:0.000000001}", true)]
    [InlineData("{Cash:-3}", true)]
    [InlineData("{Gold:3}", false)]
    public void Contains_approximate_is_true_for_a_listed_amount_that_is_not_zero_in_single_precision(string text, bool expected)
    {
        Assert.Equal(expected, Parse(text).ContainsApproximate("Cash"));
    }

    /// <summary>
    /// A currency missing on the left starts from 0.0, so adding 5 gives 5.0, while an amount
    /// already there keeps its own scale. The last case shows that a new name goes before the first
    /// greater one and that an unsorted left side is not sorted again: Gold lands before XP, and
    /// Cash stays last.
    /// </summary>
    public static TheoryData<string, string, string> Sums => new()
    {
        { "{Cash:100}", "{Gold:5}", "{Cash:100,Gold:5.0}" },
        { "{Gold:5}", "{Cash:100}", "{Cash:100.0,Gold:5}" },
        { "{Cash:1.5,XP:2}", "{Cash:2.25,Gold:1}", "{Cash:3.75,Gold:1.0,XP:2}" },
        { "{XP:1,Cash:1}", "{Gold:1}", "{Gold:1.0,XP:1,Cash:1}" },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void A_sum_inserts_new_currencies_at_their_sorted_place_and_adds_from_the_absent_zero(string a, string b, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, Text(Parse(a) + Parse(b)));
    }

    [Fact]
    public void Operators_with_an_absent_operand_hand_back_the_other_operand_or_its_negation()
    {
        Currencies c = Parse("{Cash:3,Gold:-1}");
        Currencies? none = null;

        // No copy is made when one side is absent. The result is the operand itself, so a later
        // change in place, such as by NonNegative, reaches both.
        Assert.Same(c, none + c);
        Assert.Same(c, c + none);
        Assert.Same(c, c - none);
        Assert.Equal("{Cash:-3,Gold:1}", Text(none - c));
        Assert.Null(none - none);
        Assert.Null(-none);
        Assert.Null(none * 2m);
        Assert.Null(none / 2m);
    }

    /// <summary>
    /// The second case goes below zero without being clamped: 100 - 150 gives -50, and the absent
    /// Gold gives 0.0 - 2 = -2.0.
    /// </summary>
    [Theory]
    [InlineData("{Cash:150,Gold:5}", "{Cash:100}", "{Cash:50,Gold:5}")]
    [InlineData("{Cash:100}", "{Cash:150,Gold:2}", "{Cash:-50,Gold:-2.0}")]
    public void A_difference_subtracts_per_currency(string a, string b, string expected)
    {
        Assert.Equal(expected, Text(Parse(a) - Parse(b)));
    }

    [Fact]
    public void Products_and_quotients_are_exact_decimals_and_keep_the_entry_order()
    {
        Currencies c = Parse("{Gold:3,Cash:0.1}");

        Assert.Equal("{Gold:-3,Cash:-0.1}", Text(-c));
        Assert.Equal("{Gold:0.3,Cash:0.01}", Text(c * 0.1m));
        Assert.Equal("{Gold:0.3,Cash:0.01}", Text(0.1m * c));
        Assert.Equal("{Gold:1,Cash:0.0333333333333333333333333333}", Text(c / 3m));
        // Binary floating point would give slightly more than 0.3 here, so this holds only while
        // the amounts stay decimals.
        Assert.Equal(0.3m, (c * 3m)!.GetValue("Cash"));
    }

    [Fact]
    public void Division_by_zero_and_overflow_are_errors_of_the_arithmetic()
    {
        // The exceptions of the decimal arithmetic reach the caller; they are neither logged nor
        // turned into a zero.
        Assert.Throws<DivideByZeroException>(() => Parse("{Cash:3}") / 0m);
        Assert.Throws<OverflowException>(() => new Currencies("Cash", decimal.MaxValue) + new Currencies("Cash", 1m));
    }

    /// <summary>
    /// Zero entries are skipped on both sides and scale is ignored, but the remaining names must
    /// match in the same order and letter case. Two lists with the same amounts in a different
    /// order are therefore unequal.
    /// </summary>
    [Theory]
    [InlineData("{Cash:0,Gold:5}", "{Gold:5}", true)]
    [InlineData("{Cash:1.0}", "{Cash:1}", true)]
    [InlineData("{Cash:1,Gold:0,XP:2}", "{Cash:1.00,XP:2}", true)]
    [InlineData("{Gold:5,Cash:1}", "{Cash:1,Gold:5}", false)]
    [InlineData("{Cash:1}", "{cash:1}", false)]
    [InlineData("{Cash:1}", "{Cash:1,Gold:1}", false)]
    [InlineData("{Cash:0}", "{}", true)]
    public void Equality_skips_zero_entries_compares_amounts_by_value_and_names_in_order(string a, string b, bool expected)
    {
        Currencies left = Parse(a);
        Currencies right = Parse(b);

        Assert.Equal(expected, left.Equals(right));
        Assert.Equal(expected, right.Equals(left));
        Assert.Equal(expected, left == right);
        Assert.Equal(!expected, left != right);
        // Only equal amounts must share a hash code; unequal ones may collide, so nothing is
        // asserted for them.
        if (expected)
            Assert.Equal(left.GetHashCode(), right.GetHashCode());
    }

    [Fact]
    public void Comparing_amounts_changes_neither_of_them()
    {
        Currencies withZero = Parse("{Cash:0,Gold:5}");
        Currencies other = Parse("{XP:0,Gold:5}");

        // Each side has a zero entry that the other lacks. Skipping them must not remove them,
        // which the checks below verify after the operator, Equals and the hash have all run.
        Assert.True(withZero == other);
        Assert.True(withZero.Equals(other));
        _ = withZero.GetHashCode();

        Assert.True(withZero.Contains("Cash"));
        Assert.True(other.Contains("XP"));
        Assert.Equal("{Cash:0,Gold:5}", Text(withZero));
        Assert.Equal("{XP:0,Gold:5}", Text(other));
    }

    [Fact]
    public void Equal_amounts_work_as_keys_of_a_hash_set()
    {
        // The stored amount differs from the lookup in scale and in a zero entry, so finding it
        // needs the hash and the equality to ignore both.
        var set = new HashSet<Currencies> { Parse("{Cash:10.0,Gold:0}") };

        Assert.Contains(Parse("{Cash:10}"), set);
        Assert.DoesNotContain(Parse("{Cash:11}"), set);
    }

    [Fact]
    public void The_hash_follows_a_change_of_the_amount()
    {
        var c = new Currencies("Cash", 5m);
        int before = c.GetHashCode();
        Currencies.NonNegative(c);
        Assert.Equal(before, c.GetHashCode());

        var negative = new Currencies("Cash", -5m);
        // The hash is asked for before the change so that a remembered value would be noticed:
        // once -5 has become 0, the hash must be that of an empty amount. An amount used as a key
        // must therefore not be changed in place.
        _ = negative.GetHashCode();
        Currencies.NonNegative(negative);
        Assert.Equal(new Currencies().GetHashCode(), negative.GetHashCode());
        Assert.True(negative == new Currencies());
    }

    [Fact]
    public void An_absent_amount_equals_exactly_the_empty_amounts()
    {
        Currencies? none = null;

        // The operators treat null as an empty amount, whereas Equals below follows the usual
        // contract and is false for null.
        Assert.True(none == Parse("{Cash:0}"));
        Assert.True(Parse("{Cash:0}") == none);
        Assert.False(none == Parse("{Cash:1}"));
        Assert.True(none == null);
        Assert.False(Parse("{}").Equals(null));
        Assert.False(Parse("{}").Equals("{}"));
    }

    [Fact]
    public void Non_negative_raises_negative_amounts_to_zero_in_place_and_keeps_the_others_exact()
    {
        // The XP amount has 29 significant digits, far more than a double can hold, so a detour
        // through floating point would show.
        Currencies c = Parse("{Cash:-5,Gold:7,XP:12345678901234567890.123456789}");

        Currencies result = Currencies.NonNegative(c);

        Assert.Same(c, result);
        Assert.Equal("{Cash:0,Gold:7,XP:12345678901234567890.123456789}", Text(c));
    }

    /// <summary>
    /// Nearest sends a tie to the even digit, so 2.5 gives 2, 3.5 gives 4 and 0.35 gives 0.4. A
    /// negative precision acts like 0, and an undefined method leaves the amount as it is.
    /// </summary>
    [Theory]
    [InlineData(2.5, Currencies.RoundingMethod.Nearest, 0, "2")]
    [InlineData(3.5, Currencies.RoundingMethod.Nearest, 0, "4")]
    [InlineData(-1.5, Currencies.RoundingMethod.Floor, 0, "-2")]
    [InlineData(-1.5, Currencies.RoundingMethod.Ceiling, 0, "-1")]
    [InlineData(0.25, Currencies.RoundingMethod.Nearest, 1, "0.2")]
    [InlineData(0.35, Currencies.RoundingMethod.Nearest, 1, "0.4")]
    [InlineData(1.234, Currencies.RoundingMethod.Ceiling, 2, "1.24")]
    [InlineData(1.239, Currencies.RoundingMethod.Floor, 2, "1.23")]
    [InlineData(7.7, Currencies.RoundingMethod.Floor, -3, "7")]
    [InlineData(7.75, (Currencies.RoundingMethod)9, 0, "7.75")]
    public void Rounding_works_per_method_and_precision(double amount, Currencies.RoundingMethod method, int precision, string expected)
    {
        // Attribute arguments cannot be decimals, so the amount arrives as a double; the cast
        // restores the short decimal that was written, such as 0.35.
        var c = new Currencies("Cash", (decimal)amount);

        Currencies rounded = c.Round(method, precision);

        Assert.Equal(expected, rounded.GetValue("Cash").ToString(Invariant));
        // A new instance is returned even when rounding changes nothing, as in the case of the
        // undefined method.
        Assert.NotSame(c, rounded);
    }

    [Fact]
    public void The_short_rounding_forms_round_to_nearest_whole_units_by_default()
    {
        Currencies c = Parse("{Gold:2.5,Cash:3.5}");

        Assert.Equal("{Gold:2,Cash:4}", Text(c.Round()));
        Assert.Equal("{Gold:3,Cash:4}", Text(c.Round(Currencies.RoundingMethod.Ceiling)));
        Assert.Equal("{Gold:2.5,Cash:3.5}", Text(c.Round(1)));
    }

    /// <summary>
    /// Only a positive cap limits anything: 150 under a cap of 100 gives 100, and 3 under a cap of
    /// 10 stays 3. A currency whose cap is zero or missing passes unchanged, or becomes 0 when the
    /// flag is set.
    /// </summary>
    [Theory]
    [InlineData("{Cash:100}", "{Cash:150,Gold:3}", false, "{Cash:100,Gold:3}")]
    [InlineData("{Cash:100}", "{Cash:150,Gold:3}", true, "{Cash:100,Gold:0}")]
    [InlineData("{Cash:0,Gold:10}", "{Cash:150,Gold:3}", false, "{Cash:150,Gold:3}")]
    [InlineData("{Cash:0,Gold:10}", "{Cash:150,Gold:3}", true, "{Cash:0,Gold:3}")]
    public void Capping_limits_each_input_entry_by_the_positive_cap_amounts(string cap, string input, bool unknownWithZero, string expected)
    {
        Assert.Equal(expected, Text(Parse(cap).Cap(Parse(input), unknownWithZero)));
    }

    /// <summary>
    /// The shortfall is the price minus the balance, 150 - 100 = 50, and a currency that is covered
    /// does not appear in the result at all.
    /// </summary>
    [Theory]
    [InlineData("{Cash:100}", "{Cash:150,Gold:2}", "{Cash:50,Gold:2.0}")]
    [InlineData("{Cash:100}", "{Cash:50}", "{}")]
    [InlineData("{Cash:100,Gold:1}", "{Gold:1,Cash:100}", "{}")]
    public void Missing_currencies_give_the_shortfall_against_a_price(string balance, string price, string expected)
    {
        Assert.Equal(expected, Text(Parse(balance).MissingCurrencies(Parse(price))));
    }

    [Fact]
    public void Constructors_sort_through_set_value_or_adopt_a_list_as_it_is()
    {
        Assert.Equal("{Cash:1,Gold:2,XP:3}", Text(new Currencies("XP", 3m, "Gold", 2m, "Cash", 1m)));
        // Copying sets the entries one after another, so the second Gold overwrites the first and
        // 9 remains, although a lookup in the source would find 2.
        Assert.Equal("{Cash:1,Gold:9}", Text(new Currencies(Parse("{Gold:2,Cash:1,Gold:9}"))));
        Assert.Equal("{}", Text(new Currencies((object[]?)null)));

        var list = new List<CurrencyValue> { new("XP", 1m), new("Cash", 2m) };
        var adopted = new Currencies(list);
        // The list is taken over without a copy or a sort, so whoever keeps a reference to it can
        // still change the amounts.
        Assert.Same(list, adopted.values);
        Assert.Equal("{XP:1,Cash:2}", Text(adopted));
    }

    /// <summary>
    /// The count is checked before the types: the third case also has a double where a decimal
    /// belongs, yet it reports the odd count. Positions in the messages start at 1.
    /// </summary>
    [Theory]
    [InlineData(new object[] { "Cash", 1 }, "Expected argument 2 to be a decimal.")]
    [InlineData(new object[] { "Cash" }, "Expected an even number of arguments.")]
    [InlineData(new object[] { "Cash", 1.0, "Gold" }, "Expected an even number of arguments.")]
    public void Building_from_pairs_checks_count_and_types(object[] arguments, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new Currencies(arguments));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith(message, error.Message);
        Assert.Equal("currencyValues", error.ParamName);
    }

    [Fact]
    public void Building_from_pairs_names_the_position_of_a_name_that_is_not_a_string()
    {
        var error = Assert.Throws<ArgumentException>(() => new Currencies("Cash", 1m, 5, 2m));
        Assert.StartsWith("Expected argument 3 to be a string.", error.Message);

        var nullName = Assert.Throws<ArgumentException>(() => new Currencies((string)null!, 1m));
        Assert.StartsWith("Currency can't be null.", nullName.Message);
        Assert.Equal("currency", nullName.ParamName);
    }

    [Fact]
    public void The_stored_form_maps_names_to_decimals_and_reads_back_in_its_order()
    {
        Currencies c = Parse("{Gold:5.50,Cash:1,Gold:7}");

        Dictionary<string, object?> stored = c.ToStorage();
        // A name can occur only once in the stored form. The repeated Gold keeps its first place
        // but takes the last amount, so 5.50 is lost.
        Assert.Equal(new[] { "Gold", "Cash" }, stored.Keys);
        Assert.Equal(7m, stored["Gold"]);

        var read = new Currencies("XP", 1m);
        // Reading replaces the previous content, so the XP entry is gone afterwards, and reading
        // null leaves an empty amount.
        read.FromStorage(new Dictionary<string, object?> { ["Gold"] = 5.50m, ["Cash"] = 1m });
        Assert.Equal("{Gold:5.50,Cash:1}", Text(read));

        read.FromStorage(null);
        Assert.Equal("{}", Text(read));
    }

    [Fact]
    public void An_amount_in_a_save_tree_reads_back_as_an_equal_amount_with_its_exact_scale()
    {
        VARNE.Storage.StorableRegistry.Register<Currencies>();
        Currencies c = Parse("{Gold:5.50,Cash:-0.001,XP:79228162514264337593543950335}");
        var root = new Dictionary<string, object?> { ["balance"] = c };
        byte[] buffer = new byte[20];
        using var stream = new MemoryStream();

        VARNE.Storage.Storage.SerializeObject(stream, root, buffer, new Dictionary<string, uint>());
        // Writing leaves the stream at its end, so it is rewound before reading.
        stream.Position = 0;
        var read = (Dictionary<string, object?>)VARNE.Storage.Storage.DeserializeObject(stream, buffer, new List<string>())!;

        var balance = Assert.IsType<Currencies>(read["balance"]);
        Assert.Equal(c, balance);
        // Equality ignores the scale, so only the text proves that 5.50 did not come back as 5.5.
        Assert.Equal(Text(c), Text(balance));
    }

    [Fact]
    public void A_stored_amount_that_is_not_a_decimal_is_an_error_naming_the_currency()
    {
        var c = new Currencies();
        // The 5 is an int, and it is refused instead of being converted to a decimal.
        var error = Assert.Throws<InvalidCastException>(() =>
            c.FromStorage(new Dictionary<string, object?> { ["Cash"] = 5 }));
        Assert.Contains("'Cash'", error.Message);
    }

    /// <summary>
    /// No culture adds group separators. In German the decimal comma looks just like the separator
    /// between entries.
    /// </summary>
    [Theory]
    [InlineData("en-US", "{Cash:-1234.5,Gold:0.0}")]
    [InlineData("de-DE", "{Cash:-1234,5,Gold:0,0}")]
    [InlineData("hi-IN", "{Cash:-1234.5,Gold:0.0}")]
    public void The_display_text_uses_the_current_culture(string culture, string expected)
    {
        using var scope = new CultureScope(culture);
        Currencies c = new Currencies("Cash", -1234.5m) + Parse("{Gold:0}");
        Assert.Equal(expected, c.ToString());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("hi-IN")]
    [InlineData("sv-SE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("de-CH")]
    public void The_invariant_text_reads_back_to_an_equal_amount_in_every_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        using var log = new LogCapture();
        // The text is written and read while another culture is current, so neither side may fall
        // back on that culture's decimal or minus sign.
        Currencies c = new Currencies("Cash", -1234567.25m, "Gold", 0.5m, "XP", 79228162514264337593543950335m);

        Assert.True(Currencies.TryParse(c.ToString(CultureInfo.InvariantCulture), out Currencies read));

        Assert.Equal(c, read);
        Assert.Equal(c.ToString(CultureInfo.InvariantCulture), read.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_display_text_of_a_comma_decimal_culture_cannot_be_read_back()
    {
        using var scope = new CultureScope("de-DE");
        using var log = new LogCapture();
        var c = new Currencies("Cash", 1.5m);

        // The text is "{Cash:1,5}", which splits at the comma into Cash:1 and a stray 5. Parsing
        // still returns true, but the amount is 1 and no longer 1.5.
        Assert.True(Currencies.TryParse(c.ToString(), out Currencies read));

        Assert.NotEqual(c, read);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void An_entry_from_content_reads_its_amount_text_in_every_culture_and_copies_through_it(string culture)
    {
        using var scope = new CultureScope(culture);
        // The comma is a thousands separator in every culture here, so the text means 1500.25 even
        // under de-DE.
        var fromContent = new CurrencyValue { currency = "Cash", stringValue = "1,500.25" };
        var empty = new CurrencyValue { currency = "Gold" };

        Assert.Equal(1500.25m, fromContent.Value);
        Assert.Equal("0.0", empty.Value.ToString(Invariant));
        Assert.Equal("0.0", empty.stringValue);

        var built = new CurrencyValue("Cash", -0.75m);
        // Copying only the name and the text must carry the amount over, so an entry built from a
        // decimal has to provide its text as well.
        var copied = new CurrencyValue { currency = built.currency, stringValue = built.stringValue };
        Assert.Equal(built, copied);
        Assert.Equal(built.GetHashCode(), copied.GetHashCode());
    }

    [Fact]
    public void A_content_amount_that_is_not_a_number_is_a_format_error()
    {
        var bad = new CurrencyValue { currency = "Cash", stringValue = "lots" };
        // Assigning the text does not check it; the error comes when the value is read.
        Assert.Throws<FormatException>(() => bad.Value);
    }

    [Fact]
    public void Entries_compare_by_name_and_value_and_print_as_name_colon_amount()
    {
        using var scope = new CultureScope("en-US");
        Assert.Equal(new CurrencyValue("Cash", 1.0m), new CurrencyValue("Cash", 1m));
        Assert.Equal(new CurrencyValue("Cash", 1.0m).GetHashCode(), new CurrencyValue("Cash", 1m).GetHashCode());
        Assert.NotEqual(new CurrencyValue("Cash", 1m), new CurrencyValue("cash", 1m));
        Assert.Equal("Cash:100", new CurrencyValue("Cash", 100m).ToString());
    }

    [Fact]
    public void The_shared_zero_stays_empty()
    {
        // The empty instance is shared by failed parses and NonNull, so an entry added to it would
        // show up in unrelated places. Addition must build a new amount instead.
        Currencies sum = Currencies.Zero + new Currencies("Cash", 5m);
        Currencies.NonNegative(Currencies.Zero);

        Assert.Equal("{}", Text(Currencies.Zero));
        Assert.Equal("{Cash:5.0}", Text(sum));
        Assert.Same(Currencies.Zero, Currencies.NonNull(null));
    }
}
