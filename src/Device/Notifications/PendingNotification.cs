namespace Device.Notifications;

/// <summary>One notification waiting for its time: what the system shows, on which channel, with which badge and whether it sounds.</summary>
public sealed record PendingNotification(int Id, string ChannelId, DateTime DueUtc, string Title, string Text, int Badge, bool Sound = true);
