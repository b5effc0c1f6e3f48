/*
 * Turns a price-points text into store product maps and says whether the result is fit to apply.
 * ParsePricePoints first collects the lines by key, then walks the keys in order and passes each
 * property to Apply, which writes it into the current product's map, prices by way of SetPrice.
 * Bad lines and values are skipped or replaced by a default rather than thrown, so a caller needs
 * IsValid to learn whether the maps are usable.
 */
using System.Globalization;
using Stage;
using VARNEEngine;

namespace DUN;

public partial class IAPCatalog
{
    /// <summary>
    /// Reads a price-points text ("key = value" lines; "version", then "product.property" keys) into
    /// product maps in the order their keys first appear, and its version (-1 when it names none).
    /// </summary>
    public static List<Dictionary<string, object?>> ParsePricePoints(string? text, out int version)
    {
        version = -1;
        var products = new List<Dictionary<string, object?>>();
        if (string.IsNullOrEmpty(text))
            return products;

        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (string line in text.Split('\n'))
        {
            // Only the first equals sign splits, so a value may contain more of them; the trimming
            // also drops the carriage return of Windows line ends.
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
                continue;
            string key = line[..equals].Trim();
            string value = line[(equals + 1)..].Trim();
            if (lines.ContainsKey(key))
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Result dictionary already contains key '{0}'", key));
            else
                order.Add(key);
            // A repeated key keeps its first place in the order but takes the last value.
            lines[key] = value;
        }

        string? lastProduct = null;
        Dictionary<string, object?>? current = null;
        foreach (string key in order)
        {
            string value = lines[key];
            if (key == "version")
            {
                if (!ParsingUtils.TryParseInt(value, out version))
                {
                    // An unreadable version gives 0, while -1 is left for a text without one.
                    version = 0;
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to parse pricepoints version '{0}' to int.", value));
                }
                continue;
            }
            // The last dot splits, so "a.b.name" is property "name" of product "a.b".
            int dot = key.LastIndexOf('.');
            if (dot < 0)
                continue;
            string product = key[..dot];
            string property = key[(dot + 1)..];
            // Only the previous product is compared, so a product's keys must stand together:
            // a.name, b.name, a.dollar makes three maps.
            if (current == null || product != lastProduct)
            {
                // The custom properties map must exist from the start, because Apply casts and
                // fills it for properties it doesn't know.
                current = new Dictionary<string, object?> { [StoreProduct.CustomPropertiesKey] = new Dictionary<string, object?>() };
                products.Add(current);
                lastProduct = product;
            }
            Apply(current, property, value);
        }
        return products;
    }

    /// <summary>Whether parsed price points may be applied: at least one product, the first with identifier, price and custom properties.</summary>
    public static bool IsValid(List<Dictionary<string, object?>> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        return products.Count > 0
            && products[0].ContainsKey(StoreProduct.IdentifierKey)
            && products[0].ContainsKey(StoreProduct.PriceKey)
            && products[0].ContainsKey(StoreProduct.CustomPropertiesKey);
    }

    static void Apply(Dictionary<string, object?> product, string property, string value)
    {
        switch (property)
        {
            case "name":
                product[StoreProduct.IdentifierKey] = value;
                break;
            case "dollar":
                SetPrice(product, value, StoreProduct.DollarPriceKey, "$ ", "USD");
                break;
            case "euro":
                SetPrice(product, value, StoreProduct.EuroPriceKey, "€ ", "EUR");
                break;
            case "description":
                product[StoreProduct.DescriptionKey] = value;
                break;
            case "available":
                if (bool.TryParse(value, out bool available))
                    product[StoreProduct.AvailableKey] = available;
                break;
            default:
                ((Dictionary<string, object?>)product[StoreProduct.CustomPropertiesKey]!)[property] = value;
                break;
        }
    }

    static void SetPrice(Dictionary<string, object?> product, string value, string key, string symbol, string currencyCode)
    {
        // The invariant culture needs a dot for decimals: "1.99" is 1.99, but "1,99" reads as 199.
        if (!decimal.TryParse(value, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal price))
            return;
        // Dollar and euro both write the price, its text and the currency code, so the later key
        // wins; each amount also stays under its own key.
        product[StoreProduct.PriceKey] = price;
        product[key] = price;
        product[StoreProduct.FormattedPriceKey] = symbol + price.ToString("0.00", CultureInfo.CurrentCulture);
        product[StoreProduct.CurrencyCodeKey] = currencyCode;
    }
}
