using System.Globalization;
using Stage;
using VelmoraNotifications;

namespace DUN;

/// <summary>The record every notification provider of the game returns; its title is always the game's.</summary>
public sealed class NotificationData : INotificationData
{
    public NotificationData(DUNEnums.NotificationId notificationId, DUNEnums.NotificationChannelId channelId, int seconds, string description, bool sound)
    {
        NotificationId = (int)notificationId;
        ChannelId = channelId.ToString();
        Seconds = seconds;
        Title = DUNGameConstants.GameTitle;
        Description = description;
        Sound = sound;
    }

    public int NotificationId { get; }

    /// <summary>The notification id as the game's enumeration.</summary>
    public DUNEnums.NotificationId Id => (DUNEnums.NotificationId)NotificationId;

    /// <summary>The channel as the game's enumeration.</summary>
    public DUNEnums.NotificationChannelId Channel => Enum.Parse<DUNEnums.NotificationChannelId>(ChannelId);

    /// <summary>The delay in seconds, as a number of seconds of the game's clocks.</summary>
    public double DelaySeconds => Seconds;

    public string ChannelId { get; }

    public int Seconds { get; }

    public string Title { get; }

    public string Description { get; }

    public bool Sound { get; }

    public Color? TitleColor => null;

    public Color? DescriptionColor => null;

    public string? BackgroundImageName => null;

    public override string ToString() =>
        string.Format("{0}: {1}", "NotificationId", (DUNEnums.NotificationId)NotificationId) + "\n"
        + "ChannelId: " + ChannelId + "\n"
        + string.Format(CultureInfo.InvariantCulture, "{0}: {1}", "Seconds", Seconds) + "\n"
        + "Title: " + Title + "\n"
        + "Description: " + Description + "\n"
        + string.Format("{0}: {1}", "Sound", Sound ? "True" : "False");
}
