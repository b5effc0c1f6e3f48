using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace VARNEEngine;

/// <summary>
/// Number readers for every text that comes from content, servers or storage. They read one form in
/// every culture: white space around, one "-" or "+" before or after the digits, "," group separators in
/// the integer part and one "." decimal point; no exponent, currency symbol, parentheses or hex.
/// </summary>
public static class ParsingUtils
{
    const NumberStyles Form = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowTrailingSign
        | NumberStyles.AllowThousands | NumberStyles.AllowDecimalPoint;

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static long ParseLong(string text) => long.Parse(Checked(text), Form, Invariant);

    public static bool TryParseLong([NotNullWhen(true)] string? text, out long result) =>
        long.TryParse(text, Form, Invariant, out result);

    public static int ParseInt(string text) => int.Parse(Checked(text), Form, Invariant);

    public static bool TryParseInt([NotNullWhen(true)] string? text, out int result) =>
        int.TryParse(text, Form, Invariant, out result);

    public static uint ParseUInt(string text) => uint.Parse(Checked(text), Form, Invariant);

    public static bool TryParseUInt([NotNullWhen(true)] string? text, out uint result) =>
        uint.TryParse(text, Form, Invariant, out result);

    public static decimal ParseDecimal(string text) => decimal.Parse(Checked(text), Form, Invariant);

    public static bool TryParseDecimal([NotNullWhen(true)] string? text, out decimal result) =>
        decimal.TryParse(text, Form, Invariant, out result);

    /// <exception cref="FormatException">Not a number of the form (also "NaN" and "Infinity").</exception>
    /// <exception cref="OverflowException">Beyond the single-precision range.</exception>
    public static float ParseFloat(string text)
    {
        RejectSymbols(Checked(text));
        float result = float.Parse(text, Form, Invariant);
        if (!float.IsFinite(result))
            throw new OverflowException("Value was either too large or too small for a Single.");
        return result;
    }

    public static bool TryParseFloat([NotNullWhen(true)] string? text, out float result)
    {
        if (text != null && OnlyNumberCharacters(text) && float.TryParse(text, Form, Invariant, out result)
            && float.IsFinite(result))
            return true;
        result = 0f;
        return false;
    }

    /// <exception cref="FormatException">Not a number of the form (also "NaN" and "Infinity").</exception>
    /// <exception cref="OverflowException">Beyond the double-precision range.</exception>
    public static double ParseDouble(string text)
    {
        RejectSymbols(Checked(text));
        double result = double.Parse(text, Form, Invariant);
        if (!double.IsFinite(result))
            throw new OverflowException("Value was either too large or too small for a Double.");
        return result;
    }

    public static bool TryParseDouble([NotNullWhen(true)] string? text, out double result)
    {
        if (text != null && OnlyNumberCharacters(text) && double.TryParse(text, Form, Invariant, out result)
            && double.IsFinite(result))
            return true;
        result = 0d;
        return false;
    }

    static string Checked(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text;
    }

    // The platform's float readers also take "NaN", "Infinity" and "∞", which are not numbers of the form
    // and would poison every sum they reach.
    static void RejectSymbols(string text)
    {
        if (!OnlyNumberCharacters(text))
            throw new FormatException("The input string '" + text + "' was not in a correct format.");
    }

    static bool OnlyNumberCharacters(string text)
    {
        foreach (char c in text)
        {
            if (!(char.IsAsciiDigit(c) || c is ',' or '.' or '+' or '-' || char.IsWhiteSpace(c)))
                return false;
        }
        return true;
    }
}
