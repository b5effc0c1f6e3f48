namespace VARNE.Cloud;

/// <summary>A received message read from the service's reply.</summary>
public sealed class ReceivedMessage : IReceivedMessage
{
    public string MessageUuid { get; set; } = string.Empty;

    public string FromInstallUuid { get; set; } = string.Empty;

    public string FromAccountUuid { get; set; } = string.Empty;

    public int Version { get; set; }

    public Dictionary<string, object?>? Data { get; set; }

    public string MessageType { get; set; } = string.Empty;

    public DateTime CreatedAt { get; set; } = DateTime.MinValue;

    /// <summary>
    /// The message of a decoded reply object, or none: not an object, no "messageUuid", or a member of the
    /// wrong type (a text that is no text, data that is neither an object nor null, a version that is no
    /// number) all make an entry that cannot be trusted, which is left out rather than read half.
    /// </summary>
    public static ReceivedMessage? FromJson(object? json)
    {
        if (json is not Dictionary<string, object?> members || !members.TryGetValue("messageUuid", out object? uuid) || uuid is not string messageUuid)
            return null;
        if (members.GetValueOrDefault("messageType") is not string type || members.GetValueOrDefault("fromAccountUuid") is not string fromAccount
            || members.GetValueOrDefault("fromInstallUuid") is not string fromInstall)
            return null;
        object? data = members.GetValueOrDefault("data");
        if (data is not (null or Dictionary<string, object?>))
            return null;
        if (members.GetValueOrDefault("version") is not double version || !double.IsFinite(version))
            return null;
        return new ReceivedMessage
        {
            MessageUuid = messageUuid,
            MessageType = type,
            FromAccountUuid = fromAccount,
            FromInstallUuid = fromInstall,
            Data = data as Dictionary<string, object?>,
            Version = (int)Math.Clamp(Math.Round(version, MidpointRounding.ToEven), int.MinValue, int.MaxValue),
        };
    }

    public override string ToString() => $"ReceivedMessage({MessageUuid}, {MessageType}, version {Version})";
}
