using VARNEEngine;

/// <summary>
/// One way out of a shortfall offered by the more-cash-or-gold popup: a store pack (with its price text),
/// or paying the price with gold, alone or with the cash at hand.
/// </summary>
public sealed record CurrencyOffer(bool IAP, KORALStoreProduct? StoreProduct, Currencies Currency, string Price);
