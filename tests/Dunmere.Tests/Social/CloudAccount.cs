extern alias server;
using DunmereTests.Online;
using server::DunmereServer;
using VARNE.Cloud;

namespace DunmereTests.Social;

/// <summary>
/// A player account on the in-process server, made in its database with one install (or more: other
/// devices of the same account), and the account layer the cloud clients ask for tokens: each resource's
/// token is a real one of the server, bound to this install.
/// </summary>
public sealed class CloudAccount : IPlayernameController
{
    readonly InProcessGameServer _server;

    CloudAccount(InProcessGameServer server, string name, string account, string install)
    {
        _server = server;
        PlayerName = name;
        PlayerUuid = account;
        InstallUuid = install;
    }

    public event Action? LogoutEvent;

    public string PlayerName { get; set; }

    public string PlayerUuid { get; }

    public string InstallUuid { get; }

    public string InstallSecret => "secret";

    public bool IsLinkedToPlayerName => true;

    public bool IsPlayerLoggedIn => TokenError == null;

    public bool IsInstallRegistered => true;

    /// <summary>When set, every token request ends with it.</summary>
    public PlayernameErrors? TokenError { get; set; }

    public int TokenRequests { get; private set; }

    /// <summary>The token texts handed out, so a test can look for them in logs.</summary>
    public List<string> Tokens { get; } = [];

    public static CloudAccount Make(InProcessGameServer server, string name)
    {
        string install = Guid.NewGuid().ToString("D");
        server.Database.AddInstall(install, "koralune-local", "v", "{}", [1], [1], 1, 0);
        var account = new Account(Guid.NewGuid().ToString("D"), name, "", false, "player", [1], [1], 1);
        Assert.True(server.Database.AddAccount(account, install, 0));
        return new CloudAccount(server, name, account.Id, install);
    }

    /// <summary>Another device of the same account.</summary>
    public CloudAccount OtherDevice()
    {
        string install = Guid.NewGuid().ToString("D");
        _server.Database.AddInstall(install, "koralune-local", "v", "{}", [1], [1], 1, 0);
        _server.Database.LinkInstall(install, PlayerUuid);
        return new CloudAccount(_server, PlayerName, PlayerUuid, install);
    }

    public CloudRequest<IAccessToken, PlayernameErrors?> RequestPlayerAccessToken(string resource)
    {
        TokenRequests++;
        return new CloudRequest<IAccessToken, PlayernameErrors?>(Grant(resource));
    }

    System.Collections.IEnumerator Grant(string resource)
    {
        if (TokenError is { } error)
        {
            yield return new YieldError<PlayernameErrors?>(error);
            yield break;
        }
        string token = Guid.NewGuid().ToString("N");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _server.Database.AddAccessToken(SecretHash.OfToken(token), new IssuedToken(resource, "read-write:" + InstallUuid, InstallUuid, PlayerUuid, now + 3600), now);
        Tokens.Add(token);
        yield return new YieldResult<IAccessToken>(new AccessToken(token, "read-write:" + InstallUuid, Stage.WallClock.UtcNow.AddHours(1)));
    }

    public CloudRequest<IAccessToken, PlayernameErrors?> RequestInstallAccessToken(string resource) => RequestPlayerAccessToken(resource);

    public CloudRequest<PlayernameErrors?> CreatePlayerName(string name, string password) => throw new NotSupportedException();

    public CloudRequest<PlayernameErrors?> LinkToPlayerName(string name, string password) => throw new NotSupportedException();

    public CloudRequest<PlayernameErrors?> RegisterInstall() => throw new NotSupportedException();

    public void ClearInstall() => throw new NotSupportedException();

    public void LogOutPlayer() => LogoutEvent?.Invoke();

    public bool IsValidPlayername(string name) => true;

    public bool IsValidPassword(string password) => true;
}
