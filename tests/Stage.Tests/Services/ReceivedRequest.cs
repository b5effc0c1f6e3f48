namespace Stage.Tests.Services;

/// <summary>What the loopback server received.</summary>
sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
