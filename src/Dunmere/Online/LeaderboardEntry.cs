namespace VARNE.Cloud;

/// <summary>One row of a leaderboard: whose it is, the likes it received and its four scores (level, population, islands, level progress in percent).</summary>
public class LeaderboardEntry
{
    public string Vegid = string.Empty;
    public string InstallUuid = string.Empty;
    public int Votes;
    public string Username = string.Empty;
    public int PrimaryScore;
    public int SecondaryScore;
    public int TertiaryScore;
    public int QuaternaryScore;
}
