namespace Device.Store;

/// <summary>
/// A product as the game lists it with the store, as a developer would enter it in the store's console:
/// the identifier, the store's title and description, and the list price in dollars.
/// </summary>
public sealed record StoreListing(string Identifier, string Title, string Description, decimal DollarPrice);
