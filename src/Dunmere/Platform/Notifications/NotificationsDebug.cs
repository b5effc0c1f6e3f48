/*
 * Gives the notification classes one shared DebugUtility, made with the LocalNotifications tag.
 */
using DebugTools;

namespace VelmoraNotifications;

/// <summary>The package's tagged logger.</summary>
public static class NotificationsDebug
{
    public const string Tag = "LocalNotifications";

    public static DebugUtility Logger { get; } = new(Tag);
}
