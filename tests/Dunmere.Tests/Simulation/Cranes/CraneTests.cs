/*
 * Checks how the crane manager counts running builds, keeps and drops time-limited cranes, speeds
 * builds up and reads its stored records. Tests start builds through Build, move the wall clock
 * with AdvanceSeconds and run frames with Pass; the two are separate steps because the build count
 * follows the clock at once, while the badge and the removal of expired cranes are checked after a
 * pass. Tests that reload must call AddCranes again, since SaveAndReload leaves no running object
 * alive. xUnit creates a new instance for each test, so the city and the key counter start afresh.
 */
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Simulation.Cranes;

public sealed class CraneTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// Gives each house its own storage key. It starts at 0 in every test, so the first two houses
    /// are tile-0 and tile-1.
    /// </summary>
    int _next;

    /// <summary>
    /// The manager's entry ends after the given seconds, while the house keeps the fixture's
    /// construction time of 3600 seconds. With the shorter times used here the entry therefore runs
    /// out before the house would finish by itself.
    /// </summary>
    DUNResidentialBuilding Build(DUNBuilderManager cranes, double seconds)
    {
        var building = _city.AddBuilding<DUNResidentialBuilding>("house", "tile-" + _next++);
        cranes.StartTracking(building, _city.Now + seconds);
        return building;
    }

    /// <summary>
    /// Reads the manager's record from the game's storage root, so AddCranes must have run first.
    /// The dictionaries are the stored ones, not copies: a test that edits them changes what the
    /// next reload finds.
    /// </summary>
    static Dictionary<string, object?> Record() =>
        (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root["BuilderManager"]!;

    [Fact]
    public void A_new_game_has_five_free_cranes_and_the_badge_follows_the_running_builds()
    {
        HUDState hud = _city.Rig.Clocks.Add<HUDState>("HUD");
        DUNBuilderManager cranes = _city.AddCranes();
        _city.Pass();

        Assert.Equal(5, cranes.MaxBuildCount);
        Assert.Equal(0, cranes.CurrentBuildCount);
        Assert.Null(hud.CraneBadge);

        Build(cranes, 100);
        _city.Pass();
        Assert.Equal("1", hud.CraneBadge);

        // The extra 0.2 seconds put the clock clearly past the finish time, so the result does not
        // hang on rounding at exactly 100.
        _city.AdvanceSeconds(100.2);
        _city.Pass();
        Assert.Null(hud.CraneBadge);
    }

    [Fact]
    public void A_build_past_its_finish_time_no_longer_counts_even_before_its_building_reports()
    {
        DUNBuilderManager cranes = _city.AddCranes();
        Build(cranes, 10);
        DUNResidentialBuilding later = Build(cranes, 100);

        // No frame runs after this step, so the count can only drop because the finish time is
        // compared with the clock. The other build has 100 - 11 = 89 seconds left.
        _city.AdvanceSeconds(11);

        Assert.Equal(1, cranes.CurrentBuildCount);
        DUNBuilderManager.BuildInfo entry = Assert.Single(cranes.BuildList);
        Assert.Equal(later.StorageKey, entry.serializationKey);
        Assert.Equal(89, entry.Timeleft, 3);
    }

    [Fact]
    public void A_hired_crane_counts_at_once_and_goes_with_the_next_pass_after_a_build_ends()
    {
        DUNBuilderManager cranes = _city.AddCranes();
        var buildings = Enumerable.Range(0, 5).Select(_ => Build(cranes, 100)).ToList();
        _city.Pass();
        Assert.Equal(cranes.MaxBuildCount, cranes.CurrentBuildCount);

        // The hired crane's end date is the present moment, so it has expired by the next pass.
        // The sixth build must start before that pass: with 6 of 6 cranes busy there is no idle
        // one to take away.
        cranes.AddExpirableCrane(_city.Wall.UtcNow);
        Build(cranes, 100);
        _city.Pass();
        Assert.Equal(6, cranes.MaxBuildCount);

        // Leaves 5 builds on 6 cranes, so one crane is idle and the expired one can go.
        buildings[0].FinishConstruction();
        // The construction ends at the scheduler's next turn, the crane pass at the one after.
        _city.Pass(2);
        Assert.Equal(5, cranes.MaxBuildCount);
        Assert.Equal(5, cranes.CurrentBuildCount);
    }

    [Fact]
    public void A_time_limited_crane_that_ends_while_every_crane_is_busy_stays_until_a_build_ends()
    {
        DUNBuilderManager cranes = _city.AddCranes();
        cranes.AddExpirableCrane(_city.Wall.UtcNow.AddSeconds(30));
        var buildings = Enumerable.Range(0, 6).Select(_ => Build(cranes, 100)).ToList();
        _city.Pass();

        // The crane's 30 seconds are over, but the six builds of 100 seconds still need six
        // cranes, so the limit must not fall below the running count.
        _city.AdvanceSeconds(31);
        _city.Pass();
        Assert.Equal(6, cranes.MaxBuildCount);

        buildings[3].FinishConstruction();
        // The construction ends at the scheduler's next turn, the crane pass at the one after.
        _city.Pass(2);
        Assert.Equal(5, cranes.MaxBuildCount);
    }

    [Fact]
    public void A_time_limited_crane_that_ends_while_a_crane_is_idle_goes_at_once()
    {
        DUNBuilderManager cranes = _city.AddCranes();
        cranes.AddExpirableCrane(_city.Wall.UtcNow.AddSeconds(30));
        Build(cranes, 100);
        _city.Pass();

        // Only one build runs on six cranes here, so a single pass is enough to drop the expired
        // crane.
        _city.AdvanceSeconds(31);
        _city.Pass();

        Assert.Equal(5, cranes.MaxBuildCount);
    }

    /// <summary>
    /// Each case starts with 5 + 3 = 8 cranes. With 2 builds 6 are free, so all 3 expired ones go
    /// and 5 stay; with 7 builds only 1 is free, so one goes and 7 stay.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(7, 7)]
    public void Loading_removes_as_many_expired_cranes_as_there_are_free_cranes_newest_first(int running, int cranesAfter)
    {
        DUNBuilderManager cranes = _city.AddCranes();
        DateTime now = _city.Wall.UtcNow;
        // The end dates lie 10, 11 and 12 seconds in the past, in the order of hiring, which lets
        // the last check tell which crane was removed.
        for (int i = 0; i < 3; i++)
            cranes.AddExpirableCrane(now.AddSeconds(-10 - i));
        for (int i = 0; i < running; i++)
            Build(cranes, 500);
        // No pass has run yet, so the expired cranes still count.
        Assert.Equal(8, cranes.MaxBuildCount);

        _city.SaveAndReload();
        DUNBuilderManager loaded = _city.AddCranes();

        Assert.Equal(cranesAfter, loaded.MaxBuildCount);
        Assert.Equal(running, loaded.CurrentBuildCount);
        if (running == 7)
        {
            // The crane hired last, with the end date 12 seconds back, is the one that went; the
            // others keep their order.
            Assert.Equal([now.AddSeconds(-10), now.AddSeconds(-11)], loaded.ExpirableCraneList.Select(c => c.EndDate));
        }
    }

    [Fact]
    public void Speeding_up_all_finishes_loaded_builds_at_once_and_marks_those_on_other_islands()
    {
        DUNBuilderManager cranes = _city.AddCranes();
        DUNResidentialBuilding here = Build(cranes, 300);
        var upgrading = _city.AddBuilding<DUNCommercialBuilding>("farm", "tile-farm", DUNEnums.BuildingState.Normal);
        upgrading.currentLevel = 2;
        _city.Pass();
        // The pass before this lets the farm start up in its normal state; the upgrade then
        // becomes one of the builds that SpeedupAll has to finish, taking level 2 to 3.
        Assert.True(upgrading.StartUpgrade());
        DUNResidentialBuilding away = Build(cranes, 300);
        // The key has to be read before the building is destroyed. Destroying it leaves its entry
        // without a loaded building, which is how a build on another island looks to the manager.
        string awayKey = away.StorageKey;
        Stage.SceneObject.DestroyImmediate(away.SceneObject);
        // Scenery that is neither constructing nor upgradable, but tracked all the same, leads
        // SpeedupAll into the branch that only warns.
        var idle = _city.AddBuilding<DUNScenery>("rock", "tile-rock", DUNEnums.BuildingState.Normal);
        cranes.StartTracking(idle, _city.Now + 300);

        _city.Pass();
        cranes.SpeedupAll();
        // A sped-up construction or upgrade completes at the scheduler's next turn.
        _city.Pass();

        Assert.Equal(DUNEnums.BuildingState.Normal, here.state);
        Assert.Equal(3, upgrading.currentLevel);
        Assert.Contains("Building rock is not constructing, but it's not an UpgradableBuilding!", _city.Warnings);
        DUNBuilderManager.BuildInfo marked = Assert.Single(cranes.AllEntries, e => e.serializationKey == awayKey);
        Assert.True(marked.speedupped);
        Assert.Equal(1, cranes.CurrentBuildCount);

        _city.SaveAndReload();
        DUNBuilderManager loaded = _city.AddCranes();
        // A new building with the same storage key stands in for the player's arrival on the other
        // island. The stored mark is matched by that key, not by the object.
        var arrived = _city.AddBuilding<DUNResidentialBuilding>("house", awayKey);
        Assert.True(loaded.IsSpeedupped(arrived));
        // Its construction resumes when its stored state is read and, sped up meanwhile, ends at once.
        _city.Pass(2);
        Assert.DoesNotContain(loaded.AllEntries, e => e.serializationKey == awayKey);
    }

    [Fact]
    public void Buying_a_crane_with_gold_is_written_at_once_and_announced_through_the_game_state()
    {
        DUNGameState state = _city.AddGameState();
        DUNBuilderManager cranes = _city.AddCranes();
        var announced = new List<(string, object?, object?)>();
        // Subscribed after the cranes are added, so the list holds only what the two purchases
        // announce.
        state.ValueChangedEvent += (key, old, value) => announced.Add((key, old, value));

        cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Gold);
        cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Iap);

        Assert.Equal([("craneCount", (object?)5, (object?)6), ("craneCount", (object?)6, (object?)7)], announced);
        Assert.Equal((1, 1, 7), (cranes.GoldCraneCount, cranes.IapCraneCount, cranes.MaxBuildCount));
        // Read without a pass or a reload in between, which shows that the purchase itself writes
        // the record.
        Assert.Equal(7, Record()["craneCount"]);
        Assert.Equal(1, Record()["goldCraneCount"]);
        Assert.NotEmpty(Directory.GetFiles(_city.DataFolder, "Data*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_stored_crane_without_an_end_date_has_expired()
    {
        var crane = new ExpirableCrane();
        // An empty record has no end date and must count as expired; otherwise a damaged entry
        // would grant a crane without limit.
        crane.FromStorage([]);
        Assert.True(crane.HasExpired);

        // The end date is stored as UTC ticks, and reading a second record replaces the state left
        // by the first.
        crane.FromStorage(new Dictionary<string, object?> { ["EndDate"] = _city.Wall.UtcNow.AddDays(1).Ticks });
        Assert.False(crane.HasExpired);
    }

    /// <summary>
    /// A null value stands for a missing field; the other cases store a value of the wrong type,
    /// such as a number for the key or a text for the finish time.
    /// </summary>
    [Theory]
    [InlineData("finishTime", null)]
    [InlineData("finishTime", "soon")]
    [InlineData("speedupped", 1)]
    [InlineData("serializationKey", 5)]
    [InlineData("buildingstate", "normal")]
    public void A_damaged_build_record_is_skipped_with_a_warning_and_the_rest_loads(string field, object? badValue)
    {
        DUNBuilderManager cranes = _city.AddCranes();
        Build(cranes, 100);
        Build(cranes, 200);
        // The list is stored as a dictionary with the position as a text key, so the two builds
        // are records 0 and 1. Record 2 is added as something that is no dictionary at all.
        var records = (Dictionary<string, object?>)Record()["builderManagerList"]!;
        var damaged = (Dictionary<string, object?>)records["0"]!;
        if (badValue == null)
            damaged.Remove(field);
        else
            damaged[field] = badValue;
        records["2"] = "not a record";

        _city.SaveAndReload();
        DUNBuilderManager loaded = _city.AddCranes();

        DUNBuilderManager.BuildInfo kept = Assert.Single(loaded.AllEntries);
        // Only the second house, tile-1, is left: one bad record must cost neither its neighbours
        // nor the crane count.
        Assert.Equal("tile-1", kept.serializationKey);
        Assert.Contains(_city.Warnings, w => w.StartsWith("Skipping crane record 0:", StringComparison.Ordinal) && w.Contains(field, StringComparison.Ordinal));
        Assert.Contains(_city.Warnings, w => w.StartsWith("Skipping crane record 2:", StringComparison.Ordinal));
        Assert.Equal(5, loaded.MaxBuildCount);
    }

    [Fact]
    public void Pending_values_count_what_the_running_builds_will_add()
    {
        var registry = _city.Rig.Clocks.Add<SceneObjectManager>("Templates");
        var template = new Stage.SceneObject("office");
        template.AddComponent<Office>();
        registry.additionalTemplates.Add(template);
        // The template manager is set through configure, so the state already has it when its
        // object wakes.
        DUNGameState state = _city.AddGameState(configure: s => s.templateManager = registry);
        state.GlobalJobs = 10;
        DUNBuilderManager cranes = _city.AddCranes();

        cranes.StartTracking(_city.AddBuilding<Office>("office", "a"), _city.Now + 50);
        var upgrading = _city.AddBuilding<Office>("office", "b", DUNEnums.BuildingState.Normal);
        // At level 1 the running upgrade leads to level 2, so it adds only the difference, 5 - 2 =
        // 3 jobs, while the new office adds its full 5.
        upgrading.currentLevel = 1;
        cranes.StartTracking(upgrading, _city.Now + 50);

        Assert.Equal(5 + 3, state.PendingJobs);
        // The 10 jobs there already plus the 8 pending ones.
        Assert.Equal(18, state.GlobalPotentialJobs);
        Assert.Equal(0, state.PendingHousing);
    }

    sealed class Office : DUNCommercialBuilding
    {
        /// <summary>
        /// The values are totals for a level, not steps. They differ between levels 1 and 2 so that
        /// counting the full value instead of the gain would show.
        /// </summary>
        public override int UpgradeJobs(int level) => level switch { 0 => 5, 1 => 2, 2 => 5, _ => 0 };
    }
}
