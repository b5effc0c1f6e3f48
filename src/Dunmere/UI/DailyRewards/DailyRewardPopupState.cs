/// <summary>The daily reward popup: today's reward large, the whole streak as a row of day cards, and one collect button.</summary>
public class DailyRewardPopupState : PopupBaseState
{
    public DailyRewardPopupView? RewardView => View as DailyRewardPopupView;

    public void ShowStreak(DailyRewardsManager.Streak streak, int dayIndex) => RewardView?.UpdateView(streak, dayIndex);

    public void Collect() => DailyRewardsManager.InstanceIfAvailable?.Collect();
}
