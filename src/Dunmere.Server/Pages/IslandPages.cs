using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The visiting-islands store: an install uploads the grid of each of its islands (tile index "u,v" to
/// template name), and any install with a token reads them back as {"data": grid}. An upload is taken
/// only with the owner's own install token, for a known island, with grid keys and template names of
/// their form and within the size and member caps; a player who never uploaded is answered 404.
/// </summary>
public sealed class IslandPages
{
    public const int MaxGridBytes = 256 * 1024;
    public const int MaxMembers = 8192;

    /// <summary>The scenes of the game's nine islands.</summary>
    public static readonly IReadOnlySet<string> SceneNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "MainIsland", "Mediterranean", "Snow", "Forest", "Farmer", "Archipelago", "Luxury", "Organic", "Desert",
    };

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly PlayernamePages _accounts;
    readonly ILogger<IslandPages> _log;

    public IslandPages(GameDatabase database, ServerOptions options, PlayernamePages accounts, ILogger<IslandPages> log)
    {
        _database = database;
        _options = options;
        _accounts = accounts;
        _log = log;
    }

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.IslandsPrefix + "/islands/{installId}/{scene}");
        group.MapGet("", (HttpContext c, string installId, string scene, IslandPages pages) => pages.Get(c, installId, scene));
        group.MapPost("", (HttpContext c, string installId, string scene, IslandPages pages) => pages.Post(c, installId, scene));
    }

    /// <summary>Why a grid cannot be stored, or none (the operator's check of a seed file).</summary>
    public static string? GridRefusal(JsonNode? grid)
    {
        ReadGrid(JsonSerializer.SerializeToUtf8Bytes(grid), out string? refusal);
        return refusal;
    }

    /// <summary>
    /// The grid as it is stored (compact JSON text, in UTF-8), or none with why it cannot be: an object of "u,v"
    /// keys, each once, and template-name texts, within the caps. One pass over the text, read as
    /// strictly as every body (<see cref="JsonBody"/>), and without a string per tile: the write that the
    /// game sends most stays cheap when many arrive at once.
    /// </summary>
    public static byte[]? ReadGrid(ReadOnlySpan<byte> utf8, out string? refusal)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonBody.MaxDepth });
        byte[] stored = ArrayPool<byte>.Shared.Rent(utf8.Length + 2);
        try
        {
            int length = 0;
            // A tile takes some twenty bytes of text.
            var keys = new HashSet<long>(Math.Min(MaxMembers, utf8.Length / 16));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                refusal = "The grid must be a JSON object.";
                return null;
            }
            stored[length++] = (byte)'{';
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                ReadOnlySpan<byte> key = Unescaped(ref reader);
                long tile = Tile(key);
                refusal = tile < 0 ? "A grid key is not of the form u,v."
                    : !keys.Add(tile) ? "The body is not readable JSON text."
                    : keys.Count > MaxMembers ? "The grid has too many tiles."
                    : null;
                if (refusal != null)
                    return null;
                reader.Read();
                ReadOnlySpan<byte> template = reader.TokenType == JsonTokenType.String ? Unescaped(ref reader) : default;
                if (!IsTemplateName(template))
                {
                    refusal = "A grid value is not a template name.";
                    return null;
                }
                // Keys and names hold no character JSON escapes, so the stored text is the game's own compact form.
                if (length > 1)
                    stored[length++] = (byte)',';
                length = Append(stored, length, key);
                stored[length++] = (byte)':';
                length = Append(stored, length, template);
            }
            stored[length++] = (byte)'}';
            // Whatever follows the object (but blanks) makes the text unreadable.
            reader.Read();
            refusal = null;
            return stored[..length];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            refusal = "The body is not readable JSON text.";
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(stored);
        }
    }

    /// <summary>The text of the current token; an escaped one is decoded (and a bad escape throws).</summary>
    static ReadOnlySpan<byte> Unescaped(ref Utf8JsonReader reader) =>
        reader.ValueIsEscaped || reader.HasValueSequence ? System.Text.Encoding.UTF8.GetBytes(reader.GetString()!) : reader.ValueSpan;

    static int Append(byte[] stored, int length, ReadOnlySpan<byte> text)
    {
        stored[length++] = (byte)'"';
        text.CopyTo(stored.AsSpan(length));
        length += text.Length;
        stored[length++] = (byte)'"';
        return length;
    }

    /// <summary>A key "u,v" (one to four digits each) as one number that tells every such text apart, or -1.</summary>
    static long Tile(ReadOnlySpan<byte> key)
    {
        int comma = key.IndexOf((byte)',');
        if (comma is < 1 or > 4 || key.Length - comma - 1 is < 1 or > 4)
            return -1;
        long tile = 0;
        foreach (byte b in key)
        {
            if (b == ',')
                continue;
            if (b is < (byte)'0' or > (byte)'9')
                return -1;
            tile = tile * 10 + (b - '0');
        }
        // With the lengths of both parts, "01,2" and "1,2" stay two keys, as they are two texts.
        return tile * 100 + comma * 10 + (key.Length - comma - 1);
    }

    /// <summary>A template name: an optional "!" (a tile that is not drawn) and 1 to 64 letters, digits, "_", "." or "-".</summary>
    static bool IsTemplateName(ReadOnlySpan<byte> name)
    {
        if (name.Length > 0 && name[0] == '!')
            name = name[1..];
        if (name.Length is < 1 or > 64)
            return false;
        foreach (byte b in name)
        {
            if (!(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'_' or (byte)'.' or (byte)'-'))
                return false;
        }
        return true;
    }

    Results<ContentHttpResult, JsonHttpResult<JsonObject>> Get(HttpContext context, string installId, string scene)
    {
        if (_accounts.Authorize(context, "gamestates", out _) is { } refused)
            return refused;
        if (!SceneNames.Contains(scene))
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No such island.");
        string? grid = _database.FindIsland(installId, scene);
        if (grid == null)
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "This player has sent no island.");
        return Replies.JsonText("{\"data\":" + grid + "}");
    }

    async Task<JsonHttpResult<JsonObject>> Post(HttpContext context, string installId, string scene)
    {
        if (_accounts.Authorize(context, "gamestates", out IssuedToken? token) is { } refused)
            return refused;
        if (token!.InstallId == null || token.InstallId != installId)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "An island is sent only by its own install.");
        if (!SceneNames.Contains(scene))
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No such island.");
        byte[]? body = await RequestBody.ReadAsync(context, MaxGridBytes);
        if (body == null)
            return Replies.Refusal(StatusCodes.Status413PayloadTooLarge, ServiceError.BadRequest, "The grid is too large.");
        if (ReadGrid(body, out string? why) is not byte[] grid)
            return Replies.Bad(why!);
        await _database.PutIslandAsync(installId, scene, grid, _options.Clock.GetUtcNow().ToUnixTimeSeconds());
        _log.LogInformation("islands: install {Install} sent {Scene}", installId, scene);
        return Replies.Done();
    }
}
