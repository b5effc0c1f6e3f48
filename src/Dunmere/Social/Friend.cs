/*
 * Holds one friend's account id, name and per-game data, and converts them to and from a storage
 * map. ToStorage and FromStorage must agree on the three keys and on leaving each GameInfo as an
 * object in the nested map.
 */
using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>A friend as the friends lists keep it.</summary>
public sealed class Friend : IFriend, IStorable
{
    /// <summary>
    /// Keyed by game UUID with ordinal comparison, so ids differing only in case are separate
    /// games.
    /// </summary>
    readonly Dictionary<string, GameInfo> _games = new(StringComparer.Ordinal);

    public Friend()
    {
    }

    public Friend(string accountUuid, string friendName, Dictionary<string, GameInfo>? games)
    {
        AccountUuid = accountUuid ?? string.Empty;
        FriendName = friendName ?? string.Empty;
        foreach ((string game, GameInfo info) in games ?? [])
            _games[game] = info;
    }

    public string AccountUuid { get; private set; } = string.Empty;

    public string FriendName { get; private set; } = string.Empty;

    /// <summary>
    /// Builds a new list on each call, so changing it does not alter the friend.
    /// </summary>
    public List<string> GameUuids => [.. _games.Keys];

    /// <summary>
    /// Throws for an unknown game; check GameUuids first.
    /// </summary>
    public IGameInfo GameData(string gameUuid) =>
        _games.TryGetValue(gameUuid, out GameInfo? info) ? info : throw new KeyNotFoundException($"{FriendName} has no data for the game '{gameUuid}'.");

    public Dictionary<string, object?> ToStorage()
    {
        var games = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string game, GameInfo info) in _games)
            games[game] = info;
        return new Dictionary<string, object?> { ["accountUuid"] = AccountUuid, ["friendName"] = FriendName, ["gameData"] = games };
    }

    /// <summary>
    /// A null map leaves the current values untouched, while a missing or non-string id or name
    /// becomes empty.
    /// </summary>
    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null)
            return;
        AccountUuid = dictionary.GetValueOrDefault("accountUuid") as string ?? string.Empty;
        FriendName = dictionary.GetValueOrDefault("friendName") as string ?? string.Empty;
        // Clearing first makes loading replace the old games instead of merging, even when
        // "gameData" is absent.
        _games.Clear();
        if (dictionary.GetValueOrDefault("gameData") is Dictionary<string, object?> games)
        {
            foreach ((string game, object? info) in games)
            {
                // Entries that are not already GameInfo objects are dropped silently.
                if (info is GameInfo known)
                    _games[game] = known;
            }
        }
    }

    public override string ToString() => $"Friend({FriendName}, {AccountUuid})";
}
