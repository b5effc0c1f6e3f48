/*
 * Follows commercial buildings through staffing, profit cycles, taps, upgrades, saving and
 * demolition. The tests that need time or money go through the CityBuildings fixture: StaffedShop
 * adds people, builds a shop with Shop and lets the jobs fill, then Tap asks for the profit and a
 * following Pass lets the payment arrive before balances are read. The formula tests create a
 * DUNCommercialBuilding directly and set its fields, with no city around it. xUnit makes a new
 * instance of the class for each test case, so each has its own city, released by Dispose.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Commercial;

public sealed class CommercialBuildingTests : IDisposable
{
    readonly CityBuildings _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// The default key is also the storage key under which the save test looks the shop up, so a
    /// second shop in one city needs another key. Settings are applied in the callback handed to
    /// Add.
    /// </summary>
    DUNCommercialBuilding Shop(string key = "shop-1", int jobs = 8, int profitTime = 1000, decimal cash = 1000m, decimal xp = 0m) =>
        _city.Add<DUNCommercialBuilding>(key, b =>
        {
            b.maxEmployeesBaseValue = jobs;
            b.profitTime = profitTime;
            // Without XP the currency is left out altogether, not stored as zero.
            b.baseProfitCurrencies = xp > 0 ? new Currencies("Cash", cash, "XP", xp) : new Currencies("Cash", cash);
            b.random = new RandomSource(3);
        });

    /// <summary>Population for the island, and a shop whose jobs fill up to it.</summary>
    DUNCommercialBuilding StaffedShop(int people, int jobs = 8, decimal xp = 0m)
    {
        // People come before the shop so that they are free when its employee loop looks for them.
        _city.Island.AddPopulation(people);
        DUNCommercialBuilding shop = Shop(jobs: jobs, xp: xp);
        _city.Run(40, 3);
        // Staffing ends at the smaller of people and jobs: 3 people for 8 jobs gives 3. Checking
        // it here makes a staffing failure show up as such and not as a wrong payment later on.
        Assert.Equal(Math.Min(people, jobs), shop.Employees);
        return shop;
    }

    /// <summary>
    /// Passes the shop's own object as the one clicked. Balances and icons are read after the next
    /// Pass, not straight after the tap.
    /// </summary>
    static void Tap(DUNCommercialBuilding shop) => shop.ClickProfitIcon(shop.SceneObject);

    [Fact]
    public void Employees_join_one_by_one_up_to_the_free_population_and_leave_when_people_are_short()
    {
        _city.Island.AddPopulation(3);
        DUNCommercialBuilding shop = Shop();
        _city.Pass();
        Assert.Equal(8, shop.MaxEmployees);
        Assert.Equal(8, _city.Island.Jobs);
        Assert.Equal(0, shop.Employees);

        // Notes a value only when it differs from the last one, so the expected 0, 1, 2, 3 rules
        // out both a jump of two and a drop in between.
        var seen = new List<int> { shop.Employees };
        for (int i = 0; i < 40; i++)
        {
            _city.Pass(3);
            if (seen[^1] != shop.Employees)
                seen.Add(shop.Employees);
        }
        Assert.Equal([0, 1, 2, 3], seen);
        Assert.Equal(3, _city.Island.Employees);
        Assert.Equal(3, _city.State.GlobalEmployees);

        // One person is left for three filled jobs, so two employees must go, and the global count
        // must follow.
        _city.Island.AddPopulation(-2);
        _city.Run(40, 3);
        Assert.Equal(1, shop.Employees);
        Assert.Equal(1, _city.State.GlobalEmployees);
    }

    [Fact]
    public void A_working_shop_destroyed_with_its_island_leaves_no_loop_waking_on_it()
    {
        DUNCommercialBuilding shop = StaffedShop(3);
        // Opened after staffing, so only what is logged from the destruction onwards counts.
        using var log = new DunmereTests.Core.LogCapture();
        // Destroys the object directly, without the demolition calls; the run that follows gives
        // any loop still waiting the time to wake.
        SceneObject.DestroyImmediate(shop.SceneObject);
        _city.Run(20, 30);
        Assert.Empty(log.Of(LogType.Error));
    }

    /// <summary>
    /// With 8 jobs and a profit of 1000, 4 employees earn 1000 * 4 / 8 = 500 and show the red icon;
    /// all 8 earn the full 1000 and show the green one.
    /// </summary>
    [Theory]
    [InlineData(4, 500, DUNEnums.PlingType.Cash_Red)]
    [InlineData(8, 1000, DUNEnums.PlingType.Cash_Green)]
    public void A_full_cycle_pays_the_profit_scaled_by_the_filled_jobs(int people, int paid, DUNEnums.PlingType pling)
    {
        DUNCommercialBuilding shop = StaffedShop(people);
        // The cycle was already running while the staff joined, so 1000 more seconds are certain
        // to end it, and the percentage must stop at 100.
        _city.Pass(1000);
        Assert.Equal(100, shop.ProfitTimePercentage);
        decimal before = _city.Balance("Cash");

        Tap(shop);
        _city.Pass();

        Assert.Equal(paid, _city.Balance("Cash") - before);
        Assert.Equal(pling, _city.Icons.Shown[^1].Kind);
        // A new cycle has started at once.
        Assert.Equal(1000, shop.ProfitTimeLeft);
    }

    [Fact]
    public void A_tap_before_the_end_collects_the_elapsed_share_and_starts_a_whole_new_cycle()
    {
        DUNCommercialBuilding shop = StaffedShop(8);
        // The shop's cycle started when it was built; run to 40 % of a fresh one.
        Tap(shop);
        _city.Pass();
        // Read after the first tap has been paid, so that only the second collection is measured.
        decimal before = _city.Balance("Cash");
        // 400 of 1000 seconds is 40 %, and with all jobs filled that share of 1000 cash is 400.
        // After the tap the time left is 1000 again, not the remaining 600.
        _city.Pass(400);
        Assert.Equal(40, shop.ProfitTimePercentage);
        Assert.Equal(600, shop.ProfitTimeLeft);

        Tap(shop);
        _city.Pass();

        Assert.Equal(400, _city.Balance("Cash") - before);
        Assert.Equal(1000, shop.ProfitTimeLeft);
    }

    [Fact]
    public void With_an_xp_boost_the_collection_pays_the_extra_xp_and_shows_three_texts()
    {
        // A boost of 50 turns the cycle's 20 XP into 30; the extra 10 is what the second XP text
        // stands for.
        OngoingRewardManager.Instance.AddReward(new XPBoostReward(50, Stage.WallClock.UtcNow, TimeSpan.FromHours(1)));
        DUNCommercialBuilding shop = StaffedShop(8, xp: 20m);
        _city.Pass(1000);
        decimal before = _city.Balance("XP");

        Tap(shop);
        _city.Pass();

        Assert.Equal(30m, _city.Balance("XP") - before);
        IconManager.Pling pling = _city.Icons.Shown[^1];
        Assert.Equal(DUNEnums.PlingType.Cash_Green, pling.Kind);
        Assert.NotEqual(string.Empty, pling.XPText);
        Assert.NotEqual(string.Empty, pling.SecondXPText);
    }

    [Fact]
    public void The_bank_effect_lets_a_second_tap_one_second_later_pay_the_same_share_again_without_xp()
    {
        DUNCommercialBuilding shop = StaffedShop(8, xp: 20m);
        Tap(shop);
        _city.Pass();
        _city.Pass(500);
        // The switch is static and so applies to all shops; the finally block turns it off even
        // when an assertion fails, or later tests would collect twice.
        DUNCommercialBuilding.EnableMultipleCollect(1);
        try
        {
            decimal cash = _city.Balance("Cash"), xp = _city.Balance("XP");
            Tap(shop);
            _city.Pass();
            Assert.Equal(500m, _city.Balance("Cash") - cash);
            Assert.Equal(10m, _city.Balance("XP") - xp);
            // The cycle is held at 50 % after the first collection, and restarts once the second
            // has been paid.
            Assert.Equal(50, shop.ProfitTimePercentage);

            Tap(shop); // too early: the second icon comes a second after the first collection
            // Half a second more than the wait for the second icon, so the early tap is shown to
            // have paid nothing even by then.
            _city.Pass(1.5);
            Assert.Equal(500m, _city.Balance("Cash") - cash);
            Tap(shop);
            _city.Pass();
            // The second tap adds the same 500 cash, 1000 in all, while the XP stays at the 10
            // from the first.
            Assert.Equal(1000m, _city.Balance("Cash") - cash);
            Assert.Equal(10m, _city.Balance("XP") - xp);
            Assert.Equal(1000, shop.ProfitTimeLeft);
        }
        finally
        {
            DUNCommercialBuilding.DisableMultipleCollect();
        }
    }

    [Theory]
    [InlineData(1, 110)]
    [InlineData(2, 121)]
    [InlineData(10, 261)]
    public void Upgrades_raise_the_profit_along_the_factor_table(int level, int profit)
    {
        var shop = new DUNCommercialBuilding { baseProfitCurrencies = new Currencies("Cash", 100m, "XP", 5m), maximumLevel = 10 };
        shop.currentProfit = new Currencies(shop.baseProfitCurrencies);
        // UpgradeProfit gives the amount a level adds, not the new total, so the levels have to be
        // applied in order: 100 becomes 110, then 121. The XP of 5 must not grow.
        for (int l = 1; l <= level; l++)
        {
            shop.currentLevel = l;
            shop.currentProfit = (shop.currentProfit + shop.UpgradeProfit(l))!;
        }
        Assert.Equal(profit, shop.currentProfit.GetValue("Cash"));
        Assert.Equal(5m, shop.currentProfit.GetValue("XP"));
    }

    [Fact]
    public void Activation_brings_the_base_profit_and_later_levels_use_the_table_one_lower()
    {
        var shop = new DUNCommercialBuilding { activatable = true, baseProfitCurrencies = new Currencies("Cash", 100m), maximumLevel = 11, maxEmployeesBaseValue = 6 };
        // For an activatable building level 1 is the activation: it brings the whole base of 100
        // and all 6 jobs. Level 2 then adds 10, which is what level 1 adds to an ordinary shop
        // with the same base.
        Assert.Equal(new Currencies("Cash", 100m), shop.UpgradeProfit(1));
        Assert.Equal(6, shop.UpgradeJobs(1));
        shop.currentLevel = 1;
        shop.currentProfit = new Currencies("Cash", 100m);
        Assert.Equal(10m, shop.UpgradeProfit(2).GetValue("Cash"));
    }

    /// <summary>
    /// The rows agree with base + base * level / maximum level, rounded down, less the jobs already
    /// there: for base 7 at level 4 of 10 that is 9.8, so 9, and 2 are added to 7. A maximum level
    /// of 0 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, 10, 1, 1)]
    [InlineData(10, 10, 1, 10, 1, 1)]
    [InlineData(10, 10, 5, 15, 5, 0)]
    [InlineData(10, 0, 0, 10, 1, 0)]
    [InlineData(7, 10, 3, 7, 4, 2)]
    public void Upgrade_jobs_grow_towards_twice_the_base_by_the_top_level(int baseJobs, int maximumLevel, int currentLevel, int currentJobs, int toLevel, int added)
    {
        var shop = new DUNCommercialBuilding
        {
            maxEmployeesBaseValue = baseJobs, maximumLevel = maximumLevel, currentLevel = currentLevel, currentMaxEmployees = currentJobs,
        };
        Assert.Equal(added, shop.UpgradeJobs(toLevel));
    }

    /// <summary>
    /// An activatable building at level 1 pays the 300 that an ordinary one pays at level 0, as its
    /// activation took up the first level.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1000, 300)]
    [InlineData(false, 1, 1000, 380)]
    [InlineData(true, 1, 1000, 300)]
    [InlineData(false, 9, 333, 770)]
    public void The_upgrade_cost_is_the_commercial_factor_of_the_next_level_rounded_up(bool activatable, int level, int baseCost, int cost)
    {
        var shop = new DUNCommercialBuilding { activatable = activatable, currentLevel = level, baseUpgradeCost = new Currencies("Cash", baseCost) };
        Assert.Equal(new Currencies("Cash", cost), shop.UpgradeCost);
    }

    [Fact]
    public void Profit_and_profit_per_hour_follow_jobs_and_cycle_length()
    {
        var shop = new DUNCommercialBuilding { currentProfit = new Currencies("Cash", 1000m), currentMaxEmployees = 8, currentEmployees = 3, profitTime = 1800 };
        // 3 of 8 jobs give 1000 * 3 / 8 = 375. The hourly figure does not look at staffing: two
        // cycles of 1800 seconds at the full 1000 make 2000.
        Assert.Equal(375m, shop.Profit.GetValue("Cash"));
        Assert.Equal(2000m, shop.ProfitPerHour.GetValue("Cash"));
        // No jobs, and below no cycle time, must give empty currencies and not a division by zero.
        shop.currentMaxEmployees = 0;
        Assert.True(shop.Profit.IsEmpty());
        shop.profitTime = 0;
        Assert.True(shop.ProfitPerHour.IsEmpty());
    }

    [Fact]
    public void A_saved_cycle_resumes_with_the_time_it_had_left_measured_on_the_wall_clock()
    {
        DUNCommercialBuilding shop = StaffedShop(8);
        Tap(shop);
        _city.Pass();
        _city.Pass(400);
        shop.serializing!.Serialize();
        var saved = (Dictionary<string, object?>)VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root["shop-1"]!;
        // What is saved is the moment the cycle ends, not the time left: 400 of 1000 seconds have
        // gone, so it lies 600 ahead.
        Assert.Equal(VARNE.Scheduling.Timing.UtcNow + 600, (double)saved[DUNCommercialBuilding.ProfitTimestampKey]!, 3);

        // 200 seconds away leave 400 of the 600. The employees are back after a single pass,
        // whereas a new shop still has none by then.
        _city.Restart(TimeSpan.FromSeconds(200));
        DUNCommercialBuilding loaded = Shop();
        _city.Pass();
        Assert.Equal(8, loaded.Employees);
        Assert.Equal(400, loaded.ProfitTimeLeft);

        // A further 700 seconds exceed the 400 left, so the cycle must come back finished.
        _city.Restart(TimeSpan.FromSeconds(700));
        loaded = Shop();
        _city.Pass();
        _city.Pass();
        Assert.Equal(100, loaded.ProfitTimePercentage);
    }

    [Fact]
    public void A_building_loaded_before_its_activation_starts_its_loops_only_when_activated()
    {
        _city.Island.AddPopulation(20);
        // Counted before the building is added, so any difference later comes from it alone.
        int routines = _city.City.Rig.Scheduler.Routines.Count;
        DUNCommercialBuilding waiting = _city.Add<DUNCommercialBuilding>("farm", b =>
        {
            b.activatable = true;
            b.maxEmployeesBaseValue = 10;
            b.profitTime = 1000;
            b.baseProfitCurrencies = new Currencies("Cash", 100m);
            b.random = new RandomSource(5);
        }, DUNEnums.BuildingState.Normal);
        _city.Pass();
        Assert.Equal(0, waiting.MaxEmployees);
        Assert.False(waiting.HasTimeLeft);
        Assert.Equal(routines, _city.City.Rig.Scheduler.Routines.Count);

        // The level is raised first, because OnUpgradeCompleted is called for a building that has
        // already reached it.
        waiting.currentLevel = 1;
        waiting.OnUpgradeCompleted(VARNE.Scheduling.Timing.time);
        // The cycle's wait, the wait for the tap and one employee loop.
        Assert.Equal(routines + 3, _city.City.Rig.Scheduler.Routines.Count);
        Assert.Equal(10, waiting.MaxEmployees);
        Assert.True(waiting.HasTimeLeft);
        _city.Run(20, 3);
        Assert.Equal(10, waiting.Employees);
    }

    [Fact]
    public void Demolition_takes_the_jobs_and_employees_off_the_island_and_cancelling_gives_the_jobs_back()
    {
        DUNCommercialBuilding shop = StaffedShop(5);
        shop.OnDemolishStarted();
        Assert.Equal(0, _city.Island.Jobs);
        Assert.Equal(0, _city.Island.Employees);

        // All 8 jobs return at once, but the employees do not: they have to join again one by one
        // until the 5 people are placed.
        shop.OnDemolishCancelled();
        Assert.Equal(8, _city.Island.Jobs);
        Assert.Equal(0, shop.Employees);
        _city.Run(40, 3);
        Assert.Equal(5, shop.Employees);
    }

    [Fact]
    public void A_non_positive_profit_time_is_logged_and_earns_nothing()
    {
        // A cycle length of zero must end in a warning with no cycle started.
        DUNCommercialBuilding shop = Shop(profitTime: 0);
        _city.Pass();
        Assert.Contains(_city.City.Warnings, w => w.Contains("profitTime(0) should not be <= 0", StringComparison.Ordinal));
        Assert.False(shop.HasTimeLeft);
    }
}
