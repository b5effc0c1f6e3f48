using System.Globalization;
using Stage;

namespace Device.Notifications;

/// <summary>The display of a desktop without a notification service: each notification becomes one log line.</summary>
public sealed class LogNotificationDisplay : INotificationDisplay
{
    public Task<bool> ShowAsync(PendingNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Notification {0} on '{1}' (badge {2}): {3}: {4}",
            notification.Id, notification.ChannelId, notification.Badge, notification.Title, notification.Text));
        return Task.FromResult(true);
    }

    public void Dispose()
    {
    }
}
