using Stage;
using VARNE.Cloud;
using VARNE.Scheduling;
using VARNE.Storage;

/// <summary>
/// The likes this install has given (at most ten in any 24 hours, one per visited player) and the like
/// counts last seen for other players, kept with the install. It only decides what the interface offers
/// and shows; the service counts the likes itself and refuses what goes beyond.
/// </summary>
public static class LikeRegistrar
{
    public const string StorageKey = "LikeRegistrar";
    public const string LikesSuffix = "likes";
    public const double LikeExpireTimeSeconds = 86400.0;
    public const int VotesAvailable = 10;

    static Dictionary<string, object?> Record()
    {
        Dictionary<string, object?> root = VARNE.Storage.Storage.Get(StorageLifecycle.Forever)?.Root ?? [];
        if (root.GetValueOrDefault(StorageKey) is Dictionary<string, object?> record)
            return record;
        record = [];
        root[StorageKey] = record;
        return record;
    }

    /// <summary>Drops likes older than the window and counts the rest; count entries never expire.</summary>
    static int CleanUp()
    {
        Dictionary<string, object?> record = Record();
        double now = Timing.UtcNow;
        int count = 0;
        foreach (string key in record.Keys.ToList())
        {
            if (key.EndsWith(LikesSuffix, StringComparison.Ordinal) || record[key] is not double at)
                continue;
            if (now - at > LikeExpireTimeSeconds)
                record.Remove(key);
            else
                count++;
        }
        return count;
    }

    public static int VotesLeft => VotesAvailable - CleanUp();

    public static bool HaveVotedFor(string installUuid)
    {
        CleanUp();
        return Record().ContainsKey(installUuid);
    }

    public static void SaveVoteFor(string installUuid) => Record()[installUuid] = Timing.UtcNow;

    public static void SaveNumberOfLikes(string installUuid, int likes) => Record()[installUuid + LikesSuffix] = likes;

    public static int GetNumberOfLikes(string installUuid)
    {
        CleanUp();
        return Record().GetValueOrDefault(installUuid + LikesSuffix) switch
        {
            int i => i,
            long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
            _ => 0,
        };
    }

    /// <summary>Whether the interface may offer a like for that player now.</summary>
    public static bool CanLike(string installUuid) => VotesLeft > 0 && !HaveVotedFor(installUuid);

    /// <summary>
    /// The HUD's like of the visited player: sent through the services, recorded, and the player's shown
    /// count raised by one over the larger of the recorded count and the row's. False when refused.
    /// </summary>
    public static bool LikeVisitedPlayer(LeaderboardEntry visited, DUNVelmoServices services)
    {
        ArgumentNullException.ThrowIfNull(visited);
        ArgumentNullException.ThrowIfNull(services);
        if (HaveVotedFor(visited.Vegid))
        {
            Log.Error("Interface should have stopped double vote for player");
            return false;
        }
        if (VotesLeft <= 0)
        {
            Log.Error("Interface should have stopped a like past the day's " + VotesAvailable + ".");
            return false;
        }
        services.VoteForPlayer(visited.Vegid);
        SaveVoteFor(visited.Vegid);
        SaveNumberOfLikes(visited.Vegid, Math.Max(GetNumberOfLikes(visited.Vegid), Math.Max(0, visited.Votes)) + 1);
        VARNE.Storage.Storage.SaveLifecycle(StorageLifecycle.Forever);
        return true;
    }
}
