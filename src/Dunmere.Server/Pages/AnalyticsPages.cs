/*
 * Takes in analytics batches and consent answers over HTTP and stores them through GameDatabase.
 * Map ties the routes to methods of an AnalyticsPages instance supplied by the services, and the
 * two POST handlers check their input before they write, answering a bad one with a short word and
 * a 4xx status. The two GET routes read no stored records: one serves a JSON file from the content
 * folder, the other a constant page. The instance keeps no state that changes between requests.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Google.Protobuf;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The analytics collector ("events" takes Protocol Buffers batches, "get_properties" serves the queue
/// overrides) and the consent API (each install's latest terms-consent record, and the terms page).
/// The log names no install: ids stay in the database.
/// </summary>
public sealed class AnalyticsPages
{
    public const string AnalyticsPrefix = "/analytics";
    public const string ConsentPrefix = "/consent";

    /// <summary>A batch of 101 events with their properties is some 60 KB; ten times that is a fault or an attack.</summary>
    public const int MaxBatchBytes = 1024 * 1024;

    /// <summary>The overrides the collector serves, in the content folder; none serves an empty object (the client's defaults).</summary>
    public const string OverridesFile = "analytics-overrides.json";

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly ILogger<AnalyticsPages> _log;

    public AnalyticsPages(GameDatabase database, ServerOptions options, ILogger<AnalyticsPages> log)
    {
        _database = database;
        _options = options;
        _log = log;
    }

    /// <summary>Maps the collector's and the consent API's pages.</summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder analytics = routes.MapGroup(AnalyticsPrefix);
        analytics.MapPost("/events", (HttpContext c, AnalyticsPages pages) => pages.Events(c));
        analytics.MapGet("/get_properties", (AnalyticsPages pages) => pages.GetProperties());
        RouteGroupBuilder consent = routes.MapGroup(ConsentPrefix);
        consent.MapPost("", (HttpContext c, AnalyticsPages pages) => pages.Consent(c));
        consent.MapGet("/terms", () => TypedResults.Text(TermsPage, "text/html; charset=utf-8"));
    }

    const string TermsPage = """
        <!DOCTYPE html><html lang="en"><head><meta charset="utf-8"><title>Dunmere: Terms of Service and Privacy Policy</title></head>
        <body><h1>Terms of Service and Privacy Policy</h1>
        <p>Dunmere records how the game is played (events such as the first start, levels reached and time played) together with
        a random install id and a description of the kind of machine. Nothing is sent before you accept, and after a refusal nothing is kept.</p>
        <p>Your answer is recorded with its time so that it can be honoured.</p></body></html>
        """;

    public async Task<ContentHttpResult> Events(HttpContext context)
    {
        // Null is taken to mean a body over the cap. A zero-byte array is valid Protocol Buffers
        // input, so it would pass the decoding and be left to the table-prefix check.
        byte[]? body = await RequestBody.ReadAsync(context, MaxBatchBytes);
        if (body == null)
            return Replies.Word("TOO_LARGE", StatusCodes.Status413PayloadTooLarge);
        VMAnalyticsContainer batch;
        try
        {
            batch = VMAnalyticsContainer.Parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException)
        {
            _log.LogWarning("events: a batch of {Bytes} bytes does not decode", body.Length);
            return Replies.Word("BAD_BATCH", StatusCodes.Status400BadRequest);
        }
        if (string.IsNullOrEmpty(batch.TablePrefix))
            return Replies.Word("NO_TABLE_PREFIX", StatusCodes.Status400BadRequest);

        // One clock reading serves the whole batch, so its events share the same receive time.
        DateTimeOffset now = _options.Clock.GetUtcNow();
        // A tick is 100 nanoseconds, so ten make a microsecond: one second after the epoch is
        // 10,000,000 ticks and gives 1,000,000. The separate time argument of the store call is in
        // whole seconds instead.
        long receivedMicros = (now - DateTimeOffset.UnixEpoch).Ticks / 10;
        string address = context.Connection.RemoteIpAddress?.ToString() ?? string.Empty;
        int stored = 0;
        foreach (VMAnalyticsContainer.Types.VMAnalyticsEvent e in batch.VmAnalyticsEvents)
        {
            // The receive time and the address must be set before ToByteArray below, because the
            // stored bytes are the event as it stands at that moment.
            e.ServerReceiveTimestamp = receivedMicros;
            // An unknown remote address takes the else branch and is stored as empty text. An IPv4
            // client that a dual-stack socket reports as ::ffff:a.b.c.d counts as IPv6 here.
            if (context.Connection.RemoteIpAddress?.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
                e.ClientHostIpv6 = address;
            else
                e.ClientHostIpv4 = address;
            // A readable copy of the parameters beside the raw bytes, for example "level=3,
            // first=true".
            string parameters = string.Join(", ", e.EventParams.Select(p => p.Key + "=" + Value(p)));
            // An event for which the store returns false is left out of the count but is no error:
            // the loop goes on and the client still gets OK.
            if (_database.StoreAnalyticsEvent(batch.TablePrefix, e.UniqueEventId, e.EventName, e.EventTimestamp, now.ToUnixTimeSeconds(), parameters, e.ToByteArray()))
                stored++;
        }
        _log.LogInformation("events: {Stored} of {Count} events stored for {Prefix}", stored, batch.VmAnalyticsEvents.Count, batch.TablePrefix);
        return Replies.Word("OK");
    }

    /// <summary>
    /// The file is read anew on each request, so an edit counts from the next one. A missing file
    /// is a normal state and logs nothing, while an unreadable one or one without a JSON object
    /// logs a warning; in these cases the client gets "{}".
    /// </summary>
    public ContentHttpResult GetProperties()
    {
        string path = Path.Combine(_options.ContentFolder, OverridesFile);
        if (!File.Exists(path))
            return Replies.JsonText("{}");
        // The file can vanish or be locked after the Exists check. Both raise an IOException,
        // which ends in the empty object rather than a failed request.
        try
        {
            string text = File.ReadAllText(path);
            // Parsing is a check and no more: the file's own text is what goes out, with its
            // spacing and member order.
            if (JsonBody.ParseObject(text) != null)
                return Replies.JsonText(text);
            _log.LogWarning("get_properties: {File} holds no readable JSON object; the client's defaults stand", OverridesFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("get_properties: {File} cannot be read: {Error}; the client's defaults stand", OverridesFile, e.Message);
        }
        return Replies.JsonText("{}");
    }

    public async Task<ContentHttpResult> Consent(HttpContext context)
    {
        (IFormCollection? form, FormRefusal? refusal) = await FormBody.ReadAsync(context);
        if (form == null)
            return Replies.Word(refusal!.Value.Word, refusal.Value.Status);
        // A missing form field reads as empty text, so a form without "command" is refused here
        // too.
        if (form["command"].ToString() != "getrules")
            return Replies.Word("UNKNOWN_COMMAND", StatusCodes.Status400BadRequest);
        string data = form["data"].ToString();
        if (!TryReadConsent(data, out string installId, out bool given, out long answered))
            return Replies.Word("BAD_DATA", StatusCodes.Status400BadRequest);
        // The raw text is stored beside the parsed fields, so members that are not passed on their
        // own, such as GameShortcode, are kept. Both times are Unix seconds: the client's answer
        // time first, then the server's receive time.
        _database.StoreConsent(installId, given, answered, _options.Clock.GetUtcNow().ToUnixTimeSeconds(), data);
        _log.LogInformation("consent: a record stored, consent {Given}", given ? "given" : "denied");
        return Replies.JsonText("{}");
    }

    /// <summary>
    /// The out values count only when the result is true; after an over-long id, installId still
    /// holds the refused text.
    /// </summary>
    static bool TryReadConsent(string data, out string installId, out bool given, out long answered)
    {
        installId = string.Empty;
        given = false;
        answered = 0;
        // A missing member and a JSON null both come back as null from the indexer and fail the
        // type test. TimeAnswered must fit an unsigned 32-bit integer, so -1, 1.5 and 4294967296
        // are refused. GameShortcode has to be present as text, though its value is not compared
        // with anything.
        if (JsonBody.ParseObject(data) is not JsonObject root
            || root["InstallId"] is not JsonValue install || install.GetValueKind() != JsonValueKind.String
            || root["ConsentGiven"] is not JsonValue consent || consent.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)
            || root["TimeAnswered"] is not JsonValue time || !time.TryGetValue(out uint seconds)
            || root["GameShortcode"] is not JsonValue game || game.GetValueKind() != JsonValueKind.String)
            return false;
        installId = install.GetValue<string>();
        if (installId.Length > WireLimits.MaxUidLength)
            return false;
        given = consent.GetValue<bool>();
        answered = seconds;
        return true;
    }

    /// <summary>
    /// Invariant formatting keeps 1.5 as "1.5"; a culture with a decimal comma would write "1,5"
    /// into a list that is itself joined with commas. A parameter with no value set falls to the
    /// last case and gives its StringValue default.
    /// </summary>
    static string Value(VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam p) => p.ValueCase switch
    {
        VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam.ValueOneofCase.IntValue => p.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam.ValueOneofCase.DoubleValue => p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam.ValueOneofCase.BoolValue => p.BoolValue ? "true" : "false",
        _ => p.StringValue,
    };
}
