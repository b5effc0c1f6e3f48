using VARNEEngine;

namespace Engine.DependencyTree;

/// <summary>
/// The comparison both kinds of state leaf make: one value, by its stored type, against the limits
/// "min", "max" and "eq" parsed in that type. Gives the result and the progress to show.
/// </summary>
internal static class StateCondition
{
    /// <summary>The marker of an absent "eq" on a decimal value.</summary>
    public const decimal DecimalNaN = 12345678900000000000000000000m;

    public const decimal DecimalEpsilon = 0.0000000000000000000000000001m;

    /// <summary>
    /// Compares <paramref name="value"/> (already reduced to today's increase by a daily leaf) with the
    /// limits. <paramref name="currencyAmount"/> is set when the value was a currency amount, whose absent
    /// "eq" is marked by the decimal maximum.
    /// </summary>
    public static bool Check(object value, string key, string min, string max, string eq, bool allowBool, bool currencyAmount, out int progress)
    {
        switch (value)
        {
            case int i:
                {
                    progress = i;
                    if (eq.Length > 0 && ParsingUtils.ParseInt(eq) is int e && e != int.MaxValue)
                        return i == e;
                    return (min.Length == 0 ? int.MinValue : ParsingUtils.ParseInt(min)) <= i && i <= (max.Length == 0 ? int.MaxValue : ParsingUtils.ParseInt(max));
                }
            case long l:
                {
                    progress = unchecked((int)l);
                    if (eq.Length > 0 && ParsingUtils.ParseLong(eq) is long e && e != long.MaxValue)
                        return l == e;
                    return (min.Length == 0 ? long.MinValue : ParsingUtils.ParseLong(min)) <= l && l <= (max.Length == 0 ? long.MaxValue : ParsingUtils.ParseLong(max));
                }
            case float f:
                {
                    progress = (int)f;
                    if (eq.Length > 0 && ParsingUtils.ParseFloat(eq) is float e && !float.IsNaN(e))
                        return Math.Abs(e - f) < Math.Max(0.000001f * Math.Max(Math.Abs(e), Math.Abs(f)), 8 * float.Epsilon);
                    return (min.Length == 0 ? float.MinValue : ParsingUtils.ParseFloat(min)) <= f && f <= (max.Length == 0 ? float.MaxValue : ParsingUtils.ParseFloat(max));
                }
            case double d:
                {
                    progress = (int)d;
                    if (eq.Length > 0 && ParsingUtils.ParseDouble(eq) is double e && !double.IsNaN(e))
                        return Math.Abs(d - e) <= 2 * double.Epsilon;
                    return (min.Length == 0 ? double.MinValue : ParsingUtils.ParseDouble(min)) <= d && d <= (max.Length == 0 ? double.MaxValue : ParsingUtils.ParseDouble(max));
                }
            case decimal m:
                {
                    bool result;
                    decimal absent = currencyAmount ? decimal.MaxValue : DecimalNaN;
                    if (eq.Length > 0 && ParsingUtils.ParseDecimal(eq) is decimal e && e != absent)
                        result = currencyAmount ? m == e : Math.Abs(m - e) <= 2 * DecimalEpsilon;
                    else
                        result = (min.Length == 0 ? decimal.MinValue : ParsingUtils.ParseDecimal(min)) <= m && m <= (max.Length == 0 ? decimal.MaxValue : ParsingUtils.ParseDecimal(max));
                    // After the comparison: an amount beyond 32 bits ends the check with an error, flag unchanged.
                    progress = decimal.ToInt32(decimal.Truncate(m));
                    return result;
                }
            case bool b when allowBool:
                {
                    if (!bool.TryParse(eq.Trim(), out bool e))
                        throw new FormatException("GameState property " + key + " is a bool, but property 'eq' is not 'true' or 'false': '" + eq + "'.");
                    progress = b ? 1 : 0;
                    return b == e;
                }
            default:
                throw new InvalidOperationException("GameState property " + key + " is of an unsupported type: " + value.GetType().Name);
        }
    }

    /// <summary>The amount of the "sub-key" currency; a missing sub-key is an error.</summary>
    public static decimal Amount(Currencies value, string key, string subKey)
    {
        if (subKey.Length == 0)
            throw new InvalidOperationException("GameState property " + key + " is of type Currencies, but property 'sub-key' is missing.");
        return value.GetValue(subKey);
    }

    /// <summary>The target to show: the exact value when there is one, else the lower limit, else the upper one.</summary>
    public static int ProgressMaximum(string min, string max, string eq)
    {
        try
        {
            int lo = min.Length == 0 ? int.MinValue : ParsingUtils.ParseInt(min);
            int hi = max.Length == 0 ? int.MaxValue : ParsingUtils.ParseInt(max);
            if (eq.Length > 0 && ParsingUtils.ParseInt(eq) is int e && e != int.MaxValue)
                return e;
            if (lo != int.MinValue)
                return lo;
            return hi != int.MaxValue ? hi : 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return 0;
        }
    }
}
