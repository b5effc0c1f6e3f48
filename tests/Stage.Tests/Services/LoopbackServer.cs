using System.Net;
using System.Net.Sockets;

namespace Stage.Tests.Services;

/// <summary>An HTTP server on 127.0.0.1 and a free port that answers with the test's handler.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener;
    readonly Func<HttpListenerContext, Task> _handle;
    readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        (_listener, Port) = Listen();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The last request as it arrived: method, path, headers and body.</summary>
    public ReceivedRequest? Received { get; private set; }

    /// <summary>
    /// A started listener on a free port. Between probing a port and binding it another process (a build, a
    /// second test run) can take it, so a port that will not bind is given up for a fresh one.
    /// </summary>
    static (HttpListener Listener, int Port) Listen()
    {
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
            }
        }
    }

    /// <summary>A port that nothing listens on, found by binding and releasing it.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    using var body = new MemoryStream();
                    await context.Request.InputStream.CopyToAsync(body);
                    Received = new ReceivedRequest(
                        context.Request.HttpMethod,
                        context.Request.Url!.PathAndQuery,
                        context.Request.Headers.AllKeys.ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase),
                        body.ToArray());
                    await _handle(context);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    // The client went away (a time-out test) or the server stopped.
                }
            });
        }
    }
}
