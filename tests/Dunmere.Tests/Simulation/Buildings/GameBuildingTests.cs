/*
 * Tests the rules of DUNBuilding: purchase price, unlock levels, speed-up costs, upgrades with
 * their crane offers, activation, construction rewards and the popup a tap requests. xUnit creates
 * the class anew for each test case, so every case works on its own CityBuildings and disposes it
 * afterwards. A test sets the level, stats or balance of the city's state, adds a building through
 * Shop or AddOnTile, then reads a computed value or triggers an action and compares balances,
 * popups and logs.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings;

public sealed class GameBuildingTests : IDisposable
{
    readonly CityBuildings _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// The configure callback runs after the defaults, so a test can replace a value set here.
    /// Other tests rely on these numbers: a base upgrade cost of 5000 makes the first upgrade cost
    /// 500.
    /// </summary>
    DUNBuilding Shop(Action<DUNBuilding>? configure = null, DUNEnums.BuildingState state = DUNEnums.BuildingState.Normal) =>
        _city.Add<DUNBuilding>("shop", b =>
        {
            b.initialPurchasePrice = new Currencies("Cash", 1000m);
            b.goldCostAtMax = 10;
            b.maximumLevel = 10;
            b.baseUpgradeCost = new Currencies("Cash", 5000m);
            configure?.Invoke(b);
        }, state);

    /// <summary>
    /// Level 5 reaches the entries 1 and 5, so two copies are unlocked. With one placed the price
    /// is still 1000 cash; with two it becomes goldCostAtMax, 10 gold. A third copy that was not
    /// bought for cash adds two, which gives 12.
    /// </summary>
    [Theory]
    [InlineData("1,5,10", 5, 1, 1, false, "Cash", 1000)]
    [InlineData("1,5,10", 5, 2, 2, false, "Gold", 10)]
    [InlineData("1,5,10", 5, 2, 3, false, "Gold", 12)]
    [InlineData("1,5,10", 10, 2, 2, false, "Cash", 1000)]
    [InlineData("1", 1, 0, 3, true, "Gold", 26)]
    [InlineData("", 1, 0, 3, true, "Gold", 20)]
    [InlineData("", 1, 9, 9, false, "Cash", 1000)]
    public void The_price_is_cash_until_every_unlocked_copy_is_bought_then_gold_with_two_more_per_copy_not_bought_for_cash(
        string unlock, int level, int boughtForCash, int placed, bool goldBuilding, string currency, int expected)
    {
        _city.State.Level = level;
        DUNBuilding shop = Shop(b =>
        {
            // An empty text becomes an empty array instead of a parse error. Without unlock levels
            // the building keeps its plain price, even with nine copies placed.
            b.unlockLevels = unlock.Length == 0 ? [] : unlock.Split(',').Select(int.Parse).ToArray();
            // A price already in gold replaces goldCostAtMax as the starting point: three copies,
            // none bought for cash, give 20 + 3 * 2 = 26.
            if (goldBuilding)
                b.initialPurchasePrice = new Currencies("Gold", 20m);
        });
        for (int i = 0; i < placed; i++)
            _city.State.stats!.AddBuilding("shop");
        for (int i = 0; i < boughtForCash; i++)
            _city.State.stats!.AddCashBuilding("shop");

        Currencies price = shop.PurchasePrice;

        Assert.Equal(expected, price.GetValue(currency));
        Assert.Equal(0m, price.GetValue(currency == "Cash" ? "Gold" : "Cash"));
    }

    /// <summary>
    /// NextUnlockLevel is the first entry above the current level, so level 5 gives 10. Once the
    /// last entry is reached it is int.MaxValue, not an exception or zero.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 5)]
    [InlineData(5, true, 10)]
    [InlineData(7, true, 10)]
    [InlineData(10, true, int.MaxValue)]
    public void The_next_unlock_level_counts_a_level_equal_to_an_entry_as_reached(int level, bool unlocked, int next)
    {
        _city.State.Level = level;
        DUNBuilding shop = Shop(b => b.unlockLevels = [1, 5, 10]);

        Assert.Equal(unlocked, shop.IsUnlocked);
        Assert.Equal(next, shop.NextUnlockLevel);
    }

    /// <summary>
    /// 2940 seconds are exactly 49 minutes and cost 1; one second more costs 2. That second piece
    /// lasts 50 minutes, up to 5940 seconds, so 6000 seconds cost 3. Zero seconds still cost 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(900, 1)]
    [InlineData(901, 1)]
    [InlineData(2940, 1)]
    [InlineData(2941, 2)]
    [InlineData(6000, 3)]
    public void The_gold_speed_up_is_one_up_to_49_minutes_then_one_more_per_50_minutes(long seconds, int gold) =>
        Assert.Equal(gold, DUNBuilding.GetSpeedupCostGoldForSeconds(seconds));

    /// <summary>
    /// A profit of 100000 per hour makes one hour cost 0.3 * 100000 = 30000. Without profit the
    /// cost still grows with time, at 3000 per hour, so 7200 seconds cost 6000. The floor of 2250
    /// equals 2700 seconds at that rate, and 60 seconds are raised to it.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 2250)]
    [InlineData(0, 2700, 2250)]
    [InlineData(0, 3600, 3000)]
    [InlineData(0, 7200, 6000)]
    [InlineData(100000, 3600, 30000)]
    public void The_cash_speed_up_is_three_tenths_of_the_global_hourly_profit_for_the_time_at_least_2250(int profitPerHour, long seconds, int cash)
    {
        _city.State.stats!.AddGlobalProfitPerHour(new Currencies("Cash", (decimal)profitPerHour));

        Assert.Equal(cash, DUNBuilding.GetSpeedupCostCashForSeconds(seconds));
    }

    /// <summary>
    /// The gold part follows the 49 and 50 minute steps: 21600 seconds are 360 minutes, 311 past
    /// the first 49, so seven more pieces are started and the cost is 8.
    /// </summary>
    [Theory]
    [InlineData(10, "Cash", 1000, 1)]
    [InlineData(360, "Cash", 1000, 1)]
    [InlineData(3600, "Cash", 1000, 2)]
    [InlineData(21600, "Cash", 1000, 8)]
    [InlineData(600, "Gold", 45, 1)]
    public void Building_at_once_costs_the_purchase_price_plus_the_gold_speed_up_of_the_whole_construction(int seconds, string currency, int price, int speedup)
    {
        DUNBuilding shop = Shop(b =>
        {
            b.constructionTime = seconds;
            b.initialPurchasePrice = new Currencies(currency, price);
        });

        Currencies expected = (new Currencies(currency, price) + new Currencies("Gold", speedup))!;
        Assert.Equal(expected, DUNBuilding.GetImmediateConstructionCost(shop.SceneObject));
    }

    [Fact]
    public void Building_at_once_without_a_game_building_is_refused_by_name()
    {
        // The method looks for the building on the scene object it is given, so an object without
        // one must fail with its name in the message.
        var bare = new SceneObject("bare");
        ArgumentException error = Assert.Throws<ArgumentException>(() => DUNBuilding.GetImmediateConstructionCost(bare));
        Assert.Contains("bare", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_upgrade_takes_its_share_of_the_construction_time_and_costs_its_share_of_the_base_cost()
    {
        // At level 0 the shares are a quarter of the time and a tenth of the base cost. At level 3
        // they are 56 percent, 2016 seconds, and 40 percent, 2000 cash.
        DUNBuilding shop = Shop(b => b.constructionTime = 3600);

        Assert.Equal(900, shop.UpgradeTime);
        Assert.Equal(new Currencies("Cash", 500m), shop.UpgradeCost);
        shop.currentLevel = 3;
        // Level 3 to 4: the factor of the level reached.
        Assert.Equal(3600 * 56 / 100, shop.UpgradeTime);
        Assert.Equal(new Currencies("Cash", 2000m), shop.UpgradeCost);
    }

    [Fact]
    public void A_building_that_cannot_be_upgraded_has_no_upgrade_cost_and_a_maximum_level_of_zero_never_divides()
    {
        DUNBuilding statue = Shop(b => b.maximumLevel = 0);
        decimal cash = _city.Balance("Cash");

        Assert.True(statue.UpgradeCost.IsEmpty());
        Assert.False(statue.StartUpgrade());
        Assert.Equal(cash, _city.Balance("Cash"));
        Assert.False(statue.IsUpgrading);
    }

    [Fact]
    public void With_every_crane_busy_an_upgrade_costs_one_gold_more_and_hires_a_crane_only_once_paid()
    {
        // Having no crane at all counts as every crane being busy: StartUpgrade returns false and
        // leaves an offer with the popup manager.
        DUNBuilderManager cranes = _city.City.AddCranes(c => c.initialCraneCount = 0);
        _city.State.GiveCurrencies(new Currencies("Cash", 10000m, "Gold", 5m));
        DUNBuilding shop = Shop();
        _city.Pass();
        decimal cash = _city.Balance("Cash"), gold = _city.Balance("Gold");

        Assert.False(shop.StartUpgrade());
        PopupManager.ParallelBuildsOffer offer = Assert.Single(_city.City.Popups.PendingParallelBuildsOffers);
        Assert.Equal(new Currencies("Gold", 1m), offer.ExtraCost);
        Assert.False(shop.IsUpgrading);
        Assert.Equal(0, cranes.MaxBuildCount);

        // Accepting pays the 500 cash and the extra gold together, hires the crane and starts the
        // upgrade without a second StartUpgrade call.
        offer.Accept();

        Assert.True(shop.IsUpgrading);
        Assert.Equal(cash - 500m, _city.Balance("Cash"));
        Assert.Equal(gold - 1m, _city.Balance("Gold"));
        Assert.Equal(1, cranes.MaxBuildCount);
    }

    [Fact]
    public void An_upgrade_accepted_after_it_became_impossible_takes_no_money()
    {
        _city.City.AddCranes(c => c.initialCraneCount = 0);
        _city.State.GiveCurrencies(new Currencies("Cash", 10000m, "Gold", 5m));
        DUNBuilding shop = Shop();
        _city.Pass();
        Assert.False(shop.StartUpgrade());
        Currencies balance = _city.State.Balance;

        // The level reaches its maximum while the offer is still pending, so Accept has to check
        // the upgrade again before it pays. The whole balance is compared because the extra gold
        // must stay as well.
        shop.currentLevel = shop.maximumLevel;
        _city.City.Popups.PendingParallelBuildsOffers[0].Accept();

        Assert.Equal(balance, _city.State.Balance);
        Assert.False(shop.IsUpgrading);
        Assert.Contains(_city.City.Warnings, w => w.Contains("nothing was paid", StringComparison.Ordinal));
    }

    [Fact]
    public void A_free_crane_starts_the_upgrade_at_once_for_its_cost_alone()
    {
        _city.City.AddCranes();
        _city.State.GiveCurrencies(new Currencies("Cash", 10000m));
        DUNBuilding shop = Shop();
        _city.Pass();
        decimal cash = _city.Balance("Cash");

        Assert.True(shop.StartUpgrade());

        Assert.True(shop.IsUpgrading);
        Assert.Equal(cash - 500m, _city.Balance("Cash"));
        Assert.Empty(_city.City.Popups.PendingParallelBuildsOffers);
    }

    [Fact]
    public void The_upgrade_sign_shows_only_from_level_10_when_the_upgrade_is_affordable()
    {
        const string sign = "TestUpgradeSign";
        // Templates is static and outlives the test, so the finally block removes the name even
        // when an assertion fails.
        Templates.Register(sign, () => new SceneObject(sign));
        try
        {
            _city.State.GiveCurrencies(new Currencies("Cash", 10000m));
            var template = new SceneObject(sign);
            DUNBuilding shop = Shop(b => b.upgradeSignTemplate = template);
            _city.Pass();

            _city.State.Level = 9;
            shop.CheckUpgradePossible();
            Assert.False(shop.UpgradeSignShown);

            _city.State.Level = 10;
            shop.CheckUpgradePossible();
            Assert.True(shop.UpgradeSignShown);

            shop.baseUpgradeCost = new Currencies("Cash", 10_000_000m);
            shop.CheckUpgradePossible();
            Assert.False(shop.UpgradeSignShown);
        }
        finally
        {
            Templates.Unregister(sign);
        }
    }

    [Fact]
    public void A_building_waiting_for_activation_looks_grey_until_it_is_activated()
    {
        DUNBuilding hall = _city.AddOnTile<DUNBuilding>("hall", 2, 2, b =>
        {
            b.activatable = true;
            b.activationCost = new Currencies("Cash", 100m);
            b.activationTime = 60;
            b.maximumLevel = 5;
        });
        hall.tile ??= hall.GetComponent<GridTile>();
        hall.tile!.spriteRenderer ??= hall.SceneObject.AddComponent<SpriteRenderer>();
        _city.Pass();

        Assert.True(hall.UseGreyShader);
        hall.OnDeserialized();
        Assert.Same(Shader.Greyscale, hall.tile.spriteRenderer!.Material.Shader);

        // OnUpgradeCompleted is called here without a real upgrade, so the level that makes the
        // hall activated has to be set first.
        hall.currentLevel = 1;
        hall.OnUpgradeCompleted(0);

        Assert.False(hall.UseGreyShader);
        Assert.Same(Shader.Default, hall.tile.spriteRenderer!.Material.Shader);
    }

    [Fact]
    public void Constructing_a_building_of_two_cells_or_more_grants_its_xp_and_counts_it_a_single_cell_one_is_not_counted()
    {
        DUNBuilding small = _city.AddOnTile<DUNBuilding>("small", 1, 1, b => b.constructionXP = new Currencies("XP", 40m));
        small.tile!.gridSizeU = 1;
        small.tile.gridSizeV = 1;
        DUNBuilding big = _city.AddOnTile<DUNBuilding>("big", 5, 5, b => b.constructionXP = new Currencies("XP", 30m));
        decimal xp = _city.State.Balance.GetValue("XP");

        small.OnConstructionStarted();
        big.OnConstructionStarted();

        // Both buildings grant their XP, 40 + 30 = 70, and show an XP icon each, but the building
        // count leaves out the one with a single cell.
        Assert.Equal(xp + 70m, _city.State.Balance.GetValue("XP"));
        Assert.Equal(1, _city.State.stats!.GlobalBuildingsBuilt);
        Assert.Equal(2, _city.Icons.Shown.Count(p => p.Kind == DUNEnums.PlingType.XP));
    }
    [Fact]
    public void A_matching_free_building_reward_makes_the_price_zero_gold_and_construction_uses_one_copy()
    {
        var reward = new FreeBuildingReward { BuildingName = "shop", Amount = 2 };
        OngoingRewardManager.Instance.AddReward(reward);
        for (int i = 0; i < 5; i++)
            _city.State.stats!.AddBuilding("shop");
        DUNBuilding shop = Shop(b => b.unlockLevels = [1]);

        // Without the reward the price would be 1000 cash or at least 10 gold, so a zero shows
        // that the reward goes first.
        Assert.Equal(new Currencies("Gold", 0m), shop.PurchasePrice);
        shop.OnConstructionStarted();
        // Reading the price did not use up a copy; the start of construction did, taking the
        // amount from 2 to 1.
        Assert.Equal(1, reward.Amount);

        reward.Amount = 0;
        // Used up, the reward is no longer in force: the next construction claims nothing, and a claim logs.
        shop.OnConstructionStarted();
        Assert.Null(FreeBuildingReward.ActiveFor("shop"));
        reward.Claim();
        Assert.Contains(_city.City.Log.Of(LogType.Error), e => e == "Free building reward claimed, but Amount = 0");
    }

    [Fact]
    public void Tapping_a_building_waiting_for_activation_asks_for_the_activation_popup_first_in_the_queue()
    {
        DUNBuilding hall = Shop(b =>
        {
            b.activatable = true;
            b.activationCost = new Currencies("Cash", 100m);
        });
        // Another popup is queued beforehand, so index 0 proves that the activation popup is put
        // ahead of waiting ones.
        _city.City.Popups.RequestPopup(typeof(MoreCashGoldPopupState), null);

        hall.ClickHandler(hall.SceneObject);

        PopupManager.PopupRequest first = _city.City.Popups.Queue[0];
        Assert.Equal(typeof(BuildingPopupState), first.StateType);
        // The request fills its popup state in the Opened callback, so the test runs that callback
        // by hand on a fresh state.
        var popup = new BuildingPopupState();
        first.Opened!(popup);
        Assert.Same(hall, popup.Building);
        Assert.Equal(DUNEnums.BuildingPopupContent.Activate, popup.Content);
    }
}
