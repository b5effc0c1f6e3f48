/*
 * Checks the texts Formatter makes for players: percentages, money, numbers, languages, sizes and
 * times. Each test opens a CultureScope first; with two arguments the second is the formatter's
 * own locale, which the instance methods follow. The static size method follows the scope's
 * culture, while the time texts must look the same under each culture tried. The instance is
 * shared, so tests that change its settings restore them.
 */
using System.Globalization;
using VARNEEngine;

namespace DunmereTests.Core;

public class FormatterTests
{
    static Formatter F => Formatter.Instance;

    [Theory]
    [InlineData(0.53f, "53%")]
    [InlineData(0.59f, "59%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1.5f, "150%")]
    [InlineData(0f, "0%")]
    [InlineData(0.0049f, "0%")]
    [InlineData(-0.255f, "-26%")]
    public void Percentage_floors_the_fraction_the_player_sees(float p, string expected)
    {
        using var scope = new CultureScope("en-US", "en-US");
        // Floors downwards, also below zero: -0.255 is -25.5 percent and shows as -26%. Yet 0.59f,
        // stored slightly below 0.59, must show 59% and not 58%.
        Assert.Equal(expected, F.Percentage(p));
    }

    [Theory]
    [InlineData("de-DE", 0.53f, "53%")]
    [InlineData("hi-IN", 12.34f, "1234%")]
    [InlineData("sv-SE", -0.5f, "\u221250%")]
    public void Percentage_is_a_plain_integer_in_the_formatter_culture(string locale, float p, string expected)
    {
        using var scope = new CultureScope("en-US", locale);
        // The Swedish minus sign is U+2212, not the ASCII hyphen, and 1234% stays ungrouped
        // although other numbers are grouped in hi-IN.
        Assert.Equal(expected, F.Percentage(p));
    }

    [Fact]
    public void Every_whole_percentage_written_as_a_float_fraction_shows_as_itself()
    {
        using var scope = new CultureScope("en-US", "en-US");
        // Covers 0% to 1000%, because many of these fractions have no exact float and may lie just
        // below the whole percentage.
        for (int k = 0; k <= 1000; k++)
            Assert.Equal(k + "%", F.Percentage(k / 100f));
    }

    [Theory]
    [InlineData("en-US", 1200000, null, 0, "1,200,000")]
    [InlineData("en-US", 1200000, "$", 0, "$ 1,200,000")]
    [InlineData("en-US", 1200000, "", 0, " 1,200,000")]
    [InlineData("en-US", 1200000, null, 2, "1,200,000.00")]
    [InlineData("en-US", 2.5, null, 0, "3")]
    [InlineData("en-US", -1234.565, null, 2, "-1,234.57")]
    [InlineData("de-DE", 1200000, null, 0, "1.200.000")]
    [InlineData("de-DE", 1234567.891, "G", 2, "G 1.234.567,89")]
    [InlineData("hi-IN", 1200000, null, 0, "12,00,000")]
    [InlineData("hi-IN", 123456789.5, null, 1, "12,34,56,789.5")]
    public void Game_currency_groups_digits_and_rounds_in_the_formatter_culture(
        string locale, double amount, string? symbol, int precision, string expected)
    {
        using var scope = new CultureScope("en-US", locale);
        // A null symbol adds nothing, while an empty one still adds the space. Halves round away
        // from zero: 2.5 gives 3 and -1234.565 gives -1,234.57. In hi-IN the last three digits
        // form a group and those before them go in pairs.
        Assert.Equal(expected, F.GameCurrency((decimal)amount, symbol, precision));
    }

    [Fact]
    public void Game_currency_short_forms_use_the_default_precision()
    {
        using var scope = new CultureScope("en-US", "en-US");
        // The precision belongs to the shared instance, so a value left behind would change the
        // results of other tests.
        int before = F.DefaultGameCurrencyPrecision;
        try
        {
            Assert.Equal("1,235", F.GameCurrency(1234.5m));
            F.DefaultGameCurrencyPrecision = 1;
            Assert.Equal("1,234.5", F.GameCurrency(1234.5m));
            Assert.Equal("C 1,234.5", F.GameCurrency(1234.5m, "C"));
            // An int as second argument is the precision and overrides the default of 1; a string
            // there is the symbol.
            Assert.Equal("1,234.500", F.GameCurrency(1234.5m, 3));
        }
        finally
        {
            F.DefaultGameCurrencyPrecision = before;
        }
    }

    [Theory]
    [InlineData("en-US", 1.5, 0, "2")]
    [InlineData("en-US", 1.25, 1, "1.3")]
    [InlineData("en-US", 1.2, 3, "1.2")]
    [InlineData("en-US", 1234567.5, 1, "1234567.5")]
    [InlineData("en-US", 0.04, 1, "0")]
    [InlineData("de-DE", 1234.25, 1, "1234,3")]
    [InlineData("hi-IN", 1234567.5, 2, "1234567.5")]
    public void Decimal_shows_at_most_the_given_fraction_digits_without_grouping(string locale, double d, int decimals, string expected)
    {
        using var scope = new CultureScope("en-US", locale);
        // The count is an upper limit, so trailing zeros are dropped: 1.2 with three digits stays
        // 1.2, and 0.04 with one digit becomes 0.
        Assert.Equal(expected, F.Decimal((decimal)d, decimals));
    }

    [Theory]
    [InlineData("en-US", "1234567", "1,234,567")]
    [InlineData("de-DE", "1234567", "1.234.567")]
    [InlineData("hi-IN", "1234567", "12,34,567")]
    public void Integers_are_plain_and_display_numbers_grouped(string locale, string integer, string grouped)
    {
        using var scope = new CultureScope("en-US", locale);
        Assert.Equal(integer, F.Integer(1234567));
        Assert.Equal(grouped, F.Display(1234567L, "N0"));
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "Deutsch")]
    [InlineData("hi-IN", "हिन्दी")]
    [InlineData("de", "Deutsch")]
    public void The_current_language_is_the_native_name_of_the_neutral_culture(string locale, string expected)
    {
        using var scope = new CultureScope("en-US", locale);
        Assert.Equal(locale, F.CurrentLocaleIdentifier);
        // Region names do not appear: de-DE and de both give Deutsch, while the identifier stays
        // as it was passed in.
        Assert.Equal(expected, F.CurrentLanguage());
    }

    [Fact]
    public void An_unknown_locale_is_a_culture_error_that_keeps_the_previous_culture()
    {
        using var scope = new CultureScope("en-US", "de-DE");

        Assert.Throws<CultureNotFoundException>(() => F.Reset("xx-QQ"));

        // The identifier changes before the lookup throws, but the culture does not: the name is
        // now xx-QQ while amounts are still written the German way.
        Assert.Equal("xx-QQ", F.CurrentLocaleIdentifier);
        Assert.Equal("1.200.000", F.GameCurrency(1200000m, null, 0));
        F.Reset("de-DE");
        Assert.Equal("Deutsch", F.CurrentLanguage());
    }

    [Theory]
    [InlineData("en-US", 500, "0.5kb")]
    [InlineData("en-US", 800000, "781.3kb")]
    [InlineData("en-US", 800001, "0.8mb")]
    [InlineData("en-US", 1048576, "1.0mb")]
    [InlineData("en-US", 1048576L * 1024 * 1024 * 1024, "1,024.0tb")]
    [InlineData("en-US", 1048576L * 1024 * 1024 * 1024 * 1024, "1,048,576.0tb")]
    [InlineData("de-DE", 800000, "781,3kb")]
    [InlineData("de-DE", 1048576L * 1024 * 1024 * 1024, "1.024,0tb")]
    [InlineData("hi-IN", 1048576L * 1024 * 1024 * 1024 * 1024, "10,48,576.0tb")]
    public void Sizes_step_through_units_and_stop_at_terabytes(string culture, long size, string expected)
    {
        using var scope = new CultureScope(culture);
        // Up to 800000 bytes the size is in kb: 800000 / 1024 is 781.25, shown as 781.3. One byte
        // more switches to mb, 800001 / 1048576 giving 0.8. Beyond tb there is no unit, so the
        // number itself grows.
        Assert.Equal(expected, Formatter.SizeToString(size));
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(5, "0:05")]
    [InlineData(75, "1:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(3725, "1:02:05")]
    [InlineData(360000, "100:00:00")]
    public void Time_left_is_built_from_the_seconds_up(long seconds, string expected)
    {
        using var scope = new CultureScope("de-DE");
        // The first part has no leading zero, and hours appear only from 3600 on: 3725 is 1 hour,
        // 2 minutes and 5 seconds. Hours do not turn into days, so 360000 gives 100 hours.
        Assert.Equal(expected, Formatter.FormatTimeLeft(seconds));
    }

    [Theory]
    [InlineData(59.5, "1:00")]
    [InlineData(59.49, "0:59")]
    [InlineData(0.2, "0:00")]
    public void Time_left_of_fractional_seconds_rounds_half_up(double seconds, string expected)
    {
        using var scope = new CultureScope("hi-IN");
        // Rounding comes before the split into minutes and seconds, so 59.5 becomes 1:00 and not
        // 0:60.
        Assert.Equal(expected, Formatter.FormatTimeLeft(seconds));
    }

    [Theory]
    [InlineData(90, "01:30")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86400, "24:00:00")]
    [InlineData(2 * 86400 + 3 * 3600 + 4 * 60 + 5, "02:03:04")]
    [InlineData(123 * 86400, "123:00:00")]
    public void Time_spans_show_days_hours_minutes_or_hours_minutes_seconds(int seconds, string expected)
    {
        using var scope = new CultureScope("en-US");
        // Up to a full day the parts are hours, minutes and seconds, so 86400 still shows 24
        // hours. The longer spans here show days, hours and minutes: 2 days, 3 hours, 4 minutes
        // and 5 seconds lose the 5.
        Assert.Equal(expected, Formatter.FormatTimeSpan(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void Remaining_time_in_days_names_every_part_with_two_digits()
    {
        using var scope = new CultureScope("de-DE");
        // 93784 is 86400 + 7200 + 180 + 4, one of each part in turn; the words stay English under
        // a German culture.
        Assert.Equal("01 days, 02 hours, 03 minutes and 04 seconds", Formatter.FormatRemainingTimeInDays(93784));
        Assert.Equal("00 days, 00 hours, 00 minutes and 00 seconds", Formatter.FormatRemainingTimeInDays(0));
    }
}
