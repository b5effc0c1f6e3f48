namespace DunmereServer;

/// <summary>An access token as the server knows it: for which resource and scope, whose, until when.</summary>
public sealed record IssuedToken(string Resource, string Scope, string? InstallId, string? AccountId, long ExpiresAt);
