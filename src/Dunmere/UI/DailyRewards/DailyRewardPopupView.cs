/*
 * Shows a streak of daily rewards and runs the collect sequence from click to close. UpdateView
 * rebuilds the row of cards from the template and enables the button. A click then goes through
 * OnCollectClicked, the today card's count-down, OnTodayItemCountDownFinished and a delayed
 * ClosePopup. _currentIndex, set by UpdateView, decides which card in the row plays its animation
 * at the end.
 */
using Stage;
using Stage.Widgets;

/// <summary>
/// The daily reward popup's view: today's card and the streak's row of cards. Collecting pays at once,
/// counts today's amount down, plays the cards' collect animation and closes the popup.
/// </summary>
public class DailyRewardPopupView : PopupBaseView
{
    public const string FirstPanelSpriteName = "dailybonus_frame1_slicedV";
    public const string MiddlePanelSpriteName = "dailybonus_frame2_slicedV";
    public const string LastPanelSpriteName = "dailybonus_frame2_slicedV-03";

    /// <summary>Seconds the popup stays after the collect animation.</summary>
    public const float CloseDelay = 0.5f;

    public DailyRewardTodayItem? _todaysRewardItem;

    /// <summary>Makes one day card under the given parent.</summary>
    public Func<Transform, DailyRewardSequenceItem>? _itemTemplate;
    public DUN.PivotGrid? _rewardsParent;
    public Button? _collectButton;

    readonly List<DailyRewardSequenceItem> _currentItems = [];
    int _currentIndex;

    public IReadOnlyList<DailyRewardSequenceItem> Items => _currentItems;

    public int CurrentIndex => _currentIndex;

    DailyRewardPopupState? RewardState => State as DailyRewardPopupState;

    public void UpdateView(DailyRewardsManager.Streak streak, int currentIndex)
    {
        ArgumentNullException.ThrowIfNull(streak);
        ClearItems();
        // Kept for the end of the count-down, when the matching card in the row is animated.
        _currentIndex = currentIndex;
        _todaysRewardItem?.Show(streak.GetDailyReward(currentIndex), DailyRewardItem.ItemState.Active, Localization.GetText("todays_reward"));
        if (_collectButton != null)
            _collectButton.IsEnabled = true;
        for (int i = 0; i < streak.TotalDays; i++)
        {
            // Without a template or a parent no row is built, yet today's card still works and
            // collecting still closes the popup.
            if (_itemTemplate == null || _rewardsParent == null)
                break;
            DailyRewardSequenceItem item = _itemTemplate(_rewardsParent.Transform);
            DailyRewardItem.ItemState state = GetState(i, currentIndex);
            item.Show(streak.GetDailyReward(i), GetPanelSpriteName(i, streak.TotalDays), state, GetDayLabel(state, i));
            _currentItems.Add(item);
        }
        // Runs after the loop so that the grid lays out the complete set of new cards.
        _rewardsParent?.Reposition();
    }

    /// <summary>
    /// With a current index of 2, days 0 and 1 are Collected, day 2 is Active and day 3 onwards is
    /// Inactive.
    /// </summary>
    public static DailyRewardItem.ItemState GetState(int index, int currentIndex) =>
        index == currentIndex ? DailyRewardItem.ItemState.Active
        : index < currentIndex ? DailyRewardItem.ItemState.Collected
        : DailyRewardItem.ItemState.Inactive;

    /// <summary>
    /// For five days index 0 gets the first panel, 1 to 3 the middle one and 4 the last. Index 0 is
    /// tested first, so a streak of one day uses the first panel.
    /// </summary>
    public static string GetPanelSpriteName(int index, int count) =>
        index == 0 ? FirstPanelSpriteName : index < count - 1 ? MiddlePanelSpriteName : LastPanelSpriteName;

    /// <summary>
    /// Day indexes start at 0, so index 3 reads as day 4. A collected day gets an empty text, as
    /// its label is hidden in favour of the tick.
    /// </summary>
    public static string GetDayLabel(DailyRewardItem.ItemState state, int dayIndex) => state switch
    {
        DailyRewardItem.ItemState.Inactive => string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("day_x"), VARNEEngine.Formatter.Instance.Integer(dayIndex + 1)),
        DailyRewardItem.ItemState.Active => Localization.GetText("today"),
        _ => string.Empty,
    };

    public void ClearItems()
    {
        foreach (DailyRewardSequenceItem item in _currentItems)
        {
            if (item)
            {
                // Detached before it is destroyed, so the row's parent no longer holds the old
                // card when the grid is laid out again.
                item.Transform.SetParent(null);
                SceneObject.Destroy(item.SceneObject);
            }
        }
        _currentItems.Clear();
    }

    public void OnCollectClicked()
    {
        // The disabled button doubles as the guard against a second click; UpdateView enables it
        // again.
        if (_collectButton == null || !_collectButton.IsEnabled || RewardState is not { Closed: false } state)
            return;
        _collectButton.IsEnabled = false;
        // Subscribed before PlayCountDown, which raises the event immediately when there is
        // nothing to count, as with a reward in levels.
        if (_todaysRewardItem != null)
            _todaysRewardItem.FinishedCountDownEvent += OnTodayItemCountDownFinished;
        state.Collect();
        DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.Applause);
        if (_todaysRewardItem != null)
            _todaysRewardItem.PlayCountDown();
        else
            Invoke(nameof(ClosePopup), CloseDelay);
    }

    public void OnTodayItemCountDownFinished(DailyRewardTodayItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Unsubscribed at once, so a later collect on the same card does not run this handler
        // twice.
        item.FinishedCountDownEvent -= OnTodayItemCountDownFinished;
        float duration = item.AnimationDuration;
        // The row may be empty or shorter than the index; then today's card alone sets the
        // duration.
        if (_currentIndex >= 0 && _currentIndex < _currentItems.Count)
        {
            _currentItems[_currentIndex].PlayCollectAnimation();
            duration = Math.Max(duration, _currentItems[_currentIndex].AnimationDuration);
        }
        item.PlayCollectAnimation();
        // Waits for the longer of the two animations: 0.45 for both, with no tween delay, closes
        // the popup after 0.95 seconds.
        Invoke(nameof(ClosePopup), duration + CloseDelay);
    }

    /// <summary>
    /// Reached through a delayed Invoke, by which time the popup may have been closed another way;
    /// then it does nothing.
    /// </summary>
    public void ClosePopup()
    {
        if (RewardState is not { Closed: false } state)
            return;
        state.Collect();
        state.ClosePopup();
    }

    /// <inheritdoc/>
    public override void Close()
    {
        ClearItems();
        base.Close();
    }
}
