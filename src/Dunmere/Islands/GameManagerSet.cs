namespace DUN;

/// <summary>The game-wide managers an island may need, for <see cref="IslandOptions.Managers"/>.</summary>
[Flags]
public enum GameManagerSet
{
    None = 0,

    /// <summary>The game clock and its scheduler.</summary>
    Clocks = 1,

    /// <summary>The timers of building work.</summary>
    Timers = 2,

    /// <summary>The crane manager shared by every island (not saved here: the game shell's is).</summary>
    Cranes = 4,

    /// <summary>Sound effects and music.</summary>
    Audio = 8,

    /// <summary>The icons over buildings.</summary>
    Plings = 16,

    /// <summary>The player's game state with its statistics.</summary>
    GameState = 32,

    /// <summary>The context menus over buildings.</summary>
    ContextMenus = 64,
}
