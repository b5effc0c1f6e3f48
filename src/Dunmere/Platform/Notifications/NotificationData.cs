namespace DUN;

/// <summary>One local notification: its id and channel, the delay in seconds, the texts and whether it sounds.</summary>
public sealed class NotificationData
{
    /// <summary>The game's title, the title of every notification.</summary>
    public const string GameTitle = "Dunmere";

    public NotificationData(DUNEnums.NotificationId id, DUNEnums.NotificationChannelId channel, double delaySeconds, string description, bool sound)
    {
        Id = id;
        Channel = channel;
        DelaySeconds = delaySeconds;
        Description = description;
        Sound = sound;
    }

    public DUNEnums.NotificationId Id { get; }

    public DUNEnums.NotificationChannelId Channel { get; }

    public double DelaySeconds { get; }

    public string Title => GameTitle;

    public string Description { get; }

    public bool Sound { get; }
}
