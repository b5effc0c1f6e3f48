/*
 * Runs the daily login rewards against a HUD rig and a fake wall clock set to local times in March
 * 2026. Start finishes the tutorial in game storage, creates the manager, replaces its streaks,
 * minimum level and random source, and lets the rig run so that the popup can open. Stored
 * progress must be in Root before Start is called, because the manager picks it up while starting.
 * After that a test moves the clock with SetLocal and calls TryLapseDay itself to roll the day
 * over, then checks the day index, the balances, the reminders or the popup.
 */
using DunmereTests.Core.Scheduling;
using DunmereTests.UI;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Goals.Rewards;

public sealed class DailyRewardsTests : IDisposable
{
    readonly HUDRig _rig = new();
    FakeWallClock? _clock;

    /// <summary>
    /// Releases in reverse order of creation. The clock is still null if a test fails before Start
    /// has made it.
    /// </summary>
    public void Dispose()
    {
        _clock?.Dispose();
        _rig.Dispose();
    }

    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>
    /// Day index i pays (i + 1) * 100 Cash, so index 0 pays 100 and index 2 pays 300; the tests
    /// below rely on those sums.
    /// </summary>
    static readonly DailyRewardsManager.Streak Week = new("test_week", Enumerable.Range(1, 7).Select(i => new DailyReward("Cash", i * 100)));

    /// <summary>
    /// A finished tutorial, and the manager over the given clock for a player at its minimum level (a new
    /// game's level: raising the level would open the level-up popups first).
    /// </summary>
    DailyRewardsManager Start(DateTime local, int offsetHours, IEnumerable<DailyRewardsManager.Streak>? streaks = null, Action? beforeStart = null, int minimumLevel = 1)
    {
        _clock = new FakeWallClock(DateTime.UtcNow, TimeSpan.FromHours(offsetHours));
        _clock.SetLocal(local);
        VelmoraNotifications.Notifier.Instance = new DunmereTests.Platform.RecordingNotifier();
        new SceneObject("Notifications").AddComponent<DUNLocalNotificationManager>();
        // The state has to be in storage before the tutorial manager is made. A test that wants
        // another state rewrites the key in beforeStart and deserializes again.
        Root[DUNTutorialManager.StorageKey] = new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = (int)DUNTutorialState.Finished };
        DUNTutorialManager.Ensure();
        beforeStart?.Invoke();
        DailyRewardsManager manager = DailyRewardsManager.Ensure();
        // Set before the first pass, since a stored day index is checked against these streaks:
        // the error for a bad index names 'test_week' and its 7 days.
        manager._streaks = [.. streaks ?? [Week]];
        manager._minimumLevel = minimumLevel;
        // A fixed seed keeps any draw the same from run to run.
        manager.random = new RandomSource(7);
        // The popup opens during these passes, not inside Ensure.
        _rig.Pass(2);
        return manager;
    }

    /// <summary>
    /// Null whenever the state machine is in some other state, so it also serves as the check that
    /// nothing is offered.
    /// </summary>
    DailyRewardPopupState? Popup => _rig.Fsm.CurrentState as DailyRewardPopupState;

    /// <summary>
    /// Needs an open popup. Closing does not collect by itself: in the day cycle a day closed this
    /// way without Collect still counts as missed.
    /// </summary>
    void CloseWithoutCollecting()
    {
        Popup!.ClosePopup(null, false, true);
        _rig.Pass(5);
    }

    void SetLocal(DateTime local) => _clock!.SetLocal(local);

    static DateTime Local(int day, int hour, int minute = 0) => new(2026, 3, day, hour, minute, 0);

    public static TheoryData<int, bool, int, int, int, int, bool> DayCycle
    {
        get
        {
            var data = new TheoryData<int, bool, int, int, int, int, bool>();
            // One zone on each side of UTC. At 23:50 local on 1 March it is 14:50 UTC the same day
            // for +9, but already 04:50 UTC on 2 March for -5, so counting days in UTC would fail
            // here.
            foreach (int offset in new[] { 9, -5 })
            {
                // offset, collected on day 0 at 23:50 of 1 March, return day, hour, minute -> day index, collected
                data.Add(offset, true, 2, 0, 10, 1, false);
                data.Add(offset, true, 1, 23, 55, 0, true);
                // The whole of 2 March went by without a collect, so the streak falls back to
                // index 0 although 1 March was collected.
                data.Add(offset, true, 3, 0, 10, 0, false);
                data.Add(offset, false, 2, 0, 10, 0, false);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(DayCycle))]
    public void The_streak_goes_on_only_after_a_collect_on_the_day_before_in_the_local_zone(int offset, bool collect, int day, int hour, int minute, int dayIndex, bool collected)
    {
        // Ten minutes before local midnight. The day must end at 15:00 UTC on 1 March for +9 and
        // at 05:00 UTC on 2 March for -5.
        DailyRewardsManager manager = Start(Local(1, 23, 50), offset);
        Assert.Equal(0, manager.DayIndex);
        Assert.NotNull(Popup);
        // The day ends at the next local midnight, kept as a UTC instant.
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 0) - TimeSpan.FromHours(offset), manager.EndTimeStampUTC);
        if (collect)
            manager.Collect();
        CloseWithoutCollecting();

        SetLocal(Local(day, hour, minute));
        manager.TryLapseDay();

        Assert.Equal((dayIndex, collected), (manager.DayIndex, manager.HasCollected));
    }

    [Fact]
    public void Collecting_the_last_day_counts_a_finished_streak_and_the_next_day_starts_a_new_one()
    {
        // Two days are enough to reach the end of a streak. The second reward is half a level,
        // which is paid out as XP.
        var shortStreak = new DailyRewardsManager.Streak("two_days", [new DailyReward("Gold", 2), new DailyReward(DailyReward.LevelUpCurrency, 0.5f)]);
        DailyRewardsManager manager = Start(Local(1, 10), 0, [shortStreak]);
        manager.Collect();
        Assert.Equal(2m, _rig.Game.Balance.GetValue("Gold"));
        CloseWithoutCollecting();
        SetLocal(Local(2, 9));
        manager.TryLapseDay();
        Assert.Equal(1, manager.DayIndex);
        // XP and the size of half a level are both read before Collect, because paying the reward
        // changes the XP.
        decimal xp = _rig.Game.Balance.GetValue("XP");
        decimal half = _rig.Game.GetXpForLevelsUp(0.5m);
        manager.Collect();
        Assert.Equal(xp + half, _rig.Game.Balance.GetValue("XP"));
        Assert.Equal(1, _rig.Game.stats!.NumberOfDailyBonusStreaksCompleted);

        // Index 1 was the last day, so the next one is index 0 of a streak and not index 2.
        SetLocal(Local(3, 9));
        manager.TryLapseDay();
        Assert.Equal((0, false), (manager.DayIndex, manager.HasCollected));
    }

    [Fact]
    public void Nothing_is_offered_below_the_minimum_level_or_during_the_tutorial()
    {
        // The callback runs after the tutorial manager exists but before the rewards manager does,
        // so the latter starts with an unfinished tutorial.
        DailyRewardsManager manager = Start(Local(1, 10), 0, beforeStart: () =>
        {
            Root[DUNTutorialManager.StorageKey] = new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = (int)DUNTutorialState.Road };
            DUNTutorialManager.Instance!.serializing!.Deserialize();
        });
        Assert.Null(manager.EndTimeStampUTC);
        Assert.Null(Popup);

        // With the tutorial out of the way, only the level one short of the minimum holds the
        // offer back.
        DUNTutorialManager.Instance!.state = DUNTutorialState.Finished;
        manager._minimumLevel = _rig.Game.Level + 1;
        manager.TryLapseDay();
        Assert.Null(manager.EndTimeStampUTC);
        // A level equal to the minimum is enough. The day begins within TryLapseDay, while the
        // popup needs one more pass.
        manager._minimumLevel = _rig.Game.Level;
        manager.TryLapseDay();
        Assert.NotNull(manager.EndTimeStampUTC);
        _rig.Pass();
        Assert.NotNull(Popup);
    }

    /// <summary>
    /// At 10:00 the day has 14 hours left, so the marks at 12:00 and 18:00 are 2 and 8 hours off.
    /// At 14:00 only 18:00 remains, and at 19:00 neither does. After a collect at 19:00 the
    /// reminders come in 12 and 18 hours, at 07:00 and 13:00, not 12 and 6 hours before the next
    /// day's end, which would be 17 and 23 hours off.
    /// </summary>
    public static TheoryData<int, bool, int[]> Reminders => new()
    {
        // local hour now, collected -> seconds from now
        { 10, false, [2 * 3600, 8 * 3600] },
        { 14, false, [4 * 3600] },
        { 19, false, [] },
        { 19, true, [12 * 3600, 18 * 3600] },
    };

    [Theory]
    [MemberData(nameof(Reminders))]
    public void Reminders_come_twelve_and_six_hours_before_an_uncollected_day_ends_or_after_a_collect(int hour, bool collected, int[] seconds)
    {
        DailyRewardsManager manager = Start(Local(1, hour), 3);
        if (collected)
            manager.Collect();
        var notes = manager.GetNotifications()!.Cast<DUN.NotificationData>().ToList();
        Assert.Equal(seconds, notes.Select(n => n.Seconds));
        Assert.All(notes, n => Assert.Equal((DUNEnums.NotificationId.DailyRewards, DUNEnums.NotificationChannelId.FreeRewards, false), (n.Id, n.Channel, n.Sound)));
        Assert.Contains(manager, DUNLocalNotificationManager.Providers);
    }

    [Fact]
    public void A_stored_day_outside_the_streak_is_logged_and_the_streak_starts_again()
    {
        // Index 9 does not exist in a streak of 7 days (0 to 6).
        Root[DailyRewardsManager.StorageKey] = new Dictionary<string, object?>
        {
            [DailyRewardsManager.StreakIndexKey] = 0,
            [DailyRewardsManager.DayIndexKey] = 9,
            [DailyRewardsManager.HasCollectedKey] = true,
            [DailyRewardsManager.EndTimeStampTicksKey] = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc).Ticks,
        };
        DailyRewardsManager manager = Start(Local(1, 10), 0);
        Assert.Contains(_rig.Log.Of(LogType.Error), e => e.Contains("outside the streak 'test_week' of 7 days", StringComparison.Ordinal));
        Assert.Equal((0, false), (manager.DayIndex, manager.HasCollected));
        // The 100 Cash of index 0 shows that the restart is real and not only a corrected index.
        manager.Collect();
        Assert.Equal(100m, _rig.Game.Balance.GetValue("Cash"));
    }

    [Fact]
    public void Without_streaks_an_error_is_logged_and_nothing_is_offered()
    {
        // The empty list must be passed explicitly, as null would make Start fall back to Week.
        // Neither call after it may throw.
        DailyRewardsManager manager = Start(Local(1, 10), 0, []);
        manager.TryLapseDay();
        manager.Collect();
        Assert.Contains("There are no daily reward streaks; no login rewards are offered.", _rig.Log.Of(LogType.Error));
        Assert.Null(Popup);
        Assert.False(manager.HasStarted);
    }

    [Fact]
    public void The_popup_shows_the_streak_and_collect_pays_counts_down_and_closes()
    {
        // Index 1 was collected and its day ended at midnight, ten hours before the clock's 10:00,
        // so starting moves on to index 2, worth 300.
        Root[DailyRewardsManager.StorageKey] = new Dictionary<string, object?>
        {
            [DailyRewardsManager.StreakIndexKey] = 0,
            [DailyRewardsManager.DayIndexKey] = 1,
            [DailyRewardsManager.HasCollectedKey] = true,
            [DailyRewardsManager.EndTimeStampTicksKey] = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc).Ticks,
        };
        DailyRewardsManager manager = Start(Local(1, 10), 0);
        DailyRewardPopupView view = Popup!.RewardView!;
        Assert.Equal(2, manager.DayIndex);
        Assert.Equal(7, view.Items.Count);
        Assert.Equal([DailyRewardItem.ItemState.Collected, DailyRewardItem.ItemState.Collected, DailyRewardItem.ItemState.Active],
            view.Items.Take(3).Select(i => i.State));
        Assert.Equal(Localization.GetText("today"), HUDRig.Text(view.Items[2]._dayLabel));
        Assert.Equal(DailyRewardPopupView.FirstPanelSpriteName, view.Items[0]._panel!.SpriteName);
        Assert.Equal(DailyRewardPopupView.LastPanelSpriteName, view.Items[6]._panel!.SpriteName);
        Assert.Equal(VARNEEngine.Formatter.Instance.GameCurrency(300m), view._todaysRewardItem!.AmountText);

        decimal cash = _rig.Game.Balance.GetValue("Cash");
        // The second click must pay nothing: the balance grows by 300, not 600.
        view.OnCollectClicked();
        view.OnCollectClicked();
        Assert.Equal(cash + 300m, _rig.Game.Balance.GetValue("Cash"));
        Assert.True(manager.HasCollected);
        // The popup is still open after 20 passes and gone after 90 more, so it closes on a delay.
        // The balance is read again at the end to show that closing does not pay a second time.
        _rig.Pass(20);
        Assert.NotNull(Popup);
        _rig.Pass(90);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        Assert.Equal(cash + 300m, _rig.Game.Balance.GetValue("Cash"));
    }
}
