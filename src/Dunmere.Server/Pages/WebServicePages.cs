/*
 * Routes the game's posted forms, sorted by platform folder, to handlers that work on the database
 * and answer in plain text. UserProps and Api first go through ReadPlayerForm, which hands back
 * either a form with a valid uid or a finished refusal. Error makes its own checks, because a
 * report may come without a uid and its limit must act before the body is read. A player is
 * created on first contact, after the request's own input has passed. The attempt limiters count
 * across requests, so one instance has to outlive a single request for the limits to mean
 * anything.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Primitives;

namespace DunmereServer;

/// <summary>
/// The game web service's pages: the pull of user properties, the action requests, crash reports and
/// the time page. Replies are plain text words, currency lists or "key = value" lines. The log names
/// players by their number only: device ids, codes and mail addresses stay out of it.
/// </summary>
public sealed class WebServicePages
{
    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly ILogger<WebServicePages> _log;
    readonly AttemptLimiter _redeemsPerPlayer;
    readonly AttemptLimiter _redeemsPerAddress;
    readonly AttemptLimiter _reportsPerAddress;

    public WebServicePages(GameDatabase database, ServerOptions options, ILogger<WebServicePages> log)
    {
        _database = database;
        _options = options;
        _log = log;
        // Both redeem limiters use the same window but count apart: with the default options, 10
        // tries per player and 60 per address in ten minutes.
        _redeemsPerPlayer = new AttemptLimiter(options.RedeemAttemptsPerPlayer, options.RedeemWindow);
        _redeemsPerAddress = new AttemptLimiter(options.RedeemAttemptsPerAddress, options.RedeemWindow);
        _reportsPerAddress = new AttemptLimiter(options.CrashReportsPerAddress, options.CrashReportWindow);
    }

    /// <summary>
    /// Each use reads the clock again, so a method that needs one consistent moment keeps it in a
    /// local, as UserProps and Redeem do.
    /// </summary>
    DateTimeOffset Now => _options.Clock.GetUtcNow();

    long UnixNow => Now.ToUnixTimeSeconds();

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.WebPrefix);
        group.MapPost("/{platform}/userprops.php", (HttpContext context, string platform, WebServicePages pages) => pages.UserProps(context, platform));
        group.MapPost("/{platform}/api.php", (HttpContext context, string platform, WebServicePages pages) => pages.Api(context, platform));
        group.MapPost("/{platform}/error.php", (HttpContext context, string platform, WebServicePages pages) => pages.Error(context, platform));
        group.MapMethods("/time.html", ["GET", "HEAD"], (HttpContext context, WebServicePages pages) => pages.Time(context));
    }

    /// <summary>
    /// Collects the reply as key and value pairs in a fixed order and writes them out at the end.
    /// Parts with nothing to tell are left out instead of being sent empty.
    /// </summary>
    public async Task<Results<ContentHttpResult, NotFound>> UserProps(HttpContext context, string platform)
    {
        (IFormCollection? form, string uid, Results<ContentHttpResult, NotFound>? refusal) = await ReadPlayerForm(context, platform);
        if (form == null)
            return refusal!;

        long now = UnixNow;
        Player player = _database.GetOrCreatePlayer(uid, now);
        // Days played are whole 24-hour spans since the first contact, plus one: 86399 seconds
        // give 1, 86400 give 2.
        var lines = new List<(string Key, string Value)>
        {
            (ReplyKeys.UserKey, player.FriendCode),
            (ReplyKeys.UserId, player.Id.ToString(CultureInfo.InvariantCulture)),
            (ReplyKeys.DaysPlayed, ((now - player.FirstSeen) / 86400 + 1).ToString(CultureInfo.InvariantCulture)),
        };
        string undelivered;
        string deliveries = string.Empty;
        if (form.ContainsKey(DeliveredField))
        {
            // A game that confirms: what it granted and saved is done with; the rest goes out again, by id,
            // until it is confirmed, so a reply lost on the way loses nothing.
            _database.ConfirmDeliveries(player.Id, DeliveryIds(form[DeliveredField].ToString()), now);
            // Read after the confirmation above, so a delivery confirmed by this very request is
            // not sent out again in its reply.
            List<(long Id, string Currency, decimal Amount)> pending = _database.PendingDeliveries(player.Id, GameDatabase.Undelivered, MaxDeliveriesPerPull);
            // Each entry is the delivery's id, a colon and a currency list of one item; the id is
            // what the game sends back to confirm it.
            deliveries = string.Join(",", pending.Select(d => d.Id.ToString(CultureInfo.InvariantCulture) + ":" + CurrencyList.Format([(d.Currency, d.Amount)])));
            if (deliveries.Length > 0)
                lines.Add((ReplyKeys.Deliveries, deliveries));
            // The amounts already travel with their ids, so the list is empty here and only the
            // Cranes value is passed; adding them would announce the same delivery twice.
            undelivered = CurrencyList.Format([], player.Cranes);
        }
        else
        {
            // Without the field the game cannot confirm anything, so it gets the pending amounts
            // as one list without ids.
            undelivered = CurrencyList.Format(_database.TakePending(player.Id, GameDatabase.Undelivered, now), player.Cranes);
        }
        if (undelivered.Length > 0)
            lines.Add((ReplyKeys.Undelivered, undelivered));
        // Friend rewards go out this way in both cases; they carry no ids, so the confirmation
        // above does not cover them.
        string friendRewards = CurrencyList.Format(_database.TakePending(player.Id, GameDatabase.FriendRewards, now));
        if (friendRewards.Length > 0)
            lines.Add((ReplyKeys.FriendRewards, friendRewards));
        // No current sale means neither line is sent. The game gets the seconds left, not the end
        // time: an end at 1000 seen at 940 gives 60.
        if (_database.CurrentSale(now) is (string type, long endsAt))
        {
            lines.Add((ReplyKeys.SaleType, type));
            lines.Add((ReplyKeys.SaleSeconds, (endsAt - now).ToString(CultureInfo.InvariantCulture)));
        }
        foreach ((string key, string value) in _database.PropertiesFor(player.Id))
        {
            // A stored property under a reserved key is dropped, so it cannot add a second,
            // conflicting line for that key.
            if (!ReplyKeys.Reserved.Contains(key))
                lines.Add((key, value));
        }

        if (undelivered.Length > 0 || deliveries.Length > 0 || friendRewards.Length > 0)
            _log.LogInformation("pull: player #{Player} gets undelivered '{Undelivered}', deliveries '{Deliveries}', friend rewards '{Rewards}'", player.Id, undelivered, deliveries, friendRewards);
        else
            _log.LogInformation("pull: player #{Player}", player.Id);
        var text = new StringBuilder();
        // Every line ends in a line feed, the last one too.
        foreach ((string key, string value) in lines)
            text.Append(key).Append(" = ").Append(value).Append('\n');
        return Replies.Word(text.ToString());
    }

    /// <summary>The pull's field with the delivery ids the game has granted and saved; a game that sends it (even empty) confirms its deliveries.</summary>
    public const string DeliveredField = "delivered";

    /// <summary>The most deliveries one pull reply carries; the rest follow with the next pulls.</summary>
    public const int MaxDeliveriesPerPull = 50;

    // The ids of a "delivered" field; parts that are not ids are left out, and no more than a pull can carry.
    static IEnumerable<long> DeliveryIds(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(part => long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : 0)
            .Where(id => id > 0)
            .Take(2 * MaxDeliveriesPerPull);

    public async Task<Results<ContentHttpResult, NotFound>> Api(HttpContext context, string platform)
    {
        (IFormCollection? form, string uid, Results<ContentHttpResult, NotFound>? refusal) = await ReadPlayerForm(context, platform);
        if (form == null)
            return refusal!;
        string action = form["action"].ToString();
        // The match is exact and case-sensitive; a form without an action yields an empty text and
        // ends in the default case.
        switch (action)
        {
            case "redeemcode_extended":
                return Redeem(context, form, uid);
            case "purchase_intent":
                {
                    string item = form["item"].ToString();
                    // Checked before the player is looked up, so a refused item neither creates a
                    // player nor records anything.
                    if (item.Length == 0 || item.Length > WireLimits.MaxItemLength || HasControl(item))
                        return Refuse(StatusCodes.Status400BadRequest, "INVALID_ITEM");
                    Player player = _database.GetOrCreatePlayer(uid, UnixNow);
                    _database.RecordPurchaseIntent(player.Id, item, UnixNow);
                    _log.LogInformation("purchase intent: player #{Player}, {Item}", player.Id, item);
                    return Replies.Word("OK");
                }
            case "getallpricepoints":
                // The file names are fixed here and never come from the request.
                return PricePoints("pricepoints.txt");
            case "getcranepricepoints":
                return PricePoints("cranepricepoints.txt");
            case "register":
                {
                    string email = form["email"].ToString().Trim();
                    // As with the item above, a bad address is refused before a player is created
                    // for it.
                    if (!LooksLikeEmail(email))
                        return Refuse(StatusCodes.Status400BadRequest, "INVALID_EMAIL");
                    Player player = _database.GetOrCreatePlayer(uid, UnixNow);
                    _database.RegisterNewsletter(player.Id, email, UnixNow);
                    _log.LogInformation("newsletter: player #{Player} signed up", player.Id);
                    return Replies.Word("SUCCESS");
                }
            default:
                // The action's text comes from the request and is left out of the log line.
                _log.LogWarning("api: unknown action refused");
                return Refuse(StatusCodes.Status400BadRequest, "UNKNOWN_ACTION");
        }
    }

    /// <summary>
    /// The order matters: the platform check comes first, so unknown folders use up no attempts,
    /// then the limit, then the body. Connections without a remote address share one count under
    /// "unknown".
    /// </summary>
    public async Task<Results<ContentHttpResult, NotFound>> Error(HttpContext context, string platform)
    {
        if (!GameServer.PlatformFolders.Contains(platform))
            return TypedResults.NotFound();
        // Refused unread: a flood of reports from one address costs neither memory nor the disk.
        if (!_reportsPerAddress.TryAttempt(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", Now))
        {
            _log.LogWarning("crash report refused: the address is over its limit");
            return Refuse(StatusCodes.Status429TooManyRequests, "TOO_MANY_REPORTS");
        }
        (IFormCollection? form, FormRefusal? refusal) = await FormBody.ReadAsync(context, WireLimits.MaxCrashReportBytes, WireLimits.MaxCrashFieldLength);
        if (form == null)
            return Replies.Word(refusal!.Value.Word, refusal.Value.Status);
        // A missing or invalid uid does not refuse the report; it is stored without a player.
        Player? player = TryUid(form, out string uid) ? _database.GetOrCreatePlayer(uid, UnixNow) : null;
        // The "uid" field is left out, as the player's number is stored beside the report. A field
        // sent twice is joined with a comma: "1" and "2" are kept as "1,2".
        var fields = form.Where(f => f.Key != "uid").ToDictionary(f => f.Key, f => f.Value.ToString(), StringComparer.Ordinal);
        _database.RecordCrashReport(player?.Id, JsonSerializer.Serialize(fields), UnixNow, _options.MaxCrashReportsKept, _options.MaxCrashReportBytesKept);
        _log.LogInformation("crash report stored for player #{Player}", player?.Id);
        return Replies.Word("OK");
    }

    /// <summary>
    /// The time travels in the Date header, in UTC and from the configured clock; the page itself
    /// is empty. It must not be cached, since a stored copy would tell an old time.
    /// </summary>
    public ContentHttpResult Time(HttpContext context)
    {
        context.Response.Headers.Date = Now.ToString("R", CultureInfo.InvariantCulture);
        context.Response.Headers.CacheControl = "no-store";
        return TypedResults.Text("<!DOCTYPE html><html><body></body></html>", "text/html; charset=utf-8");
    }

    ContentHttpResult Redeem(HttpContext context, IFormCollection form, string uid)
    {
        string code = form["code"].ToString().Trim();
        // A malformed code is refused before the limiters are asked, so it costs no attempt and
        // creates no player.
        if (code.Length == 0 || code.Length > WireLimits.MaxCodeLength || HasControl(code))
            return Refuse(StatusCodes.Status400BadRequest, "INVALID_CODE");
        DateTimeOffset now = Now;
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        Player player = _database.GetOrCreatePlayer(uid, now.ToUnixTimeSeconds());
        // The player's limit is asked first, and a refusal there skips the address limiter. One
        // player over the limit therefore does not use up the allowance of others behind the same
        // address.
        if (!_redeemsPerPlayer.TryAttempt("player:" + player.Id.ToString(CultureInfo.InvariantCulture), now) || !_redeemsPerAddress.TryAttempt("address:" + address, now))
        {
            _log.LogWarning("redeem: player #{Player} is over the attempt limit", player.Id);
            return Refuse(StatusCodes.Status429TooManyRequests, "TOO_MANY_ATTEMPTS");
        }
        string reply = _database.Redeem(player, code, now.ToUnixTimeSeconds(), _options.FriendCodeLimit);
        _log.LogInformation("redeem: player #{Player} -> {Reply}", player.Id, reply);
        return Replies.Word(reply);
    }

    /// <summary>
    /// Reads the file on each request, so an edited list is served without a restart. When it
    /// cannot be read, the game gets only a word; the path and the reason go to the log.
    /// </summary>
    ContentHttpResult PricePoints(string fileName)
    {
        string path = Path.Combine(_options.ContentFolder, fileName);
        try
        {
            return Replies.Word(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("price points: cannot read {Path}: {Problem}", path, e.Message);
            return Refuse(StatusCodes.Status500InternalServerError, "NO_PRICEPOINTS");
        }
    }

    /// <summary>A game's form of a known platform with a player's uid, or none with the refusal to answer.</summary>
    static async Task<(IFormCollection? Form, string Uid, Results<ContentHttpResult, NotFound>? Refusal)> ReadPlayerForm(HttpContext context, string platform)
    {
        // Checked before the body is read, so an unknown platform gets its 404 without any form
        // parsing.
        if (!GameServer.PlatformFolders.Contains(platform))
            return (null, string.Empty, TypedResults.NotFound());
        (IFormCollection? form, FormRefusal? refusal) = await FormBody.ReadAsync(context);
        if (form == null)
            return (null, string.Empty, Replies.Word(refusal!.Value.Word, refusal.Value.Status));
        if (!TryUid(form, out string uid))
            return (null, string.Empty, Refuse(StatusCodes.Status400BadRequest, "MISSING_UID"));
        // The one return with a form, and the one with a null refusal; callers test the form and
        // then use the refusal unchecked.
        return (form, uid, null);
    }

    /// <summary>
    /// Look at the result before using the uid: on false it may still hold the rejected text, for
    /// example one that is too long.
    /// </summary>
    static bool TryUid(IFormCollection form, out string uid)
    {
        StringValues values = form["uid"];
        // Exactly one value is taken. A missing uid and a repeated one both become empty and fail
        // the length test below.
        uid = values.Count == 1 ? values.ToString() : string.Empty;
        return uid.Length > 0 && uid.Length <= WireLimits.MaxUidLength && !HasControl(uid);
    }

    static bool HasControl(string text) => text.Any(char.IsControl);

    static bool LooksLikeEmail(string email)
    {
        int at = email.IndexOf('@', StringComparison.Ordinal);
        return email.Length <= WireLimits.MaxEmailLength && at > 0 && at == email.LastIndexOf('@') && email.IndexOf('.', at) > at + 1
            && !email.EndsWith('.') && !email.Any(c => char.IsControl(c) || char.IsWhiteSpace(c));
    }

    static ContentHttpResult Refuse(int status, string word) => Replies.Word(word, status);
}
