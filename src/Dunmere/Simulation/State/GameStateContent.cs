using VARNEEngine;

/// <summary>The game scene's values for its game state: the level table's size and what a new game starts with.</summary>
public static class GameStateContent
{
    /// <summary>
    /// One table level per base XP value: every level up to 99 grows by its own base amount (short steps
    /// early on, so a new player levels up every few buildings), and later levels follow the 50000 XP steps.
    /// </summary>
    public const int LevelCount = 100;

    /// <summary>The island open from the start.</summary>
    public static readonly Island[] InitialIslandUnlocks = [Island.MainIsland];

    /// <summary>
    /// Enough cash for the first few houses and a farm before the first level-up pays 50000 cash, and a
    /// little gold so that a new player can try one speed-up.
    /// </summary>
    public static Currencies InitialBalance => new(DUNGameState.CashCurrency, 20000m, DUNGameState.GoldCurrency, 10m);

    /// <summary>Sets the scene values on a game state that has not woken yet (its object is inactive).</summary>
    public static void Apply(DUNGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Levels = Enumerable.Range(0, LevelCount).Select(_ => new LevelDefinition()).ToArray();
        state.InitialBalance = InitialBalance;
        state.initialIslandUnlocks = [.. InitialIslandUnlocks];
    }
}
