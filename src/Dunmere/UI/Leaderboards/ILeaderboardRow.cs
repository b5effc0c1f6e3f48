using Stage;
using VARNE.Cloud;

/// <summary>One line of the leaderboard list: a board's row, or the player's placeholder before the service placed them.</summary>
public interface ILeaderboardRow
{
    void Initialize(LeaderboardEntry entry, LeaderboardRows board, Color color);

    void InitializeFake(Color color);
}
