using System.Globalization;
using Device.Store;
using Stage;

namespace DUN;

/// <summary>
/// Runs one store purchase at a time behind a waiting popup that cannot be dismissed, shows the success
/// popup and grants the product when the player closes it; the session restarter does not restart from
/// the start of a purchase until its grant. The grant is recorded with its transaction id and saved before the store is told the
/// purchase is consumed, so an end of the game at any moment neither loses a paid purchase nor grants it
/// twice. Purchases the store delivers again at a start wait their turn for the success popup.
/// </summary>
public class PurchaseHandler : Component
{
    IAPStore? _store;
    GenericPopupState? _purchaseProductPopup;
    bool _purchasing;
    Action<bool>? _purchaseCollectedCallback;
    readonly Queue<Purchase> _waiting = new();
    Purchase? _confirming;
    bool _critical;

    /// <summary>Whether a purchase runs at the store now (the waiting popup is open).</summary>
    public bool IsPurchasing => _purchasing;

    /// <summary>The purchase whose success popup is open, or none.</summary>
    public Purchase? Confirming => _confirming;

    /// <summary>The consumer that grants products; the store manager's unless a test sets another.</summary>
    public IProductConsumer? Consumer { get; set; }

    public void Init(IAPStore store)
    {
        Unsubscribe();
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _store.PurchaseSuccessEvent += OnPurchaseSucceeded;
        _store.PurchaseFailedEvent += OnPurchaseFailed;
    }

    /// <summary>Starts a purchase; <paramref name="collected"/> hears true after the grant, false when the purchase ends without one.</summary>
    public void InitiatePurchase(KORALStoreProduct product, Action<bool>? collected)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_store == null)
        {
            Log.Error("Cannot initiate Purchase, PurchaseHandler was never initialized.");
            return;
        }
        if (_purchasing)
        {
            Log.Error("Purchase failed, Another purchase is still pending.");
            return;
        }
        _purchasing = true;
        _purchaseProductPopup = PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup((string?)null, null,
            Localization.GetText("social_loading"), null, null, null, null, null, false);
        SetCritical(true);
        _purchaseCollectedCallback = collected;
        _store.InitiatePurchase(product);
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    void Unsubscribe()
    {
        if (_store == null)
            return;
        _store.PurchaseSuccessEvent -= OnPurchaseSucceeded;
        _store.PurchaseFailedEvent -= OnPurchaseFailed;
    }

    void OnPurchaseSucceeded(Purchase purchase)
    {
        if (!purchase.Restored)
            EndWaiting();
        if (_confirming != null)
            _waiting.Enqueue(purchase);
        else
            ShowSuccessPopup(purchase);
        UpdateCritical();
    }

    void OnPurchaseFailed(KORALStoreProduct product, StorePurchaseResult result)
    {
        Log.Info("The purchase of " + product.Identifier + " ended without payment: " + result.Outcome + " (" + result.Message + ")");
        EndWaiting();
        UpdateCritical();
        Action<bool>? collected = _purchaseCollectedCallback;
        _purchaseCollectedCallback = null;
        collected?.Invoke(false);
    }

    void EndWaiting()
    {
        GenericPopupState? waiting = _purchaseProductPopup;
        _purchaseProductPopup = null;
        if (waiting != null && waiting.Fsm?.CurrentState == waiting)
            waiting.ClosePopup(null, true, true);
        _purchasing = false;
    }

    void UpdateCritical() => SetCritical(_purchasing || _confirming != null || _waiting.Count > 0);

    // A session restart would drop a success popup the player has not closed yet, and the purchase with
    // it until the next start; so the restart also waits while a paid purchase awaits its grant.
    void SetCritical(bool critical)
    {
        if (critical == _critical)
            return;
        _critical = critical;
        if (critical)
            DUNSessionRestarter.InstanceIfAvailable?.RegisterCriticalProcess(this);
        else
            DUNSessionRestarter.InstanceIfAvailable?.UnregisterCriticalProcess(this);
    }

    void ShowSuccessPopup(Purchase purchase)
    {
        KORALStoreProduct product = purchase.Product;
        IProductConsumer? consumer = Consumer ?? DUNStoreManager.InstanceIfAvailable?.IAPShopProductConsumer;
        string title = Localization.GetText("build_purchase_succeeded_title");
        string body;
        switch (product.Category)
        {
            case DUNEnums.StoreProductCategory.Shop:
            case DUNEnums.StoreProductCategory.ShopSale:
                body = string.Format(CultureInfo.CurrentCulture, Localization.GetText("build_purchase_succeeded_message"), DUNUtilities.LocalizedString(product.Currencies));
                break;
            case DUNEnums.StoreProductCategory.Packs:
                body = title;
                break;
            case DUNEnums.StoreProductCategory.Cranes:
                if (DUNBuilderManager.InstanceIfAvailable is { } cranes)
                {
                    body = string.Format(CultureInfo.CurrentCulture, Localization.GetText("crane_purchased"), cranes.MaxBuildCount + 1);
                }
                else
                {
                    // The grant waits for the crane manager; the text must not guess the count.
                    Log.Warning("The crane manager is missing; the crane purchase " + purchase.TransactionId + " is shown without its count.");
                    body = title;
                }
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Missing PurchaseSuccessPopup for category '{0}' of '{1}'", product.Category, product.Identifier));
                NotDelivered(purchase, "category " + product.Category + " has no popup");
                return;
        }
        if (consumer == null)
        {
            // A set-up fault, not the product's: the store keeps the payment for the next start.
            Log.Error("No product consumer is set up; the purchase " + purchase.TransactionId + " waits for the next start.");
            return;
        }
        if (!consumer.CanConsume(product))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Missing product consumer for product category '{0}'", product.Category));
            NotDelivered(purchase, "category " + product.Category + " has no consumer");
            return;
        }
        _confirming = purchase;
        if (PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup((string?)null, title, body, Localization.GetText("ok"), null,
            () => Grant(purchase), null, () => Grant(purchase), true) == null)
        {
            // Without an interface the grant cannot wait for the player; the store delivers it at the next start.
            Log.Warning("No popup can show the purchase " + purchase.TransactionId + "; it waits for the next start.");
            _confirming = null;
        }
    }

    // A product the game has no way to grant is never reported as bought: the player sees that it was
    // not delivered, and the store gives the money back instead of delivering it at every start.
    void NotDelivered(Purchase purchase, string reason)
    {
        _store?.ReportUndeliverable(purchase, reason);
        Action<bool>? collected = purchase.Restored ? null : _purchaseCollectedCallback;
        if (!purchase.Restored)
            _purchaseCollectedCallback = null;
        _confirming = purchase;
        if (PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup((string?)null, Localization.GetText("purchase_not_delivered_title"),
            Localization.GetText("purchase_not_delivered_message"), Localization.GetText("ok"), null,
            () => Next(), null, () => Next(), true) == null)
        {
            _confirming = null;
        }
        collected?.Invoke(false);
    }

    void Grant(Purchase purchase)
    {
        if (!ReferenceEquals(_confirming, purchase))
            return;
        IProductConsumer? consumer = Consumer ?? DUNStoreManager.InstanceIfAvailable?.IAPShopProductConsumer;
        // The record goes in before the grant: a grant that saves by itself (a crane) saves both together.
        PurchaseGrants.Record(purchase.TransactionId, purchase.Product.Identifier);
        if (consumer == null || !consumer.ConsumeProduct(purchase.Product))
        {
            PurchaseGrants.Forget(purchase.TransactionId);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to consume '{0}'", purchase.Product.Identifier));
            Next();
            return;
        }
        DUNGameStats.InstanceIfAvailable?.AddNumberOfIAPsPurchased(1);
        if (!StorageController.TrySaveAll())
        {
            // The store keeps the payment: the next start delivers it again, and a later save that
            // records this grant makes that delivery only a consumption.
            Log.Error("The grant of " + purchase.TransactionId + " could not be saved; the store keeps the purchase until it is.");
            Next();
            return;
        }
        _store?.MarkPurchaseAsConsumed(purchase);
        consumer.FireProductConsumedEvent(purchase.Product);
        Log.Info("IAP handled, purchases marked as consumed.");
        if (!purchase.Restored)
        {
            Action<bool>? collected = _purchaseCollectedCallback;
            _purchaseCollectedCallback = null;
            collected?.Invoke(true);
        }
        Next();
    }

    void Next()
    {
        _confirming = null;
        if (_waiting.Count > 0)
            ShowSuccessPopup(_waiting.Dequeue());
        UpdateCritical();
    }
}
