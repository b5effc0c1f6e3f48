/// <summary>What the leaderboard view asks of its popup state: the two boards and the way to the login.</summary>
public interface ILeaderboardsPopup
{
    /// <summary>Fetches the global boards and hands them to the view's <c>SetLeaderboard</c>.</summary>
    void SwitchToGlobal();

    /// <summary>Fetches the country boards and hands them to the view's <c>SetLeaderboard</c>.</summary>
    void SwitchToCountry();

    void OpenLoginPopup();
}
