namespace VARNE.Cloud;

/// <summary>A message as the message service returns it, with the version counter an update must name.</summary>
public interface IReceivedMessage
{
    string MessageUuid { get; }

    string FromInstallUuid { get; }

    string FromAccountUuid { get; }

    int Version { get; }

    /// <summary>The payload; none when the service sent null.</summary>
    Dictionary<string, object?>? Data { get; }

    string MessageType { get; }

    /// <summary>Not sent by the service: always the smallest date.</summary>
    DateTime CreatedAt { get; }
}
