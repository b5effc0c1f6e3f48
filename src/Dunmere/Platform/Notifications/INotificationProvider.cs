namespace VelmoraNotifications;

/// <summary>Something in the game that wants reminders scheduled when the game goes away.</summary>
public interface INotificationProvider
{
    /// <summary>The notifications to schedule now, or null for none; called only during a scheduling pass.</summary>
    INotificationData[]? GetNotifications();
}
