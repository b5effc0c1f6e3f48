using DUN;

namespace VARNE.Cloud;

/// <summary>
/// The client of the friends service. Per player account it keeps, in the owner's root dictionary, the
/// friends and the friend requests received (both refreshed from the service), the names seen, blocked
/// and invited; it announces friends and requests that newly appear. Every request first makes sure of
/// a player token for "friends"; a failed request changes no list. Values put into the paths are
/// escaped, and the logs name path templates only, never an address with its token.
/// </summary>
public sealed partial class FriendsController : IFriendsController
{
    public const string Resource = "friends";
    public const string FriendsKey = "friends";
    public const string InvitesKey = "invites";
    public const string ReadInvitesKey = "readInvites";
    public const string BlockedKey = "blocked";
    public const string InvitedKey = "invited";

    readonly IPlayernameController _playernames;
    readonly Dictionary<string, object?> _root;
    readonly string _serverUrl;
    IAccessToken _accessToken = new AccessToken();

    public FriendsController(IPlayernameController playernames, Dictionary<string, object?> root, string? serverUrl = null)
    {
        _playernames = playernames ?? throw new ArgumentNullException(nameof(playernames));
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _serverUrl = (serverUrl ?? OnlineSettings.Get(OnlineSettings.FriendsServiceKey)).TrimEnd('/');
    }

    public event Action<List<IFriend>>? NewInviteEvent;

    public event Action<List<IFriend>>? NewFriendEvent;

    public IEnumerable<string> BlockedPlayernames => Names(BlockedKey);

    public IEnumerable<IFriend> Invites => Records(InvitesKey);

    public IEnumerable<string> KnownFriends => Names(ReadInvitesKey);

    public IEnumerable<IFriend> Friends => Records(FriendsKey);

    public IEnumerable<string> Invited => Names(InvitedKey);

    /// <summary>Nothing runs a loop: the info is sent when the owner calls <see cref="UpdateInfo"/>.</summary>
    public void StartUpdateLoop(Func<Dictionary<string, object?>> info)
    {
    }

    public void MarkFriendKnown(string friendName) => List(ReadInvitesKey).Add(friendName);

    public void UnmarkFriendKnown(string friendName) => RemoveFirstName(ReadInvitesKey, friendName);

    /// <summary>The player's dictionary (made empty on first use, or when it holds something else).</summary>
    Dictionary<string, object?> Player() => VMPStorageController.Child(_root, _playernames.PlayerUuid);

    List<object?> List(string key)
    {
        Dictionary<string, object?> player = Player();
        if (player.GetValueOrDefault(key) is List<object?> list)
            return list;
        list = [];
        player[key] = list;
        return list;
    }

    IEnumerable<string> Names(string key)
    {
        foreach (object? entry in List(key))
        {
            if (entry is string name)
                yield return name;
        }
    }

    IEnumerable<IFriend> Records(string key)
    {
        foreach (object? entry in List(key))
        {
            if (entry is Friend friend)
                yield return friend;
        }
    }

    void RemoveFirstName(string key, string name)
    {
        List<object?> list = List(key);
        int at = list.FindIndex(e => e is string s && s == name);
        if (at >= 0)
            list.RemoveAt(at);
    }

    /// <summary>The entries of the read list whose account is not in the stored one; none when the list did not grow.</summary>
    internal static List<IFriend> NewEntries(IReadOnlyList<Friend> stored, IReadOnlyList<Friend> read)
    {
        if (read.Count <= stored.Count)
            return [];
        var known = new HashSet<string>(stored.Select(f => f.AccountUuid), StringComparer.Ordinal);
        return [.. read.Where(f => !known.Contains(f.AccountUuid))];
    }

    /// <summary>A friend of the service's lists, or none: not an object, or without an account.</summary>
    internal static Friend? ReadFriend(object? json)
    {
        if (json is not Dictionary<string, object?> members)
            return null;
        string account = members.GetValueOrDefault("accountUuid") as string ?? string.Empty;
        if (account.Length == 0)
            return null;
        string name = members.GetValueOrDefault("playerName") as string ?? string.Empty;
        var games = new Dictionary<string, GameInfo>(StringComparer.Ordinal);
        if (members.GetValueOrDefault("data") is Dictionary<string, object?> data)
        {
            foreach ((string game, object? value) in data)
            {
                if (value is not Dictionary<string, object?> info)
                    continue;
                object? gameData = info.TryGetValue("gameData", out object? given) ? given : new Dictionary<string, object?>();
                // Game data of another kind is a game nobody can read: left out, the friend kept.
                if (gameData is not (null or Dictionary<string, object?>))
                    continue;
                games[game] = new GameInfo(info.GetValueOrDefault("gameName") as string ?? string.Empty, gameData as Dictionary<string, object?>);
            }
        }
        return new Friend(account, name, games);
    }
}
