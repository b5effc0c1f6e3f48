public static partial class DUNEnums
{
    /// <summary>The ids of the game's local notifications.</summary>
    public enum NotificationId
    {
        ConstructionSite = 2,
        CommercialBuildingsReady = 3,
        DailyRewards = 5,
    }

    /// <summary>The channels local notifications are sent on.</summary>
    public enum NotificationChannelId
    {
        General = 1,
        FreeRewards = 3,
    }
}
