using VARNE.Core;

/// <summary>The player-name and leaderboard services; here only what the game state calls.</summary>
public class DUNVelmoServices : SingletonComponent<DUNVelmoServices>
{
    public bool LeaderboardsStarted { get; private set; }

    /// <summary>The last scores handed in: level, population, unlocked islands, level progress in percent.</summary>
    public (int, int, int, int)? LastScores { get; private set; }

    public void StartLeaderboards() => LeaderboardsStarted = true;

    // Player-name accounts land with their own work; until then no install is registered, and the web
    // service sends these three fields empty, as it does for a player without an account.
    public string GetInstallUuid() => string.Empty;

    public string GetPlayerUuid() => string.Empty;

    public string GetPlayerName() => string.Empty;

    public void PostNewHighScores(int score1, int score2, int score3, int score4) => LastScores = (score1, score2, score3, score4);

    /// <summary>Whether the install is linked to a player name that is logged in; never until accounts land.</summary>
    public bool IsLogedInAndLinked() => false;

    /// <summary>Sends a like for another install; until the leaderboard service lands it is only logged.</summary>
    public void VoteForPlayer(string installUuid) => Stage.Log.Info("A like for " + installUuid + " waits for the leaderboard service.");
}
