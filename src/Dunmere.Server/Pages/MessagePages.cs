using System.Text.Json;
using System.Text.Json.Nodes;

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
    public const string Resource = "messages";
    public const int ErrorVersionConflict = 807;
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
        _sendsPerAccount = new AttemptLimiter(options.MessageSendsPerAccount, options.MessageWindow);
    }

    DateTimeOffset Now => _options.Clock.GetUtcNow();

    public static void Map(WebApplication app)
    {
        MessagePages pages = app.Services.GetRequiredService<MessagePages>();
        string prefix = ServerOptions.MessagesPrefix + "/messages";
        app.MapPost(prefix + "/send", (Delegate)((HttpContext c) => pages.Send(c)));
        app.MapGet(prefix + "/inbox/{install}/player/{player}", (HttpContext c, string install, string player) => pages.Inbox(c, install, player, null));
        app.MapGet(prefix + "/inbox/{install}/player/{player}/tag/{tag}", (HttpContext c, string install, string player, string tag) => pages.Inbox(c, install, player, tag));
        app.MapGet(prefix + "/player/{player}/install/{install}/message/{id}", (HttpContext c, string player, string install, string id) => pages.Get(c, player, install, id));
        app.MapPost(prefix + "/player/{player}/install/{install}/message/{id}", (HttpContext c, string player, string install, string id) => pages.Update(c, player, install, id));
        app.MapPost(prefix + "/read/{install}/player/{player}", (HttpContext c, string install, string player) => pages.MarkRead(c, install, player));
    }

    async Task<IResult> Send(HttpContext context)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        JsonObject? body = await PlayernamePages.ReadJson(context);
        if (body == null)
            return Bad("The body must be a JSON object.");
        string from = Text(body, "fromAccountUuid");
        string install = Text(body, "fromInstallUuid");
        if (NotOwn(token!, from, install) is { } notOwn)
        {
            _log.LogInformation("messages: send refused, the sender is not the token's (account {Account})", token!.AccountId);
            return notOwn;
        }
        string to = Text(body, "toAccountUuid");
        string type = Text(body, "messageType");
        if (type.Length is 0 or > MaxTypeLength)
            return Bad("The message type must have 1 to 64 characters.");
        if (DataText(body) is not string data)
            return Bad($"The data must be a JSON object of at most {_options.MaxMessageDataBytes} bytes.");
        if (to.Length == 0 || _database.FindAccountById(to) == null)
            return PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorNameNotFound, "No such player.");
        if (!_sendsPerAccount.TryAttempt(from, Now))
            return PlayernamePages.Refuse(StatusCodes.Status429TooManyRequests, PlayernamePages.ErrorTooMany, "Too many messages; try again later.");
        var message = new StoredMessage(Guid.NewGuid().ToString("D"), to, from, install, type, data, 1, false, Now.ToUnixTimeSeconds());
        if (!_database.AddMessage(message, _options.MaxMessagesPerAccount))
            return PlayernamePages.Refuse(StatusCodes.Status429TooManyRequests, PlayernamePages.ErrorTooMany, "The recipient's inbox is full.");
        return Results.Json(MessageJson(message));
    }

    IResult Inbox(HttpContext context, string install, string player, string? tag)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        if (NotOwn(token!, player, install) is { } notOwn)
            return notOwn;
        var list = new JsonArray();
        foreach (StoredMessage message in _database.Inbox(player, tag))
            list.Add(MessageJson(message));
        return Results.Json(new JsonObject { ["playerMessages"] = list });
    }

    IResult Get(HttpContext context, string player, string install, string id)
    {
        if (Recipient(context, player, install, id, out StoredMessage? message) is { } refused)
            return refused;
        return Results.Json(MessageJson(message!));
    }

    async Task<IResult> Update(HttpContext context, string player, string install, string id)
    {
        if (Recipient(context, player, install, id, out StoredMessage? message) is { } refused)
            return refused;
        JsonObject? body = await PlayernamePages.ReadJson(context);
        if (body == null)
            return Bad("The body must be a JSON object.");
        if (body["version"] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double version)
            || version != Math.Floor(version) || version < 0 || version > int.MaxValue)
            return Bad("The version must be a whole number.");
        if (DataText(body) is not string data)
            return Bad($"The data must be a JSON object of at most {_options.MaxMessageDataBytes} bytes.");
        if ((int)version > message!.Version)
            return Bad("The version is newer than the message's.");
        (bool updated, int stored) = _database.UpdateMessage(id, (int)version, data);
        if (!updated)
            return PlayernamePages.Refuse(StatusCodes.Status409Conflict, ErrorVersionConflict, $"The message is at version {stored}; read it again before updating it.");
        return Results.Json(new JsonObject { ["messageUuid"] = id, ["version"] = stored });
    }

    async Task<IResult> MarkRead(HttpContext context, string install, string player)
    {
        if (_accounts.Authorize(context, Resource, out IssuedToken? token) is { } refused)
            return refused;
        if (NotOwn(token!, player, install) is { } notOwn)
            return notOwn;
        JsonObject? body = await PlayernamePages.ReadJson(context);
        string id = body == null ? string.Empty : Text(body, "messageUuid");
        StoredMessage? message = id.Length == 0 ? null : _database.FindMessage(id);
        if (message == null || message.ToAccount != player)
            return NoSuchMessage();
        _database.MarkMessageRead(id);
        return Results.Json(new JsonObject { ["messageUuid"] = id, ["read"] = true });
    }

    /// <summary>The token's checks, then the message, which must be addressed to the player.</summary>
    IResult? Recipient(HttpContext context, string player, string install, string id, out StoredMessage? message)
    {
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
    IResult? NotOwn(IssuedToken token, string account, string install)
    {
        if (token.AccountId == null || token.AccountId != account || (token.InstallId != null && token.InstallId != install))
            return PlayernamePages.Refuse(StatusCodes.Status403Forbidden, PlayernamePages.ErrorBadToken, "The token is not this player's.");
        if (_database.FindInstall(install)?.AccountId != account)
            return PlayernamePages.Refuse(StatusCodes.Status403Forbidden, PlayernamePages.ErrorBadToken, "The install is not linked to this player.");
        return null;
    }

    /// <summary>The body's "data" as JSON text when it is an object within the size cap (null data counts as an empty object).</summary>
    string? DataText(JsonObject body)
    {
        JsonNode? data = body["data"];
        if (data != null && data is not JsonObject)
            return null;
        string text = data?.ToJsonString() ?? "{}";
        return System.Text.Encoding.UTF8.GetByteCount(text) <= _options.MaxMessageDataBytes ? text : null;
    }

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

    static IResult NoSuchMessage() => PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorBadRequest, "No such message.");

    static IResult Bad(string message) => PlayernamePages.Refuse(StatusCodes.Status400BadRequest, PlayernamePages.ErrorBadRequest, message);

    static string Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;
}
