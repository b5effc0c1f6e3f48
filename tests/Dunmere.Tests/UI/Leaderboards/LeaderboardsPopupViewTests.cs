/*
 * Exercises the leaderboards popup view with hand-made boards and a RecordingBoardsState that logs
 * what the view asks for. The constructor builds the popup in a SettingsRig, replaces the view's
 * static install id and login hooks, and opens it; tests then call SetLeaderboard with the top
 * rows and the personal rows. Lines turns the visible list into short strings, so one comparison
 * covers order, rank, name, highlight and the hidden gap. Dispose sets the static hooks back to
 * neutral answers.
 */
using Stage;
using Stage.Widgets;
using VARNE.Cloud;
using VARNEEngine;

namespace DunmereTests.UI.Leaderboards;

public sealed class LeaderboardsPopupViewTests : IDisposable
{
    /// <summary>
    /// The install id the view is told is the player's own; a row whose Vegid equals it is expected
    /// to be highlighted.
    /// </summary>
    const string Me = "my-install";
    readonly SettingsRig _s;
    RecordingBoardsState? _state;
    /// <summary>
    /// Read through the hook's lambda at each call, so a test can change it after the popup is
    /// open.
    /// </summary>
    bool _linked = true;

    public LeaderboardsPopupViewTests()
    {
        // The rig calls this back while it is being built, which is why _state is nullable and
        // filled before the constructor goes on.
        _s = new SettingsRig(ui => _state = LeaderboardsPopupBuilder.Build<RecordingBoardsState>(ui.Fsm, ui.Root));
        LeaderboardsPopupView.InstallUuid = () => Me;
        LeaderboardsPopupView.IsLoggedInAndLinked = () => _linked;
        _s.Rig.Popups.RequestFirstPopup<RecordingBoardsState>();
        _s.Rig.Step();
        Assert.Same(_state, _s.Rig.Fsm.CurrentState);
    }

    LeaderboardsPopupView View => (LeaderboardsPopupView)_state!.View!;

    /// <summary>
    /// Builds rows in the given order with falling scores and votes equal to the index. Without ids
    /// it gives an empty board, which is how the tests say that the player has no personal rows.
    /// </summary>
    static LeaderboardRows Board(int firstRank, params string[] ids) =>
        new(ids.Select((id, i) => new LeaderboardEntry { Vegid = id, Username = id, PrimaryScore = 10 - i, Votes = i }).ToArray(), firstRank);

    // What each list line shows, in list order: "-" for the hidden gap, else rank, name and whether it is highlighted as the player's.
    List<string> Lines()
    {
        var lines = new List<string>();
        // Sorted by global_index because the order in which the recycler holds its items need not
        // be list order.
        foreach (RecycleItem item in View.recyclerView!.VisibleItems.OrderBy(i => i.global_index))
        {
            if (!item.go.ActiveSelf)
            {
                lines.Add("-");
                continue;
            }
            LeaderboardRowView row = item.go.GetComponent<LeaderboardRowView>()!;
            // The highlight is recognised by its colour alone, so an ordinary row must not use
            // selfColor.
            bool self = row.highlight!.Color == View.selfColor;
            lines.Add(SettingsRig.Plain(row.rankLabel!.Text) + " " + SettingsRig.Plain(row.nameLabel!.Text) + (self ? " *" : ""));
        }
        return lines;
    }

    [Fact]
    public void In_the_top_with_no_personal_rows_only_the_top_shows_and_the_note_is_hidden()
    {
        // The player is already among the top rows, so no gap or placeholder is added: 3 rows give
        // 3 items.
        View.SetLeaderboard(Board(1, "a", Me, "c"), Board(1));
        Assert.Equal(3, View.ItemCount);
        Assert.Equal(["1. a", "2. my-install *", "3. c"], Lines());
        Assert.False(View.footerTextLabel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Below_the_top_and_not_yet_placed_a_hidden_gap_and_the_placeholder_follow_and_the_note_says_the_rank_is_coming()
    {
        // The player is in neither board: 2 top rows + 1 gap + 1 placeholder = 4 items.
        View.SetLeaderboard(Board(1, "a", "b"), Board(1));
        Assert.Equal(4, View.ItemCount);
        Assert.Equal(["1. a", "2. b", "-", "? You *"], Lines());
        Assert.True(View.footerTextLabel!.SceneObject.ActiveSelf);
        Assert.Equal("Your rank has not been worked out yet. Check back a little later.", SettingsRig.Plain(View.footerTextLabel.Text));
        Assert.False(View.footerTextButton!.IsEnabled);
    }

    [Fact]
    public void Personal_rows_follow_the_gap_with_their_own_ranks_the_players_row_highlighted_and_shading_alternating_by_index()
    {
        // 2 top rows + 1 gap + 3 personal rows = 6 items, and the personal ranks count up from 41.
        View.SetLeaderboard(Board(1, "a", "b"), Board(41, "x", Me, "y"));
        Assert.Equal(6, View.ItemCount);
        Assert.Equal(["1. a", "2. b", "-", "41. x", "42. my-install *", "43. y"], Lines());
        float[] alphas = View.recyclerView!.VisibleItems.OrderBy(i => i.global_index).Where(i => i.go.ActiveSelf)
            .Select(i => i.go.GetComponent<LeaderboardRowView>()!.highlight!.Color.A).ToArray();
        // Even list indexes get 0.2 and odd ones 0.05. The gap at index 2 is filtered out but
        // still counts, so the rows after it are 3, 4 and 5: 0.05, the player's own colour, 0.05.
        Assert.Equal([0.2f, 0.05f, 0.05f, View.selfColor.A, 0.05f], alphas);
    }

    [Fact]
    public void Not_logged_in_the_note_asks_for_a_login_and_its_button_leads_there()
    {
        _linked = false;
        // The player's id is in the top rows, yet the note still shows, since being logged out
        // decides it here.
        View.SetLeaderboard(Board(1, "a", Me), Board(1));
        Assert.True(View.footerTextLabel!.SceneObject.ActiveSelf);
        Assert.Equal("Log in with a player name to take your place on the leaderboards.", SettingsRig.Plain(View.footerTextLabel.Text));
        Assert.True(View.footerTextButton!.IsEnabled);
        View.OnLoginClicked();
        Assert.Equal(["OpenLoginPopup"], _state!.Calls);
    }

    [Fact]
    public void The_shown_boards_tab_looks_selected_and_the_other_one_looks_like_a_tab_to_press()
    {
        View.SetLeaderboard(Board(1, "a"), Board(1));
        _s.Rig.Step();
        var world = (SpriteWidget)View.globalButton!.TargetWidget!;
        var country = (SpriteWidget)View.localButton!.TargetWidget!;
        Assert.Equal(("tab_selected", Color.White), (world.SpriteName, world.Color));
        Assert.Equal("tab", country.SpriteName);

        // Clicking the country tab moves the selected look without a new SetLeaderboard call.
        View.OnLocalClicked();
        _s.Rig.Step();
        Assert.Equal(("tab", "tab_selected"), (world.SpriteName, country.SpriteName));
    }

    [Fact]
    public void Each_tab_works_only_while_the_other_board_is_shown_and_the_shown_boards_tab_is_disabled()
    {
        View.SetLeaderboard(Board(1, "a"), Board(1));
        Assert.False(View.globalButton!.IsEnabled);
        Assert.True(View.localButton!.IsEnabled);
        // The world board is already shown, so this click is ignored. Of the two country clicks
        // after it only the first reaches the state, as the country board counts as shown from
        // then on.
        View.OnGlobalClicked();
        View.OnLocalClicked();
        View.OnLocalClicked();
        Assert.Equal(["SwitchToCountry"], _state!.Calls);
        Assert.True(View.globalButton.IsEnabled);
        Assert.False(View.localButton.IsEnabled);
        View.OnGlobalClicked();
        Assert.Equal(["SwitchToCountry", "SwitchToGlobal"], _state!.Calls);
    }

    [Fact]
    public void A_line_outside_the_list_or_before_any_board_is_logged_and_skipped()
    {
        var line = new SceneObject("line");
        // No board has been set yet, so even index 0 has nothing to show and must be logged
        // instead of throwing.
        View.SetEntry(line, 0);
        Assert.Contains("LeaderboardView doesn't have _currentTop or _currentLocal", _s.Rig.Log.Of(LogType.Error));
        View.SetLeaderboard(Board(1, "a"), Board(1));
        // One top row, the gap and the placeholder make 3 items, so 0 to 2 are valid and 3 is the
        // first index past the end.
        View.SetEntry(line, 3);
        View.SetEntry(line, -1);
        Assert.Contains("Invalid index for leaderboard view: 3", _s.Rig.Log.Of(LogType.Error));
        Assert.Contains("Invalid index for leaderboard view: -1", _s.Rig.Log.Of(LogType.Error));
    }

    /// <summary>
    /// Thousands are cut off, not rounded: 2500 gives 2k. A negative count shows as 0.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(2500, "2k")]
    [InlineData(-5, "0")]
    public void Likes_show_in_whole_thousands_from_a_thousand_on(int votes, string shown) =>
        Assert.Equal(shown, LeaderboardRowView.LikesText(votes));

    /// <summary>
    /// The hooks are static and outlive the test instance, so they must be reset or later tests
    /// would see this one's player and login.
    /// </summary>
    public void Dispose()
    {
        LeaderboardsPopupView.InstallUuid = () => string.Empty;
        LeaderboardsPopupView.IsLoggedInAndLinked = () => false;
        _s.Dispose();
    }
}
