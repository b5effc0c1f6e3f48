using VARNEEngine;

/// <summary>A pack item worth an amount of cash, earned when the pack is granted.</summary>
public sealed class CashItem : IPackEffect
{
    public const string AmountKey = "Amount";

    public CashItem(decimal amount) => Amount = amount;

    /// <summary>From the properties form, where the amount is a double.</summary>
    public CashItem(IReadOnlyDictionary<string, object?> properties)
        : this(PackValues.Amount(properties, AmountKey, nameof(CashItem)))
    {
    }

    public decimal Amount { get; }

    public static CashItem FromStorage(IReadOnlyDictionary<string, object?> stored) => new(PackValues.Read<decimal>(stored, AmountKey, nameof(CashItem)));

    public Dictionary<string, object?> ToStorage() => new() { [AmountKey] = Amount };

    public void ApplyEffect() => PackValues.GameState(nameof(CashItem))?.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, Amount));
}
