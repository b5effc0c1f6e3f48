/*
 * Checks what the services facade adds to the controller's cached pages before a board is shown:
 * the player's own row, the level cap and the window around the player. It also checks who may
 * post and what a posted record carries. Most tests build a facade, a controller and a fake
 * account that share state, fill the caches by hand and read the boards without a server; the last
 * one posts to a scripted server.
 */
using Device.KeyStore;
using Stage;
using VARNE.Cloud;

namespace DunmereTests.Online.Leaderboards;

public class VelmoServicesBoardTests
{
    /// <summary>
    /// Hands out the same account object that the controller and the facade hold, so a login change
    /// made by a test reaches both. Nothing is scripted at the address, so boards come from the
    /// caches that a test fills.
    /// </summary>
    static (DUNVelmoServices Services, LeaderboardController Boards, FakePlayernames Names) Make(WebServiceRig rig)
    {
        var names = new FakePlayernames();
        var boards = new LeaderboardController(names, "boards", "DE", 100, 600, "game-1", 93965, "http://127.0.0.1:9/leaderboards", "http://127.0.0.1:9/accounts",
            new FileKeyStore(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));
        DUNVelmoServices services = new SceneObject("Velmo").AddComponent<DUNVelmoServices>();
        services.CountryCode = "DE";
        services.Playernames = names;
        services.Leaderboards = boards;
        return (services, boards, names);
    }

    /// <summary>
    /// The cap is 150, and a player at 150 still counts as below it, as the last case shows. A row
    /// at or over the cap shows 150 with progress 0, so even an exact 150 loses its 40. For a
    /// player at 151, rows keep their real values.
    /// </summary>
    [Theory]
    [InlineData(120, 180, 40, 150, 0)]
    [InlineData(120, 150, 40, 150, 0)]
    [InlineData(120, 149, 40, 149, 40)]
    [InlineData(151, 180, 40, 180, 40)]
    [InlineData(150, 200, 99, 150, 0)]
    public void Levels_above_the_cap_are_shown_capped_to_a_player_below_it(int own, int level, int progress, int shownLevel, int shownProgress)
    {
        var board = new Leaderboard(20, 1, [new LeaderboardEntry("a", "A", level, 0, 0, progress, 0, false)]);
        DUNVelmoServices.CapPlayerLevels(board, own);
        Assert.Equal((shownLevel, shownProgress), (board.Records[0].PrimaryScore, board.Records[0].QuaternaryScore));
    }

    /// <summary>
    /// Rows differ in the secondary score alone, and the higher one sorts first. Comparing by
    /// subtraction would fail here: int.MaxValue - int.MinValue wraps round to -1 and turns the
    /// order over. The sign is taken because a comparison may return a number of any size.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void The_board_order_never_overflows(int a, int b)
    {
        var high = new LeaderboardEntry("h", "H", 1, a, 0, 0, 0, false);
        var low = new LeaderboardEntry("l", "L", 1, b, 0, 0, 0, false);
        Assert.Equal(a > b ? -1 : 1, Math.Sign(DUNVelmoServices.LeaderboardSort(high, low)));
    }

    [Theory]
    [InlineData(2, 7, 101)]
    [InlineData(30, 9, 127)]
    public void The_personal_board_is_four_rows_either_side_of_the_own_row(int ownIndex, int count, int firstRank)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        (DUNVelmoServices services, LeaderboardController boards, _) = Make(rig);
        (boards.Page, boards.GlobalRank) = (7, 150);
        // Fills ranks 101 to 160 with levels that fall by 2 per row, from 760 at index 0. The gaps
        // leave an odd level free between two neighbours.
        for (int p = 6; p <= 8; p++)
            boards.GlobalCache[p.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Leaderboard(20, p * 20 - 19,
                Enumerable.Range(0, 20).Select(i => new LeaderboardEntry("r" + (p * 20 - 19 + i), "R", 1000 - (p * 20 + i) * 2, 0, 0, 0, 0, false)));
        // Between the rows at ownIndex − 1 and ownIndex, so the own row sorts to ownIndex.
        int level = 1000 - (120 + ownIndex) * 2 + 1;
        // For index 2 the level is 757, between 758 and 756, and the window is cut at the top to 7
        // rows from rank 101. For index 30 it spans indexes 26 to 34, so the first rank is 101 +
        // 26 = 127.
        Leaderboard personal = services.GetPersonalGlobalLeaderboard(level, 0, 0, 0);
        Assert.Equal((count, firstRank), (personal.Count, personal.FirstRank));
        // Turns the index on the joined pages into one within the window: 30 - (127 - 101) = 4,
        // the middle of 9 rows.
        Assert.Equal("me", personal.Records[ownIndex - (firstRank - 101)].Vegid);
        // The player is above the cap, so no row was capped.
        Assert.All(personal.Records, r => Assert.True(r.PrimaryScore > 150));

        (boards.Page, boards.GlobalRank) = (1, 20);
        // At rank 20 the personal board is empty, without even the own row.
        Assert.Equal(0, services.GetPersonalGlobalLeaderboard(level, 0, 0, 0).Count);
    }

    /// <summary>
    /// Pages not fetched yet and pages fetched empty must give the same result: the own row alone,
    /// at rank 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_top_board_that_holds_nobody_the_own_row_is_ranked_first(bool pagesFetched)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        (DUNVelmoServices services, LeaderboardController boards, _) = Make(rig);
        if (pagesFetched)
        {
            for (int p = 1; p <= 5; p++)
                boards.CountryCache[p.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Leaderboard();
        }
        Leaderboard top = services.GetCountryLeaderboard(3, 10, 1, 0);
        Assert.Equal(1, top.GetRank(Assert.Single(top.Records)));
    }

    [Fact]
    public void A_linked_player_who_is_logged_out_sees_the_own_row_but_posts_nothing()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        (DUNVelmoServices services, LeaderboardController boards, FakePlayernames names) = Make(rig);
        new SceneObject("Visiting").AddComponent<DUNVisitingIslandsManager>();
        boards.GlobalCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("a", "A", 30, 0, 0, 0, 4, true)]);
        names.IsPlayerLoggedIn = false;

        // Being linked to a name is enough for the own row, and level 40 places it above the
        // cached row's 30.
        Leaderboard top = services.GetGlobalLeaderboard(40, 10, 2, 50);
        Assert.Equal(["me", "a"], top.Records.Select(r => r.Vegid));
        Assert.Equal((1, "Mia", 40, 50), (top.Records[0].Rank, top.Records[0].Username, top.Records[0].PrimaryScore, top.Records[0].QuaternaryScore));
        services.PostNewHighScores(40, 10, 2, 50);
        // No token was asked for, so the post stopped before it reached the login.
        Assert.Equal(0, names.TokenRequests);

        names.IsLinkedToPlayerName = false;
        // Without a linked name the own row is gone. This also shows that the earlier call did not
        // add it to the cached page.
        Assert.Equal(["a"], services.GetGlobalLeaderboard(40, 10, 2, 50).Records.Select(r => r.Vegid));
    }

    [Fact]
    public void A_logged_in_player_posts_a_signed_record()
    {
        using var server = new ScriptedServer().Then(200, """{"gameRank": 3, "countryRank": 1, "gameRankPage": 1, "countryRankPage": 1}""");
        using var rig = new WebServiceRig(server.Address);
        var names = new FakePlayernames();
        var boards = new LeaderboardController(names, "boards", "DE", 100, 600, "game-1", 93965, server.Address + "/leaderboards", server.Address + "/accounts",
            new FileKeyStore(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));
        DUNVelmoServices services = new SceneObject("Velmo").AddComponent<DUNVelmoServices>();
        (services.CountryCode, services.Playernames, services.Leaderboards, services.VelmoGameId, services.LeaderboardSecret) = ("DE", names, boards, "game-1", "abcde");
        new SceneObject("Visiting").AddComponent<DUNVisitingIslandsManager>();

        services.PostNewHighScores(12, 3456, 3, 57);
        // The server counts the request before the game has handled the reply, so the wait also
        // covers the stored rank.
        Assert.True(rig.StepUntil(() => server.Count == 1 && boards.GlobalRank == 3));
        var body = System.Text.Json.Nodes.JsonNode.Parse(server.Requests[0].Body)!;
        // The signature is worked out again from the posted scores, country, game and install,
        // with the secret set on the facade. A change in their order or in the suffix would break
        // the match.
        Assert.Equal(LeaderboardController.CreateToken("123456357DEgame-1me" + LeaderboardController.SignatureSuffix, "abcde"), (string)body["signature"]!);
        Assert.Equal(("Mia", "account-1", "me", false), ((string)body["username"]!, (string)body["veuid"]!, (string)body["vegid"]!, (bool)body["islandReady"]!));
        // The rank of 3 from the reply makes the player a top player.
        Assert.True(services.IsTopPlayer());
    }
}
