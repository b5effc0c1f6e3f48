namespace Device.Store;

/// <summary>One payment the store has taken: its transaction id, the product paid for and when (milliseconds since 1970, UTC).</summary>
public sealed record StorePayment(string TransactionId, string ProductIdentifier, long PaidAtMilliseconds);
