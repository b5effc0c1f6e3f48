/*
 * Answers the friends routes of one player, with GameDatabase holding the relations. Handlers
 * begin with Own, which returns a refusal, or null to go on. The routes that name another player
 * run through Named, which reads the body, finds the account and then calls the action, so Invite,
 * Accept, Block, Unblock and Clear can rely on a checked player and on an account other than the
 * player's own. The invitation limiter belongs to the instance, so its count spans requests only
 * while the same instance serves them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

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

    /// <summary>
    /// The limiter and the stored times both follow the configured clock, so replacing that clock
    /// moves them together.
    /// </summary>
    DateTimeOffset Now => _options.Clock.GetUtcNow();

    long UnixNow => Now.ToUnixTimeSeconds();

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The path's {player} is an account id, which Own compares with the token's; the other
        // player is named in the body by player name instead.
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.FriendsPrefix + "/friends/{player}");
        group.MapGet("", (HttpContext c, string player, FriendsPages pages) => pages.Friends(c, player));
        group.MapPost("", (HttpContext c, string player, FriendsPages pages) => pages.UpdateInfo(c, player));
        group.MapGet("/requests", (HttpContext c, string player, FriendsPages pages) => pages.Requests(c, player));
        group.MapGet("/requests/delete", (HttpContext c, string player, FriendsPages pages) => pages.DeleteRequests(c, player));
        group.MapPost("/invite", (HttpContext c, string player, FriendsPages pages) => pages.Named(c, player, pages.Invite));
        group.MapPost("/accept", (HttpContext c, string player, FriendsPages pages) => pages.Named(c, player, pages.Accept));
        group.MapPost("/block", (HttpContext c, string player, FriendsPages pages) => pages.Named(c, player, pages.Block));
        group.MapPost("/unblock", (HttpContext c, string player, FriendsPages pages) => pages.Named(c, player, pages.Unblock));
        group.MapPost("/clear", (HttpContext c, string player, FriendsPages pages) => pages.Named(c, player, pages.Clear));
    }

    /// <summary>
    /// The right side of ?? runs only when Own returns null, so the list is not queried for a
    /// refused caller.
    /// </summary>
    JsonHttpResult<JsonObject> Friends(HttpContext context, string player) =>
        Own(context, player) ?? Replies.Json(new JsonObject { ["friends"] = List(_database.Friends(player)) });

    JsonHttpResult<JsonObject> Requests(HttpContext context, string player) =>
        Own(context, player) ?? Replies.Json(new JsonObject { ["requests"] = List(_database.FriendRequestsTo(player)) });

    JsonHttpResult<JsonObject> DeleteRequests(HttpContext context, string player)
    {
        if (Own(context, player) is { } refused)
            return refused;
        _database.WithdrawAllFriendRequests(player);
        return Replies.Done();
    }

    async Task<JsonHttpResult<JsonObject>> UpdateInfo(HttpContext context, string player)
    {
        if (Own(context, player) is { } refused)
            return refused;
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        // A missing member, a null, an array or a plain value fails this test. List later parses
        // the stored text back into JSON, so what is stored has to stay readable.
        if (body["data"] is not JsonObject data)
            return Replies.Bad("The data must be a JSON object.");
        // The cap applies to the text that is stored, not to the bytes sent: { "a" : 1 } becomes
        // {"a":1} and counts 7 bytes. A text of exactly the maximum passes.
        string text = data.ToJsonString();
        if (System.Text.Encoding.UTF8.GetByteCount(text) > _options.MaxFriendInfoBytes)
            return Replies.Bad($"The data must have at most {_options.MaxFriendInfoBytes} bytes.");
        _database.SetFriendInfo(player, text, UnixNow);
        return Replies.Done();
    }

    /// <summary>The token's check, then the body's "friendName" looked up; the action gets the player and the named account.</summary>
    async Task<JsonHttpResult<JsonObject>> Named(HttpContext context, string player, Func<string, Account, JsonHttpResult<JsonObject>> action)
    {
        if (Own(context, player) is { } refused)
            return refused;
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        // A friendName that is absent or not text, such as 5, becomes empty text and gets the same
        // refusal as an empty name.
        string name = body["friendName"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;
        if (name.Length == 0)
            return Replies.Bad("friendName is missing.");
        // An over-long name skips the database lookup and gets the same 404 as a name that nobody
        // has.
        Account? other = name.Length > AccountRules.MaxNameLength ? null : _database.FindAccountByName(name);
        if (other == null)
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.NameNotFound, "No such player name.");
        // Ids are compared, not names, so the test holds however the lookup matched the spelling.
        if (other.Id == player)
            return Replies.Bad("That is the player's own name.");
        return action(player, other);
    }

    JsonHttpResult<JsonObject> Invite(string player, Account other)
    {
        // This comes before the limiter, so inviting an existing friend again succeeds without
        // using up an attempt.
        if (_database.AreFriends(player, other.Id))
            return Replies.Done();
        // The limiter is asked before the cap on open invitations, so an invitation refused by
        // that cap has already gone through it.
        if (!_invitesPerAccount.TryAttempt(player, Now))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many invitations; try again later.");
        // The count is taken before the new request is added, hence >=. With a cap of 20, a player
        // with 19 open may send one more, and one with 20 is refused.
        if (_database.SentFriendRequestCount(player) >= _options.MaxOpenInvites)
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many open invitations; withdraw some first.");
        // A player who blocked the inviter never sees the request; the inviter is not told, so blocking stays private.
        _database.AddFriendRequest(player, other.Id, UnixNow);
        return Replies.Done();
    }

    /// <summary>
    /// Here the player is the one who received the request and the other account sent it, the
    /// reverse of Invite. The database call both makes the change and reports whether there was a
    /// request to accept, so no separate check is needed first.
    /// </summary>
    JsonHttpResult<JsonObject> Accept(string player, Account other) =>
        _database.AcceptFriendRequest(player, other.Id, UnixNow)
            ? Replies.Done()
            : Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No friend request from this player.");

    JsonHttpResult<JsonObject> Block(string player, Account other)
    {
        _database.BlockFriend(player, other.Id, UnixNow);
        return Replies.Done();
    }

    JsonHttpResult<JsonObject> Unblock(string player, Account other)
    {
        _database.UnblockFriend(player, other.Id);
        return Replies.Done();
    }

    /// <summary>
    /// The arguments run as in Invite, with the player as sender. No result is looked at, so the
    /// reply does not tell whether a request was open.
    /// </summary>
    JsonHttpResult<JsonObject> Clear(string player, Account other)
    {
        _database.WithdrawFriendRequest(player, other.Id);
        return Replies.Done();
    }

    /// <summary>
    /// Null means the caller may go on. Authorize checks the token for this resource and must
    /// supply it whenever it returns no refusal, as the code below relies on that. A token without
    /// an account, or with another account's id, gets 403; the ids are compared exactly, case
    /// included.
    /// </summary>
    JsonHttpResult<JsonObject>? Own(HttpContext context, string player)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        return token!.AccountId == null || token.AccountId != player
            ? Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The token is not this player's.")
            : null;
    }

    /// <summary>
    /// Data is parsed so that it goes out as nested JSON instead of a quoted string. Parse throws
    /// on unreadable text, so one bad row would fail the whole list.
    /// </summary>
    static JsonArray List(IReadOnlyList<FriendRow> rows)
    {
        var list = new JsonArray();
        foreach (FriendRow row in rows)
            list.Add(new JsonObject { ["accountUuid"] = row.AccountId, ["playerName"] = row.Username, ["data"] = JsonNode.Parse(row.Data) });
        return list;
    }

}
