/*
 * Checks the game state that keeps the player's balance, level, unlocked islands, global totals
 * and play time. The balance has two parts, earned and gifted, and many tests follow an amount
 * through them. Each test gets a new city fixture, adds a game state to it, and reads the result
 * from the state or from the warnings and events the fixture collects. Some work happens when the
 * state is added, such as crediting unprocessed gold; the check of the totals and the first
 * leaderboard post come with the next Pass, so the order of these calls matters.
 */
using VARNE.Core;
using VARNEEngine;

namespace DunmereTests.Simulation.State;

public sealed class GameStateBalanceTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    static Currencies Cash(decimal amount) => new(DUNGameState.CashCurrency, amount);

    [Theory]
    [InlineData(50, 80, 0, 30)]
    [InlineData(150, 80, 50, 80)]
    [InlineData(100, 0, 0, 0)]
    public void Spending_takes_the_earned_part_first_and_the_gifted_part_only_for_the_rest(
        int earned, int gifted, int earnedAfter, int giftedAfter)
    {
        DUNGameState state = _city.AddGameState();
        state.EarnedBalance = Cash(earned);
        state.GiftedBalance = Cash(gifted);

        bool paid = state.SpendCurrencies(Cash(100), false, null);

        Assert.True(paid);
        Assert.Equal(earnedAfter, state.EarnedBalance.GetValue("Cash"));
        Assert.Equal(giftedAfter, state.GiftedBalance.GetValue("Cash"));
        // The spent total counts the whole price, whichever part paid it.
        Assert.Equal(100, state.CurrenciesSpent.GetValue("Cash"));
    }

    [Fact]
    public void A_purchase_the_balance_cannot_cover_changes_nothing_and_asks_for_more_with_the_full_price()
    {
        var messenger = new Messenger();
        // The messenger is registered globally, so the finally block has to remove it even when an
        // assertion fails, or later tests would see it.
        ServiceLocator.RegistorServiceObject(messenger);
        var triggers = new List<DUNInterestingRatingTriggerEventType>();
        messenger.Subscribe<InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>>(e => triggers.Add(e.EventType));
        try
        {
            DUNGameState state = _city.AddGameState();
            state.EarnedBalance = Cash(40);
            int changes = 0;
            state.ValueChangedEvent += (_, _, _) => changes++;
            // Nullable, to tell a callback that was not called from one called with false.
            bool? calledBack = null;

            Currencies price = new("Cash", 100m, "Gold", 1m);
            bool paid = state.SpendCurrencies(price, true, (ok, _) => calledBack = ok);

            Assert.False(paid);
            Assert.Equal(0, changes);
            Assert.Equal(40, state.Balance.GetValue("Cash"));
            Assert.Empty(triggers);
            // A refused purchase does not call back at all; it queues a popup in its place.
            Assert.Null(calledBack);
            PopupManager.PopupRequest request = Assert.Single(PopupManager.Instance!.Queue);
            var popup = new MoreCashGoldPopupState();
            // The popup's content is filled in when it opens, so the test runs that step by hand
            // on an empty popup state.
            request.Opened!(popup);
            // The popup gets the full price of 100 cash and 1 gold, not the 60 cash and 1 gold
            // that are lacking.
            Assert.Equal(price, popup.Missing);
            Assert.True(popup.GoldMayReplaceCash);
            Assert.Contains("screen_view", _city.Events);

            // Spending exactly the whole balance is allowed. This also shows that the callback and
            // the rating trigger do fire when a purchase succeeds.
            Assert.True(state.SpendCurrencies(Cash(40), false, (ok, _) => calledBack = ok));
            Assert.Equal([DUNInterestingRatingTriggerEventType.SpendCurrencies], triggers);
            Assert.True(calledBack);
        }
        finally
        {
            ServiceLocator.UnregisterServiceObject<Messenger>();
        }
    }

    [Fact]
    public void Gifted_XP_moves_into_the_earned_part_and_may_raise_the_level()
    {
        DUNGameState state = _city.AddGameState();
        state.GiftedBalance = new Currencies("Gold", 2m);

        // The gift is split: gold joins the gifted part, 2 + 5 = 7, while XP goes to the earned
        // part, where 300 is enough for level 2.
        state.GiveCurrencies(new Currencies("XP", 300m, "Gold", 5m));

        Assert.Equal(7, state.GiftedBalance.GetValue("Gold"));
        Assert.Equal(0, state.GiftedBalance.GetValue("XP"));
        Assert.Equal(300, state.EarnedBalance.GetValue("XP"));
        Assert.Equal(2, state.Level);
    }

    [Fact]
    public void Income_raises_the_earned_part_and_the_lifetime_total()
    {
        DUNGameState state = _city.AddGameState();
        state.GiftedBalance = Cash(10);

        state.EarnCurrencies(Cash(25));

        Assert.Equal(25, state.EarnedBalance.GetValue("Cash"));
        Assert.Equal(10, state.GiftedBalance.GetValue("Cash"));
        // The lifetime total counts the 25 earned and not the 10 gifted before.
        Assert.Equal(25, state.CurrenciesEarned.GetValue("Cash"));
    }

    [Fact]
    public void A_new_game_starts_with_the_scene_values()
    {
        // The scene values have to be set through configure, because the state takes them over
        // when it wakes.
        DUNGameState state = _city.AddGameState(configure: s =>
        {
            s.InitialBalance = new Currencies("Cash", 500m, "Gold", 3m);
            s.BaseHappiness = 12;
            s.initialIslandUnlocks = [Island.MainIsland];
        });

        Assert.Equal(1, state.Level);
        Assert.Equal(500, state.EarnedBalance.GetValue("Cash"));
        Assert.True(state.GiftedBalance.IsEmpty());
        // The starting balance lands in the earned part but does not count as income.
        Assert.True(state.CurrenciesEarned.IsEmpty());
        Assert.Equal(12, state.GlobalHappiness);
        Assert.True(state.IsIslandUnlocked(Island.MainIsland));
        Assert.False(state.IsIslandUnlocked(Island.Snow));
        Assert.Equal(1, state.stats!.NumberOfIslandsUnlocked);
    }

    [Fact]
    public void Chest_gold_left_over_and_an_unprocessed_purchase_are_credited_when_the_state_wakes()
    {
        DUNGameState first = _city.AddGameState();
        first.UnprocessedChestGold = 4;
        // The setter replaces the value and does not let it drop below zero, so -3 gives 0 and not
        // 1.
        first.UnprocessedChestGold = -3;
        Assert.Equal(0, first.UnprocessedChestGold);
        first.UnprocessedChestGold = 4;
        _city.SaveAndReload();
        // Written after the reload and before the next state is added, as that state looks for it
        // when it wakes.
        DUN.SimulationStorage.Root(VARNE.Storage.StorageLifecycle.Forever)[DUNGameState.UnprocessedPurchaseKey] = new Currencies("Gold", 50m);

        DUNGameState state = _city.AddGameState();

        Assert.Equal(0, state.UnprocessedChestGold);
        // The 4 gold from the chest and the 50 from the purchase. Only the purchase goes to the
        // gifted part, as the next assertion shows.
        Assert.Equal(54, state.Balance.GetValue("Gold"));
        Assert.Equal(50, state.GiftedBalance.GetValue("Gold"));
        Assert.Equal(1, state.stats!.NumberOfGoldPackagesBought);
        // Both sources must be emptied once credited, or the next start would credit them again.
        Assert.False(DUN.SimulationStorage.Root(VARNE.Storage.StorageLifecycle.Forever).ContainsKey(DUNGameState.UnprocessedPurchaseKey));
    }

    [Fact]
    public void An_unprocessed_purchase_of_another_kind_is_removed_without_being_credited()
    {
        // A text in place of a Currencies value cannot be credited. The key is removed all the
        // same, so it does not come up again at each start.
        DUN.SimulationStorage.Root(VARNE.Storage.StorageLifecycle.Forever)[DUNGameState.UnprocessedPurchaseKey] = "50 gold";

        DUNGameState state = _city.AddGameState();

        Assert.True(state.GiftedBalance.IsEmpty());
        Assert.False(DUN.SimulationStorage.Root(VARNE.Storage.StorageLifecycle.Forever).ContainsKey(DUNGameState.UnprocessedPurchaseKey));
    }

    [Fact]
    public void Island_connections_are_stored_once_whatever_the_order_and_invalid_islands_are_refused()
    {
        DUNGameState state = _city.AddGameState();

        // The smaller island number comes first, so both directions yield the same text and share
        // one entry.
        Assert.Equal(":0-2:", DUNGameState.GetConnectionString(Island.Snow, Island.MainIsland));
        Assert.Equal(":0-2:", DUNGameState.GetConnectionString(Island.MainIsland, Island.Snow));
        state.SetConnectionUnlocked(Island.Snow, Island.MainIsland);
        state.SetConnectionUnlocked(Island.MainIsland, Island.Snow);
        // Two calls for the same pair leave one entry in the stored text.
        Assert.Equal(":0-2:", state.GetValue(DUNGameState.IslandConnectionsKey, string.Empty));
        Assert.True(state.IsConnectionUnlocked(Island.MainIsland, Island.Snow));
        Assert.False(state.IsConnectionUnlocked(Island.MainIsland, Island.Forest));

        // None and Count are values of the enum but not real islands. They are refused with a
        // warning naming the method, not with an exception.
        Assert.False(state.IsIslandUnlocked(Island.None));
        state.SetIslandUnlocked(Island.Count);
        Assert.False(state.IsConnectionUnlocked(Island.None, Island.Snow));
        Assert.Contains("Invalid island (None) passed to IsIslandUnlocked()", _city.Warnings);
        Assert.Contains("Invalid island (Count) passed to SetIslandUnlocked()", _city.Warnings);
        Assert.Contains("Invalid islands (None, Snow) passed to IsConnectionUnlocked()", _city.Warnings);
    }

    [Fact]
    public void Unlocking_an_island_twice_counts_it_once()
    {
        DUNGameState state = _city.AddGameState();

        state.SetIslandUnlocked(Island.Snow);
        state.SetIslandUnlocked(Island.Snow);

        Assert.Equal(1, state.GetIslandsUnlockedCount());
        Assert.Equal(1, state.stats!.NumberOfIslandsUnlocked);
        // The event, like the counter, belongs to the change from locked to unlocked and not to
        // the call.
        Assert.Single(_city.Events, e => e == "island_unlocked");
    }

    [Fact]
    public void Global_values_that_differ_from_the_islands_sums_are_corrected_at_start_with_one_warning_each()
    {
        DUNIslandState main = _city.AddIsland(Island.MainIsland);
        main.Jobs = 7;
        main.Population = 3;
        DUNIslandState snow = _city.AddIsland(Island.Snow);
        snow.Jobs = 5;
        snow.Population = 2;
        DUNGameState state = _city.AddGameState();
        // The population agrees with the islands, 3 + 2 = 5, and must stay without a warning. The
        // jobs are set to 3 against a sum of 7 + 5 = 12.
        state.GlobalPopulation = 5;
        state.GlobalJobs = 3;

        _city.Pass();

        Assert.Equal(12, state.GlobalJobs);
        Assert.Equal(5, state.GlobalPopulation);
        Assert.Single(_city.Warnings, w => w == "GlobalJobs 3 does not match sum of (island) jobs 12.");
        Assert.DoesNotContain(_city.Warnings, w => w.StartsWith("GlobalPopulation", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_check_leaves_the_values_of_an_island_that_does_not_propagate_out_of_the_sums()
    {
        DUNGameState state = _city.AddGameState();
        DUNIslandState main = _city.AddIsland(Island.MainIsland);
        // The state already exists, so these 4 jobs reach the global total at once. The 9 jobs on
        // the other island do not, because propagate is off.
        main.AddJobs(4);
        DUNIslandState snow = _city.AddIsland(Island.Snow, s => s.propagate = false);
        snow.AddJobs(9);

        _city.Pass();

        // If the check summed all islands it would find 13, warn, and overwrite the 4.
        Assert.Equal(4, state.GlobalJobs);
        Assert.DoesNotContain(_city.Warnings, w => w.Contains("does not match", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_frame_counts_one_eleven_second_step_and_keeps_the_remainder()
    {
        DUNGameState state = _city.AddGameState();
        int fired = 0;
        state.SecondsPlayedChangedEvent += () => fired++;

        // 25 seconds hold two steps of 11. The timer keeps 25 - 22 = 3, yet only one step of 11 is
        // added to the seconds played, and the event fires once.
        state.CountPlayTime(25f);

        Assert.Equal(11, state.SecondsPlayedInThisSession);
        Assert.Equal(1, fired);
        Assert.Equal(3f, state.SecondsTimer, 3);
    }

    [Fact]
    public void Minutes_of_play_count_in_total_and_report_session_lengths()
    {
        DUNWebService web = _city.Rig.Clocks.Add<DUNWebService>("Web");
        web.SessionsPlayed = 1;
        DUNGameState state = _city.AddGameState();

        for (int i = 0; i < 10; i++)
            state.CountPlayTime(60.5f);

        Assert.Equal(10, state.MinutesPlayedInThisSession);
        Assert.Equal(10, state.TotalMinutesPlayed);
        // Ten minutes bring two reports of the session length, so it is not sent each minute.
        Assert.Equal(2, _city.Events.Count(e => e == "session_length"));
        Assert.Contains("session_1_session_length_10", _city.Events);
    }

    [Fact]
    public void Starting_posts_the_leaderboard_scores_and_again_every_five_minutes_of_game_time()
    {
        DUNVelmoServices services = _city.Rig.Clocks.Add<DUNVelmoServices>("Velmo");
        DUNGameState state = _city.AddGameState();
        state.GlobalPopulation = 0;
        state.EarnCurrencies(new Currencies("XP", 100m));

        _city.Pass();

        Assert.True(services.LeaderboardsStarted);
        // The first score is the level, still 1 with 100 XP.
        Assert.Equal((1, 0, 0, 50), services.LastScores);
        state.EarnCurrencies(new Currencies("XP", 200m));
        // One second more than five minutes, so the next post is due. With 300 XP in total the
        // level posted is then 2.
        _city.AdvanceSeconds(301);
        _city.Pass();
        Assert.Equal(2, services.LastScores!.Value.Item1);
    }
}
