/*
 * Grants a product by its category, through the game state for currencies or the crane manager for
 * cranes, and returns whether the grant was made. Granting raises no event: the caller announces
 * it separately through FireProductConsumedEvent.
 */
using System.Globalization;
using Stage;

namespace DUN;

/// <summary>Grants store products: currency packs into the gifted balance, crane offers as store-bought cranes.</summary>
public sealed class IAPShopProductConsumer : IProductConsumer
{
    public event Action<KORALStoreProduct>? ProductConsumedEvent;

    /// <summary>
    /// Accepts the same categories that ConsumeProduct has cases for, so a new category must be
    /// added to both. True does not promise a grant, since the needed manager may be absent.
    /// </summary>
    public bool CanConsume(KORALStoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return product.IsShopProduct || product.Category == DUNEnums.StoreProductCategory.Cranes;
    }

    public bool ConsumeProduct(KORALStoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        switch (product.Category)
        {
            case DUNEnums.StoreProductCategory.Shop:
            case DUNEnums.StoreProductCategory.ShopSale:
                // Checked before anything is given, so false means no currency was added.
                if (DUNGameState.InstanceIfAvailable is not { } state)
                    return false;
                state.GiveCurrencies(product.Currencies);
                state.CountBoughtGoldPackageIfApplicable(product.Currencies);
                return true;
            case DUNEnums.StoreProductCategory.Cranes:
                if (DUNBuilderManager.InstanceIfAvailable is not { } cranes)
                    return false;
                // The product's currencies and From/To range are not read here.
                cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Iap);
                return true;
            // Packs and Unknown end here, ungranted.
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Missing product consumer for product category '{0}'", product.Category));
                return false;
        }
    }

    public void FireProductConsumedEvent(KORALStoreProduct product) => ProductConsumedEvent?.Invoke(product);
}
