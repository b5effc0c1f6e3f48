/*
 * Checks how experience turns into levels: the table of XP thresholds, the rewards, the levels
 * generated past the table, and what is restored from a save. Entry k of Levels holds the XP at
 * which level k + 1 begins, so Levels[1].XP = 200 is where level 2 starts. Most tests drive the
 * state through EarnCurrencies, which raises the level and collects the pay in LevelUpReward until
 * GiveLevelUpReward or the level-up popup moves it to the gifted balance. Tests of loading write
 * raw values with SetValue, call SaveAndReload, and add a new game state to read them back.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.State;

public sealed class LevelTests : IDisposable
{
    readonly CityFixture _city = new();

    /// <summary>
    /// The gold of a level depends on the install build, so each test starts from a fixed one under
    /// which table levels pay no gold. Tests about gold set their own build before they add the
    /// game state.
    /// </summary>
    public LevelTests() => CityFixture.SetInstallBuild(93965);

    public void Dispose() => _city.Dispose();

    static Currencies XP(decimal amount) => new(DUNGameState.XPCurrency, amount);

    /// <summary>
    /// Reads the thresholds from the saved values, not from Levels, because the two can differ
    /// after loading. The array must hold boxed ints; the cast throws on another number type.
    /// </summary>
    static int[] Stored(DUNGameState state) =>
        ((object?[])state.GetValue(DUNGameState.RequiredXPValuesKey, (object?)null)!).Select(v => (int)v!).ToArray();

    [Fact]
    public void A_new_game_stores_the_first_two_thresholds_and_reaching_200_XP_computes_the_next()
    {
        DUNGameState state = _city.AddGameState(levels: 6);

        Assert.Equal([0, 200, 0, 0, 0, 0], Stored(state));
        state.EarnCurrencies(XP(200));

        // At level 2 the threshold of level 3 is worked out and stored as well; the zeros after it
        // stand for levels not computed yet.
        Assert.Equal(2, state.Level);
        Assert.Equal(492, state.Levels[2].XP);
        Assert.Equal([0, 200, 492, 0, 0, 0], Stored(state));
    }

    [Fact]
    public void Without_XP_income_the_thresholds_follow_the_base_table()
    {
        DUNGameState state = _city.AddGameState();

        for (int k = 2; k <= 13; k++)
            state.RecalculateRequiredXP(k);

        Assert.Equal([0, 200, 492, 864, 1316, 1848, 2460, 3152, 3924, 4859, 5824, 7159, 8864, 10939],
            state.Levels.Take(14).Select(l => l.XP));
    }

    [Fact]
    public void From_level_13_on_the_XP_income_adds_to_the_threshold()
    {
        DUNGameState state = _city.AddGameState();
        state.stats!.AddGlobalProfitPerHour(XP(600));

        for (int k = 2; k <= 13; k++)
            state.RecalculateRequiredXP(k);

        Assert.Equal(8864, state.Levels[12].XP);
        // Without income the last step is 10939 - 8864 = 2075. An income of 600 XP per hour makes
        // it 2383, while the entry before it stays at 8864.
        Assert.Equal(8864 + 2383, state.Levels[13].XP);
    }

    [Fact]
    public void XP_that_crosses_two_thresholds_raises_the_level_twice_before_the_balance_is_stored()
    {
        DUNGameState state = _city.AddGameState();
        var levelled = new List<(int Level, decimal StoredXP)>();
        // Records the stored XP at the moment of the event. Both level-ups see 0, so a listener
        // cannot count on the balance holding the new XP yet.
        state.LevelledUp += level => levelled.Add((level, state.EarnedBalance.GetValue("XP")));

        state.EarnCurrencies(XP(500));

        Assert.Equal(3, state.Level);
        Assert.Equal([(2, 0m), (3, 0m)], levelled);
        Assert.Equal(500, state.EarnedBalance.GetValue("XP"));
        // The pay of both levels is summed up here, while each queued popup shows only the reward
        // of its own level.
        Assert.Equal(50000m + 60000m, state.LevelUpReward.GetValue("Cash"));
        Assert.Equal(2, PopupManager.Instance!.Queue.Count(r => r.StateType == typeof(LevelUpPopupState)));
        Assert.Equal(2, _city.Events.Count(e => e == "level_up"));
        Assert.Equal(2, _city.Events.Count(e => e == "level_stats"));

        var popup = new LevelUpPopupState();
        // Runs the callback of the second request by hand, which fills in the popup as opening it
        // would.
        PopupManager.Instance.Queue[1].Opened!(popup);
        Assert.Equal(3, popup.Level);
        Assert.Equal(60000m, popup.Reward!.GetValue("Cash"));
    }

    [Fact]
    public void Level_rewards_are_paid_into_the_gifted_balance_when_the_popup_is_left()
    {
        CityFixture.SetInstallBuild(-1);
        DUNGameState state = _city.AddGameState();
        state.EarnCurrencies(XP(200));
        Assert.Equal(new Currencies("Cash", 50000.0m, "Gold", 20m), state.LevelUpReward);

        LevelUpPopupState popup = new SceneObject("Level up").AddComponent<LevelUpPopupState>();
        popup.Enter(null);
        // Entering the popup pays nothing; the reward moves only on leaving.
        Assert.True(state.GiftedBalance.IsEmpty());
        popup.Leave(null);

        Assert.True(state.LevelUpReward.IsEmpty());
        Assert.Equal(50000m, state.GiftedBalance.GetValue("Cash"));
        Assert.Equal(20m, state.GiftedBalance.GetValue("Gold"));
        (string _, IReadOnlyDictionary<string, object>? parameters) = Assert.Single(_city.EventDetails, e => e.Name == "earn_virtual_currency");
        // The event reports the 20 gold as its value and not the 50000 cash paid with it.
        Assert.Equal(20L, parameters!["value"]);
        Assert.Equal("level_up", parameters["item_name"]);
    }

    [Fact]
    public void Paying_an_empty_level_reward_records_nothing()
    {
        DUNGameState state = _city.AddGameState();
        int changes = 0;
        state.ValueChangedEvent += (_, _, _) => changes++;

        state.GiveLevelUpReward();

        Assert.Equal(0, changes);
        Assert.DoesNotContain("earn_virtual_currency", _city.Events);
    }

    /// <summary>
    /// The rows differ in two things: the install build, and whether a building unlocks at level 2.
    /// With build 93 a level without a new building pays 20 gold and one with a building pays 1.
    /// </summary>
    [Theory]
    [InlineData(93, false, 20)]
    [InlineData(93, true, 1)]
    [InlineData(89, true, 3)]
    [InlineData(-1, false, 20)]
    [InlineData(95, false, 0)]
    [InlineData(93965, true, 0)]
    public void The_gold_of_a_table_level_depends_on_the_install_build_and_on_a_building_unlocking_there(
        int installBuild, bool buildingUnlocksAtTwo, int gold)
    {
        CityFixture.SetInstallBuild(installBuild);
        var registry = _city.Rig.Clocks.Add<SceneObjectManager>("Templates");
        var template = new Stage.SceneObject("house");
        template.AddComponent<DUNResidentialBuilding>().unlockLevels = buildingUnlocksAtTwo ? [1, 2, 6] : [1, 6];
        registry.additionalTemplates.Add(template);
        DUNGameState state = _city.AddGameState(configure: s => s.templateManager = registry);

        state.EarnCurrencies(XP(200));

        Assert.Equal(gold, state.LevelUpReward.GetValue("Gold"));
        Assert.Equal(50000m, state.LevelUpReward.GetValue("Cash"));
        // The table entry has to agree with what was paid, so the gold worked out for the level
        // also shows in Levels.
        Assert.Equal(gold, state.Levels[1].Reward.GetValue("Gold"));
    }

    [Fact]
    public void A_stored_table_of_the_same_length_loads_unchanged_and_a_longer_table_grows_the_array()
    {
        DUNGameState four = _city.AddGameState(levels: 4);
        four.SetValue(DUNGameState.RequiredXPValuesKey, new object?[] { 0, 200, 492, 864 });
        _city.SaveAndReload();

        DUNGameState reloaded = _city.AddGameState(levels: 4);
        Assert.Equal([0, 200, 492, 864], Stored(reloaded));
        Assert.Equal([0, 200, 492, 864], reloaded.Levels.Select(l => l.XP));
        _city.SaveAndReload();

        DUNGameState six = _city.AddGameState(levels: 6);
        // The four stored thresholds are kept, and the two added places start at 0.
        Assert.Equal([0, 200, 492, 864, 0, 0], Stored(six));
    }

    [Fact]
    public void Thresholds_that_fall_below_their_predecessor_are_lifted_in_memory_only()
    {
        DUNGameState first = _city.AddGameState(levels: 5);
        first.SetValue(DUNGameState.RequiredXPValuesKey, new object?[] { 0, 200, 492, 100, 300 });
        _city.SaveAndReload();

        DUNGameState state = _city.AddGameState(levels: 5);

        // 100 lies below 492 and becomes 592. 300 is above its stored neighbour but below the
        // lifted one, so it becomes 792, which keeps the stored gap of 200.
        Assert.Equal([0, 200, 492, 592, 792], state.Levels.Select(l => l.XP));
        Assert.Equal([0, 200, 492, 100, 300], Stored(state));
    }

    [Fact]
    public void A_saved_level_whose_XP_lies_below_its_threshold_starts_at_the_threshold()
    {
        DUNGameState first = _city.AddGameState();
        first.EarnCurrencies(XP(500));
        // Overwrites the balance behind the back of the level logic, leaving level 3 with 10 XP.
        // On loading the level wins: XP is raised to 492, and the 5 Cash stay.
        first.SetValue(DUNGameState.EarnedBalanceKey, new Currencies("Cash", 5m, "XP", 10m));
        _city.SaveAndReload();

        DUNGameState state = _city.AddGameState();

        Assert.Equal(3, state.Level);
        Assert.Equal(492, state.EarnedBalance.GetValue("XP"));
        Assert.Equal(5, state.EarnedBalance.GetValue("Cash"));
    }

    [Fact]
    public void Past_the_table_levels_are_generated_every_50000_XP_with_their_own_gold()
    {
        DUNGameState state = _city.AddGameState(levels: 4);
        state.EarnCurrencies(XP(864));
        Assert.Equal(4, state.Level);
        Assert.True(state.ReachedMaxLevel);
        Assert.True(state.LevelUpReward.GetValue("Cash") > 0);
        // Empties the pending reward, so the next check sees the pay of level 5 alone.
        state.GiveLevelUpReward();

        // Adds 50000 to the 864 already held, which is exactly the start of level 5, so the
        // progress is 0. Another 25000 is half of the next 50000.
        state.EarnCurrencies(XP(864 + 50000 - 864));
        Assert.Equal(5, state.Level);
        Assert.Equal(new Currencies("Gold", 10m), state.LevelUpReward);
        Assert.Equal(0f, state.LevelProgress);

        state.EarnCurrencies(XP(25000));
        Assert.Equal(0.5f, state.LevelProgress, 4);
    }

    [Fact]
    public void From_the_last_table_level_on_the_next_level_up_is_a_generated_one_with_gold_and_no_cash()
    {
        DUNGameState state = _city.AddGameState(levels: 4);
        state.EarnCurrencies(XP(492));
        Assert.Equal(3, state.Level);
        // Already true at level 3 of a table with four entries, so level 4 pays by the generated
        // rule although the table has a threshold for it.
        Assert.True(state.ReachedMaxLevel);
        state.GiveLevelUpReward();

        state.EarnCurrencies(XP(864 - 492));

        Assert.Equal(4, state.Level);
        Assert.Equal(0, state.LevelUpReward.GetValue("Cash"));
        Assert.InRange(state.LevelUpReward.GetValue("Gold"), 2, 5);
    }

    [Theory]
    [InlineData(55, 10, 10)]
    [InlineData(60, 20, 20)]
    [InlineData(57, 2, 5)]
    public void Generated_levels_pay_10_gold_at_five_20_at_ten_and_2_to_5_otherwise(int level, int min, int max)
    {
        DUNGameState state = _city.AddGameState(levels: 4);
        state.EarnCurrencies(XP(864));
        // Sets the level directly to skip the climb. The XP still belongs to a low level, so the
        // amount earned below is the gap up to the next generated threshold.
        state.Level = level - 1;
        state.GiveLevelUpReward();

        state.EarnCurrencies(XP(state.XPNeededForNextGeneratedLevel(level - 1) - state.Balance.GetValue("XP")));

        Assert.Equal(level, state.Level);
        decimal gold = state.LevelUpReward.GetValue("Gold");
        Assert.InRange(gold, min, max);
        Assert.Equal(0, state.LevelUpReward.GetValue("Cash"));
    }

    [Fact]
    public void Levels_stop_at_150_and_any_later_change_of_the_balance_stores_XP_0()
    {
        DUNGameState state = _city.AddGameState(levels: 4);
        state.EarnCurrencies(XP(864));
        state.Level = 149;

        // The 864 XP already held come on top of this amount, so the threshold is passed with some
        // to spare.
        state.EarnCurrencies(XP(state.XPNeededForNextGeneratedLevel(149)));
        Assert.Equal(150, state.Level);
        state.EarnCurrencies(new Currencies("Cash", 1m));

        Assert.Equal(150, state.Level);
        Assert.Equal(0, state.EarnedBalance.GetValue("XP"));
    }

    [Fact]
    public void The_XP_worth_of_levels_counts_the_rest_of_the_current_level_first()
    {
        DUNGameState state = _city.AddGameState();
        state.EarnCurrencies(XP(864));
        Assert.Equal(4, state.Level);
        int levelFour = 1316 - 864;
        int levelFive = 1848 - 1316;

        Assert.Equal(0m, state.GetXpForLevelsUp(0));
        state.EarnCurrencies(XP(levelFour / 4m));
        decimal worth = state.GetXpForLevelsUp(1);

        // A quarter of level 4 (113 of 452) is done. One level of worth is then the remaining 339
        // plus a quarter of level 5 (133 of 532), 472 in all.
        Assert.Equal(levelFour * 0.75m + levelFive * 0.25m, worth, 2);
    }
}
