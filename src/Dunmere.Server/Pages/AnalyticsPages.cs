using System.Text.Json;
using Google.Protobuf;
using Microsoft.AspNetCore.Http.Features;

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

    const string PlainText = "text/plain; charset=utf-8";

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
    public static void Map(WebApplication app)
    {
        var pages = new AnalyticsPages(app.Services.GetRequiredService<GameDatabase>(), app.Services.GetRequiredService<ServerOptions>(),
            app.Services.GetRequiredService<ILogger<AnalyticsPages>>());
        // Handlers, not plain request delegates, so that the result they give is written as the reply.
        Func<HttpContext, Task<IResult>> events = pages.Events;
        Func<HttpContext, Task<IResult>> consent = pages.Consent;
        app.MapPost(AnalyticsPrefix + "/events", events);
        app.MapGet(AnalyticsPrefix + "/get_properties", () => pages.GetProperties());
        app.MapPost(ConsentPrefix, consent);
        app.MapGet(ConsentPrefix + "/terms", () => Results.Text(TermsPage, "text/html; charset=utf-8"));
    }

    const string TermsPage = """
        <!DOCTYPE html><html lang="en"><head><meta charset="utf-8"><title>Dunmere: Terms of Service and Privacy Policy</title></head>
        <body><h1>Terms of Service and Privacy Policy</h1>
        <p>Dunmere records how the game is played (events such as the first start, levels reached and time played) together with
        a random install id and a description of the kind of machine. Nothing is sent before you accept, and after a refusal nothing is kept.</p>
        <p>Your answer is recorded with its time so that it can be honoured.</p></body></html>
        """;

    public async Task<IResult> Events(HttpContext context)
    {
        byte[]? body = await ReadBody(context, MaxBatchBytes);
        if (body == null)
            return Results.Text("TOO_LARGE", PlainText, statusCode: StatusCodes.Status413PayloadTooLarge);
        VMAnalyticsContainer batch;
        try
        {
            batch = VMAnalyticsContainer.Parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException)
        {
            _log.LogWarning("events: a batch of {Bytes} bytes does not decode", body.Length);
            return Results.Text("BAD_BATCH", PlainText, statusCode: StatusCodes.Status400BadRequest);
        }
        if (string.IsNullOrEmpty(batch.TablePrefix))
            return Results.Text("NO_TABLE_PREFIX", PlainText, statusCode: StatusCodes.Status400BadRequest);

        DateTimeOffset now = _options.Clock.GetUtcNow();
        long receivedMicros = (now - DateTimeOffset.UnixEpoch).Ticks / 10;
        string address = context.Connection.RemoteIpAddress?.ToString() ?? string.Empty;
        int stored = 0;
        foreach (VMAnalyticsContainer.Types.VMAnalyticsEvent e in batch.VmAnalyticsEvents)
        {
            e.ServerReceiveTimestamp = receivedMicros;
            if (context.Connection.RemoteIpAddress?.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6)
                e.ClientHostIpv6 = address;
            else
                e.ClientHostIpv4 = address;
            string parameters = string.Join(", ", e.EventParams.Select(p => p.Key + "=" + Value(p)));
            if (_database.StoreAnalyticsEvent(batch.TablePrefix, e.UniqueEventId, e.EventName, e.EventTimestamp, now.ToUnixTimeSeconds(), parameters, e.ToByteArray()))
                stored++;
        }
        _log.LogInformation("events: {Stored} of {Count} events stored for {Prefix}", stored, batch.VmAnalyticsEvents.Count, batch.TablePrefix);
        return Results.Text("OK", PlainText);
    }

    public IResult GetProperties()
    {
        string path = Path.Combine(_options.ContentFolder, OverridesFile);
        if (!File.Exists(path))
            return Results.Text("{}", "application/json");
        try
        {
            string text = File.ReadAllText(path);
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return Results.Text(text, "application/json");
            _log.LogWarning("get_properties: {File} holds no JSON object; the client's defaults stand", OverridesFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.LogWarning("get_properties: {File} cannot be read: {Error}; the client's defaults stand", OverridesFile, e.Message);
        }
        return Results.Text("{}", "application/json");
    }

    public async Task<IResult> Consent(HttpContext context)
    {
        (IFormCollection? form, IResult? refusal) = await SmallForm.ReadAsync(context);
        if (form == null)
            return refusal!;
        if (form["command"].ToString() != "getrules")
            return Results.Text("UNKNOWN_COMMAND", PlainText, statusCode: StatusCodes.Status400BadRequest);
        string data = form["data"].ToString();
        if (!TryReadConsent(data, out string installId, out bool given, out long answered))
            return Results.Text("BAD_DATA", PlainText, statusCode: StatusCodes.Status400BadRequest);
        _database.StoreConsent(installId, given, answered, _options.Clock.GetUtcNow().ToUnixTimeSeconds(), data);
        _log.LogInformation("consent: a record stored, consent {Given}", given ? "given" : "denied");
        return Results.Text("{}", "application/json");
    }

    static bool TryReadConsent(string data, out string installId, out bool given, out long answered)
    {
        installId = string.Empty;
        given = false;
        answered = 0;
        try
        {
            using JsonDocument document = JsonDocument.Parse(data);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("InstallId", out JsonElement install) || install.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("ConsentGiven", out JsonElement consent) || consent.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
                || !root.TryGetProperty("TimeAnswered", out JsonElement time) || !time.TryGetUInt32(out uint seconds)
                || !root.TryGetProperty("GameShortcode", out JsonElement game) || game.ValueKind != JsonValueKind.String)
                return false;
            installId = install.GetString()!;
            if (installId.Length > WireLimits.MaxUidLength)
                return false;
            given = consent.GetBoolean();
            answered = seconds;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static string Value(VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam p) => p.ValueCase switch
    {
        VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam.ValueOneofCase.IntValue => p.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam.ValueOneofCase.DoubleValue => p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam.ValueOneofCase.BoolValue => p.BoolValue ? "true" : "false",
        _ => p.StringValue,
    };

    /// <summary>The body, or none when it is larger than the limit (read no further than that).</summary>
    static async Task<byte[]?> ReadBody(HttpContext context, int maxBytes)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBytes;
        if (context.Request.ContentLength > maxBytes)
            return null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                    return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }
}
