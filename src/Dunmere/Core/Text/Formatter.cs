using System.Globalization;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Numbers, percentages, money amounts, sizes and times as the player reads them. The instance
/// operations use the culture of the game's language (see <see cref="Reset"/>); the static ones use the
/// device's current culture.
/// </summary>
public class Formatter
{
    static readonly string[] SizeSuffix = ["kb", "mb", "gb", "tb"];

    sealed class RunState
    {
        public readonly Lazy<Formatter> instance = new(() => new Formatter());
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Lazy<Formatter> instance => InScope.instance;

    string currentLocaleIdentifier;
    CultureInfo culture;
    int defaultGameCurrencyPrecision;

    Formatter()
    {
        currentLocaleIdentifier = "en-US";
        culture = CultureInfo.GetCultureInfo(currentLocaleIdentifier);
    }

    public static Formatter Instance => instance.Value;

    public string CurrentLocaleIdentifier => currentLocaleIdentifier;

    /// <summary>Decimals of money amounts; 0 unless the game sets it.</summary>
    public int DefaultGameCurrencyPrecision
    {
        get => defaultGameCurrencyPrecision;
        set => defaultGameCurrencyPrecision = value;
    }

    /// <summary>
    /// Switches to the culture of the locale; nothing when it is the current one.
    /// </summary>
    /// <exception cref="CultureNotFoundException">
    /// No culture of that name; the identifier is kept and the previous culture stays in use.
    /// </exception>
    public void Reset(string localeIdentifier)
    {
        if (string.Equals(localeIdentifier, currentLocaleIdentifier, StringComparison.Ordinal))
            return;
        currentLocaleIdentifier = localeIdentifier;
        culture = CultureInfo.GetCultureInfo(localeIdentifier, predefinedOnly: true);
    }

    /// <summary>The native name of the culture's language ("English" for "en-US").</summary>
    public string CurrentLanguage()
    {
        CultureInfo language = culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        return language.NativeName;
    }

    /// <summary>The fraction as a whole percentage, rounded down: 0.53 gives "53%", 0.999 gives "99%".</summary>
    public string Percentage(float p)
    {
        return string.Format(culture, "{0}%", WholePercent(p).ToString(culture));
    }

    /// <summary>The integer without group separators.</summary>
    public string Integer(int i) => i.ToString(culture);

    /// <summary>At most <paramref name="decimals"/> fraction digits, trailing zeros dropped, no grouping.</summary>
    public string Decimal(decimal d, int decimals) =>
        d.ToString("0." + new string('#', Math.Max(decimals, 0)), culture);

    public string GameCurrency(decimal amount) => GameCurrency(amount, null, defaultGameCurrencyPrecision);

    public string GameCurrency(decimal amount, string? symbol) => GameCurrency(amount, symbol, defaultGameCurrencyPrecision);

    public string GameCurrency(decimal amount, int precision) => GameCurrency(amount, null, precision);

    /// <summary>Grouped digits with exactly <paramref name="precision"/> decimals, after the symbol and a blank when one is given.</summary>
    public string GameCurrency(decimal amount, string? symbol, int precision)
    {
        string number = amount.ToString("N" + Math.Max(precision, 0).ToString(CultureInfo.InvariantCulture), culture);
        return symbol == null ? number : symbol + " " + number;
    }

    /// <summary>The integer in the given numeric format ("N0": grouped digits).</summary>
    public string Display(long i, string conversion) => i.ToString(conversion, culture);

    /// <summary>A byte count in kb, mb, gb or tb with one decimal: 500 gives "0.5kb", 1048576 "1.0mb".</summary>
    public static string SizeToString(long size)
    {
        int i = 0;
        while (size > 800000 && i < 3)
        {
            size /= 1024;
            i++;
        }
        // Through decimal so that a half rounds away from zero, as a player expects of 781.25 -> 781.3.
        decimal shown = (decimal)(size / 1024.0);
        return shown.ToString("N1", CultureInfo.CurrentCulture) + SizeSuffix[i];
    }

    /// <summary>"DD:HH:MM" for more than a day, else "HH:MM:SS", or "MM:SS" under an hour.</summary>
    public static string FormatTimeSpan(TimeSpan span)
    {
        CultureInfo current = CultureInfo.CurrentCulture;
        if (span.TotalDays > 1)
            return string.Format(current, "{0:D2}:{1:D2}:{2:D2}", span.Days, span.Hours, span.Minutes);
        int hours = (int)span.TotalHours;
        string head = hours > 0 ? string.Format(current, "{0:D2}:", hours) : string.Empty;
        return head + string.Format(current, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>A countdown: 5 gives "0:05", 3725 gives "1:02:05"; the leading part has no limit.</summary>
    public static string FormatTimeLeft(long seconds)
    {
        CultureInfo current = CultureInfo.CurrentCulture;
        string tail = string.Format(current, ":{0:D2}", seconds % 60);
        seconds /= 60;
        if (seconds >= 60)
        {
            tail = string.Format(current, ":{0:D2}", seconds % 60) + tail;
            seconds /= 60;
        }
        return seconds.ToString(current) + tail;
    }

    /// <summary>Rounds to whole seconds (adding a half and truncating), then as the whole-second form.</summary>
    public static string FormatTimeLeft(double seconds) => FormatTimeLeft((long)(seconds + 0.5));

    public static string FormatRemainingTimeInDays(long seconds)
    {
        TimeSpan span = TimeSpan.FromSeconds(seconds);
        return string.Format(
            CultureInfo.CurrentCulture,
            "{0:D2} days, {1:D2} hours, {2:D2} minutes and {3:D2} seconds",
            span.Days, span.Hours, span.Minutes, span.Seconds);
    }

    static int WholePercent(float p)
    {
        // A float such as 0.53f is really 0.52999997..., and p * 100 in single precision gives 52.999996,
        // which floors to 52. The float's shortest round-trip text is the fraction the caller meant, so
        // the percentage is computed from that text in exact decimals.
        if (float.IsFinite(p) && Math.Abs(p) < 1e7f)
        {
            decimal exact = decimal.Parse(p.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
            return (int)Math.Floor(exact * 100m);
        }
        return unchecked((int)MathF.Floor(p * 100f));
    }
}
