using System.Globalization;
using VARNEEngine;

/// <summary>One day's login reward: an amount of "Cash", "Gold" or "XP", or a number of levels ("LevelUp", may be fractional).</summary>
public sealed class DailyReward
{
    public const string LevelUpCurrency = "LevelUp";

    readonly string _currency;
    readonly float _value;

    public DailyReward(string currency, float value)
    {
        _currency = currency;
        _value = value;
    }

    public string Currency => _currency;

    public decimal Value => (decimal)_value;

    /// <summary>What collecting pays: for levels the XP they take from the player's progress now.</summary>
    public Currencies Amount(DUNGameState? state) =>
        _currency == LevelUpCurrency
            ? new Currencies(DUNGameState.XPCurrency, state?.GetXpForLevelsUp(Value) ?? 0m)
            : new Currencies(_currency, Value);

    /// <summary>Pays the reward into the balance.</summary>
    public void CollectReward()
    {
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        state?.EarnCurrencies(Amount(state));
    }

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture) + " " + _currency;
}
