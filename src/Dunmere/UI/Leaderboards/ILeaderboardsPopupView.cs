using VARNE.Cloud;

/// <summary>What the leaderboards popup state asks of its view: show a top board and, below it, the board around the player.</summary>
public interface ILeaderboardsPopupView
{
    void SetLeaderboard(Leaderboard top, Leaderboard personal);
}
