namespace Device.Store;

/// <summary>The end of one purchase: the outcome, the payment when paid, and the store's reason otherwise.</summary>
public sealed record StorePurchaseResult(StorePurchaseOutcome Outcome, StorePayment? Payment, string Message)
{
    public bool Paid => Outcome == StorePurchaseOutcome.Paid && Payment != null;
}
