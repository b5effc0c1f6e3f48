namespace VelmoraNotifications;

/// <summary>A notification channel: active ones are created on the platform, inactive ones deleted.</summary>
public interface INotificationChannel
{
    string ChannelId { get; }

    string Name { get; }

    string Description { get; }

    bool IsActive { get; }
}
