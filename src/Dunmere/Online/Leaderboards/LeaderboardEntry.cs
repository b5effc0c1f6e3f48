using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>One row of a leaderboard: whose it is, the likes it received and its four scores (level, population, islands, level progress in percent).</summary>
public class LeaderboardEntry : IStorable, IStoredScores
{
    public LeaderboardEntry()
    {
    }

    public LeaderboardEntry(string installUuid, string username, int primary, int secondary, int tertiary, int quaternary, int votes, bool islandReady)
    {
        Vegid = installUuid ?? string.Empty;
        Username = username ?? string.Empty;
        PrimaryScore = primary;
        SecondaryScore = secondary;
        TertiaryScore = tertiary;
        QuaternaryScore = quaternary;
        Votes = votes;
        IslandReady = islandReady;
    }

    public int Votes { get; set; }

    public bool IslandReady { get; set; }

    public string Username { get; set; } = string.Empty;

    public string Playername => Username;

    public string Vegid { get; set; } = string.Empty;

    public string InstallUuid => Vegid;

    public int PrimaryScore { get; set; }

    public int SecondaryScore { get; set; }

    public int TertiaryScore { get; set; }

    public int QuaternaryScore { get; set; }

    /// <summary>The rank on the board that numbered the row last; not stored.</summary>
    public int Rank { get; set; }

    public void SetRank(int rank) => Rank = rank;

    public Dictionary<string, object?> ToStorage()
    {
        var data = StoredScores.ToStorage(this);
        data["Votes"] = Votes;
        data["IslandReady"] = IslandReady;
        return data;
    }

    public void FromStorage(Dictionary<string, object?>? data)
    {
        if (data == null)
            return;
        StoredScores.FromStorage(this, data);
        Votes = StoredValues.Int(data, "Votes", Votes);
        IslandReady = StoredValues.Bool(data, "IslandReady", IslandReady);
    }
}
