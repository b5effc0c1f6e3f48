using Device.Notifications;
using Stage;

namespace VelmoraNotifications;

/// <summary>
/// The notifier of the desktop, in place of the phone's scheduler class: every call goes to the desktop's
/// notification scheduler inside its own guard, so a platform failure is logged and never reaches the
/// game. The desktop asks no permission: the status is always allowed.
/// </summary>
public sealed class DesktopNotifier : INotifier
{
    const string LogTag = "DesktopNotifier";

    /// <summary>How the desktop executable starts itself as the detached notifier; none in processes that are not the game (tests).</summary>
    public static (string Program, string[] LeadingArguments)? NotifierProgram { get; set; }

    public DesktopNotifier(DesktopNotificationScheduler? scheduler = null)
    {
        Scheduler = scheduler ?? new DesktopNotificationScheduler(PendingNotificationsFile.InDataFolder(),
            () => NotificationDisplays.Open(DUN.GameStartup.ApplicationName, icon: GameIconFile()), NotifierProgram == null ? null : StartNotifier);
    }

    /// <summary>The file name of the picture the desktop shows beside the game's notifications.</summary>
    public const string IconFileName = "notification-icon.png";

    /// <summary>
    /// The game's icon as a picture in the cache folder, drawn there when missing, for the desktop's
    /// notification service; the theme's game icon when it cannot be written.
    /// </summary>
    public static string GameIconFile()
    {
        string path = Path.Combine(DataFolders.CachePath, IconFileName);
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(DataFolders.CachePath);
                DUN.Art.UI.UIAtlasArt.DrawOne("icon_large", DUN.GameArt.Palette)?.SavePng(path);
            }
            return File.Exists(path) ? Path.GetFullPath(path) : NotificationDisplays.GameIcon;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The notification icon cannot be written to {path}: {e.Message}");
            return NotificationDisplays.GameIcon;
        }
    }

    public DesktopNotificationScheduler Scheduler { get; }

    public NotificationPermissionStatus PermissionStatus
    {
        get
        {
            try
            {
                return PermissionStatusOf(PermissionAllowed);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogFailure("Failed to determine PermissionStatus", e);
                return NotificationPermissionStatus.Unknown;
            }
        }
    }

    /// <summary>The platform's value for "allowed", which is all the desktop ever answers.</summary>
    public const int PermissionAllowed = 1;

    /// <summary>Maps the platform's permission values (not requested 0, allowed 1, denied 2, denied for good 3, pending 4) to the package's.</summary>
    public static NotificationPermissionStatus PermissionStatusOf(int platformValue)
    {
        switch (platformValue)
        {
            case 0:
            case 4:
                return NotificationPermissionStatus.NotDetermined;
            case 1:
                return NotificationPermissionStatus.Allowed;
            case 2:
            case 3:
                return NotificationPermissionStatus.Denied;
            default:
                NotificationsDebug.Logger.LogError(string.Format("{0} `{1}` was not recognized", "PermissionStatus", platformValue));
                return NotificationPermissionStatus.Unknown;
        }
    }

    public void CreateNotificationChannel(INotificationChannel channel) =>
        Guard(() => Scheduler.CreateNotificationChannel(channel.ChannelId, channel.Name, channel.Description), "Failed to create notification channel '" + channel.ChannelId + "'");

    public void DeleteNotificationChannel(string channelId) =>
        Guard(() => Scheduler.DeleteNotificationChannel(channelId), "Failed to delete notification channel '" + channelId + "'");

    public void RequestPermissions()
    {
        // The desktop has no permission dialog.
    }

    public void ScheduleNotification(INotificationData notification, int badgeCount) =>
        Guard(() => Scheduler.ScheduleNotification(notification.ChannelId, notification.NotificationId, notification.Seconds,
            notification.Title, notification.Description, badgeCount, notification.Sound), string.Format("Failed to schedule notification '{0}'", notification.NotificationId));

    public void CancelAllNotifications() => Guard(Scheduler.CancelAllNotifications, "Failed to cancel scheduled notifications");

    /// <summary>Shows the notifications that are due while the game runs.</summary>
    public void ShowDue() => Guard(Scheduler.ShowDue, "Failed to show due notifications");

    /// <summary>At quit: the pending notifications go to the detached notifier, and those on their way reach the desktop.</summary>
    public void HandOver()
    {
        Guard(() => Scheduler.HandOver(), "Failed to start the notifier");
        Guard(Scheduler.Dispose, "Failed to close the notification display");
    }

    static int StartNotifier()
    {
        (string program, string[] leading) = NotifierProgram!.Value;
        string[] trailing = DataFolders.RootOverride is { } root ? ["--data-dir", root] : [];
        // The notifier serves the registry this game registered in, whatever its own environment says.
        return DetachedNotifier.Start(program, leading, trailing, new Dictionary<string, string> { [NotifierRegistry.FolderVariable] = NotifierRegistry.ForUser().Folder });
    }

    static void Guard(Action action, string failure)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFailure(failure, e);
        }
    }

    static void LogFailure(string text, Exception e) => Log.Error(string.Format("[{0}] {1}:\n{2}", LogTag, text, e));
}
