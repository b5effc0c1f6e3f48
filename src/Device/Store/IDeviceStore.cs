namespace Device.Store;

/// <summary>
/// The device's store as the game sees it: product metadata, one purchase at a time, and payments that
/// stay until the game says it has delivered them (or could not, when the store gives the money back).
/// </summary>
public interface IDeviceStore
{
    /// <summary>Tells the store which products the game sells.</summary>
    void SetListing(IEnumerable<StoreListing> listing);

    /// <summary>The store's metadata of those of <paramref name="identifiers"/> it sells.</summary>
    IReadOnlyList<StoreProductMetadata> QueryProducts(IEnumerable<string> identifiers);

    /// <summary>Whether a purchase is under way.</summary>
    bool IsPurchasing { get; }

    /// <summary>Starts a purchase; <paramref name="finished"/> runs once with its end (never while the dialog stays open).</summary>
    void Purchase(string identifier, Action<StorePurchaseResult> finished);

    /// <summary>Payments taken and not yet consumed or refunded, oldest first.</summary>
    IReadOnlyList<StorePayment> PendingPayments();

    /// <summary>The game delivered the product: the payment is done.</summary>
    void Consume(string transactionId);

    /// <summary>The game cannot deliver the product: the store gives the money back and forgets the payment.</summary>
    void Refund(string transactionId, string reason);
}
