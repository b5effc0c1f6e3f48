/*
 * Tests the leaderboard popup at three depths: a single LeaderboardItem row, a
 * LeaderboardsPopupState with a recording view, and the whole popup opened through the rig's UI.
 * The constructor hooks one LeaderboardController and one fake name source into the rig's Velmo
 * services, so a test supplies boards by filling GlobalCache and CountryCache before the state
 * asks for them. The web addresses name a local port where these tests start no server, which
 * makes a real fetch end as a lost connection. Work that spans frames moves only when a test calls
 * Pass or StepUntil, so those calls must come before the asserts that depend on them.
 */
using System.Text.Json.Nodes;
using Device.KeyStore;
using DunmereTests.Online.Leaderboards;
using Stage;
using VARNE.Cloud;

namespace DunmereTests.Online.Popups;

public sealed class LeaderboardsPopupTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the rig stands before the
    /// controller reads DataFolders.ConfigPath and before the first SceneObject is made.
    /// </summary>
    readonly AccountPopupRig _rig = new("http://127.0.0.1:9");
    readonly FakePlayernames _names = new();
    readonly LeaderboardController _boards;
    readonly DUNVisitingIslandsManager _visiting;

    /// <summary>
    /// Keeps each pair of boards in call order, so a test can tell the first switch (index 0) from
    /// the second (index 1) without any real view.
    /// </summary>
    sealed class RecordingView : ILeaderboardsPopupView
    {
        public List<(Leaderboard Top, Leaderboard Personal)> Shown { get; } = [];

        public void SetLeaderboard(Leaderboard top, Leaderboard personal) => Shown.Add((top, personal));
    }

    public LeaderboardsPopupTests()
    {
        // The controller gets the same "DE" that the rig's services report as the country below,
        // and the same fake names, so both sides agree on who the player is and which country
        // board is meant.
        _boards = new LeaderboardController(_names, "boards", "DE", 100, 600, "game-1", 93965, "http://127.0.0.1:9/leaderboards", "http://127.0.0.1:9/accounts",
            new FileKeyStore(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));
        (_rig.Velmo.CountryCode, _rig.Velmo.Playernames, _rig.Velmo.Leaderboards) = ("DE", _names, _boards);
        // The rows' visit clicks end up in this manager: its RequestedDownloads shows what was
        // asked for, and its static Cache is where a test places islands that have "arrived".
        _visiting = new SceneObject("Visiting").AddComponent<DUNVisitingIslandsManager>();
        _visiting.IslandsEndPoint = "http://127.0.0.1:9/islands";
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Puts the row on a board that holds nothing else, which is why the rank text expected below
    /// is "1." for whatever entry is passed in.
    /// </summary>
    LeaderboardItem Line(LeaderboardEntry row)
    {
        LeaderboardItem item = new SceneObject("Line").AddComponent<LeaderboardItem>();
        item.Initialize(row, new Leaderboard(20, 1, [row]), Color.White);
        return item;
    }

    /// <summary>
    /// A row can be visited when its island is ready or its like count is above zero: 0 likes with
    /// a ready island passes, 1 like without one passes, 0 or -5 without one does not. The text
    /// never goes below "0", and thousands are cut down to whole ones, so 2500 reads "2k". In the
    /// last case the 12 likes recorded on this device show instead of the entry's 3.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, false, "0")]
    [InlineData(1, false, 0, true, "1")]
    [InlineData(0, true, 0, true, "0")]
    [InlineData(999, false, 0, true, "999")]
    [InlineData(1000, false, 0, true, "1k")]
    [InlineData(2500, false, 0, true, "2k")]
    [InlineData(-5, false, 0, false, "0")]
    [InlineData(3, false, 12, true, "12")]
    public void A_rows_likes_and_visit_button(int votes, bool islandReady, int recordedLikes, bool visitable, string likes)
    {
        // Stored before the row is built, so the count is there whenever the row looks it up. The
        // cases with 0 store nothing and so cover a player without a record.
        if (recordedLikes > 0)
            LikeRegistrar.SaveNumberOfLikes("ada", recordedLikes);
        LeaderboardItem item = Line(new LeaderboardEntry("ada", "Ada", 30, 1200, 4, 57, votes, islandReady));
        Assert.Equal((visitable, likes), (item.VisitEnabled, item.LikesText));
        // The entry carries progress as a whole percentage, 57 here, and the row turns it into a
        // fraction for the bar.
        Assert.Equal(0.57f, item.LevelProgressValue);
        Assert.Equal(("Ada", "1."), (item.NameText, item.RankText));
    }

    /// <summary>
    /// The own row has a ready island and 5 likes, which would make any other player's row
    /// visitable, so only the id "me" can be what turns the button off.
    /// </summary>
    [Fact]
    public void The_own_row_and_the_placeholder_cannot_be_visited()
    {
        Assert.False(Line(new LeaderboardEntry("me", "Mia", 30, 1, 1, 1, 5, true)).VisitEnabled);
        LeaderboardItem fake = new SceneObject("Fake").AddComponent<LeaderboardItem>();
        fake.InitializeFake(Color.White);
        Assert.Equal(("?", "1", false, "Mia"), (fake.RankText, fake.LikesText, fake.VisitEnabled, fake.NameText));
        _names.IsPlayerLoggedIn = false;
        // The name is chosen during InitializeFake, so the call is repeated after logging out: a
        // logged-in player gets the player name, a logged-out one the general word for "you".
        fake.InitializeFake(Color.White);
        Assert.Equal(global::Localization.GetText("battle_log.you"), fake.NameText);
    }

    /// <summary>
    /// Neither cached board contains the player. The controller has to add "me" with the current
    /// game level as score, and the state has to pass the result on to its view.
    /// </summary>
    [Fact]
    public void The_state_hands_the_view_the_world_and_the_country_boards_with_the_players_scores()
    {
        _boards.GlobalCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("ada", "Ada", 30, 1, 1, 1, 0, true)]);
        _boards.CountryCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("bo", "Bo", 300, 1, 1, 1, 0, true)]);
        var view = new RecordingView();
        var state = new LeaderboardsPopupState { BoardView = view };
        // The order of these two calls fixes the indexes used below: Shown[0] is the world board
        // and Shown[1] the country board.
        state.SwitchToGlobal();
        state.SwitchToCountry();
        Assert.Equal(["ada", "me"], view.Shown[0].Top.Records.Select(r => r.Vegid));
        // The list is reversed before comparing, so the board itself has "bo" above "me".
        Assert.Equal(["me", "bo"], view.Shown[1].Top.Records.Select(r => r.Vegid).Reverse());
        // A player below the cap sees the country's level 300 as 150.
        Assert.Equal(150, view.Shown[1].Top.Records.Single(r => r.Vegid == "bo").PrimaryScore);
        // The player's score is compared with the rig's live level rather than a fixed number, and
        // the personal board is empty because nothing was cached for it.
        Assert.Equal((_rig.GameState.Level, 0), (view.Shown[0].Top.Records.Single(r => r.Vegid == "me").PrimaryScore, view.Shown[0].Personal.Count));
        Assert.True(state.ShowingCountry);
    }

    /// <summary>
    /// A clicked row stays subscribed to the download event until the main island of its own player
    /// is reported. The test raises the event by hand, first for Snow and then for the main island,
    /// and watches EventRegistered to see which one the row reacts to.
    /// </summary>
    [Fact]
    public void A_main_island_that_came_without_data_shows_the_no_data_popup_and_other_downloads_change_nothing()
    {
        LeaderboardItem item = Line(new LeaderboardEntry("ada", "Ada", 30, 1, 1, 1, 2, true));
        item.OnVisitIslandClicked();
        _rig.Web.Pass(2);
        Assert.True(item.EventRegistered);
        Assert.Equal(global::Localization.GetText("social_loading"), _rig.Generic.Body);
        Assert.Equal(["ada"], _visiting.RequestedDownloads);

        // This entry is complete and belongs to the right player, so the only reason for the row
        // to ignore it is that it is not the main island.
        DUNVisitingIslandsManager.Cache["adaSnow"] = new VisitingIsland { Island = Island.Snow, PlayerUuid = "ada", Data = new JsonObject { ["1,1"] = "House" }, Time = WallClock.UtcNow };
        // FireDataDownloaded is not public, so it is called by reflection with the island and the
        // player id. The name is a plain string here: renaming the method breaks this test when it
        // runs, not when it compiles.
        _visiting.GetType().GetMethod("FireDataDownloaded", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(_visiting, [Island.Snow, "ada"]);
        Assert.True(item.EventRegistered);

        // Data is left unset, which is how the cache looks when a download ended without an
        // island. The row must then unsubscribe and replace the loading note with the no-data
        // text.
        DUNVisitingIslandsManager.Cache["adaMainIsland"] = new VisitingIsland { Island = Island.MainIsland, PlayerUuid = "ada", Time = WallClock.UtcNow };
        _visiting.GetType().GetMethod("FireDataDownloaded", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(_visiting, [Island.MainIsland, "ada"]);
        _rig.Web.Pass(2);
        Assert.False(item.EventRegistered);
        Assert.Equal(global::Localization.GetText("building.cannot_build"), _rig.Generic.Body);
    }

    /// <summary>
    /// The three rows cover the three outcomes for the button: Ada has an island, Cy has neither
    /// island nor likes, and Mia is the player. The same popup is then switched to the country
    /// board and back.
    /// </summary>
    [Fact]
    public void The_games_popup_shows_the_services_boards_with_a_visit_button_only_for_other_players_islands_and_the_country_tab()
    {
        _boards.GlobalCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("ada", "Ada", 30, 1, 1, 1, 3, true), new LeaderboardEntry("cy", "Cy", 20, 1, 1, 1, 0, false)]);
        _boards.CountryCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("bo", "Bo", 40, 1, 1, 1, 0, true)]);
        // The view takes the player's id from this delegate, and it has to equal the fake names'
        // "me" for Mia's row to be known as the own one.
        LeaderboardsPopupView.InstallUuid = () => "me";
        _rig.Ui.Popups.RequestFirstPopup<LeaderboardsPopupState>();
        _rig.Web.Pass(2);
        LeaderboardsPopupState state = Assert.IsType<LeaderboardsPopupState>(_rig.Current);
        var view = (LeaderboardsPopupView)state.View!;
        // Reads what is really on screen. The recycler's visible items are sorted by global_index
        // to get board order, inactive ones are skipped, and markup is stripped from the names.
        List<(string Name, bool Visit)> Rows() => [.. view.recyclerView!.VisibleItems.OrderBy(i => i.global_index).Where(i => i.go.ActiveSelf)
            .Select(i => i.go.GetComponent<LeaderboardRowView>()!)
            .Select(r => (DunmereTests.UI.SettingsRig.Plain(r.nameLabel!.Text), r.visitButton!.SceneObject.ActiveSelf))];

        Assert.Equal([("Ada", true), ("Cy", false), ("Mia", false)], Rows());
        Assert.False(view.CurrentIsCountry);
        view.OnLocalClicked();
        Assert.True(state.ShowingCountry && view.CurrentIsCountry);
        Assert.Contains(("Bo", true), Rows());

        // A visit from a row whose islands are not here yet downloads them behind the loading note.
        view.OnGlobalClicked();
        // Clicks the button on Ada's row itself, so the test covers the wiring from row to
        // download and not just the state's method.
        view.recyclerView!.VisibleItems.Select(i => i.go.GetComponent<LeaderboardRowView>()!).First(r => r.Record?.Vegid == "ada").visitButton!.Click();
        _rig.Web.Pass(2);
        Assert.Equal(["ada"], _visiting.RequestedDownloads);
        Assert.Equal(global::Localization.GetText("social_loading"), _rig.Generic.Body);
    }

    /// <summary>
    /// The failure happens before the popup opens, so the popup has to take its text from the
    /// BoardsUnreachable flag and must also start a new fetch by itself.
    /// </summary>
    [Fact]
    public void Boards_that_could_not_be_fetched_for_lack_of_a_connection_are_said_to_be_so_and_asked_for_again_when_the_popup_opens()
    {
        _names.IsPlayerLoggedIn = false;
        _names.IsLinkedToPlayerName = false;
        _boards.UpdateLeaderboards();
        Assert.True(_rig.Web.StepUntil(() => _rig.Velmo.BoardsUnreachable));
        // Counted before the popup opens. One such line already exists from the call above, so
        // only a higher count proves that opening asked again.
        int failures = _rig.Web.Log.Of(LogType.Log).Count(l => l.StartsWith("Failed to update leaderboards. (No internet)", StringComparison.Ordinal));

        _rig.Ui.Popups.RequestFirstPopup<LeaderboardsPopupState>();
        _rig.Web.Pass(2);
        var view = (LeaderboardsPopupView)Assert.IsType<LeaderboardsPopupState>(_rig.Current).View!;

        Assert.True(view.footerTextLabel!.SceneObject.ActiveSelf);
        Assert.Equal(global::Localization.GetText("no_internet_connection"), DunmereTests.UI.SettingsRig.Plain(view.footerTextLabel.Text));
        // The footer serves as a plain note here, so its button must not react to a click.
        Assert.False(view.footerTextButton!.IsEnabled);
        Assert.True(_rig.Web.StepUntil(() => _rig.Web.Log.Of(LogType.Log).Count(l => l.StartsWith("Failed to update leaderboards. (No internet)", StringComparison.Ordinal)) > failures));
    }

    /// <summary>
    /// A failed fetch must leave the cached board in place. The popup then shows both things at
    /// once: Ada's row from the cache and the no-connection note in the footer.
    /// </summary>
    [Fact]
    public void Boards_kept_from_an_earlier_fetch_still_show_when_none_can_be_fetched_and_the_note_says_there_is_no_connection()
    {
        _boards.GlobalCache["1"] = new Leaderboard(20, 1, [new LeaderboardEntry("ada", "Ada", 30, 1, 1, 1, 3, true), new LeaderboardEntry("me", "Mia", 20, 1, 1, 1, 0, false)]);
        LeaderboardsPopupView.InstallUuid = () => "me";
        _boards.UpdateLeaderboards();
        Assert.True(_rig.Web.StepUntil(() => _rig.Velmo.BoardsUnreachable));

        _rig.Ui.Popups.RequestFirstPopup<LeaderboardsPopupState>();
        _rig.Web.Pass(2);
        var view = (LeaderboardsPopupView)Assert.IsType<LeaderboardsPopupState>(_rig.Current).View!;

        Assert.Contains(view.recyclerView!.VisibleItems, i => i.go.ActiveSelf && i.go.GetComponent<LeaderboardRowView>()!.Record?.Vegid == "ada");
        Assert.True(view.footerTextLabel!.SceneObject.ActiveSelf);
        Assert.Equal(global::Localization.GetText("no_internet_connection"), DunmereTests.UI.SettingsRig.Plain(view.footerTextLabel.Text));
    }
}
