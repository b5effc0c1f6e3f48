/*
 * Carries small JSON messages between accounts, with GameDatabase storing them and PlayernamePages
 * checking the access tokens. Each handler authorises the token and then has NotOwn compare it
 * with the account and install in the path or body; Get and Update do both through Recipient,
 * which also loads the message. These helpers return null to go on and a finished refusal to stop,
 * so a non-null result must be returned at once. DataText turns incoming data into the stored text
 * and MessageJson parses it back, so stored data must stay valid JSON. A message starts at version
 * 1, and Update uses the version to catch a stale copy.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The message service: player accounts send small JSON messages to one another (or to themselves, which
/// is how a player keeps a store the account's other devices see), list their inbox, read, mark and
/// update their messages. Every call needs a "messages" token of a player: a message's sender is the
/// token's account and install, whatever the body says otherwise is refused, and only a message's
/// recipient lists, reads, marks or updates it. Data is capped, inboxes are capped and sending is
/// rate-limited per account. An update that names an older version than the stored one is refused with
/// the service's number 807, so two devices cannot overwrite each other unseen.
/// </summary>
public sealed class MessagePages
{
    /// <summary>
    /// Must equal an entry in PlayernamePages.Resources: Login refuses other names, so no token
    /// could be had for them, and Authorize compares this text exactly.
    /// </summary>
    public const string Resource = "messages";
    public const int MaxTypeLength = 64;

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly PlayernamePages _accounts;
    readonly ILogger<MessagePages> _log;
    readonly AttemptLimiter _sendsPerAccount;

    public MessagePages(GameDatabase database, ServerOptions options, PlayernamePages accounts, ILogger<MessagePages> log)
    {
        _database = database;
        _options = options;
        _accounts = accounts;
        _log = log;
        // Counted by the sending account, so all installs of one account draw on the same
        // allowance.
        _sendsPerAccount = new AttemptLimiter(options.MessageSendsPerAccount, options.MessageWindow);
    }

    DateTimeOffset Now => _options.Clock.GetUtcNow();

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.MessagesPrefix + "/messages");
        group.MapPost("/send", (HttpContext c, MessagePages pages) => pages.Send(c));
        // The inbox and read paths name the install before the player, the single-message paths
        // the other way round. The lambdas bind by name, but the handlers take two strings in
        // differing order, and the compiler would not notice a swap.
        group.MapGet("/inbox/{install}/player/{player}", (HttpContext c, string install, string player, MessagePages pages) => pages.Inbox(c, install, player, null));
        group.MapGet("/inbox/{install}/player/{player}/tag/{tag}", (HttpContext c, string install, string player, string tag, MessagePages pages) => pages.Inbox(c, install, player, tag));
        group.MapGet("/player/{player}/install/{install}/message/{id}", (HttpContext c, string player, string install, string id, MessagePages pages) => pages.Get(c, player, install, id));
        group.MapPost("/player/{player}/install/{install}/message/{id}", (HttpContext c, string player, string install, string id, MessagePages pages) => pages.Update(c, player, install, id));
        group.MapPost("/read/{install}/player/{player}", (HttpContext c, string install, string player, MessagePages pages) => pages.MarkRead(c, install, player));
    }

    async Task<JsonHttpResult<JsonObject>> Send(HttpContext context)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        string from = Text(body, "fromAccountUuid");
        string install = Text(body, "fromInstallUuid");
        // The sender in the body is accepted just when it matches the token, so from and install
        // can be stored as they stand further down. A missing field is an empty string and is
        // compared like any other value.
        if (NotOwn(token!, from, install) is { } notOwn)
        {
            // Logs the account the token proves, not the one the body claims.
            _log.LogInformation("messages: send refused, the sender is not the token's (account {Account})", token!.AccountId);
            return notOwn;
        }
        string to = Text(body, "toAccountUuid");
        string type = Text(body, "messageType");
        // Counts UTF-16 characters. The refusal text spells out 64, so it has to change along with
        // MaxTypeLength.
        if (type.Length is 0 or > MaxTypeLength)
            return Replies.Bad("The message type must have 1 to 64 characters.");
        if (DataText(body) is not string data)
            return Replies.Bad($"The data must be a JSON object of at most {_options.MaxMessageDataBytes} bytes.");
        // An empty recipient is settled without a lookup. The sender's own account is a valid
        // recipient.
        if (to.Length == 0 || _database.FindAccountById(to) == null)
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.NameNotFound, "No such player.");
        // Placed after the content and recipient checks, so a malformed or misaddressed message
        // costs no attempt. One refused below because the inbox is full has already cost one.
        if (!_sendsPerAccount.TryAttempt(from, Now))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many messages; try again later.");
        // Starts at version 1 and unread. The id is made here, and the sender learns it from the
        // reply.
        var message = new StoredMessage(Guid.NewGuid().ToString("D"), to, from, install, type, data, 1, false, Now.ToUnixTimeSeconds());
        // AddMessage applies the recipient's cap and reports a full inbox as false. It shares
        // status and service number with the send limit above, so only the text tells the two
        // apart.
        if (!_database.AddMessage(message, _options.MaxMessagesPerAccount))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "The recipient's inbox is full.");
        return Replies.Json(MessageJson(message));
    }

    /// <summary>
    /// Serves both inbox routes: tag is null for the one without a tag, and the database does the
    /// selecting. The handler itself marks nothing as read; that is left to MarkRead.
    /// </summary>
    JsonHttpResult<JsonObject> Inbox(HttpContext context, string install, string player, string? tag)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        if (NotOwn(token!, player, install) is { } notOwn)
            return notOwn;
        var list = new JsonArray();
        foreach (StoredMessage message in _database.Inbox(player, tag))
            list.Add(MessageJson(message));
        return Replies.Json(new JsonObject { ["playerMessages"] = list });
    }

    JsonHttpResult<JsonObject> Get(HttpContext context, string player, string install, string id)
    {
        // When Recipient returns null it has also set message to one addressed to this player,
        // which is what allows message! below.
        if (Recipient(context, player, install, id, out StoredMessage? message) is { } refused)
            return refused;
        return Replies.Json(MessageJson(message!));
    }

    async Task<JsonHttpResult<JsonObject>> Update(HttpContext context, string player, string install, string id)
    {
        if (Recipient(context, player, install, id, out StoredMessage? message) is { } refused)
            return refused;
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        // The order of the tests matters, as version has a value only once TryGetValue has
        // succeeded. Going through double takes 2.0 as 2 and refuses 2.5, and the upper bound
        // comes before the casts to int below.
        if (body["version"] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double version)
            || version != Math.Floor(version) || version < 0 || version > int.MaxValue)
            return Replies.Bad("The version must be a whole number.");
        if (DataText(body) is not string data)
            return Replies.Bad($"The data must be a JSON object of at most {_options.MaxMessageDataBytes} bytes.");
        // A version ahead of the stored one is a bad request, while an older one is left to
        // UpdateMessage. With the message at version 3, naming 5 stops here and naming 2 goes on
        // to be answered as a conflict.
        if ((int)version > message!.Version)
            return Replies.Bad("The version is newer than the message's.");
        (bool updated, int stored) = _database.UpdateMessage(id, (int)version, data);
        // The database compares the version itself, since another device may have updated the
        // message after Recipient loaded it. If two devices both name version 3 and one is taken
        // first, the other gets the 409 with the stored version and must read again.
        if (!updated)
            return Replies.Refusal(StatusCodes.Status409Conflict, ServiceError.VersionConflict, $"The message is at version {stored}; read it again before updating it.");
        // The version returned is the one the client should name in its next update.
        return Replies.Json(new JsonObject { ["messageUuid"] = id, ["version"] = stored });
    }

    /// <summary>
    /// The message id comes in the body here, not the path, so the token checks run before the body
    /// is read and Recipient's test of the addressee is repeated below.
    /// </summary>
    async Task<JsonHttpResult<JsonObject>> MarkRead(HttpContext context, string install, string player)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        if (NotOwn(token!, player, install) is { } notOwn)
            return notOwn;
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        string id = Text(body, "messageUuid");
        StoredMessage? message = id.Length == 0 ? null : _database.FindMessage(id);
        // Another player's message gets the same answer as a missing one, by the same rule as in
        // Recipient.
        if (message == null || message.ToAccount != player)
            return NoSuchMessage();
        _database.MarkMessageRead(id);
        return Replies.Json(new JsonObject { ["messageUuid"] = id, ["read"] = true });
    }

    /// <summary>The token's checks, then the message, which must be addressed to the player.</summary>
    JsonHttpResult<JsonObject>? Recipient(HttpContext context, string player, string install, string id, out StoredMessage? message)
    {
        // Set first because the early returns need the out value assigned. For another player's
        // message it ends up non-null although a refusal is returned, so callers must go by the
        // result and not by message.
        message = null;
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        if (NotOwn(token!, player, install) is { } notOwn)
            return notOwn;
        message = _database.FindMessage(id);
        // Someone else's message is answered as missing: its id tells nobody anything.
        return message == null || message.ToAccount != player ? NoSuchMessage() : null;
    }

    /// <summary>A refusal unless the account is the token's player and the install is the token's, linked to that account.</summary>
    JsonHttpResult<JsonObject>? NotOwn(IssuedToken token, string account, string install)
    {
        // Compares the token first, which needs no database. A token without an install passes for
        // any install id here and depends on the link check below.
        if (token.AccountId == null || token.AccountId != account || (token.InstallId != null && token.InstallId != install))
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The token is not this player's.");
        // The account is non-null by now, so an unknown or unlinked install gives null and is
        // refused. The link is read on each call, so a running token stops working for an install
        // once that is linked to another account.
        if (_database.FindInstall(install)?.AccountId != account)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The install is not linked to this player.");
        return null;
    }

    /// <summary>The body's "data" as JSON text when it is an object within the size cap (null data counts as an empty object).</summary>
    string? DataText(JsonObject body)
    {
        // The indexer gives null both for a missing field and for a JSON null, and both are stored
        // as "{}". An array, string or number is refused by returning null.
        JsonNode? data = body["data"];
        if (data != null && data is not JsonObject)
            return null;
        string text = data?.ToJsonString() ?? "{}";
        // The cap applies to the UTF-8 bytes of the rewritten text, not to the request as sent: {
        // "a": 1 } is stored as {"a":1} and counts 7 bytes.
        return System.Text.Encoding.UTF8.GetByteCount(text) <= _options.MaxMessageDataBytes ? text : null;
    }

    /// <summary>
    /// Parses the stored text anew on each call, because a JsonNode can have just one parent and
    /// could not be placed in two replies.
    /// </summary>
    static JsonObject MessageJson(StoredMessage message) => new()
    {
        ["messageUuid"] = message.Id,
        ["messageType"] = message.Type,
        ["data"] = JsonNode.Parse(message.Data),
        ["fromAccountUuid"] = message.FromAccount,
        ["fromInstallUuid"] = message.FromInstall,
        ["version"] = message.Version,
        ["read"] = message.Read,
    };

    /// <summary>
    /// Shared by Recipient and MarkRead so that a missing message and someone else's stay
    /// indistinguishable; both must keep using it.
    /// </summary>
    static JsonHttpResult<JsonObject> NoSuchMessage() => Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No such message.");

    /// <summary>
    /// A missing field and a value of another type both become an empty string, which the callers'
    /// length and equality tests then refuse.
    /// </summary>
    static string Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;
}
