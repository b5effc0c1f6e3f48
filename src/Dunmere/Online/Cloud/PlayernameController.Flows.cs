/*
 * Runs the player-name service's calls as coroutines: registration, install and player logins,
 * account creation, linking and tokens for other services. Public methods wrap a private routine
 * in a CloudRequest, which ends with the error or result the routine yields, or with neither.
 * CreatePlayerName and LinkToPlayerName chain the smaller requests and stop at the first error.
 * Registration supplies the uuid and secret that later steps send, and a player login supplies the
 * refresh token. Write puts identity and refresh token in the Forever storage, while access tokens
 * are held in _installToken and _playerTokens.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Device.Analytics;
using Stage;

namespace VARNE.Cloud;

public sealed partial class PlayernameController
{
    /// <summary>Registers the install once; callers during a running registration share it.</summary>
    public CloudRequest<PlayernameErrors?> RegisterInstall()
    {
        // The lock is the running request itself, so a second caller waits on the same outcome and
        // only one POST goes out. CoRegisterInstall empties it in its finally block.
        if (_registeringLock != null)
            return _registeringLock;
        var request = new CloudRequest<PlayernameErrors?>(CoRegisterInstall());
        // A registration that ended in its first step (already registered) must not stay in the lock.
        _registeringLock = request.IsDone ? null : request;
        return request;
    }

    IEnumerator CoRegisterInstall()
    {
        try
        {
            // An install that already has both uuid and secret ends here without an error, so
            // callers take it as success and the stored identity is not replaced.
            if (IsInstallRegistered)
            {
                Log.Warning("This install is allready registered. Doing nothing!");
                yield break;
            }
            var body = new Dictionary<string, object?>
            {
                ["gameId"] = GameCloudId,
                ["deviceVendorId"] = DeviceVendorId,
                ["deviceInfo"] = new Dictionary<string, object?>
                {
                    ["devicePlatform"] = DesktopDeviceDescription.DeviceModel,
                    ["deviceHardware"] = DesktopDeviceDescription.DeviceModel,
                    ["deviceOs"] = DesktopDeviceDescription.DeviceName,
                    ["deviceType"] = DesktopDeviceDescription.DeviceType,
                },
            };
            ApiRequest request = Post(BaseUrl + "/installs", body);
            yield return request;
            if (request.Error is { } error)
            {
                if (error.NoInternet)
                    Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "PlayernameController.CoRegisterInstall failed with no internet: '{0}'", error.Error));
                else
                    Log.Error("PlayernameController.CoRegisterInstall failed with: " + error.Error);
                // Ended with its error, so that account creation and login stop here rather than fail later.
                yield return new YieldError<PlayernameErrors?>(error.NoInternet ? PlayernameErrors.NoInternet : PlayernameErrors.GeneralError);
                yield break;
            }
            // Reached only when the request has no error, which is what the null-forgiving access
            // to Result relies on.
            JsonNode? data = request.Result!.Data;
            if (data is not JsonObject reply)
            {
                Log.Error(NotAnObject(request, data));
                yield return new YieldError<PlayernameErrors?>(PlayernameErrors.GeneralError);
                yield break;
            }
            // IsInstallRegistered needs both values to be non-empty, and a field absent from the
            // reply is stored as empty. Write protects the secret through the key store, but
            // stores the uuid as plain text.
            Write(InstallSecretKey, JSONParse.StringField(reply, "secret", string.Empty));
            Write(InstallUuidKey, JSONParse.StringField(reply, "vegId", string.Empty));
        }
        finally
        {
            // Runs on each way out of the routine, the early yield breaks included, so that a
            // failed registration can be tried again by the next RegisterInstall call.
            _registeringLock = null;
        }
    }

    /// <summary>Logs the install in for the accounts service, unless its token is still good.</summary>
    public CloudRequest<ApiError?> LoginInstall(string installUuid, string installSecret) => new(CoLoginInstall(installUuid, installSecret));

    IEnumerator CoLoginInstall(string installUuid, string installSecret)
    {
        // An unexpired token makes the login a no-op that ends without an error; the uuid and
        // secret passed in are then not sent.
        if (HasInstallAccessToken)
            yield break;
        OAuthRequest login = OAuthRequest.LoginPassword(LoginUrl(AccountsResource), installUuid, installSecret, ReadWriteScope);
        yield return login;
        if (login.Error is { } error)
        {
            // A failed login replaces the earlier token with a blank one, so InstallAccessToken no
            // longer hands out the old text.
            _installToken = new AccessToken();
            yield return new YieldError<ApiError?>(error);
            yield break;
        }
        _installToken = login.Result!.AccessToken;
    }

    /// <summary>Logs the player in with name and password (logging out a stored login first).</summary>
    public CloudRequest<ApiError?> LoginPlayer(string name, string password) => new(CoLoginPlayer(name, password));

    IEnumerator CoLoginPlayer(string name, string password)
    {
        // The logout comes before the request: it expires the cached tokens, empties the stored
        // refresh token and raises LogoutEvent. If the new login then fails, the player stays
        // logged out and the earlier login is not restored.
        if (IsPlayerLoggedIn)
            LogOutPlayer();
        OAuthRequest login = OAuthRequest.LoginPassword(LoginUrl(AccountsResource), name, password, ReadWriteScope);
        yield return login;
        if (login.Error is { } error)
        {
            yield return new YieldError<ApiError?>(error);
            yield break;
        }
        TakeLogin(AccountsResource, login.Result!);
    }

    /// <summary>Logs the player in again with a refresh token; a refused token logs the player out.</summary>
    public CloudRequest<ApiError?> LoginPlayer(string refreshToken) => new(CoLoginPlayerWithToken(refreshToken));

    IEnumerator CoLoginPlayerWithToken(string refreshToken)
    {
        OAuthRequest login = OAuthRequest.LoginRefreshToken(LoginUrl(AccountsResource), refreshToken, ReadWriteScope);
        yield return login;
        if (login.Error is { } error)
        {
            // Losing the connection or a failing server says nothing about the refresh token, so
            // it is kept for a later try. Any other error counts as a refusal and ends the stored
            // login.
            if (!error.NoInternet && !error.ServerError)
                LogOutPlayer();
            yield return new YieldError<ApiError?>(error);
            yield break;
        }
        TakeLogin(AccountsResource, login.Result!);
    }

    /// <summary>
    /// Shared end of the player logins. The access token is cached under its resource, and the
    /// refresh token, one for all resources, goes to storage, where it makes IsPlayerLoggedIn true.
    /// </summary>
    void TakeLogin(string resource, OAuthResponse response)
    {
        UpdateAccessTokenCache(resource, response.AccessToken);
        // A reply without a refresh token (the service keeps the one it gave) must not log the player out.
        if (response.RefreshToken.Length > 0)
            Write(RefreshTokenKey, response.RefreshToken);
    }

    /// <summary>Creates the account; callers during a running creation share it.</summary>
    public CloudRequest<ApiError?> CreatePlayer(IAccessToken installToken, string name, string password)
    {
        // A caller arriving during a creation gets the first caller's request, whatever name and
        // password it passed; its own arguments are not sent.
        if (_creatingPlayerLock != null)
            return _creatingPlayerLock;
        var request = new CloudRequest<ApiError?>(CoCreatePlayer(installToken, name, password));
        // The routine starts inside the CloudRequest constructor, so its finally block may already
        // have run by now. Storing a finished request would leave the lock set, and later calls
        // would get that old outcome instead of creating an account.
        _creatingPlayerLock = request.IsDone ? null : request;
        return request;
    }

    IEnumerator CoCreatePlayer(IAccessToken installToken, string name, string password)
    {
        try
        {
            var body = new Dictionary<string, object?>
            {
                ["username"] = name,
                ["email"] = string.Empty,
                ["password"] = password,
                ["aweberSubscription"] = false,
            };
            // The install's token authorises the creation, and it is escaped because it travels in
            // the query string.
            ApiRequest request = Post(BaseUrl + "/accounts?access_token=" + CloudUrl.Escape(installToken.Token), body);
            yield return request;
            if (request.Error is { } error)
            {
                yield return new YieldError<ApiError?>(error);
                yield break;
            }
            JsonNode? data = request.Result!.Data;
            // FromJson gives null only when the reply is not a JSON object; fields missing from an
            // object come back as empty text.
            if (PlayerNameData.FromJson(data) is not { } account)
            {
                yield return new YieldError<ApiError?>(ApiError.Server(0, NotAnObject(request, data)));
                yield break;
            }
            // With both values non-empty, IsLinkedToPlayerName becomes true, which is why
            // CoCreatePlayerName makes no separate link call. The name stored is the one the
            // service returned, not the one typed.
            Write(PlayerUuidKey, account.AccountUuid);
            Write(PlayerNameKey, account.Playername);
        }
        finally
        {
            // Frees the lock after success and failure alike, so that another name can be tried
            // after a refusal.
            _creatingPlayerLock = null;
        }
    }

    /// <summary>Links the install to the account whose token is given.</summary>
    public CloudRequest<ApiError?> LinkInstallToPlayerName(IAccessToken playerToken, string installUuid, string installSecret) =>
        new(CoLinkInstall(playerToken, installUuid, installSecret));

    /// <summary>
    /// Needs a player token for the accounts resource and a registered install: the token and uuid
    /// go in the address, the secret in the body.
    /// </summary>
    IEnumerator CoLinkInstall(IAccessToken playerToken, string installUuid, string installSecret)
    {
        ApiRequest request = Post(BaseUrl + "/installs/link/" + CloudUrl.Escape(installUuid) + "?access_token=" + CloudUrl.Escape(playerToken.Token),
            new Dictionary<string, object?> { ["install_secret"] = installSecret });
        yield return request;
        // A failed request has no result and so gives null here, which sends transport errors and
        // replies of the wrong shape down the same failure path below.
        JsonNode? data = request.Result?.Data;
        if (data is JsonObject reply)
        {
            Write(PlayerUuidKey, JSONParse.StringField(reply, "accountUuid", string.Empty));
            Write(PlayerNameKey, JSONParse.StringField(reply, "playerName", string.Empty));
            yield break;
        }
        // Emptying the uuid makes IsLinkedToPlayerName false while the stored name stays. A later
        // LinkToPlayerName with that same name therefore sends the link request again instead of
        // returning early.
        Write(PlayerUuidKey, string.Empty);
        yield return new YieldError<ApiError?>(request.Error ?? ApiError.Server(0, NotAnObject(request, data)));
    }

    /// <summary>Creates an account of this name and links the install to it, registering and logging the install in as needed.</summary>
    public CloudRequest<PlayernameErrors?> CreatePlayerName(string name, string password) => new(CoCreatePlayerName(name, password));

    IEnumerator CoCreatePlayerName(string name, string password)
    {
        if (!IsInstallRegistered)
        {
            // Joins a registration that is already running, such as the one StartLeaderboards
            // begins, instead of starting a second.
            CloudRequest<PlayernameErrors?> registering = RegisterInstall();
            yield return registering;
            if (registering.Error is { } failed)
            {
                yield return new YieldError<PlayernameErrors?>(failed);
                yield break;
            }
        }
        if (!HasInstallAccessToken)
        {
            CloudRequest<ApiError?> installLogin = LoginInstall(InstallUuid, InstallSecret);
            yield return installLogin;
            if (installLogin.Error is { } error)
            {
                yield return new YieldError<PlayernameErrors?>(CheckErrors(error));
                yield break;
            }
        }
        // The token cannot be null here: either HasInstallAccessToken was true, or the login above
        // has just set it.
        CloudRequest<ApiError?> creating = CreatePlayer(_installToken!, name, password);
        yield return creating;
        if (creating.Error is { } notCreated)
        {
            // CheckErrors passes on the codes that have their own enum value: 401 becomes
            // DuplicatePlayername and 402 ProfanePlayername, while an unlisted code is logged and
            // becomes GeneralError.
            yield return new YieldError<PlayernameErrors?>(CheckErrors(notCreated));
            yield break;
        }
        // Creation yields no player token, so the new account is logged in separately. If this
        // fails, the account and its stored name and uuid remain, and only the login is missing.
        CloudRequest<ApiError?> login = LoginPlayer(name, password);
        yield return login;
        if (login.Error is { } notLoggedIn)
            yield return new YieldError<PlayernameErrors?>(CheckErrors(notLoggedIn));
    }

    /// <summary>Logs in to an existing account and links the install to it.</summary>
    public CloudRequest<PlayernameErrors?> LinkToPlayerName(string name, string password) => new(CoLinkToPlayerName(name, password));

    IEnumerator CoLinkToPlayerName(string name, string password)
    {
        if (!IsInstallRegistered)
        {
            CloudRequest<PlayernameErrors?> registering = RegisterInstall();
            yield return registering;
            if (registering.Error is { } failed)
            {
                yield return new YieldError<PlayernameErrors?>(failed);
                yield break;
            }
        }
        // Must come before the link: it proves the password and puts the accounts token into
        // _playerTokens, which the link reads by key and which would throw if it were absent.
        CloudRequest<ApiError?> login = LoginPlayer(name, password);
        yield return login;
        if (login.Error is { } notLoggedIn)
        {
            yield return new YieldError<PlayernameErrors?>(CheckErrors(notLoggedIn));
            yield break;
        }
        // The login alone was enough when the install is already linked to this very name; the
        // comparison is case-sensitive.
        if (IsLinkedToPlayerName && PlayerName == name)
            yield break;
        // Only a warning: the link request follows in either case and, on success, overwrites the
        // stored uuid and name.
        if (PlayerName != name)
            Log.Warning("Game already linked to other player! Relinking to new player name.");
        CloudRequest<ApiError?> link = LinkInstallToPlayerName(_playerTokens[AccountsResource], InstallUuid, InstallSecret);
        yield return link;
        if (link.Error is { } notLinked)
            yield return new YieldError<PlayernameErrors?>(CheckErrors(notLinked));
    }

    /// <summary>An install token for a service's resource, asked of the service each time.</summary>
    public CloudRequest<IAccessToken, PlayernameErrors?> RequestInstallAccessToken(string resource) => new(CoInstallToken(resource));

    IEnumerator CoInstallToken(string resource)
    {
        if (!IsInstallRegistered)
        {
            yield return new YieldError<PlayernameErrors?>(PlayernameErrors.LostValidRefreshToken);
            yield break;
        }
        // Logs in with the install's own credentials for the named resource. The token goes to the
        // caller alone; _installToken, which serves the accounts resource, is neither used nor
        // changed.
        OAuthRequest login = OAuthRequest.LoginPassword(LoginUrl(resource), InstallUuid, InstallSecret, ReadWriteScope);
        yield return login;
        if (login.Error is { } error)
        {
            yield return new YieldError<PlayernameErrors?>(TokenFailure(error, "Playernames lost Refresh token! Message:"));
            yield break;
        }
        yield return new YieldResult<IAccessToken>(login.Result!.AccessToken);
    }

    /// <summary>A player token for a service's resource, through the stored refresh token.</summary>
    public CloudRequest<IAccessToken, PlayernameErrors?> RequestPlayerAccessToken(string resource) => new(CoPlayerToken(resource));

    IEnumerator CoPlayerToken(string resource)
    {
        // Both are needed, since the refresh token is the credential and the install uuid becomes
        // part of the scope below.
        if (!IsPlayerLoggedIn || !IsInstallRegistered)
        {
            yield return new YieldError<PlayernameErrors?>(PlayernameErrors.LostValidRefreshToken);
            yield break;
        }
        // The scope names the install as well: for a uuid of "abc" it reads "read-write:abc".
        OAuthRequest login = OAuthRequest.LoginRefreshToken(LoginUrl(resource), RefreshToken, ReadWriteScope + ":" + InstallUuid);
        yield return login;
        if (login.Error is { } error)
        {
            yield return new YieldError<PlayernameErrors?>(TokenFailure(error, null));
            yield break;
        }
        // Stored before the result is yielded, because that yield ends the request. A new refresh
        // token in the reply must be kept for the next call.
        TakeLogin(resource, login.Result!);
        yield return new YieldResult<IAccessToken>(login.Result!.AccessToken);
    }

    /// <summary>
    /// Sorts a failed token request: no connection and server errors leave the login alone, while
    /// any other error counts as a refusal. A refusal logs the player out, even when it was the
    /// install's login that was refused, and expires the cached tokens of all resources.
    /// </summary>
    PlayernameErrors TokenFailure(ApiError error, string? refusedWarning)
    {
        if (error.NoInternet)
            return PlayernameErrors.NoInternet;
        if (error.ServerError)
        {
            Log.Error("Server error:" + error.Error);
            return PlayernameErrors.GeneralError;
        }
        if (refusedWarning != null)
            Log.Warning(refusedWarning + error.Error);
        LogOutPlayer();
        return PlayernameErrors.LostValidRefreshToken;
    }

    /// <summary>
    /// Adds the build number and game id to the posts made here; the invariant culture keeps the
    /// number's format independent of the device's locale.
    /// </summary>
    ApiRequest Post(string url, Dictionary<string, object?> body) =>
        ApiRequest.Post(url, body, BuildNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), GameCloudId);

    // The address without its query: the query carries the access token.
    static string NotAnObject(ApiRequest request, JsonNode? data) =>
        CloudUrl.WithoutQuery(request.Url) + " returned " + ApiResponse.TypeName(data) + " but was expecting " + "Object";
}
