/*
 * Offers country and global boards with the player's ranks and votes, and starts the login, vote
 * and update operations, which hand back an object to wait on instead of a finished result.
 */
using Stage;

namespace VARNE.Cloud;

/// <summary>The leaderboard service as the services facade uses it.</summary>
public interface ILeaderboardController
{
    Leaderboard GetCountryLocal();

    Leaderboard GetCountryTop();

    Leaderboard GetGlobalLocal();

    Leaderboard GetGlobalTop();

    bool InCountryTop { get; }

    DateTime VotesResetAt { get; }

    int VotesLeft { get; }

    bool InGlobalTop { get; }

    int CountryRank { get; }

    int GlobalRank { get; }

    bool IsLoggedIn { get; }

    event Action? LoginLostEvent;

    void LogOut();

    string SignRecord(IScoreRecord record, string key);

    CloudRequest<LeaderboardErrors?> Login(string playerName, string password, string installUuid);

    CloudRequest<LeaderboardErrors?> Vote(string installUuid, bool up);

    /// <summary>
    /// May return null, as may UpdateLeaderboards, so a caller must check the result before waiting
    /// on it.
    /// </summary>
    CustomWait? UpdateScore(IScoreRecord record);

    CustomWait? UpdateLeaderboards();
}
