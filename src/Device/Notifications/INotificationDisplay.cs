namespace Device.Notifications;

/// <summary>Where a due notification is shown: the desktop's notification service, or the log.</summary>
public interface INotificationDisplay : IDisposable
{
    /// <summary>Shows the notification; false when the display refused it (the failure is logged).</summary>
    Task<bool> ShowAsync(PendingNotification notification);
}
