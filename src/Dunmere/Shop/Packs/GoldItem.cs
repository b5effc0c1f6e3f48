using VARNEEngine;

/// <summary>A pack item worth an amount of gold, earned when the pack is granted.</summary>
public sealed class GoldItem : IPackEffect
{
    public const string AmountKey = "Amount";

    public GoldItem(decimal amount) => Amount = amount;

    /// <summary>From the properties form, where the amount is a double.</summary>
    public GoldItem(IReadOnlyDictionary<string, object?> properties)
        : this(PackValues.Amount(properties, AmountKey, nameof(GoldItem)))
    {
    }

    public decimal Amount { get; }

    public static GoldItem FromStorage(IReadOnlyDictionary<string, object?> stored) => new(PackValues.Read<decimal>(stored, AmountKey, nameof(GoldItem)));

    public Dictionary<string, object?> ToStorage() => new() { [AmountKey] = Amount };

    public void ApplyEffect() => PackValues.GameState(nameof(GoldItem))?.EarnCurrencies(new Currencies(DUNGameState.GoldCurrency, Amount));
}
