/*
 * Checks how the leaderboard controller picks, fetches and caches board pages, posts scores and
 * votes, and keeps its login. Most tests queue replies on a scripted server, start a request and
 * let the rig step the game until the request ends, then compare the controller's state with what
 * the server received. Replies are used up in the order they were queued, so a test's script must
 * follow the controller's request order. Tests that need no reply fill the caches and ranks by
 * hand.
 */
using Device.KeyStore;
using Stage;
using VARNE.Cloud;
using VARNE.Storage;

namespace DunmereTests.Online.Leaderboards;

public class LeaderboardControllerTests
{
    /// <summary>
    /// Boards and accounts sit under one address, so a single scripted server can answer for both.
    /// A test passes its own names when it changes the login state or counts token requests.
    /// </summary>
    static LeaderboardController Controller(string address, IPlayernameController? names = null) =>
        new(names ?? new FakePlayernames(), "boards", "DE", 100, 600, "game-1", 93965, address + "/leaderboards", address + "/accounts",
            new FileKeyStore(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));

    /// <summary>
    /// Builds a reply of count rows with consecutive ranks from firstRank, each scoring 1000 minus
    /// its rank: Page(21, 20) runs from p21 with 979 to p40 with 960. The doubled dollar sign makes
    /// single braces plain JSON and double braces the inserted values.
    /// </summary>
    static string Page(int firstRank, int count) => "[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
        $$"""{"vegid": "p{{firstRank + i}}", "username": "P{{firstRank + i}}", "gameRank": {{firstRank + i}}, "countryRank": {{firstRank + i}}, "primaryScore": {{1000 - firstRank - i}}, "votes": 1}""")) + "]";

    /// <summary>
    /// Pages 1 to 5 hold ranks 1 to 100 and are in each set. A rank beyond 100 adds the player's
    /// page and its two neighbours without repeating one: page 6 at rank 101 asks for 5, 6 and 7,
    /// and 5 is already there. Rank 100 adds nothing, and neither does -1. The rank decides, not
    /// the page, so page 1 with rank 400 adds its neighbour 0, placed last.
    /// </summary>
    [Theory]
    [InlineData(7, 150, -1, -1, new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(5, 100, 9, 170, new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3, 4, 5, 8, 9, 10 })]
    [InlineData(6, 101, -1, -1, new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(1, 400, -1, -1, new[] { 1, 2, 3, 4, 5, 0 }, new[] { 1, 2, 3, 4, 5 })]
    public void The_refresh_sets_are_the_top_and_the_pages_around_the_player(int page, int rank, int countryPage, int countryRank, int[] global, int[] country)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        LeaderboardController controller = Controller("http://127.0.0.1:9");
        (controller.Page, controller.GlobalRank, controller.CountryPage, controller.CountryRank) = (page, rank, countryPage, countryRank);
        Assert.Equal(global, controller.GlobalRefreshPages);
        Assert.Equal(country, controller.CountryRefreshPages);
    }

    [Fact]
    public void A_refresh_fetches_pages_in_order_skips_page_zero_and_assembles_the_boards()
    {
        using var server = new ScriptedServer();
        // Page p starts at rank p * 20 - 19, so the five replies start at 1, 21, 41, 61 and 81.
        for (int p = 1; p <= 5; p++)
            server.Then(200, Page(p * 20 - 19, 20));
        // Global pages 6, 7 and 8 come next, and then the country's page 1, which gets the object
        // in place of an array. The loop below answers country pages 2 to 5.
        server.Then(200, Page(101, 20)).Then(200, Page(121, 20)).Then(200, "[]").Then(200, """{"not": "an array"}""");
        for (int p = 1; p <= 4; p++)
            server.Then(200, "[]");
        using var rig = new WebServiceRig(server.Address);
        LeaderboardController controller = Controller(server.Address);
        // Cached beforehand, so the test can tell a page left alone from one overwritten by the
        // bad reply.
        controller.CountryCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("old", "Old", 1, 1, 1, 1, 0, false)]);
        (controller.Page, controller.GlobalRank) = (7, 150);

        CustomWait refresh = controller.UpdateLeaderboards()!;
        Assert.True(rig.StepUntil(() => !refresh.KeepWaiting));

        // Thirteen requests one after another, the global pages before the country's. Another
        // order would hand the scripted replies to the wrong pages.
        Assert.Equal(Enumerable.Range(1, 8).Select(p => "GET /leaderboards/leaderboards/boards/game-1/" + p)
            .Concat(Enumerable.Range(1, 5).Select(p => "GET /leaderboards/leaderboards/boards/game-1/DE/" + p)),
            server.Requests.Select(r => r.Method + " " + r.Path));
        Assert.Contains(rig.Errors, e => e == "Exprected leaderboards json to be an array. But got Object");
        // The reply that is no array left the country's page 1 as it was; the empty ones stored empty pages.
        Assert.Equal("old", controller.CountryCache["1"].Records.Single().Vegid);
        Assert.Equal(0, controller.CountryCache["2"].Count);

        // Five pages of 20 rows join into one board of 100.
        Leaderboard top = controller.GetGlobalTop();
        Assert.Equal((100, 1, "p1", "p100"), (top.Count, top.FirstRank, top.Records[0].Vegid, top.Records[99].Vegid));
        // Pages 6 and 7 are cached, page 8 came back empty: 40 rows from rank 101.
        Leaderboard local = controller.GetGlobalLocal();
        Assert.Equal((40, 101, "p101"), (local.Count, local.FirstRank, local.Records[0].Vegid));
        // The last of 40 rows counted from 101 has rank 101 + 39 = 140.
        Assert.Equal(140, local.Records[^1].Rank);

        // Shown boards are copies: capping a shown row leaves the cache as it was.
        top.Records[0].PrimaryScore = 1;
        // The row of rank 1 was served with 1000 - 1 = 999.
        Assert.Equal(999, controller.GetGlobalTop().Records[0].PrimaryScore);
    }

    [Fact]
    public void The_country_board_around_the_player_uses_the_same_login_test_as_the_global_one()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        var names = new FakePlayernames();
        LeaderboardController controller = Controller("http://127.0.0.1:9", names);
        (controller.CountryPage, controller.CountryRank, controller.Page, controller.GlobalRank) = (8, 150, 8, 150);
        // Page 8 covers ranks 141 to 160, so the player's rank 150 falls on it.
        controller.CountryCache["8"] = new Leaderboard(20, 141, [new LeaderboardEntry("a", "A", 1, 1, 1, 1, 0, false)]);
        controller.GlobalCache["8"] = new Leaderboard(20, 141, [new LeaderboardEntry("a", "A", 1, 1, 1, 1, 0, false)]);
        // The controller holds no token of its own, yet both local boards show their row: the
        // account's login state decides.
        Assert.False(controller.HasAccessToken);
        Assert.Equal((1, 1), (controller.GetCountryLocal().Count, controller.GetGlobalLocal().Count));
        names.IsPlayerLoggedIn = false;
        Assert.Equal((0, 0), (controller.GetCountryLocal().Count, controller.GetGlobalLocal().Count));
        // Page 8 is the one cached page, and the top board is built from pages 1 to 5.
        Assert.Equal(0, controller.GetGlobalTop().Count);
    }

    /// <summary>
    /// The replies are used in order: ranks with pages, ranks without pages, then a failure. Each
    /// post must end before the next starts, because the state is compared after each one.
    /// </summary>
    [Fact]
    public void A_post_stores_the_ranks_and_a_reply_without_pages_keeps_the_stored_ones()
    {
        using var server = new ScriptedServer()
            .Then(200, """{"vegid": "me", "gameRank": 150, "countryRank": 30, "gameRankPage": 8, "countryRankPage": 2}""")
            .Then(200, """{"vegid": "me", "gameRank": 170, "countryRank": 31}""")
            .Then(500, "broken");
        using var rig = new WebServiceRig(server.Address);
        var names = new FakePlayernames();
        LeaderboardController controller = Controller(server.Address, names);
        ScoreRecord record = new() { Vegid = "me", PrimaryScore = 12, CountryCode = "DE" };

        CustomWait post = controller.UpdateScore(record)!;
        Assert.True(rig.StepUntil(() => !post.KeepWaiting));
        Assert.Equal((8, 2, 150, 30), (controller.Page, controller.CountryPage, controller.GlobalRank, controller.CountryRank));
        Assert.Equal("/leaderboards/leaderboards/records", server.Requests[0].Path);
        // Spaces are removed so that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"primaryScore\":12", server.Requests[0].Body.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);

        post = controller.UpdateScore(record)!;
        Assert.True(rig.StepUntil(() => !post.KeepWaiting));
        // The ranks move to 170 and 31 while the pages stay 8 and 2, since a missing page does not
        // clear the stored one.
        Assert.Equal((8, 2, 170, 31), (controller.Page, controller.CountryPage, controller.GlobalRank, controller.CountryRank));
        // The second post reused the first one's token, which has an hour to run.
        Assert.Equal(1, names.TokenRequests);

        post = controller.UpdateScore(record)!;
        Assert.True(rig.StepUntil(() => !post.KeepWaiting));
        // A failed post is logged with its status and body, and the ranks of the last good reply
        // stay.
        Assert.Contains(rig.Errors, e => e == "Post record (500): broken");
        Assert.Equal(170, controller.GlobalRank);
    }

    /// <summary>
    /// The wait returned by a post carries no error here, so the outcome is read from the log:
    /// NoInternet leaves it empty, and a lost refresh token is reported as GeneralError.
    /// </summary>
    [Theory]
    [InlineData(PlayernameErrors.NoInternet, false)]
    [InlineData(PlayernameErrors.LostValidRefreshToken, true)]
    public void A_post_whose_login_fails_sends_nothing_and_only_a_refused_login_is_an_error(PlayernameErrors tokenError, bool error)
    {
        using var server = new ScriptedServer();
        using var rig = new WebServiceRig(server.Address);
        LeaderboardController controller = Controller(server.Address, new FakePlayernames { TokenError = tokenError });
        CustomWait post = controller.UpdateScore(new ScoreRecord { Vegid = "me", PrimaryScore = 12, CountryCode = "DE" })!;
        Assert.True(rig.StepUntil(() => !post.KeepWaiting));
        Assert.Equal(0, server.Count);
        Assert.Equal(error, rig.Errors.Contains("Failed to update leaderboards: GeneralError"));
        // Without a connection the game only notes it and posts again with the next change: no fault of the game's.
        Assert.Equal(error, rig.Errors.Any());
    }

    /// <summary>
    /// Unlike a post, a vote hands its error to the caller. NoInternet keeps its meaning across the
    /// two error types, while a lost refresh token becomes GeneralError.
    /// </summary>
    [Theory]
    [InlineData(PlayernameErrors.NoInternet, LeaderboardErrors.NoInternet)]
    [InlineData(PlayernameErrors.LostValidRefreshToken, LeaderboardErrors.GeneralError)]
    public void A_vote_without_a_token_ends_with_the_logins_error_and_sends_nothing(PlayernameErrors tokenError, LeaderboardErrors expected)
    {
        using var server = new ScriptedServer();
        using var rig = new WebServiceRig(server.Address);
        LeaderboardController controller = Controller(server.Address, new FakePlayernames { TokenError = tokenError });
        CloudRequest<LeaderboardErrors?> vote = controller.Vote("other", true);
        Assert.True(rig.StepUntil(() => vote.IsDone));
        Assert.Equal(expected, vote.Error);
        Assert.Equal(0, server.Count);
    }

    [Fact]
    public void The_refresh_token_of_a_password_login_is_kept_with_the_install_and_protected()
    {
        using var server = new ScriptedServer()
            .Then(200, """{"token_type": "bearer", "access_token": "t", "expires_in": 3600, "scope": "read-write:me", "refresh_token": "refresh-secret"}""");
        using var rig = new WebServiceRig(server.Address);
        LeaderboardController controller = Controller(server.Address);
        CloudRequest<LeaderboardErrors?> login = controller.Login("Mia", "pass", "me");
        Assert.True(rig.StepUntil(() => login.IsDone));
        Assert.Null(login.Error);
        Assert.True(controller.IsLoggedIn && controller.HasAccessToken);
        // The login is kept in the Forever storage, apart from the Game storage checked below. The
        // prefix marks a value that the key store has protected.
        var forever = (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Forever)!.Root[LeaderboardController.StorageKey]!;
        Assert.StartsWith(FileKeyStore.Prefix, (string)forever[LeaderboardController.RefreshTokenKey]!, StringComparison.Ordinal);
        Assert.Equal("read-write:me", forever[LeaderboardController.ScopeKey]);
        // The Game storage may have no leaderboard entry at all, which counts as not holding the
        // token.
        var game = Storage.Get(StorageLifecycle.Game)!.Root.GetValueOrDefault(LeaderboardController.StorageKey) as Dictionary<string, object?>;
        Assert.False(game?.ContainsKey(LeaderboardController.RefreshTokenKey) ?? false);
        // Searches the whole stored text, so a plain copy under another key would be found too.
        Assert.DoesNotContain("refresh-secret", Storage.DictToString(Storage.Get(StorageLifecycle.Forever)!.Root), StringComparison.Ordinal);

        // A token stored plain before protection began is read and stored again protected.
        forever[LeaderboardController.RefreshTokenKey] = "plain-token";
        // Reading IsLoggedIn is what rewrites the plain token, so this getter changes the storage.
        Assert.True(controller.IsLoggedIn);
        Assert.StartsWith(FileKeyStore.Prefix, (string)forever[LeaderboardController.RefreshTokenKey]!, StringComparison.Ordinal);

        controller.LogOut();
        Assert.False(controller.IsLoggedIn);
        // With both pages at -1, a refresh asks for the top pages alone.
        Assert.Equal((-1, -1), (controller.Page, controller.CountryPage));
    }
}
