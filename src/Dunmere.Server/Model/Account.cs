namespace DunmereServer;

/// <summary>A player-name account: its id, its name as registered, and the salted password hash.</summary>
public sealed record Account(string Id, string Username, string Email, bool AweberSubscription, string Role, byte[] Salt, byte[] Hash, int Iterations);
