using System.Globalization;
using System.Text;

namespace DunmereServer;

/// <summary>
/// The service's text form of amounts: "C" cash, "G" gold, "XP" experience, each with a decimal number,
/// and "B" with a crane total, joined by ",".
/// </summary>
public static class CurrencyList
{
    /// <summary>The currency letters the game reads, in the order a list is written.</summary>
    public static readonly IReadOnlyList<string> Currencies = ["C", "G", "XP"];

    /// <summary>The largest amount one entry may carry; bigger ones are operator typos.</summary>
    public const decimal MaxAmount = 1_000_000_000m;

    /// <summary>Reads an operator's list; false with a reason when a part is not a positive amount of a known currency.</summary>
    public static bool TryParse(string text, out List<(string Currency, decimal Amount)> amounts, out int? cranes, out string? problem)
    {
        amounts = [];
        cranes = null;
        problem = null;
        foreach (string part in text.Split(','))
        {
            string currency = part.StartsWith("XP", StringComparison.Ordinal) ? "XP" : part.Length > 0 ? part[..1] : "";
            string number = part[currency.Length..];
            if (currency == "B")
            {
                if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int total) || total is < 5 or > 15)
                {
                    problem = $"'{part}': a crane total is a whole number from 5 to 15";
                    return false;
                }
                cranes = total;
                continue;
            }
            if (!Currencies.Contains(currency))
            {
                problem = $"'{part}': not C, G, XP or B";
                return false;
            }
            if (!decimal.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal amount) || amount <= 0 || amount > MaxAmount)
            {
                problem = $"'{part}': the amount must be above 0 and at most {MaxAmount}";
                return false;
            }
            amounts.Add((currency, amount));
        }
        return true;
    }

    /// <summary>The list of the summed amounts in the game's currency order, then the crane total when given.</summary>
    public static string Format(IEnumerable<(string Currency, decimal Amount)> amounts, int? cranes = null)
    {
        var sums = new Dictionary<string, decimal>();
        foreach ((string currency, decimal amount) in amounts)
            sums[currency] = sums.GetValueOrDefault(currency) + amount;
        var text = new StringBuilder();
        foreach (string currency in Currencies)
        {
            if (!sums.TryGetValue(currency, out decimal sum))
                continue;
            if (text.Length > 0)
                text.Append(',');
            text.Append(currency).Append(sum.ToString(CultureInfo.InvariantCulture));
        }
        if (cranes is int total)
        {
            if (text.Length > 0)
                text.Append(',');
            text.Append('B').Append(total.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
