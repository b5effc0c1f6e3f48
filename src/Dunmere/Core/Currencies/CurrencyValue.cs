using System.Globalization;

namespace VARNEEngine;

/// <summary>One named amount of a <see cref="Currencies"/> value. Not changed once built.</summary>
public class CurrencyValue
{
    // Marks an entry whose amount has only arrived as text (content data) and is not read yet.
    const decimal Unread = decimal.MinValue;

    /// <summary>The currency name; names compare ordinally.</summary>
    public string? currency;

    /// <summary>
    /// The amount as text, in the culture-independent form, so that content (and anything that copies an
    /// entry through this text) reads back the same amount in every culture.
    /// </summary>
    public string? stringValue;

    decimal value = Unread;
    int hash;

    /// <summary>An entry to be filled from content: <see cref="currency"/> and <see cref="stringValue"/>.</summary>
    public CurrencyValue()
    {
    }

    public CurrencyValue(string? currency, decimal value)
    {
        this.currency = currency;
        this.value = value;
        stringValue = value.ToString(CultureInfo.InvariantCulture);
    }

    public string? Currency => currency;

    /// <summary>The amount; an entry filled from content reads its text the first time.</summary>
    /// <exception cref="FormatException">The content text is not a number.</exception>
    /// <exception cref="OverflowException">The content text is outside the decimal range.</exception>
    public decimal Value
    {
        get
        {
            if (value == Unread)
            {
                if (string.IsNullOrEmpty(stringValue))
                {
                    value = 0.0m;
                    stringValue = value.ToString(CultureInfo.InvariantCulture);
                }
                else
                {
                    value = ParsingUtils.ParseDecimal(stringValue);
                }
            }
            return value;
        }
    }

    /// <summary>
    /// The amount rounded to whole units (precision 0 or below) or to <paramref name="precision"/>
    /// decimals; an unknown method leaves the amount as it is.
    /// </summary>
    public CurrencyValue Round(Currencies.RoundingMethod method, int precision)
    {
        decimal v = Value;
        decimal factor = 1.0m;
        if (precision > 0)
        {
            for (int i = 0; i < precision; i++)
                factor *= 10.0m;
            v *= factor;
        }

        v = method switch
        {
            Currencies.RoundingMethod.Ceiling => Math.Ceiling(v),
            Currencies.RoundingMethod.Floor => Math.Floor(v),
            Currencies.RoundingMethod.Nearest => Math.Round(v, MidpointRounding.ToEven),
            _ => v,
        };

        if (precision > 0)
            v /= factor;
        return new CurrencyValue(currency, v);
    }

    /// <summary>"Name:amount" with the amount in the current culture (for display and logs).</summary>
    public override string ToString() => ToString(CultureInfo.CurrentCulture);

    /// <summary>"Name:amount" with the amount in the given culture.</summary>
    public string ToString(IFormatProvider? provider) =>
        string.Format(provider, "{0}:{1}", currency, Value.ToString(provider));

    public override bool Equals(object? obj) =>
        obj is CurrencyValue other
        && string.Equals(currency, other.currency, StringComparison.Ordinal)
        && Value == other.Value;

    public override int GetHashCode()
    {
        // Built from the name and the amount's value (not its text), so that 1.0 and 1, which are equal,
        // hash alike.
        if (hash == 0)
            hash = HashCode.Combine(currency == null ? 0 : StringComparer.Ordinal.GetHashCode(currency), Value);
        return hash;
    }
}
