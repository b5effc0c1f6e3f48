namespace VARNE.Cloud;

/// <summary>An OAuth access token for one cloud resource.</summary>
public interface IAccessToken
{
    string Scope { get; }

    DateTime Expires { get; }

    string Token { get; }

    bool HasExpired { get; }
}
