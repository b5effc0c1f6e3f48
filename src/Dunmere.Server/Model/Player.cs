namespace DunmereServer;

/// <summary>One install as the server knows it: its device id, the friend code and user id the server gave it.</summary>
public sealed record Player(long Id, string Uid, string FriendCode, long FirstSeen, int? Cranes);
