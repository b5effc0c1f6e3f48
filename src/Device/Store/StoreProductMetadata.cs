namespace Device.Store;

/// <summary>What the store reports of one of its products: localised title and description, the ISO currency code, the price as the store shows it, and the price.</summary>
public sealed record StoreProductMetadata(string Identifier, string Title, string Description, string CurrencyCode, string FormattedPrice, decimal Price);
