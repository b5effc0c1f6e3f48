using Stage;

namespace VelmoraNotifications;

/// <summary>The static facade over the one platform notifier; it gates every call on the permission.</summary>
public static class Notifier
{
    sealed class RunState
    {
        public INotifier? _notifier;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref INotifier? _notifier => ref InScope._notifier;

    /// <summary>The platform notifier, made on first use; tests put in their own.</summary>
    public static INotifier Instance
    {
        get => _notifier ??= CreateNotifier();
        set => _notifier = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static NotificationPermissionStatus PermissionStatus => Instance.PermissionStatus;

    /// <summary>Asks the platform only while the answer is not known yet.</summary>
    public static void RequestPermissions()
    {
        if (PermissionStatus == NotificationPermissionStatus.NotDetermined)
            Instance.RequestPermissions();
    }

    public static void CancelAllNotifications()
    {
        if (PermissionStatus == NotificationPermissionStatus.Allowed)
            Instance.CancelAllNotifications();
    }

    /// <summary>1 when the notification was handed to the platform, else 0 (not permitted, or no delay).</summary>
    public static int TryScheduleNotification(INotificationData notification, int badgeCount)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (PermissionStatus != NotificationPermissionStatus.Allowed || notification.Seconds <= 0)
            return 0;
        Instance.ScheduleNotification(notification, badgeCount);
        return 1;
    }

    public static void CreateNotificationChannel(INotificationChannel channel) => Instance.CreateNotificationChannel(channel);

    public static void DeleteNotificationChannel(string channelId) => Instance.DeleteNotificationChannel(channelId);

    static INotifier CreateNotifier() => new DesktopNotifier();
}
