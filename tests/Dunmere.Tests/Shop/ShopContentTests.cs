/*
 * Checks the rules behind the shop and the building popup by calling their methods directly,
 * without opening the shop or stepping frames. CityBuildings supplies the game state and makes the
 * buildings, whose fields each test sets before it asks for a list, a layout, property rows or an
 * advice. Texts are compared with Localization in English, which the constructor selects before
 * each case, as xUnit makes a new instance for every one. Level, happiness, housing and jobs are
 * read from the shared game state, so they must be set before the method under test is called.
 */
using DunmereTests.Shell;
using DunmereTests.Simulation;
using VARNEEngine;

namespace DunmereTests.Shop;

public sealed class ShopContentTests : IDisposable
{
    readonly LocalizationScope _texts = new();
    readonly CityBuildings _city = new();

    /// <summary>
    /// Field initialisers run before this body, so the localization scope already exists when the
    /// language is switched.
    /// </summary>
    public ShopContentTests() => Localization.SwitchTo("English");

    /// <summary>
    /// Releases in the reverse order of creation: the buildings first, then the texts.
    /// </summary>
    public void Dispose()
    {
        _city.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Makes a placed house. With no levels given the array is empty, and such a house counts as
    /// available from level 1.
    /// </summary>
    DUNBuilding House(string name, params int[] unlock) =>
        _city.Add<DUNResidentialBuilding>(name, b => b.unlockLevels = unlock, DUNEnums.BuildingState.Normal);

    /// <summary>
    /// At level 7 "twice" (5) and "mid" (6) are open while "late" (10) is not, hence
    /// "early,twice,mid | late". "never" opens at 151 and is left out at each of these levels.
    /// "edge" opens at 150, which could be listed, so only its activatable flag keeps it out.
    /// </summary>
    [Theory]
    [InlineData(7, "early,twice,mid | late")]
    [InlineData(12, "early,twice,mid,late |")]
    [InlineData(1, "early | twice,mid,late")]
    public void Available_buildings_come_first_then_the_locked_ones_by_the_level_that_opens_them(int level, string expected)
    {
        _city.State.Level = level;
        DUNBuilding[] houses = [House("late", 10), House("twice", 5, 10), House("early"), House("mid", 6), House("never", 151), House("edge", 150)];
        houses[5].activatable = true; // activatable buildings are never offered
        (List<DUNBuilding> ordered, int firstLocked) = ShopItemsPopupState.FilterBuildings(houses);
        // Marks a building that is unlocked yet stands among the locked ones with "@" and its next
        // level, so a misplaced one spoils the comparison even if its name is in the right place.
        IEnumerable<string> Names(IEnumerable<DUNBuilding> list, bool locked) =>
            list.Select(b => b.SceneObject.Name + (locked && b.IsUnlocked ? "@" + b.NextUnlockLevel : string.Empty));
        // With nothing locked the text ends in a bar and a space, and the Trim below leaves
        // "early,twice,mid,late |".
        string shown = string.Join(",", Names(ordered.Take(firstLocked), false)) + " | " + string.Join(",", Names(ordered.Skip(firstLocked), true));
        Assert.Equal(expected, shown.Trim());
    }

    /// <summary>
    /// At level 5 "again" has its first level reached and its second, 8, still to come. It must
    /// appear once, in front, so the index of the first locked building is 1.
    /// </summary>
    [Fact]
    public void A_building_opening_more_copies_later_is_listed_once_among_the_available_ones_and_150_is_the_last_level_listed()
    {
        _city.State.Level = 5;
        (List<DUNBuilding> ordered, int firstLocked) = ShopItemsPopupState.FilterBuildings([House("again", 5, 8), House("locked", 8), House("far", 150), House("beyond", 151)]);
        Assert.Equal(["again", "locked", "far"], ordered.Select(b => b.SceneObject.Name));
        Assert.Equal(1, firstLocked);
    }

    /// <summary>
    /// The price follows the number bought: 30, 50, 70, 100, then 150 from the fourth on, as 4 and
    /// 7 both show. The number owned matters only at the limit: two bought cost 70 with 5 or 14
    /// cranes, but with 15 the answer is -1, meaning no offer.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 30)]
    [InlineData(5, 1, 50)]
    [InlineData(5, 2, 70)]
    [InlineData(5, 3, 100)]
    [InlineData(5, 4, 150)]
    [InlineData(5, 7, 150)]
    [InlineData(14, 2, 70)]
    [InlineData(15, 2, -1)]
    public void The_next_crane_costs_more_gold_by_the_cranes_bought_and_none_is_offered_from_fifteen(int cranes, int bought, int price) =>
        Assert.Equal(price, ShopItemsPopupState.GoldCranePrice(cranes, bought));

    /// <summary>
    /// The residential tab uses its own type name as the key, while the other three have keys that
    /// differ from theirs.
    /// </summary>
    [Theory]
    [InlineData(DUNEnums.ShopType.shop_cash, "iap.tab.cash")]
    [InlineData(DUNEnums.ShopType.shop_gold, "gold_capital")]
    [InlineData(DUNEnums.ShopType.shop_cranes, "cranes")]
    [InlineData(DUNEnums.ShopType.shop_residential, "shop_residential")]
    public void Each_tab_shows_its_title(DUNEnums.ShopType type, string key) =>
        Assert.Equal(key, ShopItemsPopupView.TitleKeyFor(type.ToString()));

    /// <summary>
    /// The known name is also checked against the empty string, since equality with GetText alone
    /// would hold if both were empty.
    /// </summary>
    [Fact]
    public void The_building_popup_leaves_the_title_empty_only_when_the_name_has_no_translation()
    {
        DUNBuilding known = House("small_house");
        DUNBuilding unknown = House("no_such_building_text");
        Assert.Equal(Localization.GetText("small_house"), BuildingPopupState.TitleOf(known));
        Assert.NotEqual(string.Empty, BuildingPopupState.TitleOf(known));
        Assert.Equal(string.Empty, BuildingPopupState.TitleOf(unknown));
    }

    /// <summary>
    /// Of these contents only Preview has a size and an instant cost, and only Upgrade compares the
    /// bonuses with the next level. Info is the one without buttons.
    /// </summary>
    [Theory]
    [InlineData(DUNEnums.BuildingPopupContent.Info, false, false, DUNEnums.BonusFieldContent.Empty)]
    [InlineData(DUNEnums.BuildingPopupContent.Upgrade, true, false, DUNEnums.BonusFieldContent.DeltaWithNextLevel)]
    [InlineData(DUNEnums.BuildingPopupContent.Activate, true, false, DUNEnums.BonusFieldContent.Empty)]
    [InlineData(DUNEnums.BuildingPopupContent.Preview, true, true, DUNEnums.BonusFieldContent.Empty)]
    public void The_building_popup_shows_buttons_size_and_bonuses_by_its_content(DUNEnums.BuildingPopupContent content, bool buttons, bool instantAndSize, DUNEnums.BonusFieldContent bonus)
    {
        DUNBuilding house = House("small_house", 1);
        house.initialPurchasePrice = new Currencies("Cash", 1500m);
        house.constructionTime = 30;
        BuildingPopupState.Layout shown = BuildingPopupState.LayoutFor(house, content);
        Assert.Equal(buttons, shown.ShowUpgradeButton);
        Assert.Equal(instantAndSize, shown.ShowSize);
        Assert.Equal(instantAndSize, shown.InstantCost != null);
        Assert.Equal(bonus, shown.BonusField);
        // The price and the time come from the house's own purchase price and construction time,
        // so the values set above must come back unchanged.
        if (content == DUNEnums.BuildingPopupContent.Preview)
        {
            Assert.Equal(1500m, shown.Cost.GetValue("Cash"));
            Assert.Equal(30, shown.Seconds);
            Assert.True(shown.InstantCost!.ContainsPositive("Gold"));
        }
    }

    /// <summary>
    /// The three numbers come from different fields of the building, so each could be formatted in
    /// its own way. All need four digits for a group separator to show: a comma in en-US, a point
    /// in de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1,062", "2,500", "1,200")]
    [InlineData("de-DE", "1.062", "2.500", "1.200")]
    public void The_building_popup_groups_the_digits_of_every_number_alike(string locale, string xp, string profit, string employees)
    {
        Formatter.Instance.Reset(locale);
        var shop = _city.Add<DUNCommercialBuilding>("shop", b =>
        {
            b.constructionXP = new Currencies("XP", 1062m);
            b.baseProfitCurrencies = new Currencies("Cash", 2500m);
            b.maxEmployeesBaseValue = 1200;
        }, DUNEnums.BuildingState.Preview);
        BuildingPopupState popup = new Stage.SceneObject("popup").AddComponent<BuildingPopupState>();
        popup.SetBuildingAndContent(shop, DUNEnums.BuildingPopupContent.Preview);

        // ToDictionary throws on a repeated key, so this also requires that the preview lists no
        // property twice.
        Dictionary<DUNEnums.BuildingProperty, string> shown = popup.FillProperties().ToDictionary(r => r.Property, r => r.Value);
        Assert.Equal(xp, shown[DUNEnums.BuildingProperty.ConstructionXp]);
        Assert.Equal(profit, shown[DUNEnums.BuildingProperty.Profit]);
        Assert.Equal(employees, shown[DUNEnums.BuildingProperty.Employees]);
    }

    /// <summary>
    /// Homes and shops are separate classes, so each is tried with and without the need for a road.
    /// Neither is given a road.
    /// </summary>
    [Theory]
    [InlineData("home", true, true)]
    [InlineData("home", false, false)]
    [InlineData("shop", true, true)]
    [InlineData("shop", false, false)]
    public void A_placed_home_or_shop_that_needs_a_road_and_has_none_says_so_in_its_info(string kind, bool needsRoad, bool warned)
    {
        DUNBuilding building = kind == "home"
            ? House("home")
            : _city.Add<DUNCommercialBuilding>("shop", null, DUNEnums.BuildingState.Normal);
        building.checkForRoad = needsRoad;
        BuildingPopupState popup = new Stage.SceneObject("popup").AddComponent<BuildingPopupState>();
        popup.SetBuildingAndContent(building, DUNEnums.BuildingPopupContent.Info);

        // Keeps all the free text rows, not just the warning, so the comparison below also fails
        // if another text appears or the warning comes twice.
        var texts = popup.FillProperties().Where(r => r.Property == DUNEnums.BuildingProperty.Text).Select(r => r.Value).ToList();
        Assert.Equal(warned ? [Localization.GetText("building_needs_road")] : [], texts);
    }

    /// <summary>
    /// Any land gives null rather than an empty text. A particular ground gives an italic line with
    /// the ground's translated name in bold.
    /// </summary>
    [Fact]
    public void The_preview_names_the_ground_a_building_needs_and_nothing_for_any_land()
    {
        Assert.Null(BuildingPopupState.PreviewSubtitle((int)DUNEnums.ElementType.AnyTypeOfLand));
        string beach = BuildingPopupState.PreviewSubtitle((int)DUNEnums.ElementType.Beach)!;
        Assert.StartsWith("[i]", beach, StringComparison.Ordinal);
        Assert.Contains("[b]" + Localization.GetText("surfacetype_beach") + "[/b]", beach, StringComparison.Ordinal);
    }

    /// <summary>
    /// For the home, happiness 10 against housing 20 calls for decorations, while 20 against 20 is
    /// enough. For the shop, 30 jobs against housing 20 call for houses, while 20 against 30 do
    /// not. The hall goes ahead even with happiness 0 against housing 50.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 20, 10, 10, "res", DUNEnums.AdviceType.BuildDecorations)]
    [InlineData(20, 0, 20, 10, 10, "res", DUNEnums.AdviceType.ContinueBuilding)]
    [InlineData(10, 5, 20, 30, 10, "com", DUNEnums.AdviceType.BuildHouses)]
    [InlineData(10, 0, 30, 20, 10, "com", DUNEnums.AdviceType.ContinueBuilding)]
    // The port has jobs but is no shop: the warning about staffing another shop is not its.
    [InlineData(10, 5, 20, 30, 10, "port", DUNEnums.AdviceType.ContinueBuilding)]
    [InlineData(0, 0, 50, 0, 0, "comm", DUNEnums.AdviceType.ContinueBuilding)]
    public void Buying_warns_of_what_the_town_lacks_first(int happiness, int unused, int housing, int jobs, int _, string kind, DUNEnums.AdviceType advice)
    {
        _ = unused;
        DUNGameState s = _city.State;
        s.GlobalHappiness = happiness;
        s.GlobalHousing = housing;
        s.GlobalJobs = jobs;
        // "com" and "comm" are different kinds: the first makes a shop, while the second falls
        // through to the last arm and makes a community building.
        DUNBuilding building = kind switch
        {
            "res" => House("home"),
            "com" => _city.Add<DUNCommercialBuilding>("shop", null, DUNEnums.BuildingState.Normal),
            "port" => _city.Add<DUNPort>("port", null, DUNEnums.BuildingState.Normal),
            _ => _city.Add<DUNCommunityBuilding>("hall", null, DUNEnums.BuildingState.Normal),
        };
        Assert.Equal(advice, BuildingPopupState.GetUrgentAdviceType(building));
        // With no building there is nothing to warn about, whatever the town lacks.
        Assert.Equal(DUNEnums.AdviceType.ContinueBuilding, BuildingPopupState.GetUrgentAdviceType(null));
    }
}
