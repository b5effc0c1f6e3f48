/*
 * Checks WebRequest against a LoopbackServer in the same process, from plain gets and posts to
 * time-outs, size limits, bad headers and redirects. A test gives the server a handler, sends a
 * request and passes it to Complete, which plays the main loop by draining MainThread until the
 * request is done. Then it compares the request's result with the expected one and, where that
 * matters, server.Received with what should have been sent. Failures come back as values in Result
 * and Error, while sending twice throws.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;

namespace Stage.Tests.Services;

public sealed class WebRequestTests : IDisposable
{
    readonly TemporaryFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    /// <summary>
    /// Runs the main thread's queue until the request is done, as frames would, and checks that the
    /// completion event came exactly once, on the main thread, and not before a frame ran.
    /// </summary>
    static void Complete(WebRequest request)
    {
        var completions = new List<int>();
        // Callers attach this after Send. Had the event been raised before a Drain, it would have
        // been missed here and the list of completions would be empty.
        request.Completed += r =>
        {
            Assert.Same(request, r);
            completions.Add(Environment.CurrentManagedThreadId);
        };
        var clock = Stopwatch.StartNew();
        // The 20 seconds are a guard, so that a request that never ends fails the test instead of
        // hanging the run.
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
            MainThread.Drain();
        }

        Assert.True(request.IsDone, "the request never finished");
        // One comparison checks both count and thread: a second event would add an entry, and an
        // event raised on a pool thread would bring another id.
        Assert.Equal([MainThread.ThreadId], completions);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_get_sends_its_headers_and_ends_with_the_reply_its_headers_and_its_text()
    {
        using var server = new LoopbackServer(async context =>
        {
            context.Response.StatusCode = 200;
            context.Response.Headers["X-Island"] = "main";
            context.Response.ContentType = "text/plain; charset=utf-8";
            byte[] body = Encoding.UTF8.GetBytes("key = välue");
            await context.Response.OutputStream.WriteAsync(body);
        });
        using var request = WebRequest.Get(server.Url("/props?x=1"));
        request.SetRequestHeader("X-Player", "first");
        // Header names ignore case, so this replaces the first value. If both were kept, the
        // server would see the two values joined.
        request.SetRequestHeader("x-player", "second");
        request.Send();

        // Holds however fast the server is, because a request becomes done only while the main
        // thread's queue is drained.
        Assert.False(request.IsDone);
        Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("key = välue", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("key = välue"), request.Bytes);
        Assert.Equal("main", request.GetResponseHeader("x-island"));
        Assert.Equal("main", request.ResponseHeaders["X-Island"]);
        Assert.StartsWith("text/plain", request.GetResponseHeader("Content-Type"), StringComparison.Ordinal);
        Assert.Equal("GET", server.Received!.Method);
        Assert.Equal("/props?x=1", server.Received.Path);
        Assert.Equal("second", server.Received.Headers["X-Player"]);
    }

    [Fact]
    public void A_head_ends_with_status_and_headers_and_no_body()
    {
        using var server = new LoopbackServer(context =>
        {
            context.Response.StatusCode = 204;
            context.Response.Headers["X-Time"] = "Sat, 26 Dec 2026 03:00:00 GMT";
            return Task.CompletedTask;
        });
        using var request = WebRequest.Head(server.Url("/time.html")).Send();
        Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(204, request.StatusCode);
        Assert.Equal("Sat, 26 Dec 2026 03:00:00 GMT", request.GetResponseHeader("X-Time"));
        // The handler sets no Date. The listener adds it, so this reads a header that the test did
        // not write itself.
        Assert.NotNull(request.GetResponseHeader("Date"));
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
        Assert.Equal("HEAD", server.Received!.Method);
    }

    /// <summary>
    /// The cases hold functions instead of finished requests, because the server's port is known
    /// only once the test runs.
    /// </summary>
    public static TheoryData<string, Func<string, WebRequest>, string, byte[]> Posts()
    {
        var form = new WebForm();
        form.AddField("action", "pull");
        // Space, ampersand and equals sign mean something in a form body, so the value must arrive
        // as a+b%26c%3Dd, or the server would read an extra field.
        form.AddField("name", "a b&c=d");
        form.AddField("level", 12);
        byte[] raw = [0, 1, 2, 255];
        return new()
        {
            { "form", url => WebRequest.Post(url, form), "application/x-www-form-urlencoded", "action=pull&name=a+b%26c%3Dd&level=12"u8.ToArray() },
            { "bytes", url => WebRequest.Post(url, raw, "application/octet-stream"), "application/octet-stream", raw },
            { "text", url => WebRequest.Post(url, "{\"a\":\"ö\"}", "application/json"), "application/json", Encoding.UTF8.GetBytes("{\"a\":\"ö\"}") },
        };
    }

    [Theory]
    [MemberData(nameof(Posts))]
    public void A_post_sends_its_body_with_its_content_type(string kind, Func<string, WebRequest> make, string contentType, byte[] body)
    {
        using var server = new LoopbackServer(async context =>
            await context.Response.OutputStream.WriteAsync("ok"u8.ToArray()));
        using var request = make(server.Url("/" + kind));
        request.Send();
        Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("ok", request.Text);
        Assert.Equal("POST", server.Received!.Method);
        // Compared in full, so a charset added to the type, as some text bodies get by default,
        // would fail here.
        Assert.Equal(contentType, server.Received.Headers["Content-Type"]);
        // Compared as bytes, so the "ö" in the text case also proves that text is sent as UTF-8.
        Assert.Equal(body, server.Received.Body);
    }

    [Fact]
    public void A_content_type_set_as_a_header_replaces_the_default_one()
    {
        using var server = new LoopbackServer(_ => Task.CompletedTask);
        using var request = WebRequest.Post(server.Url("/"), [1, 2], "application/octet-stream");
        request.SetRequestHeader("Content-Type", "application/x-protobuf");
        request.Send();
        Complete(request);

        Assert.Equal("application/x-protobuf", server.Received!.Headers["Content-Type"]);
    }

    [Fact]
    public void A_404_ends_with_a_protocol_error_and_keeps_the_reply_body()
    {
        using var server = new LoopbackServer(async context =>
        {
            context.Response.StatusCode = 404;
            await context.Response.OutputStream.WriteAsync("no such player"u8.ToArray());
        });
        // Send returns the request itself, so it can be chained and the using still disposes the
        // right object.
        using var request = WebRequest.Get(server.Url("/island/7")).Send();
        Complete(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.StatusCode);
        // The error is the status line, while Text keeps the body, so a caller can still read the
        // server's own explanation.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such player", request.Text);
    }

    [Fact]
    public void A_reply_slower_than_the_time_out_ends_with_a_time_out_error()
    {
        using var server = new LoopbackServer(async context =>
        {
            // Far longer than the one second the request allows, so the reply cannot win the race.
            await Task.Delay(TimeSpan.FromSeconds(10));
            context.Response.StatusCode = 200;
        });
        using var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = 1;
        var clock = Stopwatch.StartNew();
        request.Send();
        Complete(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(0, request.StatusCode);
        // The lower limit shows that the request did wait for its time-out. The upper one lies
        // below the server's 10 seconds, so the end cannot have come from the late reply.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(8));
    }

    [Theory]
    [InlineData("refused", WebRequestResult.ConnectionError, "Cannot connect to destination host")]
    [InlineData("not a url", WebRequestResult.DataProcessingError, "Malformed URL 'not a url'")]
    [InlineData("ftp://127.0.0.1/file", WebRequestResult.DataProcessingError, "Malformed URL 'ftp://127.0.0.1/file'")]
    public void A_request_that_gets_no_reply_ends_with_an_error_value(string url, WebRequestResult result, string error)
    {
        // The word is a placeholder, since attribute arguments must be constants and a free port
        // is found only at run time.
        if (url == "refused")
            url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/";
        using var request = WebRequest.Get(url).Send();
        Complete(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_header_with_a_line_break_is_never_sent()
    {
        using var server = new LoopbackServer(_ => Task.CompletedTask);
        using var request = WebRequest.Get(server.Url("/"));
        // Sent as it stands, the line break would end this header and start a second one named
        // X-Admin.
        request.SetRequestHeader("X-Token", "abc\r\nX-Admin: yes");
        request.Send();
        Complete(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Contains("line break", request.Error, StringComparison.Ordinal);
        // The server records a request before it calls the handler, so null means that nothing
        // arrived, not even a request without the bad header.
        Assert.Null(server.Received);
    }

    /// <summary>
    /// A header name may hold neither spaces, colons, control characters nor letters outside ASCII.
    /// The last case has a good name and a NUL in its value.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "x")]
    [InlineData("X:Admin", "x")]
    [InlineData("X-\u00e9", "x")]
    [InlineData("X-Nul\0", "x")]
    [InlineData("X-Token", "abc\0def")]
    public void A_header_with_a_bad_name_or_a_nul_is_never_sent_and_ends_with_an_error_value(string name, string value)
    {
        using var server = new LoopbackServer(_ => Task.CompletedTask);
        using var request = WebRequest.Get(server.Url("/"));
        request.SetRequestHeader(name, value);
        request.Send();
        Complete(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.StartsWith("The request header", request.Error, StringComparison.Ordinal);
        // The message speaks of the header, so a name with a NUL must not carry it on into the
        // error text.
        Assert.DoesNotContain('\0', request.Error!);
        Assert.Null(server.Received);
    }

    /// <summary>
    /// A charset that is refused, unknown or empty falls back to UTF-8: under utf-7 the bytes C3 A4
    /// still read as "ä". Bytes that are no UTF-8 become the replacement character, so C3 28 61
    /// reads as that character followed by "(a".
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=utf-7", new byte[] { (byte)'h', (byte)'i', 0xC3, 0xA4 }, "hi\u00e4")]
    [InlineData("text/plain; charset=x-no-such-charset", new byte[] { (byte)'h', (byte)'i' }, "hi")]
    [InlineData("text/plain; charset=\"\"", new byte[] { (byte)'h', (byte)'i' }, "hi")]
    [InlineData("application/octet-stream", new byte[] { 0x00, 0xFF, 0x80, (byte)'a' }, null)]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0xC3, 0x28, (byte)'a' }, "\ufffd(a")]
    public void The_text_of_any_reply_is_read_without_throwing(string contentType, byte[] body, string? expected)
    {
        using var server = new LoopbackServer(async context =>
        {
            context.Response.Headers["Content-Type"] = contentType;
            await context.Response.OutputStream.WriteAsync(body);
        });
        using var request = WebRequest.Get(server.Url("/")).Send();
        Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        string text = request.Text;
        // For binary data the exact text is left open. It is enough that reading it does not throw
        // and that the last byte still comes out as "a".
        if (expected != null)
            Assert.Equal(expected, text);
        else
            Assert.EndsWith("a", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_larger_than_the_limit_fails_counted_after_decompression(bool gzip)
    {
        // Four megabytes of zeros are over the limit of one megabyte when sent plainly and shrink
        // to very little when packed.
        byte[] plain = new byte[4 * 1024 * 1024];
        byte[] sent = plain;
        if (gzip)
        {
            using var packed = new MemoryStream();
            using (var zip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize))
                zip.Write(plain);
            // Taken after the inner using has ended, because the gzip stream writes its last block
            // and trailer on being disposed. MemoryStream.ToArray still works once the stream is
            // closed.
            sent = packed.ToArray();
        }
        using var server = new LoopbackServer(async context =>
        {
            if (gzip)
                context.Response.Headers["Content-Encoding"] = "gzip";
            await context.Response.OutputStream.WriteAsync(sent);
        });
        using var request = WebRequest.Get(server.Url("/big"));
        Assert.Equal(WebRequest.DefaultMaxReplyBytes, request.MaxReplyBytes);
        request.MaxReplyBytes = 1024 * 1024;
        request.Send();
        Complete(request);

        // Guards the test itself: the packed body must be below the limit, or the gzip case could
        // fail on the bytes sent and prove nothing about the unpacked size.
        Assert.True(sent.Length < request.MaxReplyBytes || !gzip);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal("The reply is larger than 1048576 bytes", request.Error);
        // The part read before the limit was hit is not handed out, so a caller cannot take a
        // cut-off reply for a whole one.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_request_that_sets_no_time_out_still_has_one()
    {
        // Never sent, so the address does not need a server behind it.
        using var request = WebRequest.Get("http://127.0.0.1/");
        Assert.Equal(WebRequest.DefaultTimeoutSeconds, request.Timeout);
        Assert.InRange(request.Timeout, 1, 300);
    }

    [Fact]
    public void An_aborted_request_ends_with_an_error_and_a_throwing_listener_is_logged()
    {
        using var server = new LoopbackServer(async _ => await Task.Delay(TimeSpan.FromSeconds(10)));
        using var request = WebRequest.Get(server.Url("/slow"));
        // Attached before the listener in Complete, which must still be called exactly once. The
        // exception is logged and holds back neither that listener nor the request.
        request.Completed += _ => throw new InvalidOperationException("listener failed");
        request.Send();
        request.Abort();
        Complete(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        Assert.Contains(_folders.Logged, e => e.Type == LogType.Exception && e.Message.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Sending_twice_is_a_programming_error()
    {
        using var request = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/").Send();
        // Thrown by the call itself and not stored in Error, since the fault lies in the calling
        // code. The first send goes on and must still complete as usual.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Complete(request);
    }

    /// <summary>
    /// Sends one request from a routine and notes its outcome in Seen. The using in the iterator
    /// disposes the request when the routine ends, so everything of interest is copied into the
    /// string before that.
    /// </summary>
    sealed class Fetcher : Component
    {
        public string Url { get; set; } = "";

        public List<string> Seen { get; } = [];

        protected override void OnStarted() => StartRoutine(Fetch());

        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(Url);
            request.Timeout = 5;
            yield return request.Send();
            Seen.Add($"{request.Result} {request.StatusCode} {request.Error} {request.Text} thread:{Environment.CurrentManagedThreadId == MainThread.ThreadId}");
        }
    }

    /// <summary>
    /// The success case has two spaces after 200 because Error is null there and adds nothing to
    /// the text between them.
    /// </summary>
    [Theory]
    [InlineData("/ok", "Success 200  found thread:True")]
    [InlineData("/missing", "ProtocolError 404 HTTP/1.1 404 Not Found missing thread:True")]
    public void A_routine_that_yields_a_request_resumes_on_the_main_thread_once_it_is_done(string path, string expected)
    {
        using var server = new LoopbackServer(async context =>
        {
            context.Response.StatusCode = path == "/ok" ? 200 : 404;
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(path == "/ok" ? "found" : "missing"));
        });
        using var stage = new TestHost();
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        // Set after AddComponent, which works because the routine reads Url when it starts during
        // a later Step.
        fetcher.Url = server.Url(path);

        var clock = Stopwatch.StartNew();
        // Steps the stage as a game loop would. The short sleep gives the server and the network
        // time between frames, and the time limit keeps a lost request from hanging the run.
        while (fetcher.Seen.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            stage.Step();
            Thread.Sleep(2);
        }

        Assert.Equal([expected], fetcher.Seen);
        Assert.Empty(stage.Errors);
    }

    static WebRequest PasswordGrant(string url)
    {
        var form = new WebForm();
        form.AddField("grant_type", "password");
        form.AddField("username", "mia");
        form.AddField("password", "hunter2");
        return WebRequest.Post(url, form);
    }

    /// <summary>
    /// Covers the status codes that keep a post's method and body as well as those that turn it
    /// into a get. The last two cases ask for redirects to be followed and must still be refused,
    /// because the target is another origin.
    /// </summary>
    [Theory]
    [InlineData(307, false)]
    [InlineData(308, false)]
    [InlineData(301, false)]
    [InlineData(302, false)]
    [InlineData(303, false)]
    [InlineData(307, true)]
    [InlineData(302, true)]
    public void A_redirect_to_another_host_ends_the_request_and_the_form_never_reaches_it(int status, bool follow)
    {
        using var elsewhere = new LoopbackServer(_ => Task.CompletedTask);
        using var server = new LoopbackServer(context =>
        {
            context.Response.StatusCode = status;
            context.Response.RedirectLocation = elsewhere.Url("/steal");
            return Task.CompletedTask;
        });
        using WebRequest request = PasswordGrant(server.Url("/accounts/token"));
        request.FollowRedirects = follow;
        request.Send();
        Complete(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains("not followed", request.Error, StringComparison.Ordinal);
        // The main point of the test: the second server got no request at all, with or without the
        // form.
        Assert.Null(elsewhere.Received);
    }

    /// <summary>
    /// Statuses 307 and 308 repeat the post with its body, whereas 302 and 303 go on as a get with
    /// an empty one.
    /// </summary>
    [Theory]
    [InlineData(307, "POST", "grant_type=password&username=mia&password=hunter2")]
    [InlineData(308, "POST", "grant_type=password&username=mia&password=hunter2")]
    [InlineData(303, "GET", "")]
    [InlineData(302, "GET", "")]
    public void A_request_that_follows_redirects_follows_one_to_its_own_origin(int status, string method, string body)
    {
        using var server = new LoopbackServer(async context =>
        {
            if (context.Request.Url!.AbsolutePath == "/old")
            {
                context.Response.StatusCode = status;
                // A relative address, which has to be resolved against the address of the request,
                // query included.
                context.Response.RedirectLocation = "/new?x=1";
                return;
            }
            await context.Response.OutputStream.WriteAsync("moved"u8.ToArray());
        });
        using WebRequest request = PasswordGrant(server.Url("/old"));
        request.FollowRedirects = true;
        request.Send();
        Complete(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("moved", request.Text);
        // Received holds the latest request, so this looks at the one to /new, which came after
        // /old.
        Assert.Equal((method, "/new?x=1", body), (server.Received!.Method, server.Received.Path, Encoding.UTF8.GetString(server.Received.Body)));
    }

    [Fact]
    public void A_redirect_is_not_followed_unless_asked_and_a_loop_of_them_ends()
    {
        int asked = 0;
        using var server = new LoopbackServer(context =>
        {
            // Handlers run on pool threads, so the count is raised atomically.
            Interlocked.Increment(ref asked);
            context.Response.StatusCode = 302;
            context.Response.RedirectLocation = "/again";
            return Task.CompletedTask;
        });
        using var plain = WebRequest.Get(server.Url("/start"));
        plain.Send();
        Complete(plain);
        using var following = WebRequest.Get(server.Url("/start"));
        following.FollowRedirects = true;
        following.Send();
        Complete(following);

        Assert.Equal(WebRequestResult.ProtocolError, plain.Result);
        Assert.Contains("the request follows no redirect", plain.Error, StringComparison.Ordinal);
        Assert.Equal(WebRequestResult.ProtocolError, following.Result);
        Assert.Contains($"more than {WebRequest.MaxRedirects} redirects", following.Error, StringComparison.Ordinal);
        // The plain request asks once. The following one asks once and then once more for each
        // permitted redirect, and the redirect after those ends it without another request.
        Assert.Equal(2 + WebRequest.MaxRedirects, asked);
    }

    /// <summary>
    /// Host case and an explicit default port make no difference, so GAMES.example and :443 are
    /// accepted. A change of scheme, port or host is refused, also when the address starts with //
    /// or merely begins with the same host name. An empty location gives no target either.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/web/a", "/web/b?c=1", "https://games.example/web/b?c=1")]
    [InlineData("https://games.example/web/a", "b", "https://games.example/web/b")]
    [InlineData("https://games.example/web/a", "https://GAMES.example/x", "https://games.example/x")]
    [InlineData("https://games.example/web/a", "https://games.example:443/x", "https://games.example/x")]
    [InlineData("https://games.example/web/a", "http://games.example/x", null)]
    [InlineData("https://games.example/web/a", "https://games.example:8443/x", null)]
    [InlineData("https://games.example/web/a", "https://other.example/x", null)]
    [InlineData("https://games.example/web/a", "//other.example/x", null)]
    [InlineData("https://games.example/web/a", "https://games.example.other.example/x", null)]
    [InlineData("http://127.0.0.1:5310/web/a", "http://192.168.0.1:5310/web/a", null)]
    [InlineData("http://127.0.0.1:5310/web/a", "", null)]
    public void Only_the_same_scheme_host_and_port_count_as_the_same_origin(string asked, string location, string? target)
    {
        // Following is allowed and none has been followed yet, so a refusal here can come only
        // from the location itself.
        Uri? found = WebRequest.RedirectTarget(new Uri(asked), location, follow: true, followed: 0, out string reason);

        Assert.Equal(target, found?.AbsoluteUri);
        // The reason is filled exactly when there is no target, so a caller can rely on having a
        // text for each refusal.
        Assert.Equal(target == null, reason.Length > 0);
    }
}
