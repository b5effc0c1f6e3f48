using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace DunmereServer;

/// <summary>
/// The visiting-islands store: an install uploads the grid of each of its islands (tile index "u,v" to
/// template name), and any install with a token reads them back as {"data": grid}. An upload is taken
/// only with the owner's own install token, for a known island, with grid keys and template names of
/// their form and within the size and member caps; a player who never uploaded is answered 404.
/// </summary>
public sealed partial class IslandPages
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

    public static void Map(WebApplication app)
    {
        IslandPages pages = app.Services.GetRequiredService<IslandPages>();
        string route = ServerOptions.IslandsPrefix + "/islands/{installId}/{scene}";
        app.MapGet(route, (HttpContext c, string installId, string scene) => pages.Get(c, installId, scene));
        app.MapPost(route, (HttpContext c, string installId, string scene) => pages.Post(c, installId, scene));
    }

    [GeneratedRegex("^[0-9]{1,4},[0-9]{1,4}$", RegexOptions.CultureInvariant)]
    private static partial Regex GridKey();

    [GeneratedRegex("^!?[A-Za-z0-9_.\\-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex TemplateName();

    /// <summary>Why a grid cannot be stored, or none: an object of "u,v" keys and template-name texts within the caps.</summary>
    public static string? GridRefusal(JsonNode? grid)
    {
        if (grid is not JsonObject members)
            return "The grid must be a JSON object.";
        if (members.Count > MaxMembers)
            return "The grid has too many tiles.";
        foreach ((string key, JsonNode? value) in members)
        {
            if (!GridKey().IsMatch(key))
                return "A grid key is not of the form u,v.";
            if (value is not JsonValue text || text.GetValueKind() != JsonValueKind.String || !TemplateName().IsMatch(text.GetValue<string>()))
                return "A grid value is not a template name.";
        }
        return null;
    }

    IResult Get(HttpContext context, string installId, string scene)
    {
        if (_accounts.Authorize(context, "gamestates", out _) is { } refused)
            return refused;
        if (!SceneNames.Contains(scene))
            return PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorBadRequest, "No such island.");
        string? grid = _database.FindIsland(installId, scene);
        if (grid == null)
            return PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorBadRequest, "This player has sent no island.");
        return Results.Text("{\"data\":" + grid + "}", "application/json");
    }

    async Task<IResult> Post(HttpContext context, string installId, string scene)
    {
        if (_accounts.Authorize(context, "gamestates", out IssuedToken? token) is { } refused)
            return refused;
        if (token!.InstallId == null || token.InstallId != installId)
            return PlayernamePages.Refuse(StatusCodes.Status403Forbidden, PlayernamePages.ErrorBadToken, "An island is sent only by its own install.");
        if (!SceneNames.Contains(scene))
            return PlayernamePages.Refuse(StatusCodes.Status404NotFound, PlayernamePages.ErrorBadRequest, "No such island.");
        if (context.Request.ContentLength > MaxGridBytes)
            return PlayernamePages.Refuse(StatusCodes.Status413PayloadTooLarge, PlayernamePages.ErrorBadRequest, "The grid is too large.");
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > MaxGridBytes)
                return PlayernamePages.Refuse(StatusCodes.Status413PayloadTooLarge, PlayernamePages.ErrorBadRequest, "The grid is too large.");
            buffer.Write(chunk, 0, read);
        }
        JsonNode? grid;
        try
        {
            grid = JsonNode.Parse(buffer.ToArray());
        }
        catch (JsonException)
        {
            grid = null;
        }
        if (GridRefusal(grid) is { } why)
            return PlayernamePages.Refuse(StatusCodes.Status400BadRequest, PlayernamePages.ErrorBadRequest, why);
        _database.PutIsland(installId, scene, grid!.ToJsonString(), _options.Clock.GetUtcNow().ToUnixTimeSeconds());
        _log.LogInformation("islands: install {Install} sent {Scene}", installId, scene);
        return Results.Json(new JsonObject { ["ok"] = true });
    }
}
