using Stage;
using VARNE.Storage;

/// <summary>
/// The likes this install has given: at most <see cref="VotesPerDay"/> in any 86,400 seconds and one per
/// player, with the like count last seen for each liked player. Kept in the player's settings.
/// </summary>
public static class LikeRegistrar
{
    public const int VotesPerDay = 10;
    public const double VoteLifetimeSeconds = 86400;
    public const string StorageKey = "LikeRegistrar";
    const string VotesKey = "Votes";
    const string LikesSuffix = "likes";

    /// <summary>Likes left in the last day's window.</summary>
    public static int VotesLeft
    {
        get
        {
            Dictionary<string, object?> votes = Votes(out _);
            DropOld(votes);
            return Math.Max(0, VotesPerDay - votes.Count);
        }
    }

    /// <summary>Whether this install liked that player within the last day.</summary>
    public static bool HaveVotedFor(string installUuid)
    {
        Dictionary<string, object?> votes = Votes(out _);
        DropOld(votes);
        return votes.ContainsKey(installUuid ?? string.Empty);
    }

    public static void SaveVoteFor(string installUuid) => Votes(out _)[installUuid ?? string.Empty] = Now;

    public static int GetNumberOfLikes(string installUuid) =>
        State().TryGetValue((installUuid ?? string.Empty) + LikesSuffix, out object? v) && v is int n ? n : 0;

    public static void SaveNumberOfLikes(string installUuid, int likes) => State()[(installUuid ?? string.Empty) + LikesSuffix] = likes;

    static double Now => WallClock.UtcNow.Ticks / 1e7;

    static void DropOld(Dictionary<string, object?> votes)
    {
        double now = Now;
        foreach (string key in votes.Keys.ToList())
        {
            // A vote of an unreadable time is dropped, so a garbled entry cannot block the player for good.
            if (votes[key] is not double at || now - at >= VoteLifetimeSeconds)
                votes.Remove(key);
        }
    }

    static Dictionary<string, object?> Votes(out Dictionary<string, object?> state)
    {
        state = State();
        if (state.GetValueOrDefault(VotesKey) is not Dictionary<string, object?> votes)
            state[VotesKey] = votes = [];
        return votes;
    }

    static Dictionary<string, object?> State() => Storage.Get(StorageLifecycle.Player)?.GetDictionary(StorageKey) ?? [];
}
