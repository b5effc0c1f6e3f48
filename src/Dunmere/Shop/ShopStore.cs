using DUN;
using VARNEEngine;

/// <summary>
/// What the shop and the more-currency popup take from the store: the currency packs of a tab (regular
/// or sale ones, as the sale in force says), the store crane for the next crane, and a pack's purchase.
/// </summary>
public static class ShopStore
{
    /// <summary>The store's available products, cheapest first; none before the store stands.</summary>
    public static IReadOnlyList<KORALStoreProduct> AvailableProducts()
    {
        IAPStore? store = DUNStoreManager.InstanceIfAvailable?.Store;
        if (store == null)
            return [];
        return [.. store.GetProducts(static _ => true).OfType<KORALStoreProduct>()];
    }

    /// <summary>
    /// The packs of a currency tab, in the given (price) order: shop packs holding the tab's currency, the
    /// sale twins while that currency is on sale and the regular ones otherwise.
    /// </summary>
    public static List<KORALStoreProduct> CurrencyPacks(IEnumerable<KORALStoreProduct> byPrice, DUNEnums.ShopType tab, DUNSaleManager.Sale sale)
    {
        ArgumentNullException.ThrowIfNull(byPrice);
        ArgumentNullException.ThrowIfNull(sale);
        string currency = tab == DUNEnums.ShopType.shop_cash ? DUNGameState.CashCurrency : DUNGameState.GoldCurrency;
        var packs = new List<KORALStoreProduct>();
        foreach (KORALStoreProduct product in byPrice)
        {
            if (!product.IsShopProduct || !product.Currencies.ContainsPositive(currency))
                continue;
            if (KeptBySale(product, sale))
                packs.Add(product);
        }
        return packs;
    }

    // A pack of cash follows the cash sale, else a pack of gold the gold sale; a pack of neither stays
    // when it holds anything at all.
    static bool KeptBySale(KORALStoreProduct product, DUNSaleManager.Sale sale)
    {
        Currencies c = product.Currencies;
        if (c.ContainsApproximate(DUNGameState.CashCurrency))
            return product.IsSaleProduct == sale.Cash;
        if (c.ContainsApproximate(DUNGameState.GoldCurrency))
            return product.IsSaleProduct == sale.Gold;
        return !c.IsEmpty();
    }

    /// <summary>The cheapest store crane for the next crane bought in the store, or none at the crane limit.</summary>
    public static KORALStoreProduct? StoreCrane(IEnumerable<KORALStoreProduct> byPrice, DUNBuilderManager? cranes)
    {
        ArgumentNullException.ThrowIfNull(byPrice);
        if (cranes == null || cranes.MaxBuildCount >= ShopItemsPopupState.MostCranes)
            return null;
        int next = cranes.IapCraneCount + 1;
        return byPrice.FirstOrDefault(p => p.Category == DUNEnums.StoreProductCategory.Cranes && p.From <= next && next <= p.To);
    }

    /// <summary>Starts the purchase of a pack; <paramref name="collected"/> runs once it is granted.</summary>
    public static void Purchase(KORALStoreProduct product, Action<bool>? collected)
    {
        ArgumentNullException.ThrowIfNull(product);
        PurchaseHandler? handler = DUNStoreManager.InstanceIfAvailable?._purchaseHandler;
        if (handler == null)
        {
            Stage.Log.Error("No purchase handler is set up; " + product.Identifier + " cannot be bought.");
            collected?.Invoke(false);
            return;
        }
        handler.InitiatePurchase(product, collected);
    }

    /// <summary>The store crane offer of the crane tab, when the store sells the next crane.</summary>
    public static ShopItem.ShopItemInfo? StoreCraneOffer()
    {
        if (StoreCrane(AvailableProducts(), DUNBuilderManager.InstanceIfAvailable) is not { } product)
            return null;
        return new ShopItem.ShopItemInfo(Localization.GetText("crane"), "crane", product.FormattedPrice, PurchaseStoreCrane);
    }

    static void PurchaseStoreCrane()
    {
        // Looked up again: a crane bought meanwhile moves the offer on to the next range.
        if (StoreCrane(AvailableProducts(), DUNBuilderManager.InstanceIfAvailable) is { } product)
            Purchase(product, _ => ShopItemsPopupState.ShowTab(DUNEnums.ShopType.shop_cranes));
    }
}
