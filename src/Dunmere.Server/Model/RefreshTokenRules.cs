namespace DunmereServer;

/// <summary>How long refresh tokens live unused, how long a replaced one is still taken, and how many one account keeps.</summary>
public readonly record struct RefreshTokenRules(long LifetimeSeconds, long GraceSeconds, int MaxPerAccount)
{
    public static RefreshTokenRules Of(ServerOptions options) =>
        new((long)options.RefreshTokenLifetime.TotalSeconds, (long)options.RefreshTokenGrace.TotalSeconds, options.MaxRefreshTokensPerAccount);
}
