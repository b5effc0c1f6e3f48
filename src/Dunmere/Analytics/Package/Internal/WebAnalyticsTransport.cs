using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>The collector over HTTP through the engine's web requests.</summary>
public sealed class WebAnalyticsTransport : IAnalyticsTransport
{
    // The overrides reply is a few numbers and the batch reply is never read: a large body is a fault.
    const long MaxReplyBytes = 64 * 1024;

    public IAnalyticsRequest Post(string url, byte[] body, int timeoutSeconds) =>
        Start(WebRequest.Post(url, body, "application/octet-stream"), timeoutSeconds);

    public IAnalyticsRequest Get(string url, int timeoutSeconds) => Start(WebRequest.Get(url), timeoutSeconds);

    static Request Start(WebRequest request, int timeoutSeconds)
    {
        request.Timeout = timeoutSeconds;
        request.MaxReplyBytes = MaxReplyBytes;
        request.Send();
        return new Request(request);
    }

    sealed class Request(WebRequest request) : IAnalyticsRequest
    {
        public bool IsDone => request.IsDone;

        public bool Succeeded => request.Result == WebRequestResult.Success && request.StatusCode is >= 200 and < 300;

        public long StatusCode => request.StatusCode;

        public string Text => request.Text;

        public void Dispose() => request.Dispose();
    }
}
