/// <summary>A reward that stays in force for a while (free buildings, an XP boost) in the list of <see cref="OngoingRewardManager"/>.</summary>
public interface IOngoingReward
{
    /// <summary>Whether the reward is still in force; a reward that is not is dropped at the next read of the list.</summary>
    bool IsActive { get; }

    /// <summary>Called once, when the reward enters the list.</summary>
    void Run();

    /// <summary>Merges a like reward into this one; true when merged.</summary>
    bool Add(IOngoingReward other);
}
