public static partial class DUNEnums
{
    /// <summary>The game's notification channels; the platform's channel id is the value's name.</summary>
    public enum NotificationChannelId
    {
        General = 1,
        Profit = 2,
        FreeRewards = 3,
    }
}
