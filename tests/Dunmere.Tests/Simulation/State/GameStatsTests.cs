/*
 * Checks the lifetime counters that DUNGameStats keeps: hourly profit, gold spent, speedups, ads,
 * placed tiles and days played. xUnit builds a new instance of the class for each test, so every
 * test has its own CityFixture, disposed afterwards. Most tests get their stats object from
 * Stats(), call its counting methods, and then read the counters along with the event names the
 * fixture recorded in Events. Because several of those lists are compared whole, an additional
 * event or a changed order fails the test as well as a missing one.
 */
using VARNEEngine;

namespace DunmereTests.Simulation.State;

public sealed class GameStatsTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    DUNGameStats Stats() => _city.AddGameState().stats!;

    /// <summary>
    /// Each row is added to a profit of 300 Cash and 20 XP. With -500 the sum would be -200 and is
    /// held at 0; the 5 Gold of the second row are dropped while Cash stays at 300; 200 simply adds
    /// up to 500.
    /// </summary>
    [Theory]
    [InlineData(-500, 0, 0, 20)]
    [InlineData(0, 5, 300, 20)]
    [InlineData(200, 0, 500, 20)]
    public void Profit_per_hour_keeps_cash_and_XP_only_and_never_below_zero(int cash, int gold, int cashAfter, int xpAfter)
    {
        DUNGameStats stats = Stats();
        stats.AddGlobalProfitPerHour(new Currencies("Cash", 300m, "XP", 20m));

        stats.AddGlobalProfitPerHour(new Currencies("Cash", (decimal)cash, "Gold", (decimal)gold));

        Assert.Equal(new Currencies("Cash", (decimal)cashAfter, "XP", (decimal)xpAfter), stats.GlobalProfitPerHour);
        Assert.Equal(0, stats.GlobalProfitPerHour.GetValue("Gold"));
    }

    [Fact]
    public void A_speedup_without_gold_is_counted_but_adds_no_gold()
    {
        DUNGameStats stats = Stats();

        stats.AddSpeedupExecuted(0);
        Assert.Equal(1, stats.SpeedupsExecuted);
        Assert.Equal(0, stats.GoldSpent);
        // The exact list also shows that a speedup costing 0 does not report speedup_gold.
        Assert.Equal(["speedup", "speedup_1"], _city.Events);

        stats.AddSpeedupExecuted(12);
        // The 12 gold are counted twice on purpose: in the overall total and in the part kept for
        // speedups.
        Assert.Equal(12, stats.GoldSpent);
        Assert.Equal(12, stats.GoldSpent_Speedups);
        Assert.Contains("speedup_gold", _city.Events);
    }

    [Fact]
    public void Adding_no_gold_changes_nothing_and_reports_no_threshold()
    {
        DUNGameStats stats = Stats();
        int changes = 0;
        // Subscribed after Stats() has returned, so the values written when a new game is set up
        // are not counted as changes.
        stats.ValueChangedEvent += (_, _, _) => changes++;

        stats.AddGoldSpent(0);

        Assert.Equal(0, changes);
        Assert.Empty(_city.Events);
    }

    [Fact]
    public void Gold_spent_reports_the_session_and_lifetime_thresholds_it_passes()
    {
        _city.Rig.Clocks.Add<DUNWebService>("Web").SessionsPlayed = 1;
        DUNGameStats stats = Stats();
        var changed = new List<(string Key, object? Old, object? New)>();
        stats.ValueChangedEvent += (key, old, value) => changed.Add((key, old, value));

        // The total goes from 0 to 30 and then to 110. The first step passes 10 and 25, the second
        // 50 and 100, and one call that passes two session thresholds reports both, lowest first.
        stats.AddGoldSpent_CraneHire(30);
        stats.AddGoldSpent_Expansions(80);

        Assert.Equal(110, stats.GoldSpent);
        Assert.Equal(30, stats.GoldSpent_CraneHire);
        Assert.Equal(80, stats.GoldSpent_Expansions);
        Assert.Equal(["session_1_spend_gold_10", "spend_gold_25", "spend_virtual_currency", "session_1_spend_gold_50", "session_1_spend_gold_100", "spend_gold_100"],
            _city.Events);
        // The L suffixes matter: the values arrive boxed, and a boxed int never equals a boxed
        // long.
        Assert.Contains(("GoldSpent", (object?)0L, (object?)30L), changed);
    }

    [Fact]
    public void Ad_counters_record_their_event_and_first_threshold()
    {
        DUNGameStats stats = Stats();

        stats.AddNumberOfVideosWatched(1);
        // The second video reports video_watched again but not video_watched_1, as that threshold
        // was passed with the first.
        stats.AddNumberOfVideosWatched(1);
        stats.AddNumberOfInterstitialsClicked(1);

        Assert.Equal(2, stats.NumberOfVideosWatched);
        Assert.Equal(["video_watched", "video_watched_1", "video_watched", "interstitial_clicked", "interstitial_clicked_1"], _city.Events);
    }

    [Fact]
    public void Building_counts_rise_and_fall_per_template_and_never_below_zero()
    {
        DUNGameStats stats = Stats();

        stats.CountPlacedTile("house", 4, onUnlockedBlock: true, isBuilding: true);
        stats.CountPlacedTile("house", 4, onUnlockedBlock: false, isBuilding: true);
        stats.AddCashBuilding("house");
        // No rock was ever counted, so this removal would take its count below zero.
        stats.CountRemovedTile("rock", 2);

        Assert.Equal(2, stats.NumberOf("house"));
        Assert.Equal(1, stats.CashCount("house"));
        Assert.Equal(2, stats.NumberOfBuildings);
        Assert.Equal(2, stats.NumberOfUsedElements);
        Assert.Equal(0, stats.NumberOf("rock"));
        // NumberOf would also give 0 for a template without an entry. Looking into the stored map
        // shows that the removal did create an entry, held at 0.
        Assert.True(((Dictionary<string, object?>)stats.Persistent["NumberOf"]!).ContainsKey("rock"));
    }

    [Fact]
    public void A_count_map_of_another_kind_is_replaced_by_an_empty_one()
    {
        DUNGameStats stats = Stats();
        // Puts a plain number where the map of counts belongs. Reading must then give 0 instead of
        // failing on the type, and the next addition must start from an empty map.
        stats.Persistent["CashCount"] = 12;

        Assert.Equal(0, stats.CashCount("farm"));
        stats.AddCashBuilding("farm");
        Assert.Equal(1, stats.CashCount("farm"));
    }

    [Fact]
    public void The_first_load_on_a_new_UTC_day_counts_one_day_played()
    {
        DUNGameStats stats = Stats();
        stats.CheckDayPlayed();
        Assert.Equal(0, stats.NumberOfDaysPlayed);

        // A full 24 hours lands on the next UTC date whatever the fixture's time of day. Of the
        // two checks that follow, the second finds the date already stored and counts nothing.
        _city.AdvanceSeconds(24 * 3600);
        stats.CheckDayPlayed();
        stats.CheckDayPlayed();

        Assert.Equal(1, stats.NumberOfDaysPlayed);
        Assert.Equal(_city.Wall.UtcNow.Date, stats.LastDatePlayed);
        Assert.Single(_city.Events, e => e == "day_played");
    }

    [Fact]
    public void A_new_game_starts_every_counter_at_zero_and_dates_its_first_play()
    {
        DUNGameStats stats = Stats();

        // The null default tells a stored zero from a missing value, and the three literals pin
        // the stored types: int, long and decimal.
        Assert.Equal(0, stats.GetValue<object?>("NumberOfUpgrades", null));
        Assert.Equal(0L, stats.GetValue<object?>("GoldSpent", null));
        Assert.Equal(0m, stats.GetValue<object?>("CashCollected", null));
        Assert.Equal(_city.Wall.UtcNow, stats.FirstDateTimePlayed);
        Assert.Equal(_city.Wall.UtcNow.Date, stats.LastDatePlayed);
    }

    [Theory]
    [InlineData("PRISON")]
    [InlineData("spa")]
    [InlineData("")]
    [InlineData(null)]
    public void No_building_counts_as_new_any_more(string? key) => Assert.False(DUNGameStats.IsNewBuilding(key));

    [Fact]
    public void Building_kinds_come_from_the_template_registry_in_its_order()
    {
        var registry = _city.Rig.Clocks.Add<SceneObjectManager>("Templates");
        foreach ((string name, Type kind) in new[] { ("farm", typeof(DUNCommercialBuilding)), ("house", typeof(DUNResidentialBuilding)), ("tree", typeof(DUNScenery)), ("statue", typeof(DUNDecoration)) })
        {
            var template = new Stage.SceneObject(name);
            // AddComponent takes its type as a generic argument, so the kind held in the loop
            // variable has to be matched case by case.
            if (kind == typeof(DUNCommercialBuilding)) template.AddComponent<DUNCommercialBuilding>();
            if (kind == typeof(DUNResidentialBuilding)) template.AddComponent<DUNResidentialBuilding>();
            if (kind == typeof(DUNScenery)) template.AddComponent<DUNScenery>();
            if (kind == typeof(DUNDecoration)) template.AddComponent<DUNDecoration>();
            registry.additionalTemplates.Add(template);
        }
        DUNGameStats stats = _city.AddGameState(configure: s => s.templateManager = registry).stats!;

        // The tree is missing because scenery is not listed among the buildings; the other three
        // keep the order in which they were registered.
        Assert.Equal(["farm", "house", "statue"], stats.AllBuildings.Select(b => b.SceneObject.Name));
        Assert.Single(stats.CommercialBuildings);
        Assert.Single(stats.ResidentialBuildings);
        Assert.Single(stats.DecorationBuildings);
        Assert.Empty(stats.CommunityBuildings);
    }
}
