using System.Text.Json;
using System.Text.Json.Nodes;

namespace DunmereServer;

/// <summary>
/// The player-name service: installs register and get a secret, accounts are made and installs linked
/// to them, and "/login/{resource}" hands out access tokens (password and refresh-token grants). Every
/// call but the registration and the logins carries its access token in the query; refusals are JSON
/// error objects with "code" (the HTTP status), "message" and "error" (the service's number: 401 name
/// taken, 402 name refused, 410 no such name, 411 wrong password). The log names no secret, token or password.
/// </summary>
public sealed class PlayernamePages
{
    public const int MaxJsonBytes = 16 * 1024;
    public const int ErrorDuplicateName = 401;
    public const int ErrorProfaneName = 402;
    public const int ErrorNameNotFound = 410;
    public const int ErrorIncorrectPassword = 411;
    public const int ErrorBadRequest = 400;
    public const int ErrorBadToken = 403;
    public const int ErrorTooMany = 429;
    public const string ReadWrite = "read-write";

    /// <summary>The resources tokens are given for.</summary>
    public static readonly IReadOnlySet<string> Resources = new HashSet<string>(StringComparer.Ordinal)
    {
        "accounts", "gamestates", "leaderboards", "friends", "messages",
    };

    readonly GameDatabase _database;
    readonly ServerOptions _options;
    readonly ILogger<PlayernamePages> _log;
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
        _creationsPerName = new AttemptLimiter(options.CreationAttemptsPerInstall, options.AccountWindow);
        _registrationsPerAddress = new AttemptLimiter(options.RegistrationsPerAddress, options.AccountWindow);
    }

    DateTimeOffset Now => _options.Clock.GetUtcNow();

    long UnixNow => Now.ToUnixTimeSeconds();

    public static void Map(WebApplication app)
    {
        PlayernamePages pages = app.Services.GetRequiredService<PlayernamePages>();
        string prefix = ServerOptions.AccountsPrefix;
        app.MapPost(prefix + "/installs", (Delegate)((HttpContext c) => pages.RegisterInstall(c)));
        app.MapGet(prefix + "/installs/{installId}", (HttpContext c, string installId) => pages.ShowInstall(c, installId));
        app.MapPost(prefix + "/installs/link/{installId}", (HttpContext c, string installId) => pages.LinkInstall(c, installId));
        app.MapPost(prefix + "/accounts", (Delegate)((HttpContext c) => pages.CreateAccount(c)));
        app.MapPost(prefix + "/login/{resource}", (HttpContext c, string resource) => pages.Login(c, resource));
    }

    async Task<IResult> RegisterInstall(HttpContext context)
    {
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!_registrationsPerAddress.TryAttempt(address, Now))
            return Refuse(StatusCodes.Status429TooManyRequests, ErrorTooMany, "Too many registrations; try again later.");
        JsonObject? body = await ReadJson(context);
        if (body == null)
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The body must be a JSON object.");
        string gameId = Text(body, "gameId");
        if (gameId.Length is 0 or > 64)
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "gameId is missing.");
        string device = body["deviceInfo"] is JsonObject info ? info.ToJsonString() : "{}";
        string id = Guid.NewGuid().ToString("D");
        string secret = SecretHash.NewToken();
        (byte[] salt, byte[] hash) = SecretHash.Make(secret, _options.HashIterations);
        _database.AddInstall(id, gameId, Clip(Text(body, "deviceVendorId"), 128), Clip(device, 1024), salt, hash, _options.HashIterations, UnixNow);
        _log.LogInformation("accounts: install {Install} registered", id);
        return Results.Json(new JsonObject { ["secret"] = secret, ["vegId"] = id });
    }

    IResult ShowInstall(HttpContext context, string installId)
    {
        if (Authorize(context, "accounts", out IssuedToken? token) is { } refused)
            return refused;
        // Only the install's own token may read it.
        if (token!.InstallId != installId)
            return Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "The token is not this install's.");
        Install? install = _database.FindInstall(installId);
        if (install == null)
            return Refuse(StatusCodes.Status404NotFound, ErrorBadRequest, "No such install.");
        Account? account = install.AccountId == null ? null : _database.FindAccountById(install.AccountId);
        return Results.Json(new JsonObject { ["vegId"] = install.Id, ["accountUuid"] = account?.Id ?? "", ["playerName"] = account?.Username ?? "" });
    }

    async Task<IResult> CreateAccount(HttpContext context)
    {
        if (Authorize(context, "accounts", out IssuedToken? token) is { } refused)
            return refused;
        if (token!.InstallId == null || token.AccountId != null)
            return Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "Accounts are made with an install's token.");
        JsonObject? body = await ReadJson(context);
        if (body == null)
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The body must be a JSON object.");
        string name = Text(body, "username");
        string password = Text(body, "password");
        if (!_creationsPerInstall.TryAttempt(token.InstallId, Now) || !_creationsPerName.TryAttempt(name.ToUpperInvariant(), Now))
            return Refuse(StatusCodes.Status429TooManyRequests, ErrorTooMany, "Too many attempts; try again later.");
        if (!AccountRules.IsValidName(name))
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The player name must have 3 to 25 characters and none of {}()[].");
        if (!AccountRules.IsValidPassword(password))
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The password must have 5 to 256 characters.");
        if (ProfaneWords.Contains(name))
            return Refuse(StatusCodes.Status400BadRequest, ErrorProfaneName, "This player name is not allowed.");
        (byte[] salt, byte[] hash) = SecretHash.Make(password, _options.HashIterations);
        var account = new Account(Guid.NewGuid().ToString("D"), name, Clip(Text(body, "email"), 254), body["aweberSubscription"] is JsonValue v && v.GetValueKind() == JsonValueKind.True,
            "player", salt, hash, _options.HashIterations);
        if (!_database.AddAccount(account, token.InstallId, UnixNow))
            return Refuse(StatusCodes.Status409Conflict, ErrorDuplicateName, "This player name is taken.");
        _log.LogInformation("accounts: account {Account} made by install {Install}", account.Id, token.InstallId);
        return Results.Json(AccountJson(account));
    }

    async Task<IResult> LinkInstall(HttpContext context, string installId)
    {
        if (Authorize(context, "accounts", out IssuedToken? token) is { } refused)
            return refused;
        if (token!.AccountId == null)
            return Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "An install is linked with the player's token.");
        // A token bound to an install links that install only.
        if (token.InstallId != null && token.InstallId != installId)
            return Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "The token is not this install's.");
        JsonObject? body = await ReadJson(context);
        if (body == null)
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The body must be a JSON object.");
        Install? install = _database.FindInstall(installId);
        if (install == null || !SecretHash.Matches(Text(body, "install_secret"), install.Salt, install.Hash, install.Iterations))
            return Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "The install or its secret is wrong.");
        Account account = _database.FindAccountById(token.AccountId)!;
        _database.LinkInstall(installId, account.Id);
        _log.LogInformation("accounts: install {Install} linked to account {Account}", installId, account.Id);
        return Results.Json(new JsonObject { ["accountUuid"] = account.Id, ["playerName"] = account.Username });
    }

    async Task<IResult> Login(HttpContext context, string resource)
    {
        if (!Resources.Contains(resource))
            return Refuse(StatusCodes.Status404NotFound, ErrorBadRequest, "No such resource.");
        if (!context.Request.HasFormContentType || context.Request.ContentLength > WireLimits.MaxFormBytes)
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The token request must be a form.");
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                ValueLengthLimit = WireLimits.MaxFieldLength,
                ValueCountLimit = 10,
            });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "The form cannot be read.");
        }
        string scope = form["scope"].ToString();
        string? boundInstall = null;
        if (scope.StartsWith(ReadWrite + ":", StringComparison.Ordinal))
            boundInstall = scope[(ReadWrite.Length + 1)..];
        else if (scope != ReadWrite)
            return Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "Unknown scope.");
        return form["grant_type"].ToString() switch
        {
            "password" => PasswordLogin(resource, scope, boundInstall, form["username"].ToString(), form["password"].ToString()),
            "refresh_token" => RefreshLogin(resource, scope, boundInstall, form["refresh_token"].ToString()),
            _ => Refuse(StatusCodes.Status400BadRequest, ErrorBadRequest, "Unknown grant."),
        };
    }

    IResult PasswordLogin(string resource, string scope, string? boundInstall, string username, string password)
    {
        if (!_loginsPerName.TryAttempt(username.ToUpperInvariant(), Now))
            return Refuse(StatusCodes.Status429TooManyRequests, ErrorTooMany, "Too many logins; try again later.");
        if (password.Length > AccountRules.MaxPasswordLength)
            return Refuse(StatusCodes.Status401Unauthorized, ErrorIncorrectPassword, "Wrong password.");
        // An install logs in with its id and secret; a player with a name, which is never an install id's form.
        if (Guid.TryParseExact(username, "D", out _) && _database.FindInstall(username) is { } install)
        {
            if (boundInstall != null || !SecretHash.Matches(password, install.Salt, install.Hash, install.Iterations))
                return Refuse(StatusCodes.Status401Unauthorized, ErrorIncorrectPassword, "Wrong install secret.");
            _log.LogInformation("login: install {Install} for {Resource}", install.Id, resource);
            return Grant(new IssuedToken(resource, scope, install.Id, null, Expiry()), null);
        }
        Account? account = _database.FindAccountByName(username);
        if (account == null)
            return Refuse(StatusCodes.Status404NotFound, ErrorNameNotFound, "No such player name.");
        if (!SecretHash.Matches(password, account.Salt, account.Hash, account.Iterations))
        {
            _log.LogInformation("login: wrong password for account {Account}", account.Id);
            return Refuse(StatusCodes.Status401Unauthorized, ErrorIncorrectPassword, "Wrong password.");
        }
        if (BoundInstallRefused(boundInstall, account) is { } refused)
            return refused;
        string refresh = SecretHash.NewToken();
        _database.AddRefreshToken(SecretHash.OfToken(refresh), account.Id, UnixNow);
        _log.LogInformation("login: account {Account} for {Resource}", account.Id, resource);
        return Grant(new IssuedToken(resource, scope, boundInstall, account.Id, Expiry()), refresh);
    }

    IResult RefreshLogin(string resource, string scope, string? boundInstall, string refreshToken)
    {
        // Refresh tokens are not rotated: two refreshes at once both succeed and the stored one stays good.
        string? accountId = refreshToken.Length == 0 ? null : _database.AccountOfRefreshToken(SecretHash.OfToken(refreshToken));
        Account? account = accountId == null ? null : _database.FindAccountById(accountId);
        if (account == null)
            return Refuse(StatusCodes.Status401Unauthorized, ErrorIncorrectPassword, "The refresh token is not valid.");
        if (BoundInstallRefused(boundInstall, account) is { } refused)
            return refused;
        _log.LogInformation("login: account {Account} refreshed for {Resource}", account.Id, resource);
        return Grant(new IssuedToken(resource, scope, boundInstall, account.Id, Expiry()), null);
    }

    IResult? BoundInstallRefused(string? boundInstall, Account account)
    {
        if (boundInstall == null)
            return null;
        Install? install = _database.FindInstall(boundInstall);
        return install?.AccountId == account.Id
            ? null
            : Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "The install is not linked to this player.");
    }

    long Expiry() => UnixNow + (long)_options.AccessTokenLifetime.TotalSeconds;

    IResult Grant(IssuedToken token, string? refreshToken)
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
        if (refreshToken != null)
            reply["refresh_token"] = refreshToken;
        return Results.Json(reply);
    }

    /// <summary>Checks the query's access token: known, running, for the resource and with read-write scope.</summary>
    public IResult? Authorize(HttpContext context, string resource, out IssuedToken? token)
    {
        token = null;
        string given = context.Request.Query["access_token"].ToString();
        if (given.Length is 0 or > 256)
            return Refuse(StatusCodes.Status401Unauthorized, ErrorBadToken, "An access token is needed.");
        token = _database.FindAccessToken(SecretHash.OfToken(given), UnixNow);
        if (token == null)
            return Refuse(StatusCodes.Status401Unauthorized, ErrorBadToken, "The access token is not valid.");
        if (token.Resource != resource || !(token.Scope == ReadWrite || token.Scope.StartsWith(ReadWrite + ":", StringComparison.Ordinal)))
            return Refuse(StatusCodes.Status403Forbidden, ErrorBadToken, "The access token is not for this service.");
        return null;
    }

    internal static async Task<JsonObject?> ReadJson(HttpContext context)
    {
        if (context.Request.ContentLength > MaxJsonBytes)
            return null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[4096];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > MaxJsonBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return JsonNode.Parse(buffer.ToArray()) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;

    static string Clip(string text, int length) => text.Length <= length ? text : text[..length];

    static JsonObject AccountJson(Account account) => new()
    {
        ["veuId"] = account.Id,
        ["username"] = account.Username,
        ["email"] = account.Email,
        ["aweberSubscription"] = account.AweberSubscription,
        ["role"] = account.Role,
    };

    /// <summary>The service's error object.</summary>
    public static IResult Refuse(int status, int error, string message) =>
        Results.Json(new JsonObject { ["code"] = status, ["message"] = message, ["error"] = error }, statusCode: status);

}
