namespace VelmoraNotifications;

/// <summary>Something that has local notifications to schedule when the game goes to the background.</summary>
public interface INotificationProvider
{
    DUN.NotificationData[] GetNotifications();
}
