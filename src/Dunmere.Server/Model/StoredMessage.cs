namespace DunmereServer;

/// <summary>One message of the message service: who sent it to whom, its type, its JSON data and its version counter.</summary>
public sealed record StoredMessage(string Id, string ToAccount, string FromAccount, string FromInstall, string Type, string Data, int Version, bool Read, long CreatedAt);
