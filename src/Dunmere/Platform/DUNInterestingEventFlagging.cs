using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// The game's rules for when a rating trigger is a good moment to ask for a rating: a level-up, a new
/// island, found treasure, the third quest reward claimed within ten seconds, and spending right after a
/// purchase each give a delayed notice to the rating request manager.
/// </summary>
public class DUNInterestingEventFlagging : InterestingEventFlagging<DUNInterestingRatingTriggerEventType>
{
    public const double LevelUpNotifyDelaySeconds = 10;
    public const double NewIslandNotifyDelaySeconds = 20;
    public const double FoundTreasureDelaySeconds = 10;
    public const double AchievementsClaimedDelaySeconds = 10;
    public const double SomethingBuildDelaySeconds = 10;

    public DUNInterestingEventFlagging(Messenger messenger, Scheduler scheduler, IRatingRequestManager rrm)
        : base(messenger, scheduler, rrm)
    {
        _timeOutInfo[DUNInterestingRatingTriggerEventType.SpendCurrencies] = new TimeOutInfo(0, TimeOutStyle.FullReset);
        _timeOutInfo[DUNInterestingRatingTriggerEventType.ClaimedAchievementAward] = new TimeOutInfo(10, TimeOutStyle.FullReset);
        _timeOutInfo[DUNInterestingRatingTriggerEventType.FoundTreasure] = new TimeOutInfo(0, TimeOutStyle.FullReset);
        _timeOutInfo[DUNInterestingRatingTriggerEventType.IAPPurchase] = new TimeOutInfo(30, TimeOutStyle.Decrement);
        _timeOutInfo[DUNInterestingRatingTriggerEventType.LevelUp] = new TimeOutInfo(30, TimeOutStyle.FullReset);
        _timeOutInfo[DUNInterestingRatingTriggerEventType.OpenNewIsland] = new TimeOutInfo(20, TimeOutStyle.Decrement);
    }

    protected override void HandleFlagAdd(DUNInterestingRatingTriggerEventType type)
    {
        switch (type)
        {
            case DUNInterestingRatingTriggerEventType.SpendCurrencies:
                if (FlagRaised(DUNInterestingRatingTriggerEventType.IAPPurchase))
                    DelayedNotice(10);
                break;
            case DUNInterestingRatingTriggerEventType.LevelUp:
                DelayedNotice(LevelUpNotifyDelaySeconds);
                break;
            case DUNInterestingRatingTriggerEventType.OpenNewIsland:
                DelayedNotice(NewIslandNotifyDelaySeconds);
                break;
            case DUNInterestingRatingTriggerEventType.FoundTreasure:
                DelayedNotice(FoundTreasureDelaySeconds);
                break;
            case DUNInterestingRatingTriggerEventType.ClaimedAchievementAward:
                if (FlagsRaised(type) == 3)
                    DelayedNotice(AchievementsClaimedDelaySeconds);
                break;
        }
    }
}
