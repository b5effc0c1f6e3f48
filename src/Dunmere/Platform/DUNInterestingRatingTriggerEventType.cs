/// <summary>The game's rating triggers: moments after which asking for a store rating is welcome.</summary>
public enum DUNInterestingRatingTriggerEventType
{
    IAPPurchase = 0,
    SpendCurrencies = 1,
    LevelUp = 2,
    OpenNewIsland = 3,
    FoundTreasure = 4,
    ClaimedAchievementAward = 5,
}
