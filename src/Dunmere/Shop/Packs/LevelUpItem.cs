using VARNEEngine;

/// <summary>A pack item that raises the player a number of levels by giving the XP each next level needs.</summary>
public sealed class LevelUpItem : IPackEffect
{
    public const string LevelsKey = "Levels";

    public LevelUpItem(int levels) => Levels = levels;

    /// <summary>From the properties form, where the count is a double (its fraction dropped).</summary>
    public LevelUpItem(IReadOnlyDictionary<string, object?> properties)
        : this(Truncate(PackValues.Read<double>(properties, LevelsKey, nameof(LevelUpItem))))
    {
    }

    public int Levels { get; }

    public static LevelUpItem FromStorage(IReadOnlyDictionary<string, object?> stored) => new(PackValues.Read<int>(stored, LevelsKey, nameof(LevelUpItem)));

    public Dictionary<string, object?> ToStorage() => new() { [LevelsKey] = Levels };

    public void ApplyEffect()
    {
        if (Levels <= 0)
            return;
        if (PackValues.GameState(nameof(LevelUpItem)) is not { } state)
            return;
        int first = state.Level;
        for (int level = first; level < first + Levels; level++)
        {
            int threshold = level >= 0 && level < state.Levels.Length ? state.Levels[level].XP : state.XPNeededForNextGeneratedLevel(level);
            int balance = (int)decimal.Truncate(state.Balance.GetValue(DUNGameState.XPCurrency));
            // A threshold the balance has passed already needs nothing: earning the difference would take XP away.
            if (threshold > balance)
                state.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, (decimal)threshold - balance));
        }
    }

    static int Truncate(double levels) =>
        double.IsFinite(levels) && levels > int.MinValue && levels < int.MaxValue
            ? (int)Math.Truncate(levels)
            : throw new InvalidCastException($"{nameof(LevelUpItem)}: '{LevelsKey}' is {levels}, which is no level count.");
}
