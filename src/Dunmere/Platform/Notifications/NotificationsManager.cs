namespace VelmoraNotifications;

/// <summary>
/// The package's manager: it sets the platform's channels up once, keeps the registered providers and, in
/// a scheduling pass, cancels everything scheduled before and hands the providers' notifications to the
/// platform in order of delay with rising badge numbers.
/// </summary>
public abstract class NotificationsManager
{
    /// <summary>The channel older versions created; deleted unless the game still names it.</summary>
    public const string LegacyNotificationChannel = "LocalNotificationScheduler";

    protected readonly List<INotificationProvider> _notificationProviders = [];

    protected readonly Dictionary<string, INotificationChannel> _notificationChannels = new(StringComparer.Ordinal);

    protected NotificationsManager(IEnumerable<INotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        foreach (INotificationChannel channel in channels)
        {
            if (channel.IsActive)
            {
                _notificationChannels[channel.ChannelId] = channel;
                Notifier.CreateNotificationChannel(channel);
            }
            else
            {
                Notifier.DeleteNotificationChannel(channel.ChannelId);
            }
        }
        if (!_notificationChannels.ContainsKey(LegacyNotificationChannel))
            Notifier.DeleteNotificationChannel(LegacyNotificationChannel);
        CancelNotifications();
    }

    /// <summary>Whether the player allows notifications in the game's own settings.</summary>
    protected abstract bool NotificationsEnabled { get; }

    public IReadOnlyList<INotificationProvider> Providers => _notificationProviders;

    public void RegisterNotificationProvider(INotificationProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (_notificationProviders.Contains(provider))
        {
            NotificationsDebug.Logger.LogWarning("[NotificationsManager] INotificationProvider implementation has already been registered");
            return;
        }
        _notificationProviders.Add(provider);
    }

    public void UnregisterNotificationProvider(INotificationProvider provider)
    {
        if (!_notificationProviders.Remove(provider))
            NotificationsDebug.Logger.LogWarning("[NotificationsManager] INotificationProvider implementation was not registered");
    }

    public void RequestPermissions() => Notifier.RequestPermissions();

    public void CancelNotifications() => Notifier.CancelAllNotifications();

    /// <summary>The scheduling pass; does nothing (and cancels nothing) while notifications are off or not permitted.</summary>
    public void TryScheduleNotifications()
    {
        if (!NotificationsEnabled || Notifier.PermissionStatus != NotificationPermissionStatus.Allowed)
            return;
        CancelNotifications();
        var notifications = new List<INotificationData>();
        foreach (INotificationProvider provider in _notificationProviders)
        {
            if (provider.GetNotifications() is { } provided)
                notifications.AddRange(provided);
        }
        // A stable sort, so equal delays keep the providers' order.
        int badgeCount = 1;
        foreach (INotificationData notification in notifications.OrderBy(n => n.Seconds))
            badgeCount += TryScheduleNotification(notification, badgeCount);
    }

    /// <summary>1 when the notification reached the platform, else 0 (unknown channel, no delay, not permitted).</summary>
    public int TryScheduleNotification(INotificationData notification, int badgeCount)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!_notificationChannels.ContainsKey(notification.ChannelId))
        {
            NotificationsDebug.Logger.LogError("[NotificationsManager] Failed to schedule notification, as there is no registered INotificationChannel with id: " + notification.ChannelId);
            return 0;
        }
        return Notifier.TryScheduleNotification(notification, badgeCount);
    }
}
