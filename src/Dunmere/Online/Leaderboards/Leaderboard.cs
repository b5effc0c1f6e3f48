using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>An ordered run of rows with the rank of its first row: a cached page, or a board shown to the player.</summary>
public class Leaderboard : IStorable
{
    /// <summary>The stored list of a board's rows.</summary>
    [StorableAlias("VARNE.Cloud.Leaderboard.Entries")]
    public class Entries : StorableList<LeaderboardEntry>
    {
    }

    int _size = 20;

    public Leaderboard()
    {
    }

    public Leaderboard(int size, int firstRank)
    {
        _size = size;
        FirstRank = firstRank;
    }

    public Leaderboard(int size, int firstRank, IEnumerable<LeaderboardEntry> rows)
        : this(size, firstRank)
    {
        ArgumentNullException.ThrowIfNull(rows);
        Records.AddRange(rows);
        Number(null);
    }

    public Entries Records { get; private set; } = [];

    public int Count => Records.Count;

    public int FirstRank { get; private set; } = 1;

    /// <summary>The most rows the board keeps when a row is added.</summary>
    public int Size => _size;

    /// <summary>Sorts (when a comparison is given) and numbers the rows from <see cref="FirstRank"/>.</summary>
    public Leaderboard ReOrder(Comparison<LeaderboardEntry>? comparison)
    {
        Number(comparison);
        return this;
    }

    /// <summary>The rank at which the board shows that player; <see cref="FirstRank"/> − 1 when the player is not on it.</summary>
    public int GetRank(LeaderboardEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return IndexOf(entry.Vegid) + FirstRank;
    }

    /// <summary>Puts a player's current scores on the board, dropping the last row when the board grew past its size.</summary>
    public void UpdateRecord(string installUuid, string username, int primary, int secondary, int tertiary, int quaternary, Comparison<LeaderboardEntry>? comparison)
    {
        int index = IndexOf(installUuid);
        if (index >= 0)
        {
            LeaderboardEntry row = Records[index];
            row.Username = username ?? string.Empty;
            row.PrimaryScore = primary;
            row.SecondaryScore = secondary;
            row.TertiaryScore = tertiary;
            row.QuaternaryScore = quaternary;
        }
        else
        {
            Records.Add(new LeaderboardEntry(installUuid, username ?? string.Empty, primary, secondary, tertiary, quaternary, 0, false));
        }
        Number(comparison);
        if (Records.Count > _size)
            Records.RemoveAt(Records.Count - 1);
    }

    /// <summary>Cuts the board down to the rows within <paramref name="padding"/> of that player; unchanged but sorted when the player is absent.</summary>
    public void ShrinkBoardAround(string installUuid, int padding, Comparison<LeaderboardEntry>? comparison)
    {
        Number(comparison);
        int i = IndexOf(installUuid);
        if (i < 0)
            return;
        int start = Math.Min(Count, Math.Max(0, i - padding));
        int end = Math.Min(Count, i + padding + 1);
        var kept = Records.GetRange(start, end - start);
        Records.Clear();
        Records.AddRange(kept);
        FirstRank += start;
    }

    int IndexOf(string installUuid) => Records.FindIndex(row => row.Vegid == installUuid);

    void Number(Comparison<LeaderboardEntry>? comparison)
    {
        if (comparison != null)
            Records.Sort(comparison);
        for (int i = 0; i < Records.Count; i++)
            Records[i].SetRank(FirstRank + i);
    }

    public Dictionary<string, object?> ToStorage() => new()
    {
        ["entries"] = Records,
        ["firstRank"] = FirstRank,
        ["size"] = _size,
    };

    public void FromStorage(Dictionary<string, object?>? data)
    {
        if (data == null)
            return;
        Records = data.GetValueOrDefault("entries") as Entries ?? [];
        FirstRank = StoredValues.Int(data, "firstRank", FirstRank);
        _size = StoredValues.Int(data, "size", _size);
    }
}
