using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Stage;

/// <summary>
/// One HTTP exchange over <see cref="HttpClient"/>: prepare it (headers, time-out), <see cref="Send"/> it,
/// and read the outcome once <see cref="AsyncOperation.IsDone"/>; a routine can yield it to wait for
/// that. The transfer runs off the main thread; its outcome is applied on the main thread at the
/// start of a later frame (through <see cref="MainThread.Post"/>), so the state a component reads
/// never changes in the middle of its frame.
/// </summary>
/// <remarks>
/// A request never throws for a failure of the transfer: a missing host, a refused connection, a
/// time-out, an abort or a 4xx/5xx reply end it with a <see cref="Result"/> other than
/// <see cref="WebRequestResult.Success"/>, an <see cref="Error"/> text and, when a reply arrived, its
/// <see cref="StatusCode"/> and body. The request logs nothing itself; callers decide what a failure means.
/// Only misuse (sending twice, a null argument) throws. A redirect is followed only when
/// <see cref="FollowRedirects"/> asks, and only within the origin asked.
/// </remarks>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>The content type of form POSTs.</summary>
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>The time-out of a request that sets none, in seconds.</summary>
    public const int DefaultTimeoutSeconds = 120;

    /// <summary>The largest reply body a request accepts unless it sets another limit: 64 MiB.</summary>
    public const long DefaultMaxReplyBytes = 64L * 1024 * 1024;

    /// <summary>The most redirects a request that follows them goes through.</summary>
    public const int MaxRedirects = 5;

    // One client for the process: it pools connections, and a client per request would exhaust sockets.
    // Redirects are never followed by the handler: it would take a form with a password to whatever host
    // a reply names, and past the rule that plain http goes only to this machine. FollowRedirects below.
    static readonly HttpClient _client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    })
    {
        // Time-outs are per request (Timeout below), not the client's fixed 100 seconds.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static readonly IReadOnlyDictionary<string, string> _noHeaders = new Dictionary<string, string>();

    sealed class RunState
    {
        public int _inTransfer;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref int _inTransfer => ref InScope._inTransfer;

    readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    readonly byte[]? _body;
    readonly string? _contentType;
    readonly CancellationTokenSource _abort = new();
    bool _sent;
    bool _disposed;
    string? _text;
    byte[] _bytes = [];
    IReadOnlyDictionary<string, string> _responseHeaders = _noHeaders;
    long _maxReplyBytes = DefaultMaxReplyBytes;

    /// <summary>A request of any method; <paramref name="body"/> is sent with <paramref name="contentType"/> when given.</summary>
    public WebRequest(string method, string url, byte[]? body = null, string? contentType = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        ArgumentNullException.ThrowIfNull(url);
        Method = method.ToUpperInvariant();
        Url = url;
        _body = body;
        _contentType = body == null ? null : contentType ?? "application/octet-stream";
    }

    /// <summary>A GET of the URL.</summary>
    public static WebRequest Get(string url) => new("GET", url);

    /// <summary>
    /// Exchanges of this process on the network right now (their replies not yet posted to the main thread).
    /// A headless run whose frames outpace the wall clock waits on it, as a window's frames would.
    /// </summary>
    public static int InTransfer => Volatile.Read(ref _inTransfer);

    /// <summary>A HEAD of the URL: status and headers, no body.</summary>
    public static WebRequest Head(string url) => new("HEAD", url);

    /// <summary>A POST of the form, URL-encoded.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest("POST", url, form.Encode(), FormContentType);
    }

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest("POST", url, body, contentType);
    }

    /// <summary>A POST of a text as UTF-8 with the given content type.</summary>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new WebRequest("POST", url, Encoding.UTF8.GetBytes(body), contentType);
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>
    /// Seconds the whole exchange may take, <see cref="DefaultTimeoutSeconds"/> unless set; 0 for no limit.
    /// Set it before <see cref="Send"/>.
    /// </summary>
    public int Timeout { get; set; } = DefaultTimeoutSeconds;

    /// <summary>
    /// The most bytes the reply body may hold, counted after decompression; a larger reply ends the request
    /// with a <see cref="WebRequestResult.DataProcessingError"/> and no body. Set it before <see cref="Send"/>.
    /// </summary>
    public long MaxReplyBytes
    {
        get => _maxReplyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxReplyBytes = value;
        }
    }

    /// <summary>
    /// False (the default): a redirect ends the request with a <see cref="WebRequestResult.ProtocolError"/>.
    /// True: a redirect to the same origin (scheme, host and port) is followed, up to
    /// <see cref="MaxRedirects"/>; one to any other origin still ends the request, so nothing sent, a body
    /// above all, ever reaches a host the caller did not name. Set it before <see cref="Send"/>.
    /// </summary>
    public bool FollowRedirects { get; set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the reply, or 0 when no reply arrived.</summary>
    public long StatusCode { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, such as "Cannot connect to destination host" or "HTTP/1.1 404 Not Found".</summary>
    public string? Error { get; private set; }

    /// <summary>The reply body; empty when there was none.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>
    /// The reply body as text, decoded with the reply's charset (UTF-8 when it names none, or one this
    /// platform does not decode). Never throws: bytes that are no text in that charset read as U+FFFD.
    /// </summary>
    public string Text => _text ??= Decode(_bytes, GetResponseHeader("Content-Type"));

    /// <summary>The reply's headers, names compared without case; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    public string? GetResponseHeader(string name) =>
        _responseHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>Sets a request header, replacing an earlier value of the same name. Set headers before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _requestHeaders.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Starts the exchange and returns this request, so that a routine can <c>yield return</c> it.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
            throw new InvalidOperationException($"The request to {Url} was sent already.");
        _sent = true;

        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return FailAtOnce($"Malformed URL '{Url}'");
        HttpRequestMessage? message = Build(uri, Method, _body, out string? buildError);
        if (message == null)
            return FailAtOnce(buildError);

        CancellationToken abort = _abort.Token;
        int timeout = Timeout;
        long maxReplyBytes = MaxReplyBytes;
        bool follow = FollowRedirects;
        Interlocked.Increment(ref _inTransfer);
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await Transfer(message, timeout, maxReplyBytes, follow, abort).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever the transfer throws must reach the caller as an error value.
                outcome = new Outcome { Result = WebRequestResult.ConnectionError, Error = e.Message };
            }
            // Counted until the reply is posted, so whoever waits for no exchange in transfer finds the
            // reply on the main thread's queue.
            try
            {
                MainThread.Post(() => Finish(outcome));
            }
            finally
            {
                Interlocked.Decrement(ref _inTransfer);
            }
        });
        return this;
    }

    WebRequest FailAtOnce(string? error)
    {
        var failed = new Outcome { Result = WebRequestResult.DataProcessingError, Error = error };
        MainThread.Post(() => Finish(failed));
        return this;
    }

    /// <summary>Stops a running exchange; it ends with a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (!_disposed)
            _abort.Cancel();
    }

    /// <summary>Aborts a running exchange and lets go of the reply. Waiting routines still see it end.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _abort.Cancel();
        _disposed = true;
        if (IsDone)
            Release();
    }

    sealed class Outcome
    {
        public WebRequestResult Result;
        public long StatusCode;
        public string? Error;
        public byte[] Bytes = [];
        public IReadOnlyDictionary<string, string> Headers = _noHeaders;
    }

    HttpRequestMessage? Build(Uri uri, string method, byte[]? body, out string? error)
    {
        error = null;
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
        }

        foreach ((string name, string value) in _requestHeaders)
        {
            // A line break would let a value start a header of its own.
            if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                error = $"The request header '{Log.Printable(name.ReplaceLineEndings(" "))}' holds a line break";
                message.Dispose();
                return null;
            }
            // Servers split or cut a header at a NUL; the header line would not say what was meant.
            if (value.Contains('\0', StringComparison.Ordinal))
            {
                error = $"The request header '{Log.Printable(name)}' holds a NUL character";
                message.Dispose();
                return null;
            }
            // The header collections throw for a name that is not a token instead of refusing it.
            if (!IsToken(name))
            {
                error = $"The request header name '{Log.Printable(name)}' is not a valid token";
                message.Dispose();
                return null;
            }
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content headers (Content-Type and the like) live on the body.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
            {
                error = $"The request header '{name}' cannot be set";
                message.Dispose();
                return null;
            }
        }
        return message;
    }

    /// <summary>
    /// Where a redirect reply may be followed to: its Location against the address asked, when the request
    /// follows redirects and that is the same origin; otherwise null with the reason the request ends.
    /// </summary>
    internal static Uri? RedirectTarget(Uri asked, string? location, bool follow, int followed, out string reason)
    {
        reason = string.Empty;
        if (!follow)
        {
            reason = "the request follows no redirect";
            return null;
        }
        if (followed >= MaxRedirects)
        {
            reason = $"more than {MaxRedirects} redirects";
            return null;
        }
        if (string.IsNullOrWhiteSpace(location) || !Uri.TryCreate(asked, location.Trim(), out Uri? target))
        {
            reason = "the redirect names no address";
            return null;
        }
        if (!string.Equals(target.Scheme, asked.Scheme, StringComparison.OrdinalIgnoreCase)
            || !string.Equals(target.IdnHost, asked.IdnHost, StringComparison.OrdinalIgnoreCase) || target.Port != asked.Port)
        {
            reason = "the redirect leads to another origin, " + Log.Printable(target.GetLeftPart(UriPartial.Authority));
            return null;
        }
        return target;
    }

    static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    async Task<Outcome> Transfer(HttpRequestMessage first, int timeoutSeconds, long maxReplyBytes, bool follow, CancellationToken abort)
    {
        using var timeout = new CancellationTokenSource();
        if (timeoutSeconds > 0)
            timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        CancellationToken token = linked.Token;
        var outcome = new Outcome();
        HttpRequestMessage message = first;
        try
        {
            HttpResponseMessage response;
            for (int followed = 0; ; followed++)
            {
                response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (!IsRedirect(status))
                    break;
                Uri asked = message.RequestUri!;
                Uri? target = RedirectTarget(asked, response.Headers.Location?.OriginalString, follow, followed, out string reason);
                if (target == null)
                {
                    outcome.StatusCode = status;
                    outcome.Headers = CollectHeaders(response);
                    outcome.Result = WebRequestResult.ProtocolError;
                    outcome.Error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd() + ": not followed, " + reason;
                    response.Dispose();
                    return outcome;
                }
                response.Dispose();
                // 303, and 301 or 302 after anything but a GET or HEAD, turn into a GET without the body.
                bool keepsMethod = status is 307 or 308 || message.Method == HttpMethod.Get || message.Method == HttpMethod.Head;
                string method = keepsMethod ? message.Method.Method : "GET";
                HttpRequestMessage next = Build(target, method, keepsMethod ? _body : null, out string? error)
                    ?? throw new InvalidOperationException(error);
                message.Dispose();
                message = next;
            }
            // The reply that is no redirect is read, and let go of however the reading ends.
            using (response)
            {
                outcome.StatusCode = (int)response.StatusCode;
                outcome.Headers = CollectHeaders(response);

                if (response.Content.Headers.ContentLength > maxReplyBytes)
                    return TooLarge(outcome, maxReplyBytes);
                using (Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                using (var body = new MemoryStream())
                {
                    // Counted as it arrives, after decompression: a small compressed body may inflate without end.
                    byte[] buffer = new byte[16 * 1024];
                    int read;
                    while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                    {
                        if (body.Length + read > maxReplyBytes)
                            return TooLarge(outcome, maxReplyBytes);
                        body.Write(buffer, 0, read);
                    }
                    outcome.Bytes = body.ToArray();
                }

                if (outcome.StatusCode >= 400)
                {
                    outcome.Result = WebRequestResult.ProtocolError;
                    outcome.Error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {outcome.StatusCode} {response.ReasonPhrase}".TrimEnd();
                }
                else
                {
                    outcome.Result = WebRequestResult.Success;
                }
            }
        }
        catch (OperationCanceledException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = abort.IsCancellationRequested ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError when e.InnerException is SocketException => "Cannot connect to destination host",
                HttpRequestError.SecureConnectionError => "Unable to complete SSL connection: " + e.Message,
                _ => e.Message,
            };
        }
        catch (InvalidDataException e)
        {
            outcome.Result = WebRequestResult.DataProcessingError;
            outcome.Error = "Cannot decode the reply: " + e.Message;
        }
        catch (IOException e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = "Connection lost: " + e.Message;
        }
        finally
        {
            message.Dispose();
        }
        return outcome;
    }

    static Outcome TooLarge(Outcome outcome, long maxReplyBytes)
    {
        outcome.Result = WebRequestResult.DataProcessingError;
        outcome.Error = $"The reply is larger than {maxReplyBytes} bytes";
        outcome.Bytes = [];
        return outcome;
    }

    /// <summary>Whether a header name is an HTTP token: visible ASCII without separators.</summary>
    static bool IsToken(string name)
    {
        foreach (char c in name)
        {
            if (c <= ' ' || c >= 0x7F || "\"(),/:;<=>?@[\\]{}".Contains(c, StringComparison.Ordinal))
                return false;
        }
        return name.Length > 0;
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, HeaderStringValues> header in response.Headers.NonValidated)
            headers[header.Key] = string.Join(", ", header.Value);
        foreach (KeyValuePair<string, HeaderStringValues> header in response.Content.Headers.NonValidated)
            headers[header.Key] = string.Join(", ", header.Value);
        return headers;
    }

    void Finish(Outcome outcome)
    {
        Result = outcome.Result;
        StatusCode = outcome.StatusCode;
        Error = outcome.Error;
        _bytes = outcome.Bytes;
        _responseHeaders = outcome.Headers;
        _text = null;
        // Listeners (and waiting routines, from the next frame) see the outcome complete.
        Complete();
        if (_disposed)
            Release();
    }

    void Release()
    {
        _bytes = [];
        _text = null;
        _abort.Dispose();
    }

    static string Decode(byte[] bytes, string? contentType)
    {
        if (bytes.Length == 0)
            return string.Empty;
        Encoding encoding = Encoding.UTF8;
        if (contentType != null && MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? media) && !string.IsNullOrEmpty(media.CharSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(media.CharSet.Trim('"'));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                // An unknown charset, or one the platform refuses (UTF-7): UTF-8 reads most replies well enough.
            }
        }
        try
        {
            using var reader = new StreamReader(new MemoryStream(bytes), encoding, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException or NotSupportedException)
        {
            // A charset whose decoder throws rather than replaces: the body is read as UTF-8 after all.
            return Encoding.UTF8.GetString(bytes);
        }
    }
}
