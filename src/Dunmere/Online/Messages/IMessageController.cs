namespace VARNE.Cloud;

/// <summary>The message service as a player account uses it: its inbox, reading, marking, versioned updates and sending.</summary>
public interface IMessageController
{
    CloudRequest<List<IReceivedMessage>, MessageErrors?> Inbox(string messageType);

    CloudRequest<List<IReceivedMessage>, MessageErrors?> Inbox();

    CloudRequest<MessageErrors?> MarkAsRead(IReceivedMessage message);

    CloudRequest<MessageErrors?> UpdateMessage(IReceivedMessage message, Dictionary<string, object?> updatedData);

    CloudRequest<IReceivedMessage, MessageErrors?> GetMessage(IReceivedMessage message);

    CloudRequest<MessageErrors?> SendMessage(Message message);
}
