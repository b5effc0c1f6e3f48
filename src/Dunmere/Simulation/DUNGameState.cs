using VARNE.Core;

/// <summary>The player's game state (scene singleton): here only the level and the minutes of play over the whole game.</summary>
public class DUNGameState : SingletonComponent<DUNGameState>
{
    /// <summary>The player's level, from 1.</summary>
    public int Level { get; set; } = 1;

    public long TotalMinutesPlayed { get; set; }
}
