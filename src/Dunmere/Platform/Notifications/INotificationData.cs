using Stage;

namespace VelmoraNotifications;

/// <summary>One notification to schedule: id, channel, delay from the moment of scheduling, texts and looks.</summary>
public interface INotificationData
{
    int NotificationId { get; }

    string ChannelId { get; }

    /// <summary>Seconds from the moment of scheduling; 0 or less is never scheduled.</summary>
    int Seconds { get; }

    string Title { get; }

    Color? TitleColor { get; }

    string Description { get; }

    Color? DescriptionColor { get; }

    bool Sound { get; }

    string? BackgroundImageName { get; }
}
