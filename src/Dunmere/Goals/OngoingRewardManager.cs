using VARNE.Core;

/// <summary>The active ongoing rewards. Until the goals grant them, the list is filled by whoever holds one.</summary>
public class OngoingRewardManager : SingletonComponent<OngoingRewardManager>
{
    public List<OngoingReward> ActiveRewards { get; } = [];

    /// <summary>The first listed reward the predicate accepts; the caller checks <see cref="OngoingReward.IsActive"/>.</summary>
    public OngoingReward? FindActiveReward(Predicate<OngoingReward> predicate) => ActiveRewards.Find(predicate);
}
