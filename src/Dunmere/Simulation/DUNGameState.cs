using VARNE.Core;

/// <summary>The player's game state (scene singleton): here only the minutes of play over the whole game.</summary>
public class DUNGameState : SingletonComponent<DUNGameState>
{
    public long TotalMinutesPlayed { get; set; }
}
