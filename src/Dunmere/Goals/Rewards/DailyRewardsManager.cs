/*
 * Tracks a player's place in a login reward streak, offers the day's reward and saves the
 * progress. Ensure builds the component with its storage; OnDeserialize restores the fields, then
 * OnDeserialized picks the streak, checks the day and subscribes to the events that can make
 * rewards available. Those events lead to TryLapseDay, which advances or restarts the streak once
 * the stored end of day has passed, then requests the popup. Collect marks the day as paid, and
 * the next lapse reads that mark to decide whether the streak goes on.
 */
using System.Globalization;
using Stage;
using VARNE.Core;
using VARNEEngine;
using VelmoraNotifications;

/// <summary>
/// Daily login rewards in streaks: a player who collected yesterday's reward and comes back before
/// today's local midnight is offered the streak's next day; missing a day, or finishing the streak,
/// starts a new random streak. The day's reward is offered once a session in its popup, never during
/// the tutorial or below the minimum level. It also asks the notifications to remind the player.
/// </summary>
public partial class DailyRewardsManager : SingletonComponent<DailyRewardsManager>, INotificationProvider
{
    public const string EndTimeStampTicksKey = "endTimeStampTicks";
    public const string StreakIndexKey = "streakIndex";
    public const string DayIndexKey = "dayIndex";
    public const string HasCollectedKey = "hasCollected";

    /// <summary>The storage key of the manager's dictionary in the game's storage.</summary>
    public const string StorageKey = "DailyRewardsManager";

    /// <summary>Reminders before the end of an uncollected day, and after a collect, in seconds.</summary>
    public const int FirstReminderSeconds = 43200, SecondReminderAfterCollectSeconds = 64800, SecondReminderBeforeEndSeconds = 21600;

    /// <summary>
    /// Ensure sets this before activating the object; while it is null the streak still runs, but
    /// the explicit saves are skipped.
    /// </summary>
    public Serializing? _serializing;
    public List<Streak> _streaks = [.. DailyRewardStreaks.All];
    public int _minimumLevel = DailyRewardStreaks.MinimumLevel;

    /// <summary>Draws the streaks; tests give it a seed.</summary>
    internal RandomSource random = RandomSource.Shared;

    /// <summary>
    /// -1 means no streak has been drawn; OnDeserialized replaces it with a random index before
    /// looking up the streak.
    /// </summary>
    int _streakIndex = -1;
    int _dayIndex;
    bool _hasCollected;
    /// <summary>
    /// Neither saved nor cleared, so one instance requests the popup at most once, even if a day
    /// lapses while it lives.
    /// </summary>
    bool _hasShownPopup;
    /// <summary>
    /// Looked up from _streakIndex, so whatever changes the index must set this again, as
    /// ResetStreak does.
    /// </summary>
    Streak? _streak;
    /// <summary>
    /// The local midnight that ends the current reward day, held in UTC; null until the first
    /// TryLapseDay that finds rewards enabled.
    /// </summary>
    DateTime? _endTimeStampUTC;
    DUNGameState? _gameState;
    DUNTutorialManager? _tutorial;
    PopupManager? _popups;
    bool _loggedNoStreaks;

    public int StreakIndex => _streakIndex;

    public int DayIndex => _dayIndex;

    public bool HasCollected => _hasCollected;

    public bool HasShownPopup => _hasShownPopup;

    public Streak? CurrentStreak => _streak;

    public DateTime? EndTimeStampUTC => _endTimeStampUTC;

    /// <summary>
    /// A missing game state counts as level 0, and a missing tutorial or popup manager also gives
    /// false. These conditions come true at different times, which is why several events retry
    /// TryLapseDay.
    /// </summary>
    public bool IsEnabled =>
        (DUNGameState.InstanceIfAvailable?.Level ?? 0) >= _minimumLevel
        && DUNTutorialManager.InstanceIfAvailable is { HasDeserialized: true, IsFinished: true }
        && PopupManager.InstanceIfAvailable?.AreStatesInitialized == true;

    public bool HasStarted => _endTimeStampUTC != null && _streak != null;

    /// <summary>
    /// No stamp counts as lapsed, so the first enabled check sets one.
    /// </summary>
    public bool HasDayLapsed => _endTimeStampUTC is not { } stamp || stamp < WallClock.UtcNow;

    /// <summary>The UTC instant of the next local midnight, in the zone of this moment.</summary>
    public static DateTime GetMidnightDateTime()
    {
        DateTime utc = WallClock.UtcNow, local = WallClock.Now;
        DateTime midnight = local.Date.AddDays(1);
        // Adding the UTC-minus-local offset turns local midnight into UTC: at 22:00 local and
        // 20:00 UTC the offset is -2 hours, so the next midnight becomes 22:00 UTC today.
        return DateTime.SpecifyKind(midnight + (utc - local), DateTimeKind.Utc);
    }

    /// <summary>The streak at an index, wrapped round the list; none when there are no streaks.</summary>
    public Streak? GetStreak(int index)
    {
        if (_streaks.Count == 0)
        {
            // Logged once per instance, since each lookup on an empty list would repeat it.
            if (!_loggedNoStreaks)
                Log.Error("There are no daily reward streaks; no login rewards are offered.");
            _loggedNoStreaks = true;
            return null;
        }
        int i = index % _streaks.Count;
        // The remainder keeps the sign of the index, so negatives are shifted up: with 3 streaks,
        // 4 gives 1, and -1 gives -1 + 3 = 2.
        return _streaks[i < 0 ? i + _streaks.Count : i];
    }

    int RandomStreakIndex() => _streaks.Count == 0 ? 0 : random.Range(0, _streaks.Count);

    public void ResetStreak()
    {
        _dayIndex = 0;
        _streakIndex = RandomStreakIndex();
        _hasCollected = false;
        _streak = GetStreak(_streakIndex);
    }

    /// <summary>
    /// Moves on only if the ended day was collected and ended less than 24 hours ago. Collected on
    /// Monday, the stamp is Tuesday 00:00: Tuesday 09:00 is 9 hours later and continues, Wednesday
    /// 09:00 is 33 hours later and restarts. Going past the last day, index 6 to 7 of 7, also falls
    /// through to the reset.
    /// </summary>
    public void IncrementStreak()
    {
        TimeSpan elapsed = _endTimeStampUTC is { } stamp ? WallClock.UtcNow - stamp : TimeSpan.Zero;
        if (_hasCollected && elapsed < TimeSpan.FromDays(1))
        {
            _hasCollected = false;
            _dayIndex++;
            if (_streak != null && _dayIndex < _streak.TotalDays)
                return;
        }
        ResetStreak();
    }

    public void TryLapseDay()
    {
        if (!IsEnabled)
            return;
        if (HasDayLapsed)
        {
            // Must run before the stamp is replaced, because IncrementStreak measures the time
            // since the old one. On a first run there is no stamp, so the streak chosen in
            // OnDeserialized stays at its day.
            if (HasStarted)
                IncrementStreak();
            _endTimeStampUTC = GetMidnightDateTime();
            _serializing?.Serialize();
        }
        if (HasStarted && !_hasShownPopup && !_hasCollected && PopupManager.InstanceIfAvailable is { } popups)
        {
            popups.RequestPopup<DailyRewardPopupState>(p => p.ShowStreak(_streak!, _dayIndex));
            _hasShownPopup = true;
        }
    }

    /// <summary>Pays today's reward; nothing when it was collected or no streak runs.</summary>
    public void Collect()
    {
        if (!HasStarted || _hasCollected)
            return;
        // Set before paying, so that if the payment raises LevelledUp, TryLapseDay finds today's
        // reward already collected and a second Collect returns early.
        _hasCollected = true;
        DailyReward reward = _streak!.GetDailyReward(_dayIndex);
        reward.CollectReward();
        DUN.Analytics.DailyRewardCollected(_streak.Identifier, _dayIndex + 1, reward.Currency, reward.Value.ToString(CultureInfo.InvariantCulture));
        // Day indexes start at 0, so index 6 completes a 7-day streak.
        if (_dayIndex + 1 == _streak.TotalDays)
            DUNGameStats.InstanceIfAvailable?.AddNumberOfDailyBonusStreaksCompleted(1);
        _serializing?.Serialize();
    }

    public INotificationData[]? GetNotifications()
    {
        if (_endTimeStampUTC is not { } stamp)
            return [];
        string first = Localization.GetText("notification_daily_reward1"), second = Localization.GetText("notification_daily_reward2");
        // After a collect the delays count from now: 12 and 18 hours.
        if (_hasCollected)
            return [Reminder(FirstReminderSeconds, first), Reminder(SecondReminderAfterCollectSeconds, second)];
        var list = new List<INotificationData>(2);
        // Before a collect the reminders fall 12 and 6 hours ahead of the day's end, and those
        // already past are dropped. With 10 hours left, the first would be at -2 hours and is
        // skipped, while the second comes in 4 hours.
        long left = (long)(stamp - WallClock.UtcNow).TotalSeconds;
        if (left - FirstReminderSeconds >= 1)
            list.Add(Reminder((int)(left - FirstReminderSeconds), first));
        if (left - SecondReminderBeforeEndSeconds >= 1)
            list.Add(Reminder((int)(left - SecondReminderBeforeEndSeconds), second));
        return [.. list];
    }

    static DUN.NotificationData Reminder(int seconds, string text) =>
        new(DUNEnums.NotificationId.DailyRewards, DUNEnums.NotificationChannelId.FreeRewards, seconds, text, false);

    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        // Without a stamp the key is removed, so an older value in the same dictionary can't be
        // read back.
        if (_endTimeStampUTC is { } stamp)
            dictionary[EndTimeStampTicksKey] = stamp.Ticks;
        else
            dictionary.Remove(EndTimeStampTicksKey);
        dictionary[StreakIndexKey] = _streakIndex;
        dictionary[DayIndexKey] = _dayIndex;
        dictionary[HasCollectedKey] = _hasCollected;
    }

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        // The range check comes first because the DateTime constructor throws on ticks outside it;
        // such a value, or one that isn't a long, reads as no stamp.
        _endTimeStampUTC = dictionary.GetValueOrDefault(EndTimeStampTicksKey) is long ticks && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : null;
        // The stored type must be exactly int: a missing or differently typed index draws a new
        // streak, and a day read that way becomes 0.
        _streakIndex = dictionary.GetValueOrDefault(StreakIndexKey) is int streak ? streak : RandomStreakIndex();
        _dayIndex = dictionary.GetValueOrDefault(DayIndexKey) is int day ? day : 0;
        _hasCollected = dictionary.GetValueOrDefault(HasCollectedKey) is true;
    }

    public void OnDeserialized()
    {
        if (_streakIndex == -1)
            _streakIndex = RandomStreakIndex();
        DUNLocalNotificationManager.InstanceIfAvailable?.HasNotification(this);
        _gameState = DUNGameState.InstanceIfAvailable;
        if (_gameState != null)
            _gameState.LevelledUp += OnLevelledUp;
        _tutorial = DUNTutorialManager.InstanceIfAvailable;
        if (_tutorial != null)
            _tutorial.TutorialFinishedEvent += OnTutorialFinished;
        _streak = GetStreak(_streakIndex);
        // Needs the streak looked up above, and must precede the TryLapseDay calls below, which
        // may pass the day to the popup.
        CheckStoredDay();
        // If the tutorial is already restored, its handler runs directly; otherwise it waits for
        // the event. The popup manager below is treated the same way.
        if (_tutorial != null && _tutorial.HasDeserialized)
            OnTutorialManagerDeserialized();
        else if (_tutorial != null)
            _tutorial.HasDeserializedEvent += OnTutorialManagerDeserialized;
        _popups = PopupManager.InstanceIfAvailable;
        if (_popups != null && _popups.AreStatesInitialized)
            OnPopupManagerStatesInitialized();
        else if (_popups != null)
            _popups.StatesInitializedEvent += OnPopupManagerStatesInitialized;
    }

    /// <summary>
    /// A stored day that the streak does not have (the streaks were changed since the save) would read
    /// past the streak's end: the streak starts again instead.
    /// </summary>
    void CheckStoredDay()
    {
        if (_streak == null || (_dayIndex >= 0 && _dayIndex < _streak.TotalDays))
            return;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "The stored daily reward day {0} is outside the streak '{1}' of {2} days; the streak starts again.",
            _dayIndex, _streak.Identifier, _streak.TotalDays));
        ResetStreak();
        _serializing?.Serialize();
    }

    /// <summary>
    /// Each manager is checked for availability before unsubscribing, as it may be gone first
    /// during teardown. Removing a handler that was already removed does nothing, so both tutorial
    /// events can be cleared without tracking.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_gameState != null && DUNGameState.IsAvailable)
            _gameState.LevelledUp -= OnLevelledUp;
        if (_tutorial != null && DUNTutorialManager.IsAvailable)
        {
            _tutorial.TutorialFinishedEvent -= OnTutorialFinished;
            _tutorial.HasDeserializedEvent -= OnTutorialManagerDeserialized;
        }
        if (DUNLocalNotificationManager.IsAvailable)
            DUNLocalNotificationManager.Instance!.NoLongerHasNotification(this);
        if (_popups != null && PopupManager.IsAvailable)
            _popups.StatesInitializedEvent -= OnPopupManagerStatesInitialized;
        base.OnDestroyed();
    }

    public void OnLevelledUp(int level) => TryLapseDay();

    public void OnTutorialFinished()
    {
        TryLapseDay();
        if (_tutorial != null)
            _tutorial.TutorialFinishedEvent -= OnTutorialFinished;
    }

    public void OnTutorialManagerDeserialized()
    {
        TryLapseDay();
        if (_tutorial != null)
        {
            // An unfinished tutorial keeps this subscription, so that finishing it later still
            // triggers the check.
            if (_tutorial.IsFinished)
                _tutorial.TutorialFinishedEvent -= OnTutorialFinished;
            _tutorial.HasDeserializedEvent -= OnTutorialManagerDeserialized;
        }
    }

    public void OnPopupManagerStatesInitialized()
    {
        TryLapseDay();
        if (_popups != null)
            _popups.StatesInitializedEvent -= OnPopupManagerStatesInitialized;
    }

    /// <summary>Makes the manager with its saved state in the game's storage, unless there is one.</summary>
    public static DailyRewardsManager Ensure()
    {
        if (InstanceIfAvailable is { } existing)
            return existing;
        var o = new SceneObject(nameof(DailyRewardsManager));
        // Kept inactive until the storage key and _serializing are set, so the components don't
        // wake without them.
        o.SetActive(false);
        Serializing s = o.AddComponent<Serializing>();
        s.StorageKey = StorageKey;
        DailyRewardsManager manager = o.AddComponent<DailyRewardsManager>();
        manager._serializing = s;
        o.SetActive(true);
        return manager;
    }
}
