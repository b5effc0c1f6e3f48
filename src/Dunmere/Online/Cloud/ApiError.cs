namespace VARNE.Cloud;

/// <summary>
/// What went wrong with a cloud call: the text, the service's own error number, the HTTP status (or the
/// error object's "code"), and two flags that callers branch on first: the server answered unusably, or
/// no answer came at all. At most one flag is set; neither means the service refused the call.
/// </summary>
public sealed class ApiError
{
    public ApiError(long status, string error, int errorCode, bool serverError, bool noInternet)
    {
        Status = status;
        Error = error ?? string.Empty;
        ErrorCode = errorCode;
        ServerError = serverError;
        NoInternet = noInternet;
    }

    public string Error { get; }

    public int ErrorCode { get; }

    public long Status { get; }

    public bool ServerError { get; }

    public bool NoInternet { get; }

    internal static ApiError NoConnection(string? text) => new(0, string.IsNullOrEmpty(text) ? "unknown error" : text, 0, false, true);

    internal static ApiError Server(long status, string text) => new(status, text, 0, true, false);

    /// <summary>The service's error object ("code", "message" and "error" all present), or none.</summary>
    internal static ApiError? FromErrorObject(object? json)
    {
        if (json is not Dictionary<string, object?> members
            || !members.TryGetValue("code", out object? code) || !members.TryGetValue("message", out object? message)
            || !members.TryGetValue("error", out object? error))
            return null;
        return new ApiError(Truncate(code), message as string ?? string.Empty, (int)Truncate(error), false, false);
    }

    static long Truncate(object? number) =>
        number is double d && double.IsFinite(d) ? (long)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : 0;

    public override string ToString() =>
        $"ApiError(Status {Status}, ErrorCode {ErrorCode}, ServerError {ServerError}, NoInternet {NoInternet}): {Error}";
}
