namespace VelmoraNotifications;

/// <summary>Whether the platform lets the game post notifications.</summary>
public enum NotificationPermissionStatus
{
    Allowed = 0,
    Denied = 1,
    NotDetermined = 2,
    Unknown = 3,
}
