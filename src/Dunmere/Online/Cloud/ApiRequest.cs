using DUN;
using Json;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// One HTTP exchange with a cloud service, sent when it is made; a routine yields it to wait. Once the
/// reply is in, the first read of <see cref="IsDone"/>, <see cref="Result"/> or <see cref="Error"/>
/// turns it into either a decoded reply or an error record, once. The exchange ends after the online
/// time-out setting as a no-internet error: a connection that hangs must not hold a routine for good.
/// </summary>
public sealed class ApiRequest : CustomWait
{
    /// <summary>The largest reply read; every account and board reply is far smaller.</summary>
    public const long MaxReplyBytes = 4L * 1024 * 1024;

    readonly WebRequest _request;
    ApiError? _error;
    ApiResponse? _result;
    bool _processed;

    ApiRequest(WebRequest request)
    {
        _request = request;
        _request.Timeout = OnlineSettings.WebTimeoutSeconds;
        _request.MaxReplyBytes = MaxReplyBytes;
        _request.Send();
    }

    /// <summary>The address asked, with its query (which may carry a token: never log it as it is).</summary>
    public string Url => _request.Url;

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

    public ApiResponse? Result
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

    public static ApiRequest Post(string url, object? json) => SendJson(url, json);

    public static ApiRequest Post(string url, IDictionary<string, object?> json) => SendJson(url, json);

    public static ApiRequest Post(string url, object? json, string v, string app) => SendJson(CloudUrl.AddVersionAndApp(url, v, app), json);

    public static ApiRequest Post(string url, IDictionary<string, object?> json, string v, string app) =>
        SendJson(CloudUrl.AddVersionAndApp(url, v, app), json);

    public static ApiRequest Get(string url) => new(WebRequest.Get(url));

    public static ApiRequest Get(string url, string v, string app) => new(WebRequest.Get(CloudUrl.AddVersionAndApp(url, v, app)));

    static ApiRequest SendJson(string url, object? json)
    {
        ArgumentNullException.ThrowIfNull(url);
        // The writer is culture-free: a number goes out as "1.5" whatever the player's language.
        string body = JsonText.Encode(json) ?? throw new ArgumentException("The value cannot be written as JSON.", nameof(json));
        return new ApiRequest(WebRequest.Post(url, body, "application/json"));
    }

    void Process()
    {
        if (_processed || !_request.IsDone)
            return;
        (_result, _error) = Classify(_request.StatusCode, _request.Error, _request.Text);
        _processed = true;
    }

    /// <summary>The reply rules: a result, or the error record, for a status, the transfer's error text and the body.</summary>
    internal static (ApiResponse? Result, ApiError? Error) Classify(long status, string? transferError, string body)
    {
        if (status <= 0)
            return (null, ApiError.NoConnection(transferError));
        if (status is >= 200 and <= 299 || (status is >= 400 and <= 499 && body.Length > 0))
        {
            if (!JsonText.TryDecode(body, out object? json, out _))
                return (null, ApiError.Server(0, "server returned invalid json"));
            if (ApiError.FromErrorObject(json) is { } refused)
                return (null, refused);
            return (new ApiResponse(json), null);
        }
        return (null, ApiError.Server(status, body.Length > 0 ? body : "server returned nothing"));
    }
}
