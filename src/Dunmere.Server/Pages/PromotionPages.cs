/*
 * Answers a form-based command endpoint and a picture route under one prefix. Map wires both; a
 * post goes through Api, which reads the form, limits and parses its data field and only then
 * picks the command, so either command needs a data object with an app_id. Rules reads the rules
 * file for each request and rewrites picture names into addresses that lead back to Asset, which
 * looks in the same folder. Report boils the posted lists down to compact text and checks their
 * total before it stores a row. Requests share nothing here but the injected database, options and
 * log.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The promotion API: "getrules" answers the rules of the content folder's "promo/rules.json", with each
/// picture's name turned into its address on this server; "report" parses the counts a game sends, stores
/// them and answers "OK". "/promotion/assets/{name}" serves the pictures. The log names no device.
/// </summary>
public sealed class PromotionPages
{
    public const string Prefix = "/promotion";
    public const string Folder = "promo";
    public const string RulesFile = "rules.json";

    /// <summary>A report of a few dozen ads is well under a kilobyte; the data field may be a little more than any form field.</summary>
    public const int MaxDataLength = 16 * 1024;

    /// <summary>A report may name this many ads and campaigns; more is no game's report.</summary>
    public const int MaxReportEntries = 200;

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly ILogger<PromotionPages> _log;

    public PromotionPages(GameDatabase database, ServerOptions options, ILogger<PromotionPages> log)
    {
        _database = database;
        _options = options;
        _log = log;
    }

    string ContentFolder => Path.Combine(_options.ContentFolder, Folder);

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(Prefix);
        group.MapPost("", (HttpContext c, PromotionPages pages) => pages.Api(c));
        group.MapMethods("/assets/{name}", ["GET", "HEAD"], (HttpContext c, string name, PromotionPages pages) => pages.Asset(c, name));
    }

    public async Task<ContentHttpResult> Api(HttpContext context)
    {
        (IFormCollection? form, FormRefusal? refusal) = await FormBody.ReadAsync(context);
        // A null form comes with a refusal, and the next line relies on that when it reads the
        // value unchecked.
        if (form == null)
            return Replies.Word(refusal!.Value.Word, refusal.Value.Status);
        string data = form["data"].ToString();
        // Length counts characters, not bytes: 16384 pass and 16385 get a 413, before any parsing
        // is done.
        if (data.Length > MaxDataLength)
            return Replies.Word("TOO_LARGE", StatusCodes.Status413PayloadTooLarge);
        // Parsed ahead of the command, so a "getrules" without an app_id is answered BAD_DATA
        // although Rules uses none of the fields.
        JsonObject? fields = ParseData(data);
        if (fields == null)
            return Replies.Word("BAD_DATA", StatusCodes.Status400BadRequest);
        return form["command"].ToString() switch
        {
            "getrules" => Rules(context),
            "report" => Report(fields, data),
            _ => Replies.Word("UNKNOWN_COMMAND", StatusCodes.Status400BadRequest),
        };
    }

    ContentHttpResult Rules(HttpContext context)
    {
        // The tree is parsed anew for each call, so the edits below touch this reply only and a
        // changed file shows with the next request.
        JsonObject? rules = ReadRules();
        if (rules == null)
            return Replies.Word("NO_RULES", StatusCodes.Status503ServiceUnavailable);
        // Built from the scheme and host of the request, so the pictures are fetched under the
        // same name the game used to get here.
        string assets = $"{context.Request.Scheme}://{context.Request.Host}{Prefix}/assets/";
        if (rules["rules"]?["ads"] is JsonObject ads)
        {
            // The writes below change members of an entry, not the object or list being
            // enumerated, so both loops stay valid. A value that is not an array counts as an
            // empty list.
            foreach ((string _, JsonNode? list) in ads)
            {
                foreach (JsonNode? ad in list as JsonArray ?? [])
                {
                    if (ad is not JsonObject entry)
                        continue;
                    foreach (string member in new[] { "asset", "asset_small" })
                    {
                        // A name with "://" is already an address and stays as it is; "a b.png"
                        // becomes an address ending in "/promotion/assets/a%20b.png".
                        if (entry[member] is JsonValue value && value.TryGetValue(out string? name) && !name.Contains("://", StringComparison.Ordinal))
                            entry[member] = assets + Uri.EscapeDataString(name);
                    }
                }
            }
        }
        rules["status"] = "OK";
        _log.LogInformation("promotion: rules sent");
        return Replies.JsonText(rules.ToJsonString());
    }

    ContentHttpResult Report(JsonObject fields, string data)
    {
        if (!TryCounts(fields["ads"], out string ads, out long adSum) || !TryCounts(fields["campaigns"], out string campaigns, out long campaignSum))
            return Replies.Word("BAD_DATA", StatusCodes.Status400BadRequest);
        // A missing or unreadable sum becomes -1, which the masked total below can never equal, so
        // such a report is refused.
        long sum = Number(fields["sum"]) ?? -1;
        // The total is compared modulo 2^32: counts that add up to 4294967300 must come with a sum
        // of 4.
        if (sum != ((adSum + campaignSum) & uint.MaxValue))
            return Replies.Word("BAD_SUM", StatusCodes.Status400BadRequest);
        var row = new GameDatabase.PromotionReportRow(_options.Clock.GetUtcNow().ToUnixTimeSeconds(), Text(fields["app_id"]), Text(fields["platform"]),
            Text(fields["attr_device_id"]), Text(fields["rules_uuid"]), Number(fields["interval"]) ?? 0, ads, campaigns, sum);
        _database.StorePromotionReport(row, data);
        _log.LogInformation("promotion: a report of {Sum} views and clicks stored for {App}", sum, row.AppId);
        return Replies.JsonText("{\"status\": \"OK\", \"version\": \"1\"}");
    }

    public async Task Asset(HttpContext context, string name)
    {
        // A name is one picture of the folder, never a path.
        bool picture = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);
        // Everything turned down here gets the same 404 as a missing picture. The extension test
        // also keeps the rules file, which lies in this folder, from being served.
        if (!picture || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal) || name.StartsWith('.'))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string path = Path.Combine(ContentFolder, name);
        if (!File.Exists(path))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        context.Response.ContentType = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";
        // Set before the HEAD check, so a HEAD request learns type and length without a body.
        context.Response.ContentLength = new FileInfo(path).Length;
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        await context.Response.SendFileAsync(path, context.RequestAborted);
    }

    /// <summary>
    /// A missing file reaches the catch as an IOException, so "absent", "unreadable" and "not an
    /// object" all end as null, which Rules answers with a 503; the log tells them apart.
    /// </summary>
    JsonObject? ReadRules()
    {
        string path = Path.Combine(ContentFolder, RulesFile);
        try
        {
            if (JsonBody.ParseObject(File.ReadAllText(path)) is JsonObject rules)
                return rules;
            _log.LogWarning("promotion: {File} holds no readable JSON object", RulesFile);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("promotion: {File} cannot be read: {Error}", RulesFile, e.Message);
            return null;
        }
    }

    /// <summary>
    /// The app_id must be a plain JSON value: a string or a number will do, while an object, an
    /// array, null or no member at all makes the data bad.
    /// </summary>
    static JsonObject? ParseData(string data) => JsonBody.ParseObject(data) is JsonObject fields && fields["app_id"] is JsonValue ? fields : null;

    // Entries "id:views/clicks" joined by spaces, with their total; a missing list is empty.
    static bool TryCounts(JsonNode? node, out string text, out long sum)
    {
        // Set first so that a missing list succeeds with no text and a zero total. After a false
        // result the sum may hold a partial total, so use the outputs only on true.
        text = string.Empty;
        sum = 0;
        if (node == null)
            return true;
        if (node is not JsonArray list || list.Count > MaxReportEntries)
            return false;
        var parts = new List<string>();
        foreach (JsonNode? element in list)
        {
            // One entry without an id from 1 to 4294967295 refuses the entire list.
            if (element is not JsonObject entry || Number(entry["id"]) is not long id || id is <= 0 or > uint.MaxValue)
                return false;
            long views = Number(entry["views"]) ?? 0, clicks = Number(entry["clicks"]) ?? 0;
            // With at most 200 entries, these bounds keep the total under about 1.72 trillion, far
            // from overflowing a long.
            if (views is < 0 or > uint.MaxValue || clicks is < 0 or > uint.MaxValue)
                return false;
            // An entry with id 7, 3 views and 1 click becomes "7:3/1" and adds 4 to the sum.
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{id}:{views}/{clicks}"));
            sum += views + clicks;
        }
        text = string.Join(' ', parts);
        return true;
    }

    // The game writes every value as a JSON string; a number is read as well.
    static long? Number(JsonNode? node)
    {
        if (node is not JsonValue value)
            return null;
        if (value.TryGetValue(out long number))
            return number;
        // Only digits with an optional leading sign parse: "12" gives 12, while "1.5" and " 12"
        // give null, which each caller treats in its own way.
        return value.TryGetValue(out string? text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) ? parsed : null;
    }

    /// <summary>
    /// Anything but a JSON string becomes empty, a number included, and a long text is cut rather
    /// than refused.
    /// </summary>
    static string Text(JsonNode? node)
    {
        string text = node is JsonValue value && value.TryGetValue(out string? s) ? s : string.Empty;
        return text.Length > WireLimits.MaxUidLength ? text[..WireLimits.MaxUidLength] : text;
    }
}
