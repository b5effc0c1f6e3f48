using System.Globalization;
using DUN;
using Stage;
using VARNEEngine;

/// <summary>
/// The game's reading of a store product: the currencies it gives, its category, its game name and, for
/// a crane offer, the range of store-bought crane numbers it applies to; all recomputed from the custom
/// properties after every update.
/// </summary>
public class KORALStoreProduct : StoreProduct
{
    public KORALStoreProduct(Dictionary<string, object?> dictionary)
        : base(dictionary)
    {
    }

    public Currencies Currencies { get; private set; } = new();

    public DUNEnums.StoreProductCategory Category { get; private set; }

    public string GameProductName { get; private set; } = string.Empty;

    /// <summary>The first store-bought crane (1 for the first) a crane offer applies to.</summary>
    public int From { get; private set; }

    /// <summary>The last store-bought crane a crane offer applies to.</summary>
    public int To { get; private set; }

    public bool IsShopProduct => Category is DUNEnums.StoreProductCategory.Shop or DUNEnums.StoreProductCategory.ShopSale;

    public bool IsSaleProduct => Category == DUNEnums.StoreProductCategory.ShopSale;

    public override void Update(Dictionary<string, object?> dictionary)
    {
        base.Update(dictionary);
        Dictionary<string, string> p = CustomProperties;
        var currencies = new Currencies();
        if (p.TryGetValue("gold_value", out string? gold) && ParsingUtils.TryParseLong(gold, out long goldAmount))
            currencies = (currencies + new Currencies(DUNGameState.GoldCurrency, goldAmount))!;
        if (p.TryGetValue("cash_value", out string? cash) && ParsingUtils.TryParseLong(cash, out long cashAmount))
            currencies = (currencies + new Currencies(DUNGameState.CashCurrency, cashAmount))!;
        Currencies = currencies;
        Category = ReadCategory(p.GetValueOrDefault("category"), Identifier);
        GameProductName = p.GetValueOrDefault("game_product_name") ?? string.Empty;
        From = ParsingUtils.TryParseInt(p.GetValueOrDefault("from"), out int from) ? from : 0;
        To = ParsingUtils.TryParseInt(p.GetValueOrDefault("to"), out int to) ? to : 0;
    }

    /// <summary>By price; at equal prices a product without gold comes before one with gold.</summary>
    public override int CompareTo(StoreProduct? other)
    {
        int byPrice = base.CompareTo(other);
        if (byPrice != 0 || other is not KORALStoreProduct koral)
            return byPrice;
        return HasGold(this).CompareTo(HasGold(koral));
    }

    static bool HasGold(KORALStoreProduct product) => Math.Abs(product.Currencies.GetValue(DUNGameState.GoldCurrency)) >= 0.0001m;

    static DUNEnums.StoreProductCategory ReadCategory(string? value, string identifier)
    {
        switch (value)
        {
            case null: return DUNEnums.StoreProductCategory.Unknown;
            case "shop": return DUNEnums.StoreProductCategory.Shop;
            case "shopSale": return DUNEnums.StoreProductCategory.ShopSale;
            case "pack": return DUNEnums.StoreProductCategory.Packs;
            case "crane": return DUNEnums.StoreProductCategory.Cranes;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Missing mapping of GameCategory '{0}' for StoreProduct '{1}'", value, identifier));
                return DUNEnums.StoreProductCategory.Unknown;
        }
    }
}
