using Stage;

namespace HUDNotifications;

/// <summary>Marks a notification icon's button with the kind of notice it stands for; the icon's tap action does the work.</summary>
public class NotificationButton : Component
{
    public DUNEnums.NotificationType notificationType;
}
