using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// Turns the game's rating triggers into notices for the rating request manager. It listens for
/// <see cref="InterestingRatingTriggerEvent{T}"/> messages from the moment it is built and counts them by type;
/// the platform services add the delayed notices that the time-out table drives.
/// </summary>
public class DUNInterestingEventFlagging
{
    protected readonly Scheduler _scheduler;

    protected readonly IRatingRequestManager _rrm;

    /// <summary>Time-out per trigger: its seconds, and whether it lowers the count by one (else clears it).</summary>
    protected readonly Dictionary<DUNInterestingRatingTriggerEventType, (int Seconds, bool Decrement)> _timeOutInfo;

    readonly Dictionary<DUNInterestingRatingTriggerEventType, int> _flags = [];

    public DUNInterestingEventFlagging(Messenger messenger, Scheduler scheduler, IRatingRequestManager rrm)
    {
        ArgumentNullException.ThrowIfNull(messenger);
        ArgumentNullException.ThrowIfNull(rrm);
        _scheduler = scheduler;
        _rrm = rrm;
        messenger.Subscribe<InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>>(HandleInterestingRatingTriggerEvent);
        _timeOutInfo = new Dictionary<DUNInterestingRatingTriggerEventType, (int Seconds, bool Decrement)>
        {
            [DUNInterestingRatingTriggerEventType.SpendCurrencies] = (0, false),
            [DUNInterestingRatingTriggerEventType.ClaimedAchievementAward] = (10, false),
            [DUNInterestingRatingTriggerEventType.FoundTreasure] = (0, false),
            [DUNInterestingRatingTriggerEventType.IAPPurchase] = (30, true),
            [DUNInterestingRatingTriggerEventType.LevelUp] = (30, false),
            [DUNInterestingRatingTriggerEventType.OpenNewIsland] = (20, true),
        };
    }

    /// <summary>How many triggers of the type have been counted (0 when never).</summary>
    public int FlagsRaised(DUNInterestingRatingTriggerEventType type) => _flags.GetValueOrDefault(type);

    void HandleInterestingRatingTriggerEvent(InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType> message) =>
        _flags[message.EventType] = FlagsRaised(message.EventType) + 1;
}
