/*
 * Clicks the HUD's buttons and checks which state or popup the game ends in, then covers how the
 * HUD reacts to the world map, visiting, the tutorial and construction. Tests usually find a
 * button by its part name, click it, pass frames where the result needs them and read the state
 * machine's current state. Map switches run on the game clock, so those tests go through Settle,
 * while Escape plays a full press and release of the key.
 */
using Stage;
using Stage.Widgets;

namespace DunmereTests.UI;

public sealed class HUDButtonTests : IDisposable
{
    readonly HUDRig _rig = new();

    public void Dispose() => _rig.Dispose();

    Button ButtonNamed(string name) => _rig.Part(name).GetComponent<Button>()!;

    /// <summary>
    /// Null whenever the current state is not the generic popup, so comparing it with a title also
    /// checks that this popup is the one open.
    /// </summary>
    string? OpenTitle => (_rig.Fsm.CurrentState as GenericPopupState)?.Title;

    /// <summary>Every button of the island's HUD and the feature whose popup (or stand-in) it opens.</summary>
    public static TheoryData<string, string> PopupButtons => new()
    {
        { "bank effect", "watch_video" },
        { "cinema effect", "watch_video" },
        { "trailer effect", "watch_video" },
    };

    [Theory]
    [MemberData(nameof(PopupButtons))]
    public void Each_button_opens_its_popup_or_the_generic_one_with_the_features_name(string button, string titleKey)
    {
        // The button is switched on first, so the test does not rest on the conditions under which
        // the HUD shows it.
        _rig.Part(button).SetActive(true);
        ButtonNamed(button).Click();
        _rig.Pass();
        Assert.IsType<GenericPopupState>(_rig.Fsm.CurrentState);
        // The expected title is looked up by key, so the check holds in whichever language is
        // loaded.
        Assert.Equal(Localization.GetText(titleKey), OpenTitle);
    }

    [Theory]
    [InlineData("roads", typeof(RoadSelectionPopupState))]
    [InlineData("cranes", typeof(CraneQueuePopupState))]
    [InlineData("bulldozer", typeof(BulldozerQueuePopupState))]
    [InlineData("speed up", typeof(SpeedupPopupState))]
    public void The_road_queue_and_speed_up_buttons_open_their_popups_now_that_the_game_has_them(string button, Type popup)
    {
        _rig.Part(button).SetActive(true);
        ButtonNamed(button).Click();
        // No frame is passed here: these popups must be current as soon as the click returns.
        Assert.IsType(popup, _rig.Fsm.CurrentState);
    }

    [Theory]
    [InlineData("build", DUNEnums.ShopType.shop_gold)]
    [InlineData("sale", DUNEnums.ShopType.shop_gold)]
    public void The_build_and_sale_buttons_open_the_shop_now_that_the_game_has_it(string button, DUNEnums.ShopType tab)
    {
        _rig.Part(button).SetActive(true);
        ButtonNamed(button).Click();
        _rig.Pass();
        Assert.Equal(tab, Assert.IsType<ShopItemsPopupState>(_rig.Fsm.CurrentState).LastShopType);
    }

    [Fact]
    public void The_quests_button_opens_the_quest_list_now_that_the_game_has_it()
    {
        ButtonNamed("quests").Click();
        _rig.Pass();
        Assert.IsType<QuestListPopupState>(_rig.Fsm.CurrentState);
    }

    [Fact]
    public void The_social_button_opens_the_player_account_menu_now_that_the_game_has_it()
    {
        ButtonNamed("social").Click();
        Assert.IsType<VelmoMenuPopupState>(_rig.Fsm.CurrentState);
    }

    [Fact]
    public void The_demolish_button_asks_the_island_in_front_and_warns_when_there_is_none()
    {
        ButtonNamed("demolish").Click();
        _rig.Pass();
        // With no island in front, the click is judged by the warning in the log and not by a
        // change of state.
        Assert.Contains(_rig.Log.Of(Stage.LogType.Warning), w => w.Contains("Have no Dunmere", StringComparison.Ordinal));
    }

    [Fact]
    public void The_leaderboards_button_opens_the_leaderboards_popup_now_that_the_game_has_it()
    {
        ButtonNamed("leaderboards").Click();
        _rig.Pass();
        Assert.IsType<LeaderboardsPopupState>(_rig.Fsm.CurrentState);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_popup_now_that_the_game_has_it()
    {
        ButtonNamed("settings").Click();
        _rig.Pass();
        Assert.IsType<SettingsPopupState>(_rig.Fsm.CurrentState);
    }

    [Fact]
    public void The_currency_pluses_open_the_shop_and_do_nothing_over_the_world_map()
    {
        // The plus is found by position, as the third child of the cash part. Reordering those
        // children would make this pick another object.
        Button plus = _rig.Part("cash").Transform.GetChild(2).GetComponent<Button>()!;
        // The first toggle brings the map up, where the click must leave the HUD current; the
        // second takes it away, and the same click then opens the cash tab.
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        plus.Click();
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        plus.Click();
        Assert.Equal(DUNEnums.ShopType.shop_cash, Assert.IsType<ShopItemsPopupState>(_rig.Fsm.CurrentState).LastShopType);
    }

    [Fact]
    public void Buttons_that_open_from_the_island_wait_while_the_world_map_is_opening_and_the_map_button_toggles_the_map()
    {
        // Set by hand to hold the HUD in the middle of opening the map, without running the
        // animation.
        _rig.Map.IsOpeningWorldMap = true;
        foreach (string name in new[] { "build", "roads", "cranes", "quests", "advisor", "social", "sale" })
            ButtonNamed(name).Click();
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        // The clicks must be dropped, not queued, or the popups would appear once the map had
        // opened.
        Assert.Empty(_rig.Ui.Popups.Queue);
        _rig.Map.IsOpeningWorldMap = false;

        ButtonNamed("world map").Click();
        Settle();
        Assert.True(_rig.Map.IsWorldMapVisible);
        Assert.Equal(HUDViewState.WorldMap, _rig.View.ViewState);
        ButtonNamed("world map").Click();
        Settle();
        Assert.False(_rig.Map.IsWorldMapVisible);
        Assert.Equal(HUDViewState.Island, _rig.View.ViewState);
    }

    [Fact]
    public void The_social_and_advisor_buttons_mark_that_the_player_opened_them_and_upgrades_toggles_the_level_icons()
    {
        ButtonNamed("social").Click();
        // Closes the social popup so that the next click is made from the HUD again.
        _rig.Ui.Popups.CloseRecursive(false);
        ButtonNamed("advisor").Click();
        Assert.True(_rig.Game.GetValue("socialPopupOpened", false));
        Assert.True(_rig.Game.GetValue("cityAdvisorOpened", false));

        // The flag is static and outlives the test, so its value is read first and not assumed.
        // The two clicks flip it and then put it back.
        bool hidden = VARNEEngine.UpgradableBuilding.LevelIconsHidden;
        _rig.Ui.Popups.CloseRecursive(false);
        ButtonNamed("upgrades").Click();
        Assert.Equal(!hidden, VARNEEngine.UpgradableBuilding.LevelIconsHidden);
        ButtonNamed("upgrades").Click();
        Assert.Equal(hidden, VARNEEngine.UpgradableBuilding.LevelIconsHidden);
    }

    [Fact]
    public void Escape_on_the_island_asks_to_leave_and_on_the_world_map_goes_back_to_the_island()
    {
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        Escape();
        Settle();
        Assert.False(_rig.Map.IsWorldMapVisible);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);

        // Visiting mode is left on while the map is hidden, so this Escape has to end the visit
        // and return to the island. Only the next one, on the player's own island, asks about
        // leaving the game.
        _rig.Map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry { Username = "Ann" });
        _rig.Map.HideWorldMap(Island.MainIsland, false);
        Escape();
        Assert.False(_rig.Map.InVisitingMode);
        Assert.Equal(HUDViewState.Island, _rig.View.ViewState);

        Escape();
        Assert.Equal(Localization.GetText("confirm_exit.title"), OpenTitle);
    }

    // The map's switches are animated on the game clock.
    void Settle()
    {
        // 90 steps of a thirtieth of a second make three seconds on the game clock, with a pass
        // after each so the HUD follows the animation.
        for (int i = 0; i < 90; i++)
        {
            _rig.City.AdvanceSeconds(1.0 / 30);
            _rig.Pass();
        }
    }

    /// <summary>
    /// The key is down for one pass and up for the next. Without the release pass, a second call in
    /// the same test might not count as a new press.
    /// </summary>
    void Escape()
    {
        _rig.City.Rig.Clocks.Backend.Input.PressKey(KeyCode.Escape);
        _rig.Pass();
        _rig.City.Rig.Clocks.Backend.Input.ReleaseKey(KeyCode.Escape);
        _rig.Pass();
    }

    [Fact]
    public void The_hud_entered_before_its_own_start_finds_the_popup_manager_then()
    {
        var o = new SceneObject("early HUD");
        // Kept inactive so that its start does not run before Enter is called; Enter then has to
        // find the popup manager by itself.
        o.SetActive(false);
        HUDState early = o.AddComponent<HUDState>();
        // Cleared first, so the true seen after Enter can only come from Enter. Leave must clear
        // it again.
        _rig.Ui.Popups.PopupsMayOpen = false;
        early.Enter(null, false);
        Assert.True(_rig.Ui.Popups.PopupsMayOpen);
        Assert.Same(_rig.Ui.Popups, early.Manager);
        early.Leave(null, false);
        Assert.False(_rig.Ui.Popups.PopupsMayOpen);
    }

    /// <summary>
    /// A null step means there is no tutorial at all. Step 9 is a running tutorial that asks for no
    /// tab, and like null it falls back to the tab passed in, here decorations.
    /// </summary>
    [Theory]
    [InlineData(null, DUNEnums.ShopType.shop_decorations)]
    [InlineData(HUDState.TutorialBuildHouseStep, DUNEnums.ShopType.shop_residential)]
    [InlineData(HUDState.TutorialBuildFarmStep, DUNEnums.ShopType.shop_commercial)]
    [InlineData(9, DUNEnums.ShopType.shop_decorations)]
    public void The_build_menu_opens_on_the_tab_the_tutorial_asks_for_else_the_last_one(int? step, DUNEnums.ShopType tab)
    {
        DUNTutorialManager? tutorial = null;
        if (step is int s)
        {
            tutorial = new SceneObject("Tutorial").AddComponent<DUNTutorialManager>();
            tutorial.Step = s;
        }
        Assert.Equal(tab, HUDState.ShopTabFor(tutorial, DUNEnums.ShopType.shop_decorations));
    }

    [Fact]
    public void The_quit_tutorial_label_stands_on_one_line_in_every_language()
    {
        // Restores the texts at the end, since the loop leaves the last language selected.
        using var texts = new Shell.LocalizationScope();
        GameLocalization.Install();
        Label label = PopupKit.LabelOf(_rig.View.QuitTutorialButton!.GetComponent<Button>()!)!;
        _rig.View.QuitTutorialButton.SetActive(true);
        foreach (Language language in Language.AllLanguages)
        {
            Localization.SwitchTo(language.Name);
            // The label takes up the new text and lays it out during this pass; the line count
            // read earlier would belong to the previous language.
            _rig.Pass();
            Assert.Equal("[b]" + Localization.GetText("quit_tutorial") + "[/b]", label.Text);
            Assert.True(label.Layout.Lines.Length == 1, language.Name + " breaks \"" + label.Text + "\" over " + label.Layout.Lines.Length + " lines");
            Assert.False(label.Layout.Truncated, language.Name);
        }
    }

    [Fact]
    public void Quitting_the_tutorial_asks_first_and_then_hides_its_button_and_arrow()
    {
        DUNTutorialManager tutorial = new SceneObject("Tutorial").AddComponent<DUNTutorialManager>();
        tutorial.Step = 3;
        _rig.Fsm.Reset();
        // Called directly because the tutorial was added after the rig had already built its HUD.
        _rig.Hud.CheckTutorialButton();
        Assert.True(_rig.View.QuitTutorialButton!.ActiveSelf);
        _rig.View.OnQuitTutorialClicked();
        Assert.Equal(Localization.GetText("quit_tutorial"), OpenTitle);
        ((GenericPopupState)_rig.Fsm.CurrentState!).GreenButton();
        // Gives the popup time to close, its green action to finish the tutorial, and the HUD to
        // become current again.
        _rig.Pass(30);
        Assert.True(tutorial.IsFinished);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        Assert.False(_rig.View.QuitTutorialButton.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_arrow_warns_of_a_button_it_does_not_know_and_hides_itself_after_its_time()
    {
        // An unknown index is only reported in the log. Index 0 is a known button: its arrow shows
        // at once and must be gone again 90 passes later.
        _rig.Hud.ShowArrowAboveButtonIndex(99, 0);
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m == "ShowArrowAboveButtonIndex: incorrect index 99");
        _rig.Hud.ShowArrowAboveButtonIndex(0, 1);
        Assert.True(_rig.View.AttentionArrow!.SceneObject.ActiveSelf);
        _rig.Pass(90);
        Assert.False(_rig.View.AttentionArrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_like_is_refused_without_an_account_service_and_the_like_button_waits_for_a_login()
    {
        // The rig has no account service, so the like ends in an error in the log.
        _rig.Hud.Like();
        Assert.Contains(_rig.Log.Of(LogType.Error), m => m == "No Velmo service!");
        _rig.Hud.StartVisiting("Ann", 3, 100, 2, 40);
        // While nobody is logged in, a visit shows the login balloon, and the like button is
        // disabled with its inactive picture.
        Assert.True(_rig.View.votesLoginBalloon!.ActiveSelf);
        Assert.False(_rig.View.likeButton!.IsEnabled);
        Assert.Equal("like_icon_inactive", _rig.View.thumbSprite!.SpriteName);
    }

    /// <summary>
    /// A building with a fixed price, so the figure on the speed-up button can be known in advance.
    /// </summary>
    sealed class Site : DUNBuilding
    {
        public override decimal SpeedupCostGold => 4;
    }

    [Fact]
    public void The_speed_up_button_shows_the_price_of_finishing_everything_while_something_is_being_built()
    {
        // Nothing is under construction yet, so the button must still be hidden after the HUD has
        // had time to update.
        _rig.Pass(40);
        Assert.False(_rig.View.speedupButton!.ActiveSelf);
        Site a = new SceneObject("a").AddComponent<Site>(), b = new SceneObject("b").AddComponent<Site>();
        a.state = b.state = DUNEnums.BuildingState.Constructing;
        _rig.City.AdvanceSeconds(1);
        _rig.Pass(40);
        Assert.True(_rig.View.speedupButton.ActiveSelf);
        // Two sites at 4 gold each would add up to 8, but the button must show 6: the price for
        // finishing everything is lower than the plain sum.
        Assert.Equal("6", HUDRig.Text(_rig.View.speedupCostLabel));
        // Both sites are finished together, as a single one still under construction would keep
        // the button up.
        a.state = b.state = DUNEnums.BuildingState.Normal;
        _rig.Pass(40);
        Assert.False(_rig.View.speedupButton.ActiveSelf);
    }
}
