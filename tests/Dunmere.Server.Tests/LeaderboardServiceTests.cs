/*
 * Checks the leaderboard, vote, island and player-seeding features through real HTTP calls to a
 * server that each test starts for itself. NewPlayer registers an install, makes an account with
 * that install's token and collects the two tokens the tests need; Record then builds a signed
 * score for that player and Post sends it. Send and Token carry the HTTP traffic, and Send hands
 * back status and parsed body so refusals can be compared as plain numbers. Limits that depend on
 * time are tested by moving the server's clock, not by waiting.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace DunmereServer.Tests;

public class LeaderboardServiceTests
{
    const string Game = "koralune-local";

    /// <summary>
    /// Copies the port, database path and clock from the given options and lowers the hash
    /// iterations to 1000, because each player made here costs several password checks. Anything
    /// not copied falls back to the ServerOptions default, so another value the fixture comes to
    /// depend on must be added here too.
    /// </summary>
    static ServerOptions Fast(ServerOptions o) => new() { Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000 };

    /// <summary>
    /// Token belongs to the account and is bound to the install by its scope; IslandsToken is a
    /// gamestates token of the install itself. The tests swap the two to show that one service
    /// refuses the other's token.
    /// </summary>
    sealed record Player(string Install, string Account, string Token, string IslandsToken);

    static async Task<(int Status, JsonNode? Body)> Send(ServerFixture server, HttpMethod method, string path, string? body = null)
    {
        using var request = new HttpRequestMessage(method, server.Address + path);
        // A null body sends no content at all, which is what the GET calls rely on.
        if (body != null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage reply = await server.Http.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        // JsonNode.Parse throws on empty text, so a reply without a body is returned as null.
        return ((int)reply.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    /// <summary>
    /// Logs in with a password grant and returns the access token. The user may be an account name
    /// with its password or an install id with its secret, since both go through the same login
    /// path.
    /// </summary>
    static async Task<string> Token(ServerFixture server, string resource, string user, string password, string scope)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "password", ["username"] = user, ["password"] = password, ["scope"] = scope });
        using HttpResponseMessage reply = await server.Http.PostAsync(server.Address + "/accounts/login/" + resource, form);
        // A refused login stops the test here, before a missing token can show up as a puzzling
        // failure later.
        Assert.Equal(200, (int)reply.StatusCode);
        return (string)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["access_token"]!;
    }

    /// <summary>A registered install with an account of that name, a leaderboard token bound to the install and an islands token.</summary>
    static async Task<Player> NewPlayer(ServerFixture server, string name)
    {
        (_, JsonNode? registered) = await Send(server, HttpMethod.Post, "/accounts/installs", """{"gameId": "koralune-local", "deviceVendorId": "v"}""");
        string install = (string)registered!["vegId"]!;
        string secret = (string)registered["secret"]!;
        // The order matters: the install must log in first, because the account is created under
        // the install's token.
        string installToken = await Token(server, "accounts", install, secret, "read-write");
        (int status, JsonNode? account) = await Send(server, HttpMethod.Post, "/accounts/accounts?access_token=" + installToken,
            new JsonObject { ["username"] = name, ["password"] = "harbour-pass" }.ToJsonString());
        Assert.Equal(200, status);
        // The scope "read-write:" followed by the install id binds this token to the one install,
        // which is what lets its owner post records for it.
        string boards = await Token(server, "leaderboards", name, "harbour-pass", "read-write:" + install);
        return new Player(install, (string)account!["veuId"]!, boards, await Token(server, "gamestates", install, secret, "read-write"));
    }

    /// <summary>
    /// Builds a record whose signature covers the same level, population, islands, progress,
    /// country, game and install as its fields, so by default it matches. Pass a signature to forge
    /// one; changing a signed field afterwards would break the match. The username is a dummy,
    /// since the board shows the account's name instead.
    /// </summary>
    static JsonObject Record(Player player, int level, int population = 100, string country = "DE", int islands = 2, int progress = 50, string? signature = null) => new()
    {
        ["username"] = "ignored",
        ["veuid"] = player.Account,
        ["vegid"] = player.Install,
        ["gameUuid"] = Game,
        ["countryCode"] = country,
        ["signature"] = signature ?? LeaderboardPages.Signature("local-record-secret", 'q', level, population, islands, progress, country, Game, player.Install),
        ["data"] = "",
        ["primaryScore"] = level,
        ["secondaryScore"] = population,
        ["tertiaryScore"] = islands,
        ["quaternaryScore"] = progress,
        ["isCheater"] = false,
        ["islandReady"] = true,
    };

    /// <summary>
    /// Uses the player's own leaderboard token unless another is given, so a test can pair a
    /// correct record with the wrong token.
    /// </summary>
    static Task<(int, JsonNode?)> Post(ServerFixture server, Player player, JsonObject record, string? token = null) =>
        Send(server, HttpMethod.Post, "/leaderboards/leaderboards/records?access_token=" + (token ?? player.Token), record.ToJsonString());

    [Fact]
    public async Task Records_are_ranked_paged_and_refused_when_forged_out_of_range_or_not_the_tokens()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        Player ada = await NewPlayer(server, "Harbour Ada");
        Player bo = await NewPlayer(server, "Bay Bo");

        (int status, JsonNode? placed) = await Post(server, ada, Record(ada, 12));
        Assert.Equal(200, status);
        // Ada is alone on the board, so each rank is 1. The name comes from her account, although
        // the record said "ignored".
        Assert.Equal((1, 1, 1, "Harbour Ada"), ((int)placed!["gameRank"]!, (int)placed["gameRankPage"]!, (int)placed["countryRank"]!, (string)placed["username"]!));
        (status, placed) = await Post(server, bo, Record(bo, 30, country: "FR"));
        // Bo's 30 beats Ada's 12 and takes first place overall; he is also first in FR, where he
        // has no rival.
        Assert.Equal((200, 1, 1), (status, (int)placed!["gameRank"]!, (int)placed["countryRank"]!));

        (_, JsonNode? page) = await Send(server, HttpMethod.Get, "/leaderboards/leaderboards/boards/koralune-local/1?v=1&app=koralune-local");
        Assert.Equal(["Bay Bo", "Harbour Ada"], page!.AsArray().Select(r => (string)r!["username"]!));
        Assert.Equal([1, 2], page.AsArray().Select(r => (int)r!["gameRank"]!));
        (_, page) = await Send(server, HttpMethod.Get, "/leaderboards/leaderboards/boards/koralune-local/DE/1");
        // Ada is second overall but first in DE, so countryRank is counted within the country.
        Assert.Equal(("Harbour Ada", 1), ((string)page!.AsArray().Single()!["username"]!, (int)page.AsArray().Single()!["countryRank"]!));
        (_, page) = await Send(server, HttpMethod.Get, "/leaderboards/leaderboards/boards/koralune-local/2");
        // Two records fit on page 1, and a page past the end is an empty array.
        Assert.Empty(page!.AsArray());

        // Forged, out of range, or with another player's token: refused, and the board is unchanged.
        Assert.Equal(403, (await Post(server, ada, Record(ada, 99, signature: (string)Record(ada, 12)["signature"]!))).Item1);
        // Record signs whatever it is given, so this and the next two carry matching signatures.
        // The 400 therefore comes from the checks on level, country and progress (101 is refused),
        // not from the signature.
        Assert.Equal(400, (await Post(server, ada, Record(ada, 5000))).Item1);
        Assert.Equal(400, (await Post(server, ada, Record(ada, 12, country: "Deutschland"))).Item1);
        Assert.Equal(400, (await Post(server, ada, Record(ada, 12, progress: 101))).Item1);
        // Record and signature are right here and only the token is wrong: first another
        // account's, then Ada's own token for a different service.
        Assert.Equal(403, (await Post(server, ada, Record(ada, 99), token: bo.Token)).Item1);
        Assert.Equal(403, (await Post(server, ada, Record(ada, 99), token: ada.IslandsToken)).Item1);
        (_, page) = await Send(server, HttpMethod.Get, "/leaderboards/leaderboards/boards/koralune-local/1");
        // Index 1 is Ada, behind Bo's 30. Her score is still 12, so none of the refused posts was
        // stored.
        Assert.Equal(12, (int)page!.AsArray()[1]!["primaryScore"]!);
    }

    /// <summary>
    /// With two posts allowed per install, the third is refused until the clock has moved past the
    /// window.
    /// </summary>
    [Fact]
    public async Task One_install_may_post_only_so_often()
    {
        // The options are written out because Fast has no parameter for the post limit.
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, HashIterations = 1000, RecordPostsPerInstall = 2,
        });
        Player ada = await NewPlayer(server, "Harbour Ada");
        Assert.Equal(200, (await Post(server, ada, Record(ada, 12))).Item1);
        Assert.Equal(200, (await Post(server, ada, Record(ada, 13))).Item1);
        Assert.Equal(429, (await Post(server, ada, Record(ada, 14))).Item1);
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        // The same record that got 429 is now accepted, so only the count had stood in its way.
        Assert.Equal(200, (await Post(server, ada, Record(ada, 14))).Item1);
    }

    [Fact]
    public async Task Likes_ten_a_day_one_per_island_never_ones_own()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        Player fan = await NewPlayer(server, "Fan");
        // Eleven targets: ten use up the day's likes, and the eleventh serves first for the
        // refusal and then for the like after the window has rolled.
        var others = new List<Player>();
        for (int i = 0; i < 11; i++)
            others.Add(await NewPlayer(server, "Builder " + i));
        // Like captures this variable, not its value, so assigning a new token later changes what
        // Like sends.
        string token = fan.Token;
        // The voter's install stands in the path and the liked install in the body.
        Task<(int, JsonNode?)> Like(Player target, string up = "true") => Send(server, HttpMethod.Post,
            $"/leaderboards/leaderboards/vote/{fan.Install}?access_token={token}&voteUp={up}", new JsonObject { ["installUuid"] = target.Install }.ToJsonString());

        // Only this builder posts a record, yet likes for the others are answered with 200 as
        // well, so a like does not need a board entry.
        Assert.Equal(200, (await Post(server, others[0], Record(others[0], 20))).Item1);
        Assert.Equal(400, (await Like(fan)).Item1);
        Assert.Equal(400, (await Like(others[0], "false")).Item1);
        (int status, JsonNode? reply) = await Like(others[0]);
        // Ten a day less this one leaves 9, which also shows that the two refusals before it used
        // nothing up.
        Assert.Equal((200, 9), (status, (int)reply!["votesLeft"]!));
        Assert.Equal(429, (await Like(others[0])).Item1);
        // Nine more likes make ten. If the refused repeat had counted, the last of these would
        // fail.
        for (int i = 1; i < 10; i++)
            Assert.Equal(200, (await Like(others[i])).Item1);
        Assert.Equal(429, (await Like(others[10])).Item1);

        (_, JsonNode? page) = await Send(server, HttpMethod.Get, "/leaderboards/leaderboards/boards/koralune-local/1");
        // The board's single row has one vote, so the repeated like was not added.
        Assert.Equal(1, (int)page!.AsArray().Single()!["votes"]!);

        // The window rolls: a day and a second after the first like, one more may be given.
        server.Clock.Advance(TimeSpan.FromSeconds(86401));
        // Access tokens last an hour, so the jump of 86401 seconds has also ended the fan's token
        // and a new one is needed before voting.
        token = await Token(server, "leaderboards", "Fan", "harbour-pass", "read-write:" + fan.Install);
        Assert.Equal(200, (await Like(others[10])).Item1);
    }

    [Fact]
    public async Task Islands_are_sent_only_by_their_install_checked_and_read_back_or_404()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        Player ada = await NewPlayer(server, "Harbour Ada");
        Player bo = await NewPlayer(server, "Bay Bo");
        // The owner and scene say which island is meant, while the reader supplies the token, so
        // every mix of owner and caller can be built.
        string Path(Player owner, string scene, Player reader) => $"/islands/islands/{owner.Install}/{scene}?access_token={reader.IslandsToken}";
        const string Grid = """{"3,4": "House_1", "10,2": "!Tree"}""";

        Assert.Equal(404, (await Send(server, HttpMethod.Get, Path(ada, "MainIsland", bo))).Item1);
        Assert.Equal(200, (await Send(server, HttpMethod.Post, Path(ada, "MainIsland", ada), Grid)).Item1);
        // Bo's token is of the right kind but not for Ada's install; the next call uses Ada's own
        // token, but one for leaderboards. Both get 403.
        Assert.Equal(403, (await Send(server, HttpMethod.Post, Path(ada, "Snow", bo), Grid)).Item1);
        Assert.Equal(403, (await Send(server, HttpMethod.Post, $"/islands/islands/{ada.Install}/Snow?access_token={ada.Token}", Grid)).Item1);
        // Even the owner cannot store a scene the server does not know.
        Assert.Equal(404, (await Send(server, HttpMethod.Post, Path(ada, "Moon", ada), Grid)).Item1);
        // Three malformed grids: a key with the wrong separator, a value that is not a string, and
        // an array in place of an object.
        Assert.Equal(400, (await Send(server, HttpMethod.Post, Path(ada, "Snow", ada), """{"3;4": "House"}""")).Item1);
        Assert.Equal(400, (await Send(server, HttpMethod.Post, Path(ada, "Snow", ada), """{"3,4": 5}""")).Item1);
        Assert.Equal(400, (await Send(server, HttpMethod.Post, Path(ada, "Snow", ada), """["3,4"]""")).Item1);
        var many = new JsonObject();
        // Running to <= gives one member more than the limit. Remainder and quotient keep the keys
        // distinct (250 gives "50,2"), since a repeated key would overwrite and lower the count.
        for (int i = 0; i <= IslandPages.MaxMembers; i++)
            many[$"{i % 100},{i / 100}"] = "T";
        Assert.Equal(400, (await Send(server, HttpMethod.Post, Path(ada, "Snow", ada), many.ToJsonString())).Item1);
        // The value alone fills the byte limit, so the key and punctuation push the body over it.
        // That is answered with 413, unlike the 400 for too many members.
        string huge = "{\"1,1\": \"" + new string('a', IslandPages.MaxGridBytes) + "\"}";
        Assert.Equal(413, (await Send(server, HttpMethod.Post, Path(ada, "Snow", ada), huge)).Item1);

        (int status, JsonNode? read) = await Send(server, HttpMethod.Get, Path(ada, "MainIsland", bo));
        Assert.Equal((200, "House_1", "!Tree"), (status, (string)read!["data"]!["3,4"]!, (string)read["data"]!["10,2"]!));
        // The grid was sent with spaces after its colons and comma but is stored without them, so
        // stored text must not be compared with the raw request.
        Assert.Equal("""{"3,4":"House_1","10,2":"!Tree"}""", server.Database.FindIsland(ada.Install, "MainIsland"));
        // Each refused Snow post left nothing behind.
        Assert.Equal(404, (await Send(server, HttpMethod.Get, Path(ada, "Snow", bo))).Item1);
    }

    [Fact]
    public async Task The_operator_seeds_fictional_players_with_their_islands()
    {
        await using ServerFixture server = await ServerFixture.Start(Fast);
        string fixture = Path.GetTempFileName();
        // Each line is a scene, a cell and a name, and lines starting with # are comments. Moon is
        // not a scene the server knows, which is why only two islands are reported below.
        File.WriteAllText(fixture, "# islands\nMainIsland 45,39=FixtureRoad\nMainIsland 46,38=!FixtureHouse\nSnow 3,3=FixtureTree\nMoon 1,1=X\n");
        var output = new StringWriter();
        Assert.Equal(0, OperatorCommands.Run(["seed-players", "30", "--islands", fixture], server.Database, server.Clock, output, TextWriter.Null));
        Assert.Contains("30 players seeded, 2 islands each.", output.ToString(), StringComparison.Ordinal);
        File.Delete(fixture);

        (_, JsonNode? page) = await Send(server, HttpMethod.Get, "/leaderboards/leaderboards/boards/koralune-local/1");
        JsonArray rows = page!.AsArray();
        // Thirty players were seeded, but a page holds 20 rows.
        Assert.Equal(20, rows.Count);
        // Pairs each row with the one after it, 19 pairs in all, and allows equal scores.
        Assert.True(rows.Zip(rows.Skip(1)).All(p => (int)p.First!["primaryScore"]! >= (int)p.Second!["primaryScore"]!));
        Assert.All(rows, r => Assert.True((bool)r!["islandReady"]!));
        string install = (string)rows[0]!["vegid"]!;
        // The cells keep the order of the file's lines, and a scene without lines, such as Desert,
        // is not stored at all.
        Assert.Equal("""{"45,39":"FixtureRoad","46,38":"!FixtureHouse"}""", server.Database.FindIsland(install, "MainIsland"));
        Assert.Null(server.Database.FindIsland(install, "Desert"));
        // A count of zero is refused with a non-zero exit code.
        Assert.NotEqual(0, OperatorCommands.Run(["seed-players", "0"], server.Database, server.Clock, TextWriter.Null, TextWriter.Null));

        // Without a file, the players get the islands shipped beside the server, all nine of them (names taken are skipped).
        output = new StringWriter();
        Assert.Equal(0, OperatorCommands.Run(["seed-players", "32"], server.Database, server.Clock, output, TextWriter.Null));
        // Of the 32 asked for, 30 names exist from the first run, which leaves 2.
        Assert.Contains("2 players seeded, 9 islands each.", output.ToString(), StringComparison.Ordinal);
    }
}
