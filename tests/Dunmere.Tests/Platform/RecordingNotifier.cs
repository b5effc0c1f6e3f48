/*
 * Stands in for the platform's notifier in tests: Calls is the full history in call order, while
 * Scheduled holds what is still due.
 */
using VelmoraNotifications;

namespace DunmereTests.Platform;

/// <summary>A platform notifier that keeps every call as a line of text; its permission is whatever the test sets.</summary>
public sealed class RecordingNotifier : INotifier
{
    public List<string> Calls { get; } = [];

    public List<(INotificationData Notification, int Badge)> Scheduled { get; } = [];

    public NotificationPermissionStatus Status { get; set; } = NotificationPermissionStatus.Allowed;

    public NotificationPermissionStatus PermissionStatus => Status;

    public void CreateNotificationChannel(INotificationChannel channel) => Calls.Add("create " + channel.ChannelId);

    public void DeleteNotificationChannel(string channelId) => Calls.Add("delete " + channelId);

    public void RequestPermissions() => Calls.Add("request");

    public void ScheduleNotification(INotificationData notification, int badgeCount)
    {
        // A description "Hi" with a badge count of 2 becomes "schedule Hi badge 2", so changing
        // this wording breaks tests that compare the lines.
        Calls.Add("schedule " + notification.Description + " badge " + badgeCount);
        Scheduled.Add((notification, badgeCount));
    }

    public void CancelAllNotifications()
    {
        Calls.Add("cancel");
        // Only the due notifications are dropped; the earlier "schedule" lines stay in Calls, now
        // followed by "cancel".
        Scheduled.Clear();
    }
}
