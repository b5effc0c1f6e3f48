using System.Collections;
using Device.Store;
using Stage;

namespace DUN;

/// <summary>
/// The game's side of the device's store: the catalogue, the start of a purchase (analytics and the
/// purchase intent first), and the events of its end. A payment the store still holds at a start is
/// delivered again through <see cref="DeliverPendingPurchases"/>, unless the game had already granted it.
/// </summary>
public sealed class IAPStore
{
    readonly DUNWebService? _webService;
    readonly IDeviceStore _device;
    bool _loaded;

    public IAPStore(DUNWebService? webService, Func<Dictionary<string, object?>, StoreProduct> factory, IDeviceStore device)
    {
        _webService = webService;
        _device = device ?? throw new ArgumentNullException(nameof(device));
        Catalog = new IAPCatalog(webService, factory);
        SendListingToStore();
    }

    public IAPCatalog Catalog { get; }

    public IDeviceStore Device => _device;

    /// <summary>A purchase was paid (or is delivered again at a start).</summary>
    public event Action<Purchase>? PurchaseSuccessEvent;

    /// <summary>A purchase ended without payment: cancelled, declined or refused by the store.</summary>
    public event Action<KORALStoreProduct, StorePurchaseResult>? PurchaseFailedEvent;

    public IEnumerable<StoreProduct> Products => Catalog.AvailableProducts;

    public StoreProduct? FindProduct(string identifier) => Catalog.FindProduct(identifier);

    public StoreProduct? FindProduct(Func<StoreProduct, bool> predicate) => Catalog.FindProduct(predicate);

    public List<StoreProduct> GetProducts(Func<StoreProduct, bool> predicate) => Catalog.GetAvailableProducts(predicate);

    /// <summary>A routine: refreshes the price points from the game server (the first time, or when forced) and merges the store's metadata.</summary>
    public IEnumerator LoadProducts(bool force = false)
    {
        if (_loaded && !force)
            yield break;
        _loaded = true;
        yield return Catalog.UpdatePricePoints();
        SendListingToStore();
    }

    public void InitiatePurchase(KORALStoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        Analytics.LogEvent("iap_payment_initated", new Dictionary<string, object> { ["iap_identifier"] = product.Identifier }, true, true);
        if (_webService != null)
            _webService.SendWebRequest(_webService.PurchaseIntent(product.Identifier), null);
        _device.Purchase(product.Identifier, result =>
        {
            if (result.Paid)
                PurchaseSuccessEvent?.Invoke(new Purchase(product, result.Payment!.TransactionId));
            else
                PurchaseFailedEvent?.Invoke(product, result);
        });
    }

    /// <summary>Ends a purchase whose grant has been saved: the store forgets the payment.</summary>
    public void MarkPurchaseAsConsumed(Purchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        _device.Consume(purchase.TransactionId);
        Analytics.LogEvent("iap_payment_confirmed", new Dictionary<string, object> { ["iap_identifier"] = purchase.Product.Identifier }, true, true);
    }

    /// <summary>The game cannot deliver what was bought: the store gives the money back.</summary>
    public void ReportUndeliverable(Purchase purchase, string reason)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        _device.Refund(purchase.TransactionId, reason);
    }

    /// <summary>
    /// Hands on the payments the store still holds: one already granted (its id is recorded in the saved
    /// game) is only marked consumed, one of a product the catalogue does not know is refunded, the others
    /// are raised as purchases again. Records of payments the store no longer holds are dropped.
    /// </summary>
    public void DeliverPendingPurchases()
    {
        IReadOnlyList<StorePayment> pending = _device.PendingPayments();
        PurchaseGrants.KeepOnly(pending.Select(p => p.TransactionId));
        foreach (StorePayment payment in pending)
        {
            if (Catalog.FindProduct(payment.ProductIdentifier) is not KORALStoreProduct product)
            {
                Log.Error("The store holds a payment for '" + Log.Printable(payment.ProductIdentifier) + "', which the catalogue does not know; it is refunded.");
                _device.Refund(payment.TransactionId, "unknown product");
                continue;
            }
            var purchase = new Purchase(product, payment.TransactionId, restored: true);
            if (PurchaseGrants.IsGranted(payment.TransactionId))
            {
                Log.Info("The purchase " + payment.TransactionId + " was granted before the game ended; it is marked consumed.");
                MarkPurchaseAsConsumed(purchase);
                continue;
            }
            PurchaseSuccessEvent?.Invoke(purchase);
        }
    }

    void SendListingToStore()
    {
        _device.SetListing(Catalog.AllProducts.Select(p => new StoreListing(p.Identifier,
            p.CustomProperties.GetValueOrDefault("title") ?? p.Identifier, p.Description, p.DollarPrice > 0 ? p.DollarPrice : p.Price)));
        Catalog.UpdateProducts(_device.QueryProducts(Catalog.AllProducts.Select(p => p.Identifier)));
    }
}
