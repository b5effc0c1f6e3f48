namespace Device.Store;

/// <summary>A payment in the store's history with where it stands.</summary>
public sealed record StoreReceipt(StorePayment Payment, StorePaymentState State);
