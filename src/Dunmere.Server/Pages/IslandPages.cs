using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;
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

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.IslandsPrefix + "/islands/{installId}/{scene}");
        group.MapGet("", (HttpContext c, string installId, string scene, IslandPages pages) => pages.Get(c, installId, scene));
        group.MapPost("", (HttpContext c, string installId, string scene, IslandPages pages) => pages.Post(c, installId, scene));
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
        (JsonNode? grid, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadAsync(context, MaxGridBytes);
        if (unread != null)
            return unread;
        if (GridRefusal(grid) is { } why)
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, why);
        _database.PutIsland(installId, scene, grid!.ToJsonString(), _options.Clock.GetUtcNow().ToUnixTimeSeconds());
        _log.LogInformation("islands: install {Install} sent {Scene}", installId, scene);
        return Replies.Done();
    }
}
