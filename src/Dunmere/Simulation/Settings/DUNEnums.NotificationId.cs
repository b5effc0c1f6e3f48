public static partial class DUNEnums
{
    /// <summary>The game's notifications; the value is the platform's notification id.</summary>
    public enum NotificationId
    {
        None = 0,
        IAPSale = 1,
        ConstructionSite = 2,
        CommercialBuildingsReady = 3,
        Festival = 4,
        DailyRewards = 5,
        ComeBack = 6,
        Crash = 7,
        Test = 99,
    }
}
