/*
 * Plays the login side for the leaderboard tests: a test sets the login state through properties
 * and reads back how often a token was asked for. A token request runs as a real CloudRequest over
 * a small iterator, so callers wait on it as they would on a real login. Creating, linking and
 * registering throw, so a test that strays into them fails.
 */
using VARNE.Cloud;

namespace DunmereTests.Online.Leaderboards;

/// <summary>A player-name account held in fields, with a leaderboard token handed out from a fixed text (or a fixed error).</summary>
public sealed class FakePlayernames : IPlayernameController
{
    public event Action? LogoutEvent;

    public string PlayerName { get; set; } = "Mia";

    public string PlayerUuid { get; set; } = "account-1";

    public string InstallUuid { get; set; } = "me";

    public string InstallSecret { get; set; } = "secret";

    public bool IsLinkedToPlayerName { get; set; } = true;

    public bool IsPlayerLoggedIn { get; set; } = true;

    public bool IsInstallRegistered { get; set; } = true;

    /// <summary>
    /// Null hands out a token; a value makes token requests end with that error.
    /// </summary>
    public PlayernameErrors? TokenError { get; set; }

    public string TokenText { get; set; } = "board-token";

    public int TokenRequests { get; private set; }

    public CloudRequest<PlayernameErrors?> CreatePlayerName(string name, string password) => throw new NotSupportedException();

    public CloudRequest<PlayernameErrors?> LinkToPlayerName(string name, string password) => throw new NotSupportedException();

    public CloudRequest<PlayernameErrors?> RegisterInstall() => throw new NotSupportedException();

    public CloudRequest<IAccessToken, PlayernameErrors?> RequestPlayerAccessToken(string resource)
    {
        // Counted at the call, before the request is stepped, so a token that the caller reuses
        // adds nothing.
        TokenRequests++;
        return new CloudRequest<IAccessToken, PlayernameErrors?>(Token());
    }

    /// <summary>
    /// The token expires an hour past the game's clock, which leaves a caller time to use it for
    /// several requests.
    /// </summary>
    System.Collections.IEnumerator Token()
    {
        if (TokenError is { } error)
            yield return new YieldError<PlayernameErrors?>(error);
        else
            yield return new YieldResult<IAccessToken>(new AccessToken(TokenText, "read-write", Stage.WallClock.UtcNow.AddHours(1)));
    }

    /// <summary>
    /// Takes the player's path, so it also raises TokenRequests and obeys TokenError.
    /// </summary>
    public CloudRequest<IAccessToken, PlayernameErrors?> RequestInstallAccessToken(string resource) => RequestPlayerAccessToken(resource);

    public void ClearInstall() => throw new NotSupportedException();

    public void LogOutPlayer() => LogoutEvent?.Invoke();

    public bool IsValidPlayername(string name) => true;

    public bool IsValidPassword(string password) => true;
}
