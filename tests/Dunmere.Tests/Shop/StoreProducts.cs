/*
 * Builds the raw property dictionaries that KORALStoreProduct reads, so a shop test states only
 * the id, the price and the custom values it cares about. ByPrice then sorts such products by
 * their own comparison.
 */
using DUN;

namespace DunmereTests.Shop;

/// <summary>Store products made for a test: currency packs and crane offers with a price.</summary>
internal static class StoreProducts
{
    public static KORALStoreProduct Pack(string id, decimal price, decimal cash = 0m, decimal gold = 0m, string category = "shop", int from = 0, int to = 0)
    {
        var custom = new Dictionary<string, string> { ["category"] = category };
        // A zero amount leaves its key out altogether: Pack("g1", 0.99m, gold: 50m) carries
        // gold_value "50" but no cash_value, from or to. The invariant culture keeps a decimal
        // point in the text whatever the machine's locale.
        if (cash != 0m)
            custom["cash_value"] = cash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gold != 0m)
            custom["gold_value"] = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (from != 0)
            custom["from"] = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (to != 0)
            custom["to"] = to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new KORALStoreProduct(new Dictionary<string, object?>
        {
            [StoreProduct.IdentifierKey] = id,
            [StoreProduct.PriceKey] = price,
            [StoreProduct.FormattedPriceKey] = "$ " + price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
            [StoreProduct.AvailableKey] = true,
            [StoreProduct.CustomPropertiesKey] = custom,
        });
    }

    /// <summary>In price order, as the store hands them out.</summary>
    public static List<KORALStoreProduct> ByPrice(params KORALStoreProduct[] products) => [.. products.OrderBy(p => p)];
}
