namespace VARNE.Cloud;

/// <summary>A granted token request: the access token, the refresh token (empty when none came) and the scope.</summary>
public sealed class OAuthResponse(AccessToken accessToken, string refreshToken, string scope)
{
    public AccessToken AccessToken { get; } = accessToken;

    public string RefreshToken { get; } = refreshToken;

    public string Scope { get; } = scope;
}
