/*
 * Answers requests for ranked score pages and takes new records and likes. Map ties each route to
 * a handler; a board page needs no token, while PostRecord and Vote first call
 * PlayernamePages.Authorize and then compare the token's account and install with those the
 * request names. A record must pass ownership, post limit, range and signature checks, in that
 * order, before GameDatabase stores it and gives back its two ranks. RowJson shapes the row for
 * both the page and the post reply. The post limiter is made in the constructor, so requests must
 * share one LeaderboardPages for the limit to add up across them.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The leaderboard service: pages of 20 of a game's board, of the world or of one country, ranked by the
/// four scores; the signed record post, answered with the ranks and pages; and likes. A record is taken
/// only with its signature, from a player token of the account and install it names, with a country code
/// and scores in range, and not more often than the post limit allows.
/// </summary>
public sealed class LeaderboardPages
{
    public const int PageSize = 20;
    public const string BoardName = "boards";
    public const int MaxLevel = 1000;
    public const int MaxPopulation = 100_000_000;
    public const int MaxIslands = 9;
    public const int MaxProgress = 100;
    /// <summary>
    /// One day, 24 * 60 * 60. AddLike gets it together with LikesPerDay, so the two describe one
    /// allowance and should be changed with each other in mind.
    /// </summary>
    public const long LikeWindowSeconds = 86400;

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly PlayernamePages _accounts;
    readonly ILogger<LeaderboardPages> _log;
    readonly AttemptLimiter _postsPerInstall;

    public LeaderboardPages(GameDatabase database, ServerOptions options, PlayernamePages accounts, ILogger<LeaderboardPages> log)
    {
        _database = database;
        _options = options;
        _accounts = accounts;
        _log = log;
        _postsPerInstall = new AttemptLimiter(options.RecordPostsPerInstall, options.RecordWindow);
    }

    DateTimeOffset Now => _options.Clock.GetUtcNow();

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.LeaderboardsPrefix + "/leaderboards");
        group.MapPost("/records", (HttpContext c, LeaderboardPages pages) => pages.PostRecord(c));
        group.MapPost("/vote/{installId}", (HttpContext c, string installId, LeaderboardPages pages) => pages.Vote(c, installId));
        // The number of segments tells the boards apart: three give Page a null country, which
        // means the world board, and four put the country before the page number.
        group.MapGet("/{board}/{game}/{page}", (string board, string game, string page, LeaderboardPages pages) => pages.Page(board, game, null, page));
        group.MapGet("/{board}/{game}/{country}/{page}", (string board, string game, string country, string page, LeaderboardPages pages) => pages.Page(board, game, country, page));
    }

    /// <summary>The signature the game computes for a record: Base64 of HMAC-SHA-256 over the scores, country, game, install and suffix.</summary>
    public static string Signature(string secret, char suffix, int primary, int secondary, int tertiary, int quaternary, string country, string game, string install)
    {
        // The parts are joined without separators in exactly this order, and a changed order or
        // number format would make the game's signatures fail. Scores 12, 3400, 2 and 50 with
        // country DE start the text as "123400250DE", followed by game, install and suffix. The
        // invariant culture keeps the digits the same on any server.
        string text = string.Concat(primary.ToString(CultureInfo.InvariantCulture), secondary.ToString(CultureInfo.InvariantCulture),
            tertiary.ToString(CultureInfo.InvariantCulture), quaternary.ToString(CultureInfo.InvariantCulture), country, game, install, suffix.ToString());
        // The hash is 32 bytes, so the Base64 text has 44 characters.
        return Convert.ToBase64String(HMACSHA256.HashData(Encoding.ASCII.GetBytes(secret), Encoding.ASCII.GetBytes(text)));
    }

    Results<JsonHttpResult<JsonArray>, JsonHttpResult<JsonObject>> Page(string board, string game, string? country, string pageText)
    {
        // An unknown board or a game id outside 1 to 64 characters is answered with an empty
        // array, not an error object. The board name is compared with case.
        if (board != BoardName || game.Length is 0 or > 64)
            return Replies.Json(new JsonArray());
        // NumberStyles.None takes digits alone, so "+1", "-1" and " 1" are refused. The upper
        // bound also keeps the rank below within an int: page 1,000,000 starts at 19,999,981.
        if (!int.TryParse(pageText, NumberStyles.None, CultureInfo.InvariantCulture, out int page) || page < 1 || page > 1_000_000)
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "The page must be a number from 1.");
        if (country != null && !IsCountry(country))
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "The country must be two letters.");
        // PostRecord stores countries in upper case, so the query is raised too and "de" finds the
        // same board as "DE".
        IReadOnlyList<BoardRecord> rows = _database.BoardPage(game, country?.ToUpperInvariant(), page, PageSize);
        var array = new JsonArray();
        // Ranks are counted from the page's position, not read from the rows, so BoardPage has to
        // return them in rank order. Page 3 starts at (3 - 1) * 20 + 1 = 41.
        int rank = (page - 1) * PageSize + 1;
        foreach (BoardRecord row in rows)
        {
            JsonObject o = RowJson(row, game);
            // The key names the ranking the number belongs to; a row on a page carries one of the
            // two ranks, not both.
            o[country == null ? "gameRank" : "countryRank"] = rank++;
            array.Add(o);
        }
        return Replies.Json(array);
    }

    /// <summary>
    /// Builds a new object on each call, so callers may change it: Page adds a rank, PostRecord
    /// removes the votes and adds ranks and page numbers.
    /// </summary>
    static JsonObject RowJson(BoardRecord row, string game) => new()
    {
        ["vegid"] = row.InstallId,
        ["username"] = row.Username,
        ["countryCode"] = row.Country,
        ["gameUuid"] = game,
        ["primaryScore"] = row.Primary,
        ["secondaryScore"] = row.Secondary,
        ["tertiaryScore"] = row.Tertiary,
        ["quaternaryScore"] = row.Quaternary,
        ["votes"] = row.Votes,
        ["islandReady"] = row.IslandReady,
    };

    /// <summary>
    /// Checks the form alone, in either case: "de" passes, "D1" and "DEU" do not, and a pair that
    /// belongs to no country still passes.
    /// </summary>
    static bool IsCountry(string code) => code.Length == 2 && code.All(char.IsAsciiLetter);

    async Task<JsonHttpResult<JsonObject>> PostRecord(HttpContext context)
    {
        if (_accounts.Authorize(context, "leaderboards", out IssuedToken? token) is { } refused)
            return refused;
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        string install = Text(body, "vegid");
        string account = Text(body, "veuid");
        string game = Text(body, "gameUuid");
        string country = Text(body, "countryCode");
        // A null InstallId marks a player's token that is not bound to one install; it passes
        // here, and the database link checked next decides. A missing field reads as an empty
        // string and takes the same comparisons.
        if (token!.AccountId == null || token.AccountId != account || (token.InstallId != null && token.InstallId != install))
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The token is not this player's.");
        // The token proves the account, the stored install proves the link. The game must also be
        // the one the install was registered for, so an install cannot post to another game's
        // board.
        Install? known = _database.FindInstall(install);
        if (known == null || known.AccountId != account || known.GameId != game)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The install is not linked to this player.");
        // Comes after the ownership checks, so a request with someone else's token uses none of
        // this install's attempts, and before the country, score and signature checks, so a record
        // refused there does use one.
        if (!_postsPerInstall.TryAttempt(install, Now))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many records; try again later.");
        if (!IsCountry(country))
            return Replies.Bad("The country must be two letters.");
        // Whole gives null for a missing or unfit score, which keeps a valid 0 apart from no score
        // at all. The primary score starts at 1, the other three at 0.
        if (Whole(body, "primaryScore", 1, MaxLevel) is not int primary || Whole(body, "secondaryScore", 0, MaxPopulation) is not int secondary
            || Whole(body, "tertiaryScore", 0, MaxIslands) is not int tertiary || Whole(body, "quaternaryScore", 0, MaxProgress) is not int quaternary)
            return Replies.Bad("A score is missing or out of range.");
        // Computed with the country as it was sent. Raising it to upper case must wait until after
        // this check, or a record signed with "de" would no longer match.
        string expected = Signature(_options.RecordSecret, _options.RecordSuffix, primary, secondary, tertiary, quaternary, country, game, install);
        // The comparison takes no less time when an early byte differs, and it is false for
        // unequal lengths, so a missing signature (0 bytes against 44) needs no case of its own.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(Text(body, "signature"))))
        {
            _log.LogInformation("leaderboards: record of install {Install} refused, bad signature", install);
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The record's signature is wrong.");
        }
        // The name on the board is the account's, whatever the record says.
        Account owner = _database.FindAccountById(account)!;
        // Just the JSON literal true counts; a missing field, the number 1 or the string "true"
        // gives false.
        bool ready = body["islandReady"] is JsonValue v && v.GetValueKind() == JsonValueKind.True;
        var record = new BoardRecord(install, account, owner.Username, country.ToUpperInvariant(), primary, secondary, tertiary, quaternary, ready, 0);
        (int rank, int countryRank) = _database.PutBoardRecord(game, record, Now.ToUnixTimeSeconds());
        JsonObject reply = RowJson(record, game);
        // The record was built with 0 votes, which is not a count read from the database, so the
        // field is left out of the reply.
        reply.Remove("votes");
        reply["gameRank"] = rank;
        reply["countryRank"] = countryRank;
        // Turns a rank counted from 1 into a page counted from 1: rank 20 gives 19 / 20 + 1 = 1,
        // and rank 21 gives 20 / 20 + 1 = 2. It must agree with the first rank computed in Page.
        reply["gameRankPage"] = (rank - 1) / PageSize + 1;
        reply["countryRankPage"] = (countryRank - 1) / PageSize + 1;
        return Replies.Json(reply);
    }

    async Task<JsonHttpResult<JsonObject>> Vote(HttpContext context, string installId)
    {
        if (_accounts.Authorize(context, "leaderboards", out IssuedToken? token) is { } refused)
            return refused;
        Install? giver = _database.FindInstall(installId);
        // The token's account is known to be non-null before the comparison, so an unknown
        // install, whose giver is null, fails it. That is why giver can be used below without
        // another null check.
        if (token!.AccountId == null || giver?.AccountId != token.AccountId || (token.InstallId != null && token.InstallId != installId))
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The token is not this install's player's.");
        if (context.Request.Query["voteUp"].ToString() != "true")
            return Replies.Bad("Only likes are taken.");
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        string liked = Text(body, "installUuid");
        Install? target = liked.Length == 0 ? null : _database.FindInstall(liked);
        if (target == null)
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No such install.");
        // The second test covers another install of the same account, not just the install itself.
        if (target.Id == giver.Id || target.AccountId == giver.AccountId)
            return Replies.Bad("A player cannot like their own island.");
        (bool given, int left, string? refusal) = _database.AddLike(giver.Id, target.Id, Now.ToUnixTimeSeconds(), _options.LikesPerDay, LikeWindowSeconds);
        // The database applies the allowance and words the reason, so a refusal text is expected
        // whenever given is false.
        if (!given)
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, refusal!);
        return Replies.Json(new JsonObject { ["votesLeft"] = left });
    }

    /// <summary>
    /// A missing field and one of another type both read as an empty string, so callers handle one
    /// case: 5 or null gives "".
    /// </summary>
    static string Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;

    /// <summary>
    /// Reads the number as a double, so 3.0 is taken as 3 while 3.5 gives null. The range is tested
    /// before the cast, so the cast cannot overflow.
    /// </summary>
    static int? Whole(JsonObject body, string key, int min, int max) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d == Math.Floor(d) && d >= min && d <= max ? (int)d : null;
}
