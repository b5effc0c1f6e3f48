/*
 * Checks the quest list popup against a small dependency tree of quests and levels whose goals
 * watch the game values ProbeA to ProbeE. The constructor sets those values to 0 and builds the
 * tree; a test then raises a value to meet a level, and reads the result from the QuestItem rows,
 * the tab badges and the balances. The list opens on the daily tab, so a test must click the
 * regular tab before it looks up qa, qb or qc. Rows follow value changes without a further step.
 */
using Engine.DependencyTree;
using Stage;
using VARNE.Storage;
using static DunmereTests.Goals.GoalsRig;

namespace DunmereTests.UI.Quests;

public sealed class QuestListTests : IDisposable
{
    /// <summary>
    /// Assigned in the setup callback passed to HUDRig, hence the null! here.
    /// </summary>
    DependencyTree _tree = null!;
    readonly HUDRig _rig;

    /// <summary>
    /// Builds a level that is met once the game value named by key reaches min.
    /// </summary>
    static string Level(string id, string key, int min, string reward) =>
        Node(id, "GameState", "key=" + key, "min=" + min, "title=quest_kinds", "reward=" + reward);

    public QuestListTests()
    {
        _rig = new HUDRig(r =>
        {
            r.Game.SetValue("ProbeA", 0);
            r.Game.SetValue("ProbeB", 0);
            r.Game.SetValue("ProbeC", 0);
            r.Game.SetValue("ProbeD", 0);
            r.Game.SetValue("ProbeE", 0);
            var o = new SceneObject("Goals");
            // The object stays inactive until treeXML is set, so the tree does not start up
            // without its XML.
            o.SetActive(false);
            _tree = o.AddComponent<DependencyTree>();
            // qa has two levels on one value plus a reward of its own, so raising ProbeA to 2
            // meets both. The levels of qc watch different values, so its second can be met before
            // its first.
            _tree.treeXML = Xml(
                Node("quests", null,
                    Node("qa", null, "reward={Gold:5}", Level("la1", "ProbeA", 1, "{Cash:100, XP:10}"), Level("la2", "ProbeA", 2, "{Cash:200}")),
                    Node("qb", null, Level("lb1", "ProbeB", 1, "{XP:30}")),
                    Node("qc", null, Level("lc1", "ProbeD", 1, "{Cash:10}"), Level("lc2", "ProbeE", 1, "{Cash:20}")))
                + Node("daily_quests", null, Node("dq1", null, Level("dl1", "ProbeC", 1, "{Gold:1, Cash:50}"))));
            o.SetActive(true);
        });
        _rig.Pass();
    }

    public void Dispose() => _rig.Dispose();

    QuestListView View => _rig.Fsm.GetState<QuestListPopupState>()!.QuestView!;

    decimal Balance(string currency) => _rig.Game.Balance.GetValue(currency);

    void Open()
    {
        _rig.Hud.OpenRewardsPopup();
        _rig.Pass();
        Assert.IsType<QuestListPopupState>(_rig.Fsm.CurrentState);
    }

    void Close()
    {
        _rig.Fsm.GetState<QuestListPopupState>()!.ClosePopup(null, false, true);
        _rig.Pass(10);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }

    /// <summary>
    /// Finds rows of the tab on show only; Single throws if the quest is on the other tab.
    /// </summary>
    QuestItem Item(string quest) => View.Items.Single(i => i.Quest?.Identifier == quest);

    [Fact]
    public void Claiming_pays_the_level_and_on_the_last_level_the_quest_too_then_shows_the_quest_done()
    {
        Open();
        View.OnRegularQuestsClicked();
        QuestItem qa = Item("qa");
        Assert.False(qa.ClaimEnabled);
        // Claiming an unmet level must pay nothing, even when the handler is called past the
        // disabled button.
        qa.OnClaimRewardClicked();
        Assert.Equal(0m, Balance("Cash"));

        _rig.Game.SetValue("ProbeA", 1);
        Assert.True(qa.ClaimEnabled);
        Assert.Equal(Formatter100(), qa.RewardText);
        decimal cash = Balance("Cash"), xp = Balance("XP"), gold = Balance("Gold");
        qa.OnClaimRewardClicked();
        // Only la1 pays here: 100 cash and 10 XP. The quest's own 5 gold waits for its last level.
        Assert.Equal((cash + 100m, xp + 10m, gold), (Balance("Cash"), Balance("XP"), Balance("Gold")));
        Assert.Same(_tree.Item("la2"), qa.Level);
        Assert.False(qa.ClaimEnabled);

        _rig.Game.SetValue("ProbeA", 2);
        qa.OnClaimRewardClicked();
        // la2 adds 200 to the earlier 100 cash, and as the last level it also releases the quest's
        // 5 gold.
        Assert.Equal((cash + 300m, gold + 5m), (Balance("Cash"), Balance("Gold")));
        Assert.True(_tree.Item("qa").RewardClaimed);
        // With no level left to move on to, the row keeps la2 but loses its reward text, progress
        // bar and claim button.
        Assert.Same(_tree.Item("la2"), qa.Level);
        Assert.Equal(string.Empty, qa.RewardText);
        Assert.False(qa.ProgressBar!.SceneObject.ActiveSelf);
        Assert.False(qa.ClaimEnabled);

        // A second claim of the claimed level pays nothing.
        qa.OnClaimRewardClicked();
        Assert.Equal(cash + 300m, Balance("Cash"));
    }

    static string Formatter100() => VARNEEngine.Formatter.Instance.GameCurrency(100m);

    [Fact]
    public void A_reward_of_cash_and_gold_shows_only_the_cash()
    {
        Open();
        QuestItem daily = Item("dq1");
        // The level pays 1 gold and 50 cash, and the row has room for one currency, so the text
        // and the icon must both be of the cash.
        Assert.Equal(VARNEEngine.Formatter.Instance.GameCurrency(50m), daily.RewardText);
        Assert.Equal(QuestItem.CashSpriteName, daily.currencyIcon!.SpriteName);
    }

    [Fact]
    public void The_badges_count_claimable_levels_of_active_quests_per_tab()
    {
        Open();
        // A count of zero gives null, not "0".
        Assert.Null(View.RegularBadgeText);
        Assert.Null(View.DailyBadgeText);

        // The value 2 meets la1 and la2 together. The badge counts levels and not quests, so one
        // quest gives 2.
        _rig.Game.SetValue("ProbeA", 2);
        Assert.Equal("2", View.RegularBadgeText);
        _rig.Game.SetValue("ProbeB", 1);
        Assert.Equal("3", View.RegularBadgeText);
        Assert.Null(View.DailyBadgeText);

        _rig.Game.SetValue("ProbeC", 1);
        Assert.Equal("1", View.DailyBadgeText);

        // An inactive quest takes its met level lb1 out of the count, 3 to 2; claiming la1 then
        // lowers it to 1.
        _tree.Item("qb").IsActive = false;
        Assert.Equal("2", View.RegularBadgeText);
        _tree.Item("la1").RewardClaimed = true;
        Assert.Equal("1", View.RegularBadgeText);
    }

    [Fact]
    public void A_level_met_before_the_one_ahead_of_it_is_the_one_shown_and_claimed_so_the_badge_never_counts_what_cannot_be_claimed()
    {
        Open();
        View.OnRegularQuestsClicked();
        QuestItem qc = Item("qc");
        Assert.Same(_tree.Item("lc1"), qc.Level);

        // Only lc2 is met now, so the row has to jump from lc1 to it. Otherwise the badge would
        // show 1 with nothing to claim.
        _rig.Game.SetValue("ProbeE", 1);
        Assert.Equal("1", View.RegularBadgeText);
        Assert.Same(_tree.Item("lc2"), qc.Level);
        Assert.True(qc.ClaimEnabled);
        decimal cash = Balance("Cash");
        qc.OnClaimRewardClicked();
        Assert.Equal(cash + 20m, Balance("Cash"));
        // After lc2 is claimed the row goes back to lc1, which is still unclaimed and unmet.
        Assert.Same(_tree.Item("lc1"), qc.Level);
        Assert.False(qc.ClaimEnabled);
        Assert.Null(View.RegularBadgeText);

        _rig.Game.SetValue("ProbeD", 1);
        Assert.True(qc.ClaimEnabled);
        qc.OnClaimRewardClicked();
        // The quest counts as claimed once both levels are, whatever their order.
        Assert.True(_tree.Item("qc").RewardClaimed);
    }

    [Fact]
    public void A_list_opened_after_a_later_level_was_met_shows_that_level_to_claim()
    {
        // Set before the list opens, so the row must find the met level when it is filled and not
        // through a change event.
        _rig.Game.SetValue("ProbeE", 1);
        Open();
        View.OnRegularQuestsClicked();
        Assert.Same(_tree.Item("lc2"), Item("qc").Level);
        Assert.True(Item("qc").ClaimEnabled);
    }

    [Fact]
    public void The_tab_is_kept_in_the_saved_game_and_reopening_on_it_keeps_the_list()
    {
        Open();
        Assert.Equal(DUNEnums.QuestTab.DailyQuests, View.ActiveTab);
        Assert.Equal(["dq1"], View.Items.Select(i => i.Quest!.Identifier));
        Assert.True(View.CountDownLabel!.SceneObject.ActiveSelf);

        View.OnRegularQuestsClicked();
        Assert.Equal("RegularQuests", Root[QuestListView.ActiveTabStorageKey]);
        Assert.Equal(["qa", "qb", "qc"], View.Items.Select(i => i.Quest!.Identifier));
        Assert.False(View.CountDownLabel.SceneObject.ActiveSelf);
        Assert.False(View.RegularQuestsButton!.IsEnabled);
        Assert.True(View.DailyQuestsButton!.IsEnabled);
        // Rebuilds counts how often the rows were made anew. Reopening on the same tab or clicking
        // the active one must leave it alone, and only a real change of tab adds one.
        int rebuilds = View.Rebuilds;

        Close();
        Open();
        Assert.Equal(DUNEnums.QuestTab.RegularQuests, View.ActiveTab);
        Assert.Equal(rebuilds, View.Rebuilds);
        View.OnRegularQuestsClicked();
        Assert.Equal(rebuilds, View.Rebuilds);
        View.OnDailyQuestsClicked();
        Assert.Equal(rebuilds + 1, View.Rebuilds);
    }

    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    [Fact]
    public void A_stored_tab_that_is_no_tab_is_warned_of_and_the_daily_tab_shown()
    {
        // A name that does not parse as a quest tab, put in the saved game before the list first
        // reads it.
        Root[QuestListView.ActiveTabStorageKey] = "Weekly";
        Open();
        Assert.Equal(DUNEnums.QuestTab.DailyQuests, View.ActiveTab);
        Assert.Contains("Could not parse quest tab 'Weekly'. Falling back to DailyQuests.", _rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void The_achievement_sound_plays_once_when_a_level_turns_claimable_and_never_while_the_list_is_closed()
    {
        Open();
        View.OnRegularQuestsClicked();
        QuestItem qa = Item("qa"), qb = Item("qb");
        _rig.Game.SetValue("ProbeA", 1);
        Assert.Equal(1, qa.AchievementSoundsPlayed);
        // Refreshes of the claimable level (the quest's own events, another value) do not sound again.
        qa.ShowLevel();
        qa.ShowQuest();
        Assert.Equal(1, qa.AchievementSoundsPlayed);

        Close();
        // The row of a closed list still follows the value and becomes claimable, but makes no
        // sound.
        _rig.Game.SetValue("ProbeB", 1);
        Assert.Equal(0, qb.AchievementSoundsPlayed);
        Assert.True(qb.ClaimEnabled);
    }
}
