namespace Device.Store;

/// <summary>Where a payment stands at the store: waiting for delivery, delivered, or given back.</summary>
public enum StorePaymentState
{
    Pending,
    Consumed,
    Refunded,
}
