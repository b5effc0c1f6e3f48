using VARNE.Cloud;

/// <summary>
/// A board as the leaderboard view shows it: its rows in rank order and the rank at which the board
/// places a row. The leaderboard service's boards are handed over in this shape.
/// </summary>
public sealed class LeaderboardRows
{
    readonly Func<LeaderboardEntry, int> _rankOf;

    public LeaderboardRows(IReadOnlyList<LeaderboardEntry> records, Func<LeaderboardEntry, int> rankOf)
    {
        Records = records ?? throw new ArgumentNullException(nameof(records));
        _rankOf = rankOf ?? throw new ArgumentNullException(nameof(rankOf));
    }

    /// <summary>A run of rows whose first has <paramref name="firstRank"/>; a row's rank is that of the first row of its install.</summary>
    public LeaderboardRows(IReadOnlyList<LeaderboardEntry> records, int firstRank)
        : this(records, RankByPosition(records, firstRank))
    {
    }

    public IReadOnlyList<LeaderboardEntry> Records { get; }

    public int Count => Records.Count;

    public int GetRank(LeaderboardEntry entry) => _rankOf(entry);

    static Func<LeaderboardEntry, int> RankByPosition(IReadOnlyList<LeaderboardEntry> records, int firstRank) => entry =>
    {
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].Vegid == entry.Vegid)
                return firstRank + i;
        }
        return firstRank - 1;
    };
}
