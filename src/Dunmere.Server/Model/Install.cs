namespace DunmereServer;

/// <summary>One registered install of the game: its id, the salted hash of its secret and the account it is linked to.</summary>
public sealed record Install(string Id, string GameId, byte[] Salt, byte[] Hash, int Iterations, string? AccountId);
