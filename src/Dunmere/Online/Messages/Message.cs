namespace VARNE.Cloud;

/// <summary>A message to send: to which player account, under which type (the recipient's inbox files it so), with its JSON data.</summary>
public sealed class Message
{
    public Message(string toAccountUuid, string messageType, Dictionary<string, object?> data)
    {
        ToAccountUuid = toAccountUuid ?? string.Empty;
        MessageType = messageType ?? string.Empty;
        Data = data ?? [];
    }

    public string ToAccountUuid { get; }

    public string MessageType { get; }

    public Dictionary<string, object?> Data { get; }

    public static Dictionary<string, object?> ToJson(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new Dictionary<string, object?>
        {
            ["messageType"] = message.MessageType,
            ["data"] = message.Data,
            ["toAccountUuid"] = message.ToAccountUuid,
        };
    }
}
