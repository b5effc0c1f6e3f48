using System.Text.Json;
using System.Text.Json.Nodes;

namespace DunmereServer;

/// <summary>
/// The friends service: a player's friends and the friend requests they received, invitations by player
/// name, accepting, blocking and unblocking, withdrawing one's own invitations, and the game data a player
/// shows their friends. Every call needs a "friends" token of the account named in the path; a name that
/// belongs to nobody is refused as not found. Invitations are rate-limited and capped per account.
/// </summary>
public sealed class FriendsPages
{
    public const string Resource = "friends";

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly PlayernamePages _accounts;
    readonly AttemptLimiter _invitesPerAccount;

    public FriendsPages(GameDatabase database, ServerOptions options, PlayernamePages accounts)
    {
        _database = database;
        _options = options;
        _accounts = accounts;
        _invitesPerAccount = new AttemptLimiter(options.FriendInvitesPerAccount, options.FriendWindow);
    }

    DateTimeOffset Now => _options.Clock.GetUtcNow();

    long UnixNow => Now.ToUnixTimeSeconds();

    public static void Map(WebApplication app)
    {
        FriendsPages pages = app.Services.GetRequiredService<FriendsPages>();
        string prefix = ServerOptions.FriendsPrefix + "/friends/{player}";
        app.MapGet(prefix, (HttpContext c, string player) => pages.Friends(c, player));
        app.MapPost(prefix, (HttpContext c, string player) => pages.UpdateInfo(c, player));
        app.MapGet(prefix + "/requests", (HttpContext c, string player) => pages.Requests(c, player));
        app.MapGet(prefix + "/requests/delete", (HttpContext c, string player) => pages.DeleteRequests(c, player));
        app.MapPost(prefix + "/invite", (HttpContext c, string player) => pages.Named(c, player, pages.Invite));
        app.MapPost(prefix + "/accept", (HttpContext c, string player) => pages.Named(c, player, pages.Accept));
        app.MapPost(prefix + "/block", (HttpContext c, string player) => pages.Named(c, player, pages.Block));
        app.MapPost(prefix + "/unblock", (HttpContext c, string player) => pages.Named(c, player, pages.Unblock));
        app.MapPost(prefix + "/clear", (HttpContext c, string player) => pages.Named(c, player, pages.Clear));
    }

    IResult Friends(HttpContext context, string player) =>
        Own(context, player) ?? Results.Json(new JsonObject { ["friends"] = List(_database.Friends(player)) });

    IResult Requests(HttpContext context, string player) =>
        Own(context, player) ?? Results.Json(new JsonObject { ["requests"] = List(_database.FriendRequestsTo(player)) });

    IResult DeleteRequests(HttpContext context, string player)
    {
        if (Own(context, player) is { } refused)
            return refused;
        _database.WithdrawAllFriendRequests(player);
        return Done();
    }

    async Task<IResult> UpdateInfo(HttpContext context, string player)
    {
        if (Own(context, player) is { } refused)
            return refused;
        JsonObject? body = await PlayernamePages.ReadJson(context);
        if (body?["data"] is not JsonObject data)
            return Bad("The data must be a JSON object.");
        string text = data.ToJsonString();
        if (System.Text.Encoding.UTF8.GetByteCount(text) > _options.MaxFriendInfoBytes)
            return Bad($"The data must have at most {_options.MaxFriendInfoBytes} bytes.");
        _database.SetFriendInfo(player, text, UnixNow);
        return Done();
    }

    /// <summary>The token's check, then the body's "friendName" looked up; the action gets the player and the named account.</summary>
    async Task<IResult> Named(HttpContext context, string player, Func<string, Account, IResult> action)
    {
        if (Own(context, player) is { } refused)
            return refused;
        JsonObject? body = await PlayernamePages.ReadJson(context);
        string name = body?["friendName"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;
        if (name.Length == 0)
            return Bad("friendName is missing.");
        Account? other = name.Length > AccountRules.MaxNameLength ? null : _database.FindAccountByName(name);
        if (other == null)
            return PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorNameNotFound, "No such player name.");
        if (other.Id == player)
            return Bad("That is the player's own name.");
        return action(player, other);
    }

    IResult Invite(string player, Account other)
    {
        if (_database.AreFriends(player, other.Id))
            return Done();
        if (!_invitesPerAccount.TryAttempt(player, Now))
            return PlayernamePages.Refuse(StatusCodes.Status429TooManyRequests, PlayernamePages.ErrorTooMany, "Too many invitations; try again later.");
        if (_database.SentFriendRequestCount(player) >= _options.MaxOpenInvites)
            return PlayernamePages.Refuse(StatusCodes.Status429TooManyRequests, PlayernamePages.ErrorTooMany, "Too many open invitations; withdraw some first.");
        // A player who blocked the inviter never sees the request; the inviter is not told, so blocking stays private.
        _database.AddFriendRequest(player, other.Id, UnixNow);
        return Done();
    }

    IResult Accept(string player, Account other) =>
        _database.AcceptFriendRequest(player, other.Id, UnixNow)
            ? Done()
            : PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorBadRequest, "No friend request from this player.");

    IResult Block(string player, Account other)
    {
        _database.BlockFriend(player, other.Id, UnixNow);
        return Done();
    }

    IResult Unblock(string player, Account other)
    {
        _database.UnblockFriend(player, other.Id);
        return Done();
    }

    IResult Clear(string player, Account other)
    {
        _database.WithdrawFriendRequest(player, other.Id);
        return Done();
    }

    IResult? Own(HttpContext context, string player)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        return token!.AccountId == null || token.AccountId != player
            ? PlayernamePages.Refuse(StatusCodes.Status403Forbidden, PlayernamePages.ErrorBadToken, "The token is not this player's.")
            : null;
    }

    static JsonArray List(IReadOnlyList<FriendRow> rows)
    {
        var list = new JsonArray();
        foreach (FriendRow row in rows)
            list.Add(new JsonObject { ["accountUuid"] = row.AccountId, ["playerName"] = row.Username, ["data"] = JsonNode.Parse(row.Data) });
        return list;
    }

    static IResult Done() => Results.Json(new JsonObject { ["ok"] = true });

    static IResult Bad(string message) => PlayernamePages.Refuse(StatusCodes.Status400BadRequest, PlayernamePages.ErrorBadRequest, message);
}
