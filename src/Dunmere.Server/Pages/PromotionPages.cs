using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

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

    const string PlainText = "text/plain; charset=utf-8";
    const string JsonType = "application/json";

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

    public static void Map(WebApplication app)
    {
        var pages = new PromotionPages(app.Services.GetRequiredService<GameDatabase>(), app.Services.GetRequiredService<ServerOptions>(),
            app.Services.GetRequiredService<ILogger<PromotionPages>>());
        Func<HttpContext, Task<IResult>> api = pages.Api;
        app.MapPost(Prefix, api);
        app.MapMethods(Prefix + "/assets/{name}", ["GET", "HEAD"], (HttpContext context, string name) => pages.Asset(context, name));
    }

    public async Task<IResult> Api(HttpContext context)
    {
        IFormCollection? form;
        IResult? refusal;
        try
        {
            (form, refusal) = await SmallForm.ReadAsync(context);
        }
        catch (IOException)
        {
            // A body cut off while it is read is a bad request here, not a server fault.
            return SmallForm.BadRequest();
        }
        if (form == null)
            return refusal!;
        string data = form["data"].ToString();
        if (data.Length > MaxDataLength)
            return Results.Text("TOO_LARGE", PlainText, statusCode: StatusCodes.Status413PayloadTooLarge);
        JsonObject? fields = ParseData(data);
        if (fields == null)
            return Results.Text("BAD_DATA", PlainText, statusCode: StatusCodes.Status400BadRequest);
        switch (form["command"].ToString())
        {
            case "getrules":
                return Rules(context);
            case "report":
                return Report(fields, data);
            default:
                return Results.Text("UNKNOWN_COMMAND", PlainText, statusCode: StatusCodes.Status400BadRequest);
        }
    }

    IResult Rules(HttpContext context)
    {
        JsonObject? rules = ReadRules();
        if (rules == null)
            return Results.Text("NO_RULES", PlainText, statusCode: StatusCodes.Status503ServiceUnavailable);
        string assets = $"{context.Request.Scheme}://{context.Request.Host}{Prefix}/assets/";
        if (rules["rules"]?["ads"] is JsonObject ads)
        {
            foreach ((string _, JsonNode? list) in ads)
            {
                foreach (JsonNode? ad in list as JsonArray ?? [])
                {
                    if (ad is not JsonObject entry)
                        continue;
                    foreach (string member in new[] { "asset", "asset_small" })
                    {
                        if (entry[member] is JsonValue value && value.TryGetValue(out string? name) && !name.Contains("://", StringComparison.Ordinal))
                            entry[member] = assets + Uri.EscapeDataString(name);
                    }
                }
            }
        }
        rules["status"] = "OK";
        _log.LogInformation("promotion: rules sent");
        return Results.Text(rules.ToJsonString(), JsonType);
    }

    IResult Report(JsonObject fields, string data)
    {
        if (!TryCounts(fields["ads"], out string ads, out long adSum) || !TryCounts(fields["campaigns"], out string campaigns, out long campaignSum))
            return Results.Text("BAD_DATA", PlainText, statusCode: StatusCodes.Status400BadRequest);
        long sum = Number(fields["sum"]) ?? -1;
        if (sum != ((adSum + campaignSum) & uint.MaxValue))
            return Results.Text("BAD_SUM", PlainText, statusCode: StatusCodes.Status400BadRequest);
        var row = new GameDatabase.PromotionReportRow(_options.Clock.GetUtcNow().ToUnixTimeSeconds(), Text(fields["app_id"]), Text(fields["platform"]),
            Text(fields["attr_device_id"]), Text(fields["rules_uuid"]), Number(fields["interval"]) ?? 0, ads, campaigns, sum);
        _database.StorePromotionReport(row, data);
        _log.LogInformation("promotion: a report of {Sum} views and clicks stored for {App}", sum, row.AppId);
        return Results.Text("{\"status\": \"OK\", \"version\": \"1\"}", JsonType);
    }

    public async Task Asset(HttpContext context, string name)
    {
        // A name is one picture of the folder, never a path.
        bool picture = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);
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
        context.Response.ContentLength = new FileInfo(path).Length;
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        await context.Response.SendFileAsync(path, context.RequestAborted);
    }

    JsonObject? ReadRules()
    {
        string path = Path.Combine(ContentFolder, RulesFile);
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.LogWarning("promotion: {File} cannot be read: {Error}", RulesFile, e.Message);
            return null;
        }
    }

    static JsonObject? ParseData(string data)
    {
        try
        {
            return JsonNode.Parse(data) is JsonObject fields && fields["app_id"] is JsonValue ? fields : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Entries "id:views/clicks" joined by spaces, with their total; a missing list is empty.
    static bool TryCounts(JsonNode? node, out string text, out long sum)
    {
        text = string.Empty;
        sum = 0;
        if (node == null)
            return true;
        if (node is not JsonArray list || list.Count > MaxReportEntries)
            return false;
        var parts = new List<string>();
        foreach (JsonNode? element in list)
        {
            if (element is not JsonObject entry || Number(entry["id"]) is not long id || id is <= 0 or > uint.MaxValue)
                return false;
            long views = Number(entry["views"]) ?? 0, clicks = Number(entry["clicks"]) ?? 0;
            if (views is < 0 or > uint.MaxValue || clicks is < 0 or > uint.MaxValue)
                return false;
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
        return value.TryGetValue(out string? text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) ? parsed : null;
    }

    static string Text(JsonNode? node)
    {
        string text = node is JsonValue value && value.TryGetValue(out string? s) ? s : string.Empty;
        return text.Length > WireLimits.MaxUidLength ? text[..WireLimits.MaxUidLength] : text;
    }
}
