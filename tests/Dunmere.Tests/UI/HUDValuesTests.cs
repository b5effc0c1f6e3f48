/*
 * Checks the values the HUD shows: level, currencies, happiness, population, jobs and transport,
 * along with badges, sale icons and the world map mark. Some tests change the game or island state
 * and let the HUD react, others call the HUD or its view directly with chosen numbers. Either way
 * the result is read from the labels, bars and sprites of the built view. Cash and gold count up
 * over several frames, so tests of those pass frames before reading.
 */
using Stage.Widgets;

namespace DunmereTests.UI;

public sealed class HUDValuesTests : IDisposable
{
    readonly HUDRig _rig = new();

    public void Dispose() => _rig.Dispose();

    HUDView View => _rig.View;

    /// <summary>
    /// The order must match the columns of Routes and the letters "LCHPJT" in the test that uses
    /// them.
    /// </summary>
    Label[] Labels => [View.LevelLabel!, View.moneyTweenHelper!.label!, View.HappynessLabel!, View.PopulationLabel!, View.JobsLabel!, View.TransportLabel!];

    /// <summary>Which of level, cash, happiness, population, jobs and transport a key redraws.</summary>
    public static TheoryData<string, string> Routes => new()
    {
        { "Level", "L....." },
        { "EarnedBalance", ".C...." },
        { "GiftedBalance", ".C...." },
        { "Happiness", "..H..." },
        { "GlobalHappiness", "..H..." },
        { "Housing", "..HP.." },
        { "GlobalHousing", "..HP.." },
        { "Population", "...P.." },
        { "GlobalPopulation", "...P.." },
        { "Employees", "....J." },
        { "Jobs", "....J." },
        { "GlobalEmployees", "....J." },
        { "GlobalJobs", "....J." },
        { "Transport", ".....T" },
        { "housing", "......" },
        { "Gold", "......" },
    };

    /// <summary>
    /// Keys count by exact case: "Housing" redraws two labels and "housing" none. Housing is the
    /// divisor of the happiness percentage and the second number of the population label, so it
    /// touches both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_key_redraws_exactly_the_widgets_that_show_it(string key, string redrawn)
    {
        // Marks each label with a text the HUD would not write, so a label that still reads "x"
        // was not redrawn.
        foreach (Label l in Labels)
            l.Text = "x";
        // Puts the cash counter at 0 with no running time, then marks its label again in case that
        // step wrote to it.
        View.moneyTweenHelper!.TweenTo(0m, 0f);
        View.moneyTweenHelper.label!.Text = "x";
        _rig.Hud.GameStateValueChanged(key, null, null);
        // The cash label is written by a counter that runs over frames, so it needs time before
        // the labels are read.
        _rig.Pass(40);
        // A label that still reads "x" becomes a dot, any other the letter of its place: changes
        // at places 2 and 3 give "..HP..".
        string shown = new([.. Labels.Select((l, i) => l.Text == "x" ? '.' : "LCHPJT"[i])]);
        Assert.Equal(redrawn, shown);
    }

    [Fact]
    public void The_bars_share_the_largest_of_housing_jobs_happiness_and_population_and_zero_divides_nothing()
    {
        // With nothing built the shared maximum and the housing are both 0, and bars and
        // percentage must come out as 0.
        _rig.Hud.UpdateAll();
        Assert.Equal((0f, 0f), (View.PopulationProgressbar!.Value, View.JobsProgressbar!.Value));
        Assert.Equal(("0/0", "0/0", "0%"), (HUDRig.Text(View.PopulationLabel), HUDRig.Text(View.JobsLabel), HUDRig.Text(View.HappynessLabel)));

        _rig.Game.AddGlobalHousing(120);
        _rig.Game.AddGlobalJobs(80);
        _rig.Game.AddGlobalHappiness(150);
        _rig.Game.AddGlobalPopulation(100);
        _rig.Game.AddGlobalEmployees(60);
        // The largest of 120, 80, 150 and 100 is the happiness, 150, so both bars are measured
        // against that. The percentage is happiness over housing instead: 150 / 120 = 125%.
        Assert.Equal(100f / 150f, View.PopulationProgressbar.Value, 4);
        Assert.Equal(60f / 150f, View.JobsProgressbar.Value, 4);
        Assert.Equal(("100/120", "60/80", "125%", "smiley_happy"), (HUDRig.Text(View.PopulationLabel), HUDRig.Text(View.JobsLabel), HUDRig.Text(View.HappynessLabel), View.HappynessSprite!.SpriteName));
    }

    [Fact]
    public void The_island_shows_its_own_values_unless_told_to_show_the_sums_or_the_world_map_is_open()
    {
        _rig.Game.AddGlobalPopulation(500);
        _rig.Island.Population = 30;
        _rig.Hud.UpdateAll();
        // The sums are shown at first, so the island's 30 does not appear yet.
        Assert.StartsWith("500/", HUDRig.Text(View.PopulationLabel), StringComparison.Ordinal);

        _rig.Hud.alwaysShowGlobalState = false;
        _rig.Hud.UpdateAll();
        Assert.StartsWith("30/", HUDRig.Text(View.PopulationLabel), StringComparison.Ordinal);
        // Opening the map brings the sums back by itself, without a call to UpdateAll.
        _rig.Map.ToggleWorldMap(Island.MainIsland, false);
        Assert.StartsWith("500/", HUDRig.Text(View.PopulationLabel), StringComparison.Ordinal);
    }

    /// <summary>
    /// 75% and 100% still give the ok face, 74% the sad one and 130% the happy one. Without housing
    /// the text is 0% but the face stays ok, while negative happiness also reads 0% and is sad.
    /// </summary>
    [Theory]
    [InlineData(90, 100, "90%", "smiley_ok")]
    [InlineData(75, 100, "75%", "smiley_ok")]
    [InlineData(74, 100, "74%", "smiley_sad")]
    [InlineData(70, 100, "70%", "smiley_sad")]
    [InlineData(130, 100, "130%", "smiley_happy")]
    [InlineData(100, 100, "100%", "smiley_ok")]
    [InlineData(40, 0, "0%", "smiley_ok")]
    [InlineData(-20, 100, "0%", "smiley_sad")]
    public void Happiness_over_housing_picks_the_face(int happiness, int housing, string text, string face)
    {
        View.UpdateHappiness(happiness, housing);
        Assert.Equal((text, face), (HUDRig.Text(View.HappynessLabel), View.HappynessSprite!.SpriteName));
    }

    [Fact]
    public void The_warning_that_people_are_not_happy_enough_for_a_home_shows_the_huds_unhappy_face()
    {
        // Housing has to be above zero here: with none, the ok face would be picked instead of the
        // sad one.
        _rig.Game.GlobalHousing = 20;
        DUNResidentialBuilding home = _rig.City.AddBuilding<DUNResidentialBuilding>("home", "home", DUNEnums.BuildingState.Normal);
        BuildingPopupState popup = _rig.Fsm.GetState<BuildingPopupState>()!;
        popup.SetBuildingAndContent(home, DUNEnums.BuildingPopupContent.Preview);

        popup.BuyBuilding(false);
        _rig.Pass(5);

        Assert.Equal(Localization.GetText("buildwarning_happiness"), _rig.Generic.Body);
        Assert.Equal(HUDView.HappinessSprite(0, 20), _rig.Generic.Icon!.Name);
    }

    [Fact]
    public void An_island_unlock_marks_the_world_map_button_once()
    {
        SceneObjectOf(View.worldMapExclamationMark!).SetActive(false);
        // Neither a change from true to true nor one to false is an unlock, so the mark stays
        // hidden until the game really unlocks an island.
        _rig.Hud.GameStateValueChanged("UnlockedIsland3", true, true);
        Assert.False(SceneObjectOf(View.worldMapExclamationMark!).ActiveSelf);
        _rig.Hud.GameStateValueChanged("UnlockedIsland3", null, false);
        Assert.False(SceneObjectOf(View.worldMapExclamationMark!).ActiveSelf);
        _rig.Game.SetIslandUnlocked(Island.Forest);
        Assert.True(SceneObjectOf(View.worldMapExclamationMark!).ActiveSelf);
        // Opening the map from the button counts as having seen the news and clears the mark.
        View.OnWorldMapClicked();
        Assert.False(SceneObjectOf(View.worldMapExclamationMark!).ActiveSelf);
    }

    static Stage.SceneObject SceneObjectOf(Widget w) => w.SceneObject;

    [Fact]
    public void The_counters_count_up_to_the_balance_and_the_star_bar_goes_at_the_highest_level()
    {
        // The expected end values are built on the starting balance, so the test does not depend
        // on what a new game gives.
        decimal cash = _rig.Game.Balance.GetValue("Cash"), gold = _rig.Game.Balance.GetValue("Gold");
        _rig.Game.GiveCurrencies(new VARNEEngine.Currencies("Cash", 1500m, "Gold", 7m));
        // After two frames the counter must still be on its way; sixty more bring it to the end.
        _rig.Pass(2);
        Assert.True(View.moneyTweenHelper!.Running);
        _rig.Pass(60);
        Assert.Equal(VARNEEngine.Formatter.Instance.GameCurrency(cash + 1500m, 0), HUDRig.Text(View.moneyTweenHelper.label));
        Assert.Equal(VARNEEngine.Formatter.Instance.GameCurrency(gold + 7m, 0), HUDRig.Text(View.goldTweenHelper!.label));
        Assert.True(View._starBarContainer!.ActiveSelf);

        // A marker text: at the highest level the star bar is hidden and its progress label must
        // be left untouched.
        View.LevelProgressLabel!.Text = "kept";
        _rig.Game.SetValue(DUNGameState.LevelKey, HUDView.HighestLevel);
        Assert.Equal("150", HUDRig.Text(View.LevelLabel));
        Assert.False(View._starBarContainer.ActiveSelf);
        Assert.Equal("kept", View.LevelProgressLabel.Text);
    }

    /// <summary>
    /// Zero and negative counts both hide. For the bulldozer the whole button goes, for the crane
    /// only the badge around its label, and CraneBadge is then null.
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(-1, false, null)]
    [InlineData(3, true, "3")]
    public void Badges_hide_at_zero_and_the_bulldozer_button_goes_with_its_badge(int count, bool shown, string? text)
    {
        _rig.Hud.SetBulldozerBadge(count);
        _rig.Hud.SetCraneBadge(count);
        Assert.Equal(shown, View.bulldozerButton!.SceneObject.ActiveSelf);
        Assert.Equal(shown, View.craneBadgeLabel!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(text, _rig.Hud.CraneBadge);
        if (text != null)
            Assert.Equal(text, HUDRig.Text(View.bulldozerBadgeLabel));
    }

    /// <summary>
    /// Null, empty and unknown kinds fall back to the market icon. Expansions sets an empty sprite
    /// name, and the offerwall shares the gold icon.
    /// </summary>
    [Theory]
    [InlineData(null, "market")]
    [InlineData("", "market")]
    [InlineData("market", "market")]
    [InlineData("cash_gold", "sale_cash_and_gold")]
    [InlineData("cash", "sale_cash")]
    [InlineData("gold", "sale_gold")]
    [InlineData("offerwall", "sale_gold")]
    [InlineData("expansions", "")]
    [InlineData("cranes", "market")]
    public void The_sale_button_shows_the_sales_kind(string? type, string sprite)
    {
        View.SetSale(type);
        Assert.Equal(sprite, View.SaleIcon!.NormalSprite);
    }

    /// <summary>
    /// Cash and gold come before expansions, and expansions before the offerwall: gold with
    /// expansions is "gold". No sale gives an empty string, while a sale that covers none of the
    /// four gives null.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, true, "")]
    [InlineData(true, true, true, false, false, "cash_gold")]
    [InlineData(true, false, true, true, false, "gold")]
    [InlineData(true, true, false, true, false, "cash")]
    [InlineData(true, false, false, true, true, "expansions")]
    [InlineData(true, false, false, false, true, "offerwall")]
    [InlineData(true, false, false, false, false, null)]
    public void A_sale_is_named_by_what_it_covers_first(bool hasSale, bool cash, bool gold, bool expansions, bool offerwall, string? kind) =>
        Assert.Equal(kind, HUDState.SaleType(hasSale, cash, gold, expansions, offerwall));

    [Theory]
    [InlineData("en-US", 42, "42")]
    [InlineData("en-US", 1000000, "1,000,000")]
    [InlineData("de-DE", 1000000, "1.000.000")]
    public void Transport_shows_the_islands_number_grouped_in_the_language_with_a_full_bar_and_the_power_icon(string locale, int transport, string text)
    {
        using var texts = new Shell.LocalizationScope();
        VARNEEngine.Formatter.Instance.Reset(locale);
        _rig.Island.Transport = transport;
        // The island's own number appears although the HUD is still set to show sums.
        _rig.Hud.GameStateValueChanged(DUNIslandState.TransportKey, null, transport);
        Assert.Equal((text, 1f, "power"), (HUDRig.Text(View.TransportLabel), View.TransportProgressbar!.Value, View.TransportSprite!.SpriteName));
        // Below a full bar the icon changes from "power" to the one for missing power.
        View.UpdateTransport(0.5f, "50%");
        Assert.Equal("icon_power_needed", View.TransportSprite.SpriteName);
    }

    [Fact]
    public void The_hud_follows_the_open_islands_values_and_lets_go_of_an_island_that_was_left()
    {
        var o = new Stage.SceneObject("isle");
        o.SetActive(false);
        VARNEEngine.IsometricIsland island = o.AddComponent<VARNEEngine.IsometricIsland>();
        island.islandState = _rig.Island;
        _rig.Hud.alwaysShowGlobalState = false;

        // Opening the same island twice must not attach the HUD twice: the single leave below
        // would then remove one handler, and the other would still write "9/".
        _rig.Hud.OnIslandChange(null, island);
        _rig.Hud.OnIslandChange(null, island);
        _rig.Island.Population = 7;
        Assert.StartsWith("7/", HUDRig.Text(View.PopulationLabel), StringComparison.Ordinal);

        _rig.Hud.OnIslandChange(island, null);
        // The label keeps the 7 because the HUD no longer listens to the island it left.
        _rig.Island.Population = 9;
        Assert.StartsWith("7/", HUDRig.Text(View.PopulationLabel), StringComparison.Ordinal);
    }
}
