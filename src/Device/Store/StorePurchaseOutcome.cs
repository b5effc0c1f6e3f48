namespace Device.Store;

/// <summary>How a purchase ended at the store.</summary>
public enum StorePurchaseOutcome
{
    /// <summary>The player paid; the payment waits until the game has delivered the product.</summary>
    Paid,

    /// <summary>The player closed the store's dialog without buying.</summary>
    Cancelled,

    /// <summary>The store declined the payment.</summary>
    Declined,

    /// <summary>The store did not start the purchase: another one is under way, or it does not sell the product.</summary>
    Refused,
}
