using Stage;
using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>
/// An access token with the scope the server granted and its expiry. It counts as expired 30 seconds
/// before the server's time, so a call made with it does not arrive with a token that just ran out.
/// Holders share the object: invalidating it expires it for all of them.
/// </summary>
public sealed class AccessToken : IAccessToken, IStorable
{
    /// <summary>How long before its expiry a token already counts as expired.</summary>
    public static readonly TimeSpan Margin = TimeSpan.FromSeconds(30);

    public AccessToken()
    {
    }

    public AccessToken(string token, string scope, DateTime expires)
    {
        Token = token ?? string.Empty;
        Scope = scope ?? string.Empty;
        Expires = expires;
    }

    public string Scope { get; private set; } = string.Empty;

    public DateTime Expires { get; private set; } = DateTime.MinValue;

    public string Token { get; private set; } = string.Empty;

    public bool HasExpired => Token.Length == 0 || Expires <= WallClock.UtcNow + Margin;

    public void Invalidate()
    {
        Expires = DateTime.MinValue;
        Scope = string.Empty;
        Token = string.Empty;
    }

    public Dictionary<string, object?> ToStorage() => new()
    {
        ["scope"] = Scope,
        ["token"] = Token,
        ["expires"] = Expires.Ticks,
    };

    public void FromStorage(Dictionary<string, object?>? dictionary)
    {
        if (dictionary == null)
            return;
        if (dictionary.TryGetValue("scope", out object? scope))
            Scope = scope as string ?? throw new InvalidCastException($"AccessToken: 'scope' is {scope?.GetType().Name ?? "null"}, not a text.");
        if (dictionary.TryGetValue("token", out object? token))
            Token = token as string ?? throw new InvalidCastException($"AccessToken: 'token' is {token?.GetType().Name ?? "null"}, not a text.");
        if (dictionary.TryGetValue("expires", out object? expires))
            Expires = expires is long ticks && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
                ? new DateTime(ticks, DateTimeKind.Utc)
                : throw new InvalidCastException($"AccessToken: 'expires' is {expires?.GetType().Name ?? "null"}, not a tick count.");
    }

    public override string ToString() => $"AccessToken(scope '{Scope}', expires {Expires:u})";
}
