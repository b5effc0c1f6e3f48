using DUN;
using Json;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// A token request to a login endpoint (form-encoded, the password or the refresh-token grant), sent when
/// it is made; a routine yields it to wait. A request whose endpoint and form equal those of one still
/// in flight takes that one's exchange instead of sending its own: a different form (another grant,
/// other credentials or scope) always sends, so a player login never receives the install's token.
/// </summary>
public sealed class OAuthRequest : CustomWait
{
    public const string ScopeField = "scope";
    public const string GrantTypeField = "grant_type";
    public const string PasswordField = "password";
    public const string UsernameField = "username";
    public const string RefreshTokenField = "refresh_token";

    sealed class RunState
    {
        public readonly Dictionary<string, WebRequest> _busy = new(StringComparer.Ordinal);
    }

    static RunState InScope => Scoped<RunState>.Value;

    // Endpoint and form text to the exchange last sent with them; finished ones are dropped as new ones go out.
    static Dictionary<string, WebRequest> _busy => InScope._busy;

    readonly WebRequest _request;
    ApiError? _error;
    OAuthResponse? _result;
    bool _processed;

    OAuthRequest(string endpoint, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        byte[] body = form.Encode();
        string key = endpoint + "\n" + Convert.ToBase64String(body);
        if (_busy.TryGetValue(key, out WebRequest? running) && !running.IsDone)
        {
            _request = running;
            Shared = true;
            return;
        }
        foreach (string done in _busy.Where(e => e.Value.IsDone).Select(e => e.Key).ToList())
            _busy.Remove(done);
        _request = new WebRequest("POST", endpoint, body, WebRequest.FormContentType)
        {
            Timeout = OnlineSettings.WebTimeoutSeconds,
            MaxReplyBytes = 64 * 1024,
        };
        _request.Send();
        _busy[key] = _request;
    }

    /// <summary>True when this request took the exchange of an equal one in flight.</summary>
    public bool Shared { get; }

    /// <inheritdoc/>
    public override bool KeepWaiting => !_request.IsDone;

    public bool IsDone
    {
        get
        {
            Process();
            return _processed;
        }
    }

    public OAuthResponse? Result
    {
        get
        {
            Process();
            return _result;
        }
    }

    public ApiError? Error
    {
        get
        {
            Process();
            return _error;
        }
    }

    public static OAuthRequest LoginPassword(string endpoint, string username, string password, string scope)
    {
        var form = new WebForm();
        form.AddField(ScopeField, scope ?? string.Empty);
        form.AddField(GrantTypeField, "password");
        form.AddField(PasswordField, password ?? string.Empty);
        form.AddField(UsernameField, username ?? string.Empty);
        return new OAuthRequest(endpoint, form);
    }

    public static OAuthRequest LoginRefreshToken(string endpoint, string refreshToken, string scope)
    {
        var form = new WebForm();
        form.AddField(ScopeField, scope ?? string.Empty);
        form.AddField(GrantTypeField, "refresh_token");
        form.AddField(RefreshTokenField, refreshToken ?? string.Empty);
        return new OAuthRequest(endpoint, form);
    }

    void Process()
    {
        if (_processed || !_request.IsDone)
            return;
        (_result, _error) = Classify(_request.StatusCode, _request.Error, _request.Text, WallClock.UtcNow);
        _processed = true;
    }

    /// <summary>The token reply rules for a status, the transfer's error text and the body, at a time.</summary>
    internal static (OAuthResponse? Result, ApiError? Error) Classify(long status, string? transferError, string body, DateTime now)
    {
        if (status <= 0)
            return (null, ApiError.NoConnection(transferError));
        if (status is < 200 or > 299 || body.Length == 0)
        {
            if (JsonText.TryDecode(body, out object? refused, out _) && ApiError.FromErrorObject(refused) is { } error)
                return (null, error);
            return (null, ApiError.Server(status, body.Length > 0 ? body : "server returned nothing"));
        }
        if (!JsonText.TryDecode(body, out object? json, out _))
            return (null, ApiError.Server(0, "server returned invalid json"));
        var members = json as Dictionary<string, object?> ?? [];
        if (Text(members, "token_type") != "bearer")
            return (null, ApiError.Server(status, "server returned unknown token type."));
        double seconds = members.GetValueOrDefault("expires_in") is double d && double.IsFinite(d) ? Math.Truncate(d) : 0;
        // A lifetime beyond any date would overflow; a century is as good as for ever.
        seconds = Math.Clamp(seconds, -86_400, 100 * 365.25 * 86_400);
        var token = new AccessToken(Text(members, "access_token"), Text(members, "scope"), now.AddSeconds(seconds));
        return (new OAuthResponse(token, Text(members, "refresh_token"), Text(members, "scope")), null);
    }

    static string Text(Dictionary<string, object?> members, string key) => members.GetValueOrDefault(key) as string ?? string.Empty;
}
