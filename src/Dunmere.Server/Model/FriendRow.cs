namespace DunmereServer;

/// <summary>A player as the friends service lists them: account, name and the game data they published (JSON text).</summary>
public sealed record FriendRow(string AccountId, string Username, string Data);
