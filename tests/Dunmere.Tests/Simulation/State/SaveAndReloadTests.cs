/*
 * Checks that a city comes back from its save as it was, including the cases where loading changes
 * values on purpose. Each test builds its state with the scene values of GameStateContent, changes
 * it, calls SaveAndReload, and adds the same objects again to read what was stored. Objects added
 * before the reload keep serving as a source of expected values. Loading is not a plain copy: a
 * pending level reward is paid out, and experience found in the gifted balance is moved to the
 * earned one.
 */
using VARNEEngine;

namespace DunmereTests.Simulation.State;

public sealed class SaveAndReloadTests : IDisposable
{
    readonly CityFixture _city = new();

    /// <summary>
    /// With this install build the table levels pay no gold, so the gold amounts expected below
    /// come from the tests' own gifts alone.
    /// </summary>
    public SaveAndReloadTests() => CityFixture.SetInstallBuild(93965);

    public void Dispose() => _city.Dispose();

    [Fact]
    public void A_new_game_from_the_scene_values_starts_at_level_1_with_the_starting_balance_on_the_main_island()
    {
        DUNGameState state = _city.AddGameState(configure: GameStateContent.Apply);

        Assert.Equal(GameStateContent.LevelCount, state.Levels.Length);
        Assert.Equal(99, state.MaxLevel);
        Assert.Equal(GameStateContent.InitialBalance, state.Balance);
        Assert.True(state.IsIslandUnlocked(Island.MainIsland));
        Assert.Equal(1, state.GetIslandsUnlockedCount());
    }

    [Fact]
    public void Given_experience_is_earned_with_its_level_ups_and_a_fresh_process_reads_the_level_it_reached()
    {
        DUNGameState state = _city.AddGameState(configure: GameStateContent.Apply);
        // A level-up's listener that gives something (as a reward for the level would) keeps its gift.
        state.LevelledUp += _ => state.GiveCurrencies(new Currencies("Gold", 1m));
        state.GiveCurrencies(new Currencies("XP", 900m, "Gold", 3m));
        int level = state.Level;
        Assert.Equal(4, level);
        Assert.Equal(900m, state.EarnedBalance.GetValue("XP"));
        Assert.Equal(0m, state.GiftedBalance.GetValue("XP"));
        // Level 4 means three level-ups, so 3 + 3 = 6 gold.
        Assert.Equal(3m + (level - 1), state.GiftedBalance.GetValue("Gold"));

        VARNE.Storage.Storage.SaveLifecycle(VARNE.Storage.StorageLifecycle.Game);
        // Reads the saved map from the data folder instead of asking the live objects, so values
        // that exist only in memory cannot pass.
        Dictionary<string, string> saved = DunmereTests.Persistence.FreshProcess.LoadGameMap(_city.DataFolder, "GameState/dictionary")!;
        Assert.Equal("4", saved[DUNGameState.LevelKey]);
        Assert.Matches("XP:900", saved[DUNGameState.EarnedBalanceKey]);
        // Accepts both a stored XP of 0 and no XP entry, and fails on an amount that begins with
        // another digit.
        Assert.DoesNotMatch("XP:[1-9]", saved[DUNGameState.GiftedBalanceKey]);

        _city.SaveAndReload();
        DUNGameState loaded = _city.AddGameState(configure: GameStateContent.Apply);
        Assert.Equal(4, loaded.Level);
        Assert.Equal(900m, loaded.Balance.GetValue("XP"));
    }

    [Fact]
    public void A_save_holding_experience_in_the_gifted_part_loads_it_as_earned_with_its_level()
    {
        DUNGameState state = _city.AddGameState(configure: GameStateContent.Apply);
        // SetValue writes the balance without the experience rules, so the level stays at 1 with
        // 900 XP in the gifted part. Loading has to repair both.
        state.SetValue(DUNGameState.GiftedBalanceKey, new Currencies("XP", 900m, "Gold", 3m));
        Assert.Equal(1, state.Level);

        _city.SaveAndReload();
        DUNGameState loaded = _city.AddGameState(configure: GameStateContent.Apply);
        Assert.Equal(4, loaded.Level);
        Assert.Equal(900m, loaded.EarnedBalance.GetValue("XP"));
        Assert.Equal(0m, loaded.GiftedBalance.GetValue("XP"));
        Assert.Equal(3m, loaded.GiftedBalance.GetValue("Gold"));
        Assert.Equal(900m, loaded.Balance.GetValue("XP"));
    }

    [Fact]
    public void The_whole_city_state_survives_a_save_and_a_restart()
    {
        DUNGameState state = _city.AddGameState(configure: GameStateContent.Apply);
        DUNGameStats stats = state.stats!;
        DUNIslandState main = _city.AddIsland(Island.MainIsland, s => s.baseHappiness = 4);
        DUNIslandState snow = _city.AddIsland(Island.Snow, s => s.infiniteTransport = false);
        DUNBuilderManager cranes = _city.AddCranes();

        stats.AddGlobalProfitPerHour(new Currencies("Cash", 900m, "XP", 120m));
        state.EarnCurrencies(new Currencies("XP", 900m, "Cash", 1500m));
        state.GiveCurrencies(new Currencies("Gold", 7m));
        // Returns true only if the spending went through, so the later comparison of
        // CurrenciesSpent rests on a real amount.
        Assert.True(state.SpendCurrencies(new Currencies("Cash", 21000m), false, null));
        state.SetIslandUnlocked(Island.Snow);
        state.SetConnectionUnlocked(Island.MainIsland, Island.Snow);
        main.AddPopulation(12);
        main.AddHousing(20);
        snow.AddJobs(8);
        // Takes Snow's 8 jobs back out of the globals, which is why GlobalJobs is expected to be 0
        // after loading while the island itself still has 8.
        snow.Propagate = false;
        stats.AddBuilding("house");
        stats.AddCashBuilding("house");
        stats.AddGoldSpent_CraneHire(1);
        stats.AddCashCollected(new Currencies("Cash", 250.5m));
        stats.AddSpeedupExecuted(3);
        cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Gold);
        cranes.AddExpirableCrane(_city.Wall.UtcNow.AddHours(2));
        var house = _city.AddBuilding<DUNResidentialBuilding>("house", "tile-7");
        cranes.StartTracking(house, _city.Now + 600);
        var farm = _city.AddBuilding<DUNCommercialBuilding>("farm", "tile-8", DUNEnums.BuildingState.Normal);
        farm.currentLevel = 3;
        // The farm is in the Normal state while it upgrades, unlike a building under construction,
        // so its state and its level 3 both have to survive in the build list.
        farm.IsUpgrading = true;
        cranes.StartTracking(farm, _city.Now + 900);
        // 61 seconds make one whole minute, the value expected after loading.
        state.CountPlayTime(61f);

        int level = state.Level;
        Currencies earned = state.EarnedBalance, gifted = state.GiftedBalance, reward = state.LevelUpReward;
        Currencies spent = state.CurrenciesSpent, income = state.CurrenciesEarned;
        int[] thresholds = state.Levels.Select(l => l.XP).ToArray();
        Assert.True(level >= 4);

        _city.SaveAndReload();
        DUNGameState loaded = _city.AddGameState(configure: GameStateContent.Apply);
        DUNGameStats loadedStats = loaded.stats!;
        // Base happiness and limited transport are set again as settings of the island. Happiness
        // must still come back as 4 and not 8, so the base may not be added to a restored island.
        DUNIslandState loadedMain = _city.AddIsland(Island.MainIsland, s => s.baseHappiness = 4);
        DUNIslandState loadedSnow = _city.AddIsland(Island.Snow, s => s.infiniteTransport = false);
        DUNBuilderManager loadedCranes = _city.AddCranes();
        _city.Pass();

        Assert.Equal(level, loaded.Level);
        Assert.Equal(earned, loaded.EarnedBalance);
        // The reward has to be non-empty before the save, or the next two checks would prove
        // nothing about its being paid during loading.
        Assert.False(reward.IsEmpty());
        Assert.True(loaded.LevelUpReward.IsEmpty());
        Assert.Equal((gifted + reward)!.GetValue("Cash"), loaded.GiftedBalance.GetValue("Cash"));
        Assert.Equal(7m, loaded.GiftedBalance.GetValue("Gold"));
        Assert.Equal(spent, loaded.CurrenciesSpent);
        Assert.Equal(income, loaded.CurrenciesEarned);
        // Compares the thresholds up to that of the next level, the ones worked out so far.
        Assert.Equal(thresholds.Take(level + 1), loaded.Levels.Take(level + 1).Select(l => l.XP));
        Assert.Equal(1, loaded.TotalMinutesPlayed);
        Assert.True(loaded.IsIslandUnlocked(Island.Snow));
        // Asks with the two islands swapped, as a connection counts in both directions.
        Assert.True(loaded.IsConnectionUnlocked(Island.Snow, Island.MainIsland));
        Assert.Equal((12, 20, 4, 0), (loaded.GlobalPopulation, loaded.GlobalHousing, loaded.GlobalHappiness, loaded.GlobalJobs));
        Assert.DoesNotContain(_city.Warnings, w => w.Contains("does not match", StringComparison.Ordinal));

        Assert.Equal((12, 20, 4), (loadedMain.Population, loadedMain.Housing, loadedMain.Happiness));
        Assert.Equal((8, false), (loadedSnow.Jobs, loadedSnow.Propagate));

        Assert.Equal(new Currencies("Cash", 900m, "XP", 120m), loadedStats.GlobalProfitPerHour);
        Assert.Equal((1, 1), (loadedStats.NumberOf("house"), loadedStats.CashCount("house")));
        // The total of 4 gold is 1 for the crane hire plus 3 for the speedup.
        Assert.Equal((4L, 1, 3, 250.5m, 1), (loadedStats.GoldSpent, loadedStats.GoldSpent_CraneHire, loadedStats.GoldSpent_Speedups, loadedStats.CashCollected, loadedStats.TimesCollected));
        Assert.Equal(2, loadedStats.NumberOfIslandsUnlocked);
        Assert.Equal(stats.FirstDateTimePlayed, loadedStats.FirstDateTimePlayed);

        Assert.Equal((6, 1, 0), (loadedCranes.CraneCount, loadedCranes.GoldCraneCount, loadedCranes.IapCraneCount));
        // The six lasting cranes and the one that expires in two hours make 7.
        Assert.Equal(7, loadedCranes.MaxBuildCount);
        Assert.Equal(_city.Wall.UtcNow.AddHours(2), Assert.Single(loadedCranes.ExpirableCraneList).EndDate);
        Assert.Equal(2, loadedCranes.CurrentBuildCount);
        DUNBuilderManager.BuildInfo upgrade = loadedCranes.BuildList[1];
        Assert.Equal(("tile-8", DUNEnums.BuildingState.Normal, 3), (upgrade.serializationKey, upgrade.state, upgrade.level));
        // The full 900 seconds are left because the fixture's clock does not move during the
        // reload.
        Assert.Equal(900, upgrade.Timeleft, 3);
    }
}
