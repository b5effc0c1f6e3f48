namespace DUN;

/// <summary>Grants a bought product to the player.</summary>
public interface IProductConsumer
{
    /// <summary>Grants the product; false when it cannot be granted now.</summary>
    bool ConsumeProduct(KORALStoreProduct product);

    /// <summary>Tells the listeners that the product has been granted.</summary>
    void FireProductConsumedEvent(KORALStoreProduct product);

    /// <summary>Whether the product is of a kind this consumer grants at all.</summary>
    bool CanConsume(KORALStoreProduct product);
}
