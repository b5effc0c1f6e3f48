namespace VARNE.Cloud;

/// <summary>A news inbox: its messages, how many are unread, and word when it changes. Nothing implements it yet.</summary>
public interface INewsController
{
    event NewsInboxChangedEventHandler? NewsInboxChangedEvent;

    IReadOnlyList<INewsMessage> NewsInbox { get; }

    int UnreadNewsMessagesCount { get; }

    void MarkAsRead(INewsMessage message);
}
