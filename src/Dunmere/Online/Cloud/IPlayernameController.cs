/*
 * Contract for creating, linking and logging out player names and for registering the install; the
 * cloud operations return a CloudRequest that the caller waits on before reading it.
 */
namespace VARNE.Cloud;

/// <summary>The player-name accounts as the rest of the game sees them.</summary>
public interface IPlayernameController
{
    event Action? LogoutEvent;

    CloudRequest<PlayernameErrors?> CreatePlayerName(string name, string password);

    CloudRequest<PlayernameErrors?> LinkToPlayerName(string name, string password);

    CloudRequest<PlayernameErrors?> RegisterInstall();

    /// <summary>
    /// A null Error alone does not prove a token came: a routine that runs out leaves Result null
    /// too.
    /// </summary>
    CloudRequest<IAccessToken, PlayernameErrors?> RequestPlayerAccessToken(string resource);

    CloudRequest<IAccessToken, PlayernameErrors?> RequestInstallAccessToken(string resource);

    void ClearInstall();

    void LogOutPlayer();

    string PlayerName { get; }

    string PlayerUuid { get; }

    string InstallUuid { get; }

    string InstallSecret { get; }

    bool IsLinkedToPlayerName { get; }

    bool IsPlayerLoggedIn { get; }

    bool IsInstallRegistered { get; }

    bool IsValidPlayername(string name);

    bool IsValidPassword(string password);
}
