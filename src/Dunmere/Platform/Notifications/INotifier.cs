namespace VelmoraNotifications;

/// <summary>The platform side of the notifications: channels, permission, scheduling and cancelling.</summary>
public interface INotifier
{
    NotificationPermissionStatus PermissionStatus { get; }

    void CreateNotificationChannel(INotificationChannel channel);

    void DeleteNotificationChannel(string channelId);

    void RequestPermissions();

    void ScheduleNotification(INotificationData notification, int badgeCount);

    void CancelAllNotifications();
}
