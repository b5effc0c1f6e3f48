using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// An amount of named currencies ("Cash", "Gold", "XP") in exact decimals: every price, cost, reward and
/// balance of the game. Amounts are shared by reference; treat one that you did not build as read-only.
/// </summary>
public class Currencies : IStorable
{
    public enum RoundingMethod
    {
        Nearest = 0,
        Floor = 1,
        Ceiling = 2,
    }

    static readonly Currencies zero = new();

    // The zero that an absent currency reads as; its one decimal place shows in the text of sums.
    const decimal AbsentAmount = 0.0m;

    internal List<CurrencyValue> values;

    // Cached hash; 0 means not computed yet.
    int hash;

    public Currencies()
    {
        values = [];
    }

    /// <summary>A sorted copy; a repeated name keeps its last amount.</summary>
    public Currencies(Currencies copyFrom)
        : this()
    {
        ArgumentNullException.ThrowIfNull(copyFrom);
        foreach (CurrencyValue entry in copyFrom.values)
            SetValue(entry.Currency, entry.Value);
    }

    /// <exception cref="ArgumentException">The name is null.</exception>
    public Currencies(string currency, decimal value)
        : this()
    {
        if (currency == null)
            throw new ArgumentException("Currency can't be null.", nameof(currency));
        SetValue(currency, value);
    }

    /// <summary>Alternating names and decimal amounts: ("Cash", 100m, "Gold", 5m).</summary>
    /// <exception cref="ArgumentException">An odd count, or an element of the wrong type.</exception>
    public Currencies(params object?[]? currencyValues)
        : this()
    {
        if (currencyValues == null)
            return;
        if (currencyValues.Length % 2 != 0)
            throw new ArgumentException("Expected an even number of arguments.", nameof(currencyValues));
        for (int i = 0; i < currencyValues.Length; i += 2)
        {
            if (currencyValues[i] is not string name)
                throw new ArgumentException("Expected argument " + (i + 1) + " to be a string.", nameof(currencyValues));
            if (currencyValues[i + 1] is not decimal amount)
                throw new ArgumentException("Expected argument " + (i + 2) + " to be a decimal.", nameof(currencyValues));
            SetValue(name, amount);
        }
    }

    /// <summary>Adopts the list itself (no copy), in its order.</summary>
    public Currencies(List<CurrencyValue>? values)
    {
        this.values = values ?? [];
    }

    /// <summary>The shared empty amount. Never add to it.</summary>
    public static Currencies Zero => zero;

    public static Currencies NonNull(Currencies? amount) => amount ?? zero;

    /// <summary>The amount of the first entry of that currency, or 0.0 when it is not listed.</summary>
    public decimal GetValue(string currency)
    {
        int index = IndexOfCurrency(currency);
        return index < 0 ? AbsentAmount : values[index].Value;
    }

    /// <summary>True when no entry holds an amount other than zero.</summary>
    public bool IsEmpty()
    {
        foreach (CurrencyValue entry in values)
        {
            if (entry.Value != 0m)
                return false;
        }
        return true;
    }

    /// <summary>Listed, with any amount including zero.</summary>
    public bool Contains(string currency) => IndexOfCurrency(currency) >= 0;

    public bool ContainsPositive(string currency)
    {
        int index = IndexOfCurrency(currency);
        return index >= 0 && values[index].Value > 0m;
    }

    /// <summary>Listed with an amount that is not approximately zero in single precision.</summary>
    public bool ContainsApproximate(string currency)
    {
        int index = IndexOfCurrency(currency);
        if (index < 0)
            return false;
        float a = (float)values[index].Value;
        bool approximatelyZero = Math.Abs(a) < Math.Max(1e-6f * Math.Abs(a), float.Epsilon * 8f);
        return !approximatelyZero;
    }

    /// <summary>What is missing to pay <paramref name="price"/>, as positive amounts; empty when affordable.</summary>
    public Currencies MissingCurrencies(Currencies price)
    {
        ArgumentNullException.ThrowIfNull(price);
        var missing = new List<CurrencyValue>();
        foreach (CurrencyValue entry in price.values)
        {
            decimal difference = GetValue(entry.Currency!) - entry.Value;
            if (difference < AbsentAmount)
                missing.Add(new CurrencyValue(entry.Currency, -difference));
        }
        return new Currencies(missing);
    }

    /// <summary>Raises every negative amount of <paramref name="amount"/> to zero, in place, and returns it.</summary>
    public static Currencies NonNegative(Currencies amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        foreach (CurrencyValue entry in amount.values.ToArray())
            amount.SetValue(entry.Currency, Math.Max(entry.Value, 0m));
        return amount;
    }

    public Currencies Round() => Round(RoundingMethod.Nearest, 0);

    public Currencies Round(RoundingMethod method) => Round(method, 0);

    public Currencies Round(int precision) => Round(RoundingMethod.Nearest, precision);

    public Currencies Round(RoundingMethod method, int precision) =>
        new(values.Select(entry => entry.Round(method, precision)).ToList());

    /// <summary>
    /// One entry per entry of <paramref name="input"/>: capped by this amount where it holds that currency
    /// above zero, otherwise 0 (<paramref name="capUnknownWithZero"/>) or the input's amount.
    /// </summary>
    public Currencies Cap(Currencies input, bool capUnknownWithZero)
    {
        ArgumentNullException.ThrowIfNull(input);
        var capped = new List<CurrencyValue>(input.values.Count);
        foreach (CurrencyValue entry in input.values)
        {
            decimal amount;
            if (ContainsPositive(entry.Currency!))
                amount = Math.Min(entry.Value, GetValue(entry.Currency!));
            else
                amount = capUnknownWithZero ? 0m : entry.Value;
            capped.Add(new CurrencyValue(entry.Currency, amount));
        }
        return new Currencies(capped);
    }

    /// <summary>
    /// Reads the text form "{Cash:100,Gold:5}" with culture-independent amounts. Bad items are logged and
    /// skipped; false (and <see cref="Zero"/>) only when the braces are missing.
    /// </summary>
    public static bool TryParse(string? text, out Currencies result)
    {
        int open = text?.IndexOf('{') ?? -1;
        int close = text?.IndexOf('}') ?? -1;
        if (open < 0 || close < 0 || open > close)
        {
            Log.Error("Invalid Currencies format: " + text);
            result = zero;
            return false;
        }

        string inner = text!.Substring(open + 1, close - open - 1).Trim();
        if (inner.Length == 0)
        {
            result = zero;
            return true;
        }

        var entries = new List<CurrencyValue>();
        foreach (string item in inner.Split(','))
        {
            string[] parts = item.Trim().Split(':');
            if (parts.Length != 2)
            {
                Log.Error("Invalid CurrencyValue format: " + item);
                continue;
            }
            if (!ParsingUtils.TryParseDecimal(parts[1], out decimal amount))
            {
                Log.Error("Invalid CurrencyValue format: " + item + " (Cannot parse decimal: " + parts[1] + ")");
                continue;
            }
            entries.Add(new CurrencyValue(parts[0], amount));
        }
        result = new Currencies(entries);
        return true;
    }

    [return: NotNullIfNotNull(nameof(c))]
    public static Currencies? operator -(Currencies? c)
    {
        if (c is null)
            return null;
        return new Currencies(c.values.Select(entry => new CurrencyValue(entry.Currency, -entry.Value)).ToList());
    }

    [return: NotNullIfNotNull(nameof(c1))]
    [return: NotNullIfNotNull(nameof(c2))]
    public static Currencies? operator +(Currencies? c1, Currencies? c2)
    {
        if (c1 is null)
            return c2;
        if (c2 is null)
            return c1;
        var sum = new Currencies(new List<CurrencyValue>(c1.values));
        foreach (CurrencyValue entry in c2.values)
            sum.SetValue(entry.Currency, sum.GetValue(entry.Currency!) + entry.Value);
        return sum;
    }

    [return: NotNullIfNotNull(nameof(c1))]
    [return: NotNullIfNotNull(nameof(c2))]
    public static Currencies? operator -(Currencies? c1, Currencies? c2)
    {
        if (c1 is null)
            return -c2;
        if (c2 is null)
            return c1;
        var difference = new Currencies(new List<CurrencyValue>(c1.values));
        foreach (CurrencyValue entry in c2.values)
            difference.SetValue(entry.Currency, difference.GetValue(entry.Currency!) - entry.Value);
        return difference;
    }

    [return: NotNullIfNotNull(nameof(c))]
    public static Currencies? operator *(Currencies? c, decimal m)
    {
        if (c is null)
            return null;
        return new Currencies(c.values.Select(entry => new CurrencyValue(entry.Currency, entry.Value * m)).ToList());
    }

    [return: NotNullIfNotNull(nameof(c))]
    public static Currencies? operator *(decimal m, Currencies? c) => c * m;

    /// <exception cref="DivideByZeroException"><paramref name="d"/> is zero and the amount has entries.</exception>
    [return: NotNullIfNotNull(nameof(c))]
    public static Currencies? operator /(Currencies? c, decimal d)
    {
        if (c is null)
            return null;
        return new Currencies(c.values.Select(entry => new CurrencyValue(entry.Currency, entry.Value / d)).ToList());
    }

    /// <summary>Same object, or equal amounts; an absent amount equals an empty one.</summary>
    public static bool operator ==(Currencies? c1, Currencies? c2)
    {
        if (ReferenceEquals(c1, c2))
            return true;
        if (c1 is null)
            return c2!.IsEmpty();
        if (c2 is null)
            return c1.IsEmpty();
        return c1.Equals(c2);
    }

    public static bool operator !=(Currencies? c1, Currencies? c2) => !(c1 == c2);

    /// <summary>
    /// Equal when the entries with non-zero amounts match position by position (ordinal names, amounts by
    /// value). Zero entries never count, but the order does. Neither operand is changed.
    /// </summary>
    public override bool Equals(object? obj)
    {
        if (obj is not Currencies other)
            return false;
        if (ReferenceEquals(this, other))
            return true;

        int i = 0;
        int j = 0;
        while (true)
        {
            i = NextNonZero(values, i);
            j = NextNonZero(other.values, j);
            if (i == values.Count || j == other.values.Count)
                return i == values.Count && j == other.values.Count;
            CurrencyValue a = values[i];
            CurrencyValue b = other.values[j];
            if (!string.Equals(a.Currency, b.Currency, StringComparison.Ordinal) || a.Value != b.Value)
                return false;
            i++;
            j++;
        }
    }

    /// <summary>Agrees with <see cref="Equals(object?)"/>: built from the non-zero entries in order.</summary>
    public override int GetHashCode()
    {
        if (hash == 0)
        {
            var combined = new HashCode();
            foreach (CurrencyValue entry in values)
            {
                if (entry.Value == 0m)
                    continue;
                combined.Add(entry.Currency, StringComparer.Ordinal);
                combined.Add(entry.Value);
            }
            hash = combined.ToHashCode();
        }
        return hash;
    }

    /// <summary>
    /// The text form with amounts in the current culture, for display and logs. In a culture whose decimal
    /// separator is a comma this text cannot be read back; write <see cref="ToString(IFormatProvider?)"/>
    /// with the invariant culture for anything that is stored or sent.
    /// </summary>
    public override string ToString() => ToString(CultureInfo.CurrentCulture);

    /// <summary>The text form with amounts in the given culture; the invariant culture gives the readable form.</summary>
    public string ToString(IFormatProvider? provider)
    {
        var text = new StringBuilder("{");
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(values[i].ToString(provider));
        }
        return text.Append('}').ToString();
    }

    /// <summary>Replaces the entries by the map's pairs, in its order.</summary>
    /// <exception cref="InvalidCastException">A value that is not a decimal.</exception>
    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        values.Clear();
        hash = 0;
        if (dictionary == null)
            return;
        foreach (KeyValuePair<string, object?> pair in dictionary)
        {
            if (pair.Value is not decimal amount)
                throw new InvalidCastException(
                    "Currencies: the stored amount of '" + pair.Key + "' is "
                    + (pair.Value?.GetType().Name ?? "null") + ", expecting a decimal.");
            values.Add(new CurrencyValue(pair.Key, amount));
        }
    }

    /// <summary>A new map from each name to its decimal amount (a repeated name keeps the last).</summary>
    public Dictionary<string, object?> ToStorage()
    {
        var dictionary = new Dictionary<string, object?>(values.Count);
        foreach (CurrencyValue entry in values)
        {
            if (entry.Currency != null)
                dictionary[entry.Currency] = entry.Value;
        }
        return dictionary;
    }

    internal int IndexOfCurrency(string? currency)
    {
        if (currency == null)
            return -1;
        for (int i = 0; i < values.Count; i++)
        {
            if (string.Equals(values[i].Currency, currency, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>Replaces the first entry of the name, or inserts a new name at its sorted place.</summary>
    internal void SetValue(string? currency, decimal value)
    {
        hash = 0;
        if (currency == null)
            return;
        int index = IndexOfCurrency(currency);
        if (index >= 0)
        {
            values[index] = new CurrencyValue(currency, value);
            return;
        }

        int insertAt = values.Count;
        for (int i = 0; i < values.Count; i++)
        {
            if (string.Compare(values[i].Currency, currency, CultureInfo.CurrentCulture, CompareOptions.None) > 0)
            {
                insertAt = i;
                break;
            }
        }
        values.Insert(insertAt, new CurrencyValue(currency, value));
    }

    static int NextNonZero(List<CurrencyValue> list, int from)
    {
        while (from < list.Count && list[from].Value == 0m)
            from++;
        return from;
    }
}
