using VARNE.Cloud;

namespace DunmereTests.Social;

/// <summary>
/// The message client of an account with a hook run just before each update goes out: there a test lets
/// "another device" change the stored message, so the update meets a newer version every time, not by a race.
/// </summary>
public sealed class InterposedMessages(IMessageController inner) : IMessageController
{
    public Action<IReceivedMessage>? BeforeUpdate { get; set; }

    public CloudRequest<List<IReceivedMessage>, MessageErrors?> Inbox(string messageType) => inner.Inbox(messageType);

    public CloudRequest<List<IReceivedMessage>, MessageErrors?> Inbox() => inner.Inbox();

    public CloudRequest<MessageErrors?> MarkAsRead(IReceivedMessage message) => inner.MarkAsRead(message);

    public CloudRequest<MessageErrors?> UpdateMessage(IReceivedMessage message, Dictionary<string, object?> updatedData)
    {
        BeforeUpdate?.Invoke(message);
        return inner.UpdateMessage(message, updatedData);
    }

    public CloudRequest<IReceivedMessage, MessageErrors?> GetMessage(IReceivedMessage message) => inner.GetMessage(message);

    public CloudRequest<MessageErrors?> SendMessage(Message message) => inner.SendMessage(message);
}
