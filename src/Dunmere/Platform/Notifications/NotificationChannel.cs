/*
 * Describes one channel, which NotificationsManager creates on the platform and then finds by its
 * ChannelId.
 */
using VelmoraNotifications;

namespace DUN;

/// <summary>One of the game's notification channels; always active.</summary>
public sealed class NotificationChannel : INotificationChannel
{
    public NotificationChannel(DUNEnums.NotificationChannelId channelId, string name, string description)
    {
        // The enum member's name is the id, so General gives "General". NotificationData derives
        // its ChannelId the same way, and a notification is scheduled only if the two match.
        ChannelId = channelId.ToString();
        Name = name;
        Description = description;
        IsActive = true;
    }

    public string ChannelId { get; }

    public string Name { get; }

    public string Description { get; }

    public bool IsActive { get; }

    public override string ToString() =>
        "ChannelId: " + ChannelId + "\n" + "Name: " + Name + "\n" + "Description: " + Description + "\n"
        + string.Format("{0}: {1}", "IsActive", IsActive ? "True" : "False");
}
