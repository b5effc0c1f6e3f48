namespace DunmereServer;

/// <summary>One player's record on a game's board, with the likes received.</summary>
public sealed record BoardRecord(string InstallId, string AccountId, string Username, string Country, int Primary, int Secondary, int Tertiary, int Quaternary, bool IslandReady, int Votes);
