using Stage;

namespace Device.Notifications;

/// <summary>Opens the best display this desktop has: its notification service, else the log with one warning.</summary>
public static class NotificationDisplays
{
    /// <summary>The icon name the desktop's icon theme shows for a game.</summary>
    public const string GameIcon = "applications-games";

    /// <summary>
    /// Opens the display; <paramref name="busAddress"/> names a bus other than the session bus (tests), and
    /// <paramref name="icon"/> is an icon name of the desktop's theme or the full path of a picture.
    /// </summary>
    public static INotificationDisplay Open(string appName, string? busAddress = null, string icon = GameIcon)
    {
        (FreedesktopNotificationDisplay? display, string? problem) result;
        try
        {
            result = FreedesktopNotificationDisplay.OpenAsync(appName, icon, busAddress).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result = (null, e.Message);
        }
        if (result.display != null)
            return result.display;
        Log.Warning($"Notifications fall back to the log: {result.problem}.");
        return new LogNotificationDisplay();
    }
}
