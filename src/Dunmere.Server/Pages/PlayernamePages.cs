/*
 * Registers installs, creates accounts and issues the access tokens that the other services check
 * through Authorize. The usual path is RegisterInstall, which returns an id and secret; Login with
 * those, which gives an install token; CreateAccount with that token; then Login with the player's
 * name, which gives a player token and a refresh token. LinkInstall ties an install to an existing
 * account. Passwords and install secrets are stored as salted hashes and tokens through
 * SecretHash.OfToken, so the plain value of a generated one appears just in the reply that issues
 * it. The limiters belong to the object, so requests must share one instance for their counts to
 * add up.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DunmereServer;

/// <summary>
/// The player-name service: installs register and get a secret, accounts are made and installs linked
/// to them, and "/login/{resource}" hands out access tokens (password and refresh-token grants). Every
/// call but the registration and the logins carries its access token in the query; refusals are the
/// JSON services' error objects (<see cref="Replies.Refusal"/>). The log names no secret, token or password.
/// </summary>
public sealed class PlayernamePages
{
    /// <summary>
    /// A scope is either this text alone or this text, a colon and an install id. Login takes the
    /// id from the second form, and Authorize accepts both.
    /// </summary>
    public const string ReadWrite = "read-write";

    /// <summary>The resources tokens are given for.</summary>
    public static readonly IReadOnlySet<string> Resources = new HashSet<string>(StringComparer.Ordinal)
    {
        "accounts", "gamestates", "leaderboards", "friends", "messages",
    };

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly ILogger<PlayernamePages> _log;
    /// <summary>
    /// Keyed by the name given at login, which for an install is its id, so installs and players go
    /// through the same limiter.
    /// </summary>
    readonly AttemptLimiter _loginsPerName;
    readonly AttemptLimiter _creationsPerInstall;
    readonly AttemptLimiter _creationsPerName;
    readonly AttemptLimiter _registrationsPerAddress;

    public PlayernamePages(GameDatabase database, ServerOptions options, ILogger<PlayernamePages> log)
    {
        _database = database;
        _options = options;
        _log = log;
        _loginsPerName = new AttemptLimiter(options.LoginAttemptsPerName, options.AccountWindow);
        _creationsPerInstall = new AttemptLimiter(options.CreationAttemptsPerInstall, options.AccountWindow);
        // Uses the same option as the limit per install, so changing CreationAttemptsPerInstall
        // moves both.
        _creationsPerName = new AttemptLimiter(options.CreationAttemptsPerInstall, options.AccountWindow);
        _registrationsPerAddress = new AttemptLimiter(options.RegistrationsPerAddress, options.AccountWindow);
    }

    DateTimeOffset Now => _options.Clock.GetUtcNow();

    /// <summary>
    /// Whole seconds, the unit in which token expiry is computed and compared.
    /// </summary>
    long UnixNow => Now.ToUnixTimeSeconds();

    public static void Map(IEndpointRouteBuilder routes)
    {
        RouteGroupBuilder group = routes.MapGroup(ServerOptions.AccountsPrefix);
        group.MapPost("/installs", (HttpContext c, PlayernamePages pages) => pages.RegisterInstall(c));
        group.MapGet("/installs/{installId}", (HttpContext c, string installId, PlayernamePages pages) => pages.ShowInstall(c, installId));
        group.MapPost("/installs/link/{installId}", (HttpContext c, string installId, PlayernamePages pages) => pages.LinkInstall(c, installId));
        group.MapPost("/accounts", (HttpContext c, PlayernamePages pages) => pages.CreateAccount(c));
        group.MapPost("/login/{resource}", (HttpContext c, string resource, PlayernamePages pages) => pages.Login(c, resource));
    }

    async Task<JsonHttpResult<JsonObject>> RegisterInstall(HttpContext context)
    {
        // Connections without a remote address share the single key "unknown", and so one
        // allowance. The attempt is taken before the body is read, so a malformed registration
        // counts as well.
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!_registrationsPerAddress.TryAttempt(address, Now))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many registrations; try again later.");
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        string gameId = Text(body, "gameId");
        // The game id is fixed to the install here; a leaderboard record is later taken only if it
        // names the same game. The limit of 64 matches the one on board pages.
        if (gameId.Length is 0 or > 64)
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "gameId is missing.");
        // Kept as JSON text; anything but an object is stored as "{}".
        string device = body["deviceInfo"] is JsonObject info ? info.ToJsonString() : "{}";
        string id = Guid.NewGuid().ToString("D");
        // The plain secret leaves in this reply and only its salted hash is stored, so it cannot
        // be read back later. The client has to keep it for logging in and for LinkInstall.
        string secret = SecretHash.NewToken();
        (byte[] salt, byte[] hash) = SecretHash.Make(secret, _options.HashIterations);
        // The iteration count is stored beside the hash and used again when matching, so raising
        // HashIterations leaves existing installs able to log in.
        _database.AddInstall(id, gameId, Clip(Text(body, "deviceVendorId"), 128), Clip(device, 1024), salt, hash, _options.HashIterations, UnixNow);
        _log.LogInformation("accounts: install {Install} registered", id);
        return Replies.Json(new JsonObject { ["secret"] = secret, ["vegId"] = id });
    }

    JsonHttpResult<JsonObject> ShowInstall(HttpContext context, string installId)
    {
        if (Authorize(context, "accounts", out IssuedToken? token) is { } refused)
            return refused;
        // Only the install's own token may read it.
        if (token!.InstallId != installId)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The token is not this install's.");
        // Reached with an install's token or a player's token bound to this install. A player's
        // token without an install has a null InstallId and was refused above.
        Install? install = _database.FindInstall(installId);
        if (install == null)
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No such install.");
        Account? account = install.AccountId == null ? null : _database.FindAccountById(install.AccountId);
        // An install with no account yet is a normal state, answered with empty strings rather
        // than missing fields.
        return Replies.Json(new JsonObject { ["vegId"] = install.Id, ["accountUuid"] = account?.Id ?? "", ["playerName"] = account?.Username ?? "" });
    }

    async Task<JsonHttpResult<JsonObject>> CreateAccount(HttpContext context)
    {
        if (Authorize(context, "accounts", out IssuedToken? token) is { } refused)
            return refused;
        // Asks for an install-only token: the install set and the account null. A player's token
        // is refused even when it is bound to an install.
        if (token!.InstallId == null || token.AccountId != null)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "Accounts are made with an install's token.");
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        string given = Text(body, "username");
        string password = Text(body, "password");
        // Both limits are charged before the name is checked, so invalid names count too. Because
        // of the ||, an install over its own limit does not use up an attempt of the name. The
        // name is clipped first to keep the key short, at four times the longest valid name.
        if (!_creationsPerInstall.TryAttempt(token.InstallId, Now) || !_creationsPerName.TryAttempt(AccountRules.NameKey(Clip(given, 4 * AccountRules.MaxNameLength)), Now))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many attempts; try again later.");
        // A name of the right length refused for what it holds is refused as a rude one is: the game tells the player it is not allowed.
        if (AccountRules.NormaliseName(given, out string? problem) is not string name)
            return Replies.Refusal(StatusCodes.Status400BadRequest, problem == AccountRules.InvisibleRule ? ServiceError.ProfaneName : ServiceError.BadRequest, problem!);
        // Checked ahead of SecretHash.Make, so a password of the wrong length is never hashed.
        if (!AccountRules.IsValidPassword(password))
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "The password must have 5 to 256 characters.");
        // Looks at the normalised name, the form that is stored, and not at the text as sent.
        if (ProfaneWords.Contains(name))
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.ProfaneName, "This player name is not allowed.");
        (byte[] salt, byte[] hash) = SecretHash.Make(password, _options.HashIterations);
        // The role is set to "player" here and not read from the body, so a request cannot choose
        // it. The subscription is true just for the JSON literal true.
        var account = new Account(Guid.NewGuid().ToString("D"), name, Clip(Text(body, "email"), 254), body["aweberSubscription"] is JsonValue v && v.GetValueKind() == JsonValueKind.True,
            "player", salt, hash, _options.HashIterations);
        // Whether the name is taken is decided by the insert itself, not by a lookup beforehand,
        // so this code leaves no gap between checking and adding. The install id goes in the same
        // call.
        if (!_database.AddAccount(account, token.InstallId, UnixNow))
            return Replies.Refusal(StatusCodes.Status409Conflict, ServiceError.DuplicateName, "This player name is taken.");
        _log.LogInformation("accounts: account {Account} made by install {Install}", account.Id, token.InstallId);
        // The reply holds no token; the player's token comes from a password login with the new
        // name.
        return Replies.Json(AccountJson(account));
    }

    async Task<JsonHttpResult<JsonObject>> LinkInstall(HttpContext context, string installId)
    {
        if (Authorize(context, "accounts", out IssuedToken? token) is { } refused)
            return refused;
        // Needs a token from a player's login. An install's own token has no account and so
        // nothing to link to.
        if (token!.AccountId == null)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "An install is linked with the player's token.");
        // A token bound to an install links that install only.
        if (token.InstallId != null && token.InstallId != installId)
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The token is not this install's.");
        (JsonObject? body, JsonHttpResult<JsonObject>? unread) = await JsonBody.ReadObjectAsync(context);
        if (body == null)
            return unread!;
        Install? install = _database.FindInstall(installId);
        // The token proves the account and the secret proves the caller holds the install; linking
        // takes both. An unknown install and a wrong secret get the same answer.
        if (install == null || !SecretHash.Matches(Text(body, "install_secret"), install.Salt, install.Hash, install.Iterations))
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The install or its secret is wrong.");
        Account account = _database.FindAccountById(token.AccountId)!;
        // From here on the install passes the link checks of BoundInstallRefused and of the
        // leaderboard and message services for this account.
        _database.LinkInstall(installId, account.Id);
        _log.LogInformation("accounts: install {Install} linked to account {Account}", installId, account.Id);
        return Replies.Json(new JsonObject { ["accountUuid"] = account.Id, ["playerName"] = account.Username });
    }

    async Task<JsonHttpResult<JsonObject>> Login(HttpContext context, string resource)
    {
        // The resource is checked before the form is read and is stored in the token, where
        // Authorize compares it.
        if (!Resources.Contains(resource))
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.BadRequest, "No such resource.");
        (IFormCollection? form, FormRefusal? unread) = await FormBody.ReadAsync(context, maxFields: 10);
        if (form == null)
        {
            // ReadAsync gives a reason whenever it gives no form, hence unread!. Its code words
            // are turned into sentences, with the last case covering the rest.
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, unread!.Value.Word switch
            {
                "BAD_CHARSET" => "The token request must be a form in UTF-8 (charset).",
                "FORM_EXPECTED" => "The token request must be a form.",
                _ => "The form cannot be read.",
            });
        }
        // A missing form field becomes an empty string, so a request without a scope is refused as
        // an unknown one.
        string scope = form["scope"].ToString();
        string? boundInstall = null;
        // "read-write:abc" binds the token to install "abc", "read-write" leaves boundInstall
        // null, and "read-writeabc" is refused. "read-write:" gives an empty id, which still
        // counts as bound and not as null.
        if (scope.StartsWith(ReadWrite + ":", StringComparison.Ordinal))
            boundInstall = scope[(ReadWrite.Length + 1)..];
        else if (scope != ReadWrite)
            return Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "Unknown scope.");
        // Installs and players both use the password grant; PasswordLogin tells them apart by the
        // username. The grant names are matched exactly, with case.
        return form["grant_type"].ToString() switch
        {
            "password" => PasswordLogin(resource, scope, boundInstall, form["username"].ToString(), form["password"].ToString()),
            "refresh_token" => RefreshLogin(resource, scope, boundInstall, form["refresh_token"].ToString()),
            _ => Replies.Refusal(StatusCodes.Status400BadRequest, ServiceError.BadRequest, "Unknown grant."),
        };
    }

    JsonHttpResult<JsonObject> PasswordLogin(string resource, string scope, string? boundInstall, string username, string password)
    {
        // Taken before any lookup, so attempts on names that do not exist count as well.
        // Successful logins count too, and nothing here resets the count.
        if (!_loginsPerName.TryAttempt(AccountRules.NameKey(Clip(username, 4 * AccountRules.MaxNameLength)), Now))
            return Replies.Refusal(StatusCodes.Status429TooManyRequests, ServiceError.TooMany, "Too many logins; try again later.");
        // An overlong password cannot be right, as CreateAccount refuses one, so it is turned away
        // before the costly hash.
        if (password.Length > AccountRules.MaxPasswordLength)
            return Replies.Refusal(StatusCodes.Status401Unauthorized, ServiceError.IncorrectPassword, "Wrong password.");
        // An install logs in with its id and secret; a player with a name, which is never an install id's form.
        if (Guid.TryParseExact(username, "D", out _) && _database.FindInstall(username) is { } install)
        {
            // An install logs in with the plain scope, since its token names the install already;
            // a scope bound to an install is for players and is refused here even with the right
            // secret.
            if (boundInstall != null || !SecretHash.Matches(password, install.Salt, install.Hash, install.Iterations))
                return Replies.Refusal(StatusCodes.Status401Unauthorized, ServiceError.IncorrectPassword, "Wrong install secret.");
            _log.LogInformation("login: install {Install} for {Resource}", install.Id, resource);
            // The account is null, which is what CreateAccount looks for. No refresh token is
            // given, as the install can log in again with its secret.
            return Grant(new IssuedToken(resource, scope, install.Id, null, Expiry()), null);
        }
        Account? account = _database.FindAccountByName(username);
        if (account == null)
            return Replies.Refusal(StatusCodes.Status404NotFound, ServiceError.NameNotFound, "No such player name.");
        if (!SecretHash.Matches(password, account.Salt, account.Hash, account.Iterations))
        {
            _log.LogInformation("login: wrong password for account {Account}", account.Id);
            return Replies.Refusal(StatusCodes.Status401Unauthorized, ServiceError.IncorrectPassword, "Wrong password.");
        }
        // Runs after the password check, so the link is reported just to someone who knows the
        // password, and before the refresh token is made, so a refusal leaves none stored.
        if (BoundInstallRefused(boundInstall, account) is { } refused)
            return refused;
        string refresh = SecretHash.NewToken();
        // The refresh token is stored for the account, without resource or scope; RefreshLogin
        // takes both from the new request, so one refresh token can serve several resources.
        _database.AddRefreshToken(SecretHash.OfToken(refresh), account.Id, UnixNow, RefreshTokenRules.Of(_options));
        _log.LogInformation("login: account {Account} for {Resource}", account.Id, resource);
        return Grant(new IssuedToken(resource, scope, boundInstall, account.Id, Expiry()), refresh);
    }

    JsonHttpResult<JsonObject> RefreshLogin(string resource, string scope, string? boundInstall, string refreshToken)
    {
        // Each refresh hands out the token's successor; two at once both succeed, each with its own.
        string successor = SecretHash.NewToken();
        // Empty and overlong tokens are refused without hashing or a lookup. The successor is made
        // beforehand because UseRefreshToken takes both hashes in one call; the plain successor
        // stays here for the reply.
        string? accountId = refreshToken.Length is 0 or > 256 ? null
            : _database.UseRefreshToken(SecretHash.OfToken(refreshToken), SecretHash.OfToken(successor), UnixNow, RefreshTokenRules.Of(_options));
        Account? account = accountId == null ? null : _database.FindAccountById(accountId);
        if (account == null)
            return Replies.Refusal(StatusCodes.Status401Unauthorized, ServiceError.IncorrectPassword, "The refresh token is not valid.");
        if (BoundInstallRefused(boundInstall, account) is { } refused)
            return refused;
        _log.LogInformation("login: account {Account} refreshed for {Resource}", account.Id, resource);
        // The client should keep the successor for its next refresh.
        return Grant(new IssuedToken(resource, scope, boundInstall, account.Id, Expiry()), successor);
    }

    /// <summary>
    /// Returns null when the login may go on, as Authorize does. A login that is not bound to an
    /// install has nothing to check.
    /// </summary>
    JsonHttpResult<JsonObject>? BoundInstallRefused(string? boundInstall, Account account)
    {
        if (boundInstall == null)
            return null;
        Install? install = _database.FindInstall(boundInstall);
        // An unknown install gives null, which never equals an account's id, so it is refused like
        // one linked elsewhere.
        return install?.AccountId == account.Id
            ? null
            : Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The install is not linked to this player.");
    }

    /// <summary>
    /// The cast drops a fraction of a second: a lifetime of 90.5 seconds counts as 90.
    /// </summary>
    long Expiry() => UnixNow + (long)_options.AccessTokenLifetime.TotalSeconds;

    /// <summary>
    /// Stores the access token under its hash before replying with the plain one. The reply gives
    /// the time left rather than a moment, so the client's clock need not agree: issued at 1000
    /// with a lifetime of 600, the token expires at 1600 and expires_in is 600, or 599 if the
    /// second has turned meanwhile.
    /// </summary>
    JsonHttpResult<JsonObject> Grant(IssuedToken token, string? refreshToken)
    {
        string access = SecretHash.NewToken();
        _database.AddAccessToken(SecretHash.OfToken(access), token, UnixNow);
        var reply = new JsonObject
        {
            ["access_token"] = access,
            ["token_type"] = "bearer",
            ["expires_in"] = token.ExpiresAt - UnixNow,
            ["scope"] = token.Scope,
        };
        // The key is absent, not null, for install logins, which pass no refresh token.
        if (refreshToken != null)
            reply["refresh_token"] = refreshToken;
        return Replies.Json(reply);
    }

    /// <summary>Checks the query's access token: known, running, for the resource and with read-write scope.</summary>
    public JsonHttpResult<JsonObject>? Authorize(HttpContext context, string resource, out IssuedToken? token)
    {
        // A null result means go on, and token is then non-null, which callers rely on with
        // token!. On a refusal token may still be set, as when it is for another resource, so
        // callers must test the result first.
        token = null;
        string given = context.Request.Query["access_token"].ToString();
        if (given.Length is 0 or > 256)
            return Replies.Refusal(StatusCodes.Status401Unauthorized, ServiceError.BadToken, "An access token is needed.");
        // Tokens are looked up by hash, so the given text has to go through the same OfToken as in
        // Grant. The current time goes along so that the lookup can leave out expired ones.
        token = _database.FindAccessToken(SecretHash.OfToken(given), UnixNow);
        if (token == null)
            return Replies.Refusal(StatusCodes.Status401Unauthorized, ServiceError.BadToken, "The access token is not valid.");
        // The install id in a bound scope is not compared here. Callers must check token.InstallId
        // and token.AccountId against the request themselves.
        if (token.Resource != resource || !(token.Scope == ReadWrite || token.Scope.StartsWith(ReadWrite + ":", StringComparison.Ordinal)))
            return Replies.Refusal(StatusCodes.Status403Forbidden, ServiceError.BadToken, "The access token is not for this service.");
        return null;
    }

    /// <summary>
    /// Gives an empty string for a missing field or a value that is not a string, so callers test
    /// lengths instead of nulls.
    /// </summary>
    static string Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;

    /// <summary>
    /// Cuts silently instead of refusing: Clip("abcdef", 4) gives "abcd", and shorter text comes
    /// back unchanged.
    /// </summary>
    static string Clip(string text, int length) => text.Length <= length ? text : text[..length];

    /// <summary>
    /// Lists the fields by hand and so leaves out the salt, hash and iteration count; a new field
    /// of Account reaches clients only if it is added here.
    /// </summary>
    static JsonObject AccountJson(Account account) => new()
    {
        ["veuId"] = account.Id,
        ["username"] = account.Username,
        ["email"] = account.Email,
        ["aweberSubscription"] = account.AweberSubscription,
        ["role"] = account.Role,
    };

}
