/*
 * Checks the account controller through its flows: registering the install, creating or linking a
 * player name, logging in and out, and requesting access tokens. The controller keeps its identity
 * in the Forever storage, with the install secret and refresh token protected through a key file.
 * One test runs against InProcessGameServer. The scripted tests queue replies in the order the
 * controller sends its requests, so an added or dropped request shifts the replies after it.
 * Requests must be stepped through the rig, and a null error means success.
 */
using Device.KeyStore;
using Stage;
using VARNE.Cloud;
using VARNE.Storage;

namespace DunmereTests.Online.Cloud;

public class PlayernameControllerTests
{
    /// <summary>
    /// Reply to a registration: vegId becomes InstallUuid and secret becomes InstallSecret.
    /// </summary>
    const string Registered = """{"secret": "install-secret", "vegId": "install-1"}""";
    /// <summary>
    /// The lifetime of 3600 seconds far exceeds a test's run, so a token from this reply stays good
    /// and can be reused by later calls.
    /// </summary>
    const string Token = """{"token_type": "bearer", "access_token": "token", "expires_in": 3600, "scope": "read-write", "refresh_token": "refresh"}""";

    /// <summary>
    /// Controllers share one key file path, so a second controller can read what the first one
    /// protected.
    /// </summary>
    static PlayernameController Controller(string baseUrl) =>
        new("koralune-local", 93965, "vendor-1", baseUrl, new FileKeyStore(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));

    /// <summary>
    /// This is the stored dictionary itself, holding the credentials in their protected form.
    /// Writing to it changes what the controller reads next.
    /// </summary>
    static Dictionary<string, object?> Record => (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Forever)!.Root[PlayernameController.StorageKey]!;

    /// <summary>
    /// Fits requests that only end with an error or null. Token and login requests also carry a
    /// result, so the tests step those themselves.
    /// </summary>
    static PlayernameErrors? Run(WebServiceRig rig, CloudRequest<PlayernameErrors?> request)
    {
        Assert.True(rig.StepUntil(() => request.IsDone));
        return request.Error;
    }

    /// <summary>
    /// Names need 3 to 25 characters, shown by the rows with 2, 3, 25 and 26, and may not hold
    /// square brackets or parentheses. Passwords need at least five characters. Each refused row
    /// breaks either the name rule or the password rule, not both.
    /// </summary>
    [Theory]
    [InlineData("ab", "secret", false)]
    [InlineData("abc", "secret", true)]
    [InlineData("abcdefghijklmnopqrstuvwxy", "secret", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "secret", false)]
    [InlineData("Ship[1]", "secret", false)]
    [InlineData("Bay (old)", "secret", false)]
    [InlineData("Mia", "four", false)]
    [InlineData("Mia", "fiveo", true)]
    [InlineData("", "secret", false)]
    public void Names_and_passwords_follow_the_rules(string name, string password, bool valid)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        PlayernameController controller = Controller("http://127.0.0.1:9/accounts");
        Assert.Equal(valid, controller.IsValidPlayername(name) && controller.IsValidPassword(password));
    }

    [Fact]
    public void Every_flow_against_the_server_with_credentials_kept_protected()
    {
        using var server = new InProcessGameServer();
        using var rig = new WebServiceRig(server.WebServiceAddress);
        // Cuts the trailing "/web" to reach the accounts root beside it, which relies on the
        // address ending that way.
        string accounts = server.WebServiceAddress[..^"/web".Length] + "/accounts";
        PlayernameController controller = Controller(accounts);
        int logouts = 0;
        controller.LogoutEvent += () => logouts++;

        // One call registers the install, creates and links the name and logs in. The password
        // holds a character outside ASCII and must survive both this request and the later login.
        Assert.Null(Run(rig, controller.CreatePlayerName("Harbour Mia", "pässwort")));
        Assert.True(controller.IsInstallRegistered && controller.IsLinkedToPlayerName && controller.IsPlayerLoggedIn);
        Assert.Equal("Harbour Mia", controller.PlayerName);
        string secret = controller.InstallSecret;
        // The record holds the protected form, while InstallSecret above returned the plain text.
        Assert.StartsWith(FileKeyStore.Prefix, (string)Record["installSecret"]!, StringComparison.Ordinal);
        Assert.StartsWith(FileKeyStore.Prefix, (string)Record["refreshToken"]!, StringComparison.Ordinal);
        Assert.DoesNotContain(secret, Storage.DictToString(Storage.Get(StorageLifecycle.Forever)!.Root), StringComparison.Ordinal);
        // Unix file modes cannot be read on Windows, where the call throws. Elsewhere only the
        // owner may read and write the key file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName)));

        // A fresh start reads the identity back, the credentials through the key file.
        Storage.SaveAll();
        // Reads from disk, so the storage had to be saved first. The values come back as text,
        // which is why the flags are compared with "True".
        Dictionary<string, string> fresh = DunmereTests.Persistence.FreshProcess.LoadAccount(Storage.StoragePath,
            Path.Combine(DataFolders.ConfigPath, FileKeyStore.DefaultFileName));
        Assert.Equal((controller.InstallUuid, secret, "Harbour Mia", "True", "True"),
            (fresh["installUuid"], fresh["installSecret"], fresh["playerName"], fresh["loggedIn"], fresh["linked"]));

        // Each refresh hands out the token's successor: the game keeps it, protected, and refreshes with it next.
        string refreshBefore = (string)Record["refreshToken"]!;
        var leaderboards = controller.RequestPlayerAccessToken("leaderboards");
        Assert.True(rig.StepUntil(() => leaderboards.IsDone));
        Assert.Null(leaderboards.Error);
        Assert.False(leaderboards.Result!.HasExpired);
        Assert.NotEqual(refreshBefore, (string)Record["refreshToken"]!);
        Assert.StartsWith(FileKeyStore.Prefix, (string)Record["refreshToken"]!, StringComparison.Ordinal);
        var friends = controller.RequestPlayerAccessToken("friends");
        Assert.True(rig.StepUntil(() => friends.IsDone));
        Assert.Null(friends.Error);
        var gamestates = controller.RequestInstallAccessToken("gamestates");
        Assert.True(rig.StepUntil(() => gamestates.IsDone));
        Assert.Null(gamestates.Error);

        // Logging out drops the login but keeps the link to the name. It also invalidates tokens
        // already handed out, so the leaderboards token held here expires too.
        controller.LogOutPlayer();
        Assert.Equal(1, logouts);
        Assert.True(controller.IsLinkedToPlayerName);
        Assert.False(controller.IsPlayerLoggedIn);
        Assert.True(leaderboards.Result.HasExpired);
        var afterLogout = controller.RequestPlayerAccessToken("leaderboards");
        // Without a refresh token there is nothing to send, so the request is done before the rig
        // is stepped.
        Assert.True(afterLogout.IsDone);
        Assert.Equal(PlayernameErrors.LostValidRefreshToken, afterLogout.Error);

        // A wrong password and an unknown name give different errors, so a caller can tell them
        // apart.
        Assert.Equal(PlayernameErrors.IncorrectPassword, Run(rig, controller.LinkToPlayerName("Harbour Mia", "wrong!")));
        Assert.Equal(PlayernameErrors.PlayernameNotFound, Run(rig, controller.LinkToPlayerName("Nobody", "secret")));
        Assert.Null(Run(rig, controller.LinkToPlayerName("harbour mia", "pässwort")));
        // The link was made with "harbour mia"; the controller keeps the server's spelling, not
        // the typed one.
        Assert.Equal("Harbour Mia", controller.PlayerName);
        Assert.True(controller.IsPlayerLoggedIn);

        PlayernameController other = Controller(accounts);
        // Both controllers use the same storage, so the install is cleared to make this one act as
        // a new install.
        other.ClearInstall();
        // Names are compared without regard to case, so the upper-case form is a duplicate.
        Assert.Equal(PlayernameErrors.DuplicatePlayername, Run(rig, other.CreatePlayerName("HARBOUR MIA", "secret")));
        Assert.Equal(PlayernameErrors.ProfanePlayername, Run(rig, other.CreatePlayerName("Shitbay", "secret")));
    }

    [Fact]
    public void One_registration_at_a_time_and_a_reply_that_is_no_object_releases_it()
    {
        // The first reply is valid JSON but an array, so registration fails on its type, not on
        // parsing or status.
        using var server = new ScriptedServer().Then(200, "[1, 2]").Then(200, Registered);
        using var rig = new WebServiceRig(server.Address);
        PlayernameController controller = Controller(server.Address + "/accounts");

        CloudRequest<PlayernameErrors?> first = controller.RegisterInstall();
        // While a registration is in flight, a second call returns the same request, and the
        // server sees only one.
        Assert.Same(first, controller.RegisterInstall());
        Assert.Equal(PlayernameErrors.GeneralError, Run(rig, first));
        Assert.Equal(1, server.Count);
        Assert.Contains(rig.Errors, e => e == server.Address + "/accounts/installs returned Array but was expecting Object");

        // The failed request is no longer held, so this call sends a new one and receives the good
        // reply.
        Assert.Null(Run(rig, controller.RegisterInstall()));
        Assert.Equal(("install-1", "install-secret"), (controller.InstallUuid, controller.InstallSecret));
        // Once registered, a further call succeeds with only a warning and sends nothing, so the
        // count stays at two.
        Assert.Null(Run(rig, controller.RegisterInstall()));
        Assert.Equal(2, server.Count);
        Assert.Contains(rig.Warnings, w => w == "This install is allready registered. Doing nothing!");
        // Only the start is compared, because the device details after it depend on the machine.
        Assert.StartsWith("""{"gameId":"koralune-local", "deviceVendorId":"vendor-1", "deviceInfo":{"devicePlatform":""", server.Requests[1].Body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_registration_stops_account_creation_there()
    {
        using var server = new ScriptedServer().Then(503, "down");
        using var rig = new WebServiceRig(server.Address);
        PlayernameController controller = Controller(server.Address + "/accounts");

        Assert.Equal(PlayernameErrors.GeneralError, Run(rig, controller.CreatePlayerName("Mia", "secret")));
        // A count of one shows that neither the login nor the account request followed the failed
        // registration.
        Assert.Equal(1, server.Count);
        Assert.Contains(rig.Errors, e => e == "PlayernameController.CoRegisterInstall failed with: down");
    }

    [Fact]
    public void Account_errors_map_to_their_values_and_a_good_install_token_skips_the_login()
    {
        // The first call uses three replies: registration, install login and account creation. The
        // next two use one each, because the install token is still good.
        using var server = new ScriptedServer()
            .Then(200, Registered).Then(200, Token)
            .Then(409, """{"code": 409, "message": "taken", "error": 401}""")
            .Then(500, """{"code": 500, "message": "broken", "error": 500}""")
            .Then(400, """{"code": 400, "message": "odd", "error": 500}""");
        using var rig = new WebServiceRig(server.Address);
        PlayernameController controller = Controller(server.Address + "/accounts");

        Assert.Equal(PlayernameErrors.DuplicatePlayername, Run(rig, controller.CreatePlayerName("Mia", "secret")));
        Assert.Equal(["/accounts/installs", "/accounts/login/accounts", "/accounts/accounts"], server.Requests.Select(r => r.Path));
        // Both this status 500 and the next reply's unmapped error code end as GeneralError; only
        // the logged texts below tell them apart.
        Assert.Equal(PlayernameErrors.GeneralError, Run(rig, controller.CreatePlayerName("Mia", "secret")));
        // The second call's only request goes straight to account creation, with no new
        // registration or login.
        Assert.Equal("/accounts/accounts", server.Requests[3].Path);
        Assert.Equal(PlayernameErrors.GeneralError, Run(rig, controller.CreatePlayerName("Mia", "secret")));
        Assert.Equal(5, server.Count);
        Assert.Contains(rig.Errors, e => e.StartsWith("Server error:", StringComparison.Ordinal));
        Assert.Contains(rig.Errors, e => e == "Server returned unexpected error code (500):odd");
        // Addresses may carry the token in their query, so its parameter name must not show up in
        // any logged message.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains("access_token", StringComparison.Ordinal));
    }

    [Fact]
    public void Linking_to_the_linked_name_only_logs_in_and_a_failed_link_forgets_the_player_id()
    {
        // The replies serve three calls: registration, login and link for the first, a login alone
        // for the second, and a login with an unusable link reply for the third.
        using var server = new ScriptedServer()
            .Then(200, Registered).Then(200, Token).Then(200, """{"accountUuid": "account-1", "playerName": "Mia"}""")
            .Then(200, Token)
            .Then(200, Token).Then(200, "\"not an object\"");
        using var rig = new WebServiceRig(server.Address);
        PlayernameController controller = Controller(server.Address + "/accounts");

        Assert.Null(Run(rig, controller.LinkToPlayerName("Mia", "secret")));
        Assert.Equal(("account-1", "Mia"), (controller.PlayerUuid, controller.PlayerName));
        Assert.Null(Run(rig, controller.LinkToPlayerName("Mia", "secret")));
        // Three requests for the first link and one for the second: an already linked name needs
        // only the login.
        Assert.Equal(4, server.Count);
        Assert.Equal("/accounts/login/accounts", server.Requests[3].Path);

        // Another name forces a new link. Its login succeeds, but the link reply is a JSON string
        // where an object is needed.
        Assert.Equal(PlayernameErrors.GeneralError, Run(rig, controller.LinkToPlayerName("Other", "secret")));
        Assert.Contains(rig.Warnings, w => w == "Game already linked to other player! Relinking to new player name.");
        Assert.Equal("", controller.PlayerUuid);
        Assert.Equal("Mia", controller.PlayerName);
        // The old name is kept while the player id is emptied, so a name alone does not count as
        // linked.
        Assert.False(controller.IsLinkedToPlayerName);
        // A bare JSON string has the type name None, and the address ends with the id received at
        // registration.
        Assert.Contains(rig.Errors, e => e == "Server error:" + server.Address + "/accounts/installs/link/install-1 returned None but was expecting Object");
    }

    [Fact]
    public void A_refused_refresh_logs_out_and_a_value_that_does_not_decrypt_reads_as_logged_out()
    {
        // The replies are used in order by the registration, the player login and the refresh,
        // which is refused.
        using var server = new ScriptedServer().Then(200, Registered).Then(200, Token)
            .Then(401, """{"code": 401, "message": "refused", "error": 411}""");
        using var rig = new WebServiceRig(server.Address);
        PlayernameController controller = Controller(server.Address + "/accounts");
        Assert.Null(Run(rig, controller.RegisterInstall()));
        // Logging in works without linking a name first, which is enough to obtain the refresh
        // token used below.
        var login = controller.LoginPlayer("Mia", "secret");
        Assert.True(rig.StepUntil(() => login.IsDone));
        Assert.True(controller.IsPlayerLoggedIn);

        var token = controller.RequestPlayerAccessToken("leaderboards");
        Assert.True(rig.StepUntil(() => token.IsDone));
        // The refused refresh also discards the login, so the player has to log in again.
        Assert.Equal(PlayernameErrors.LostValidRefreshToken, token.Error);
        Assert.False(controller.IsPlayerLoggedIn);

        // A secret from before protection is still read; one protected under a lost key reads as empty.
        Record["installSecret"] = "plain-secret";
        // A stored value without the key store's prefix is returned as it stands.
        Assert.Equal("plain-secret", controller.InstallSecret);
        // The prefix marks the value as protected, so it goes through decryption. The failure is
        // logged and the token treated as missing, with no exception reaching the caller.
        Record["refreshToken"] = FileKeyStore.Prefix + Convert.ToBase64String(new byte[40]);
        Assert.False(controller.IsPlayerLoggedIn);
        Assert.Contains(rig.Errors, e => e.Contains("does not decrypt", StringComparison.Ordinal));
    }
}
