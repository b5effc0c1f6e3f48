using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;

namespace DunmereTests.Core;

/// <summary>An HTTP server on 127.0.0.1 and a free port that answers every request with the test's handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly HttpListener _listener;
    readonly Action<HttpListenerRequest, HttpListenerResponse> _handle;
    readonly List<Received> _received = [];

    public LoopbackHttpServer(Action<HttpListenerRequest, HttpListenerResponse> handle)
    {
        _handle = handle;
        (_listener, Port) = Listen();
        _ = Task.Run(Serve);
    }

    /// <summary>What one request carried.</summary>
    public sealed record Received(string Method, string Path, string Body);

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", the form a server-address setting takes.</summary>
    public string Address => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (_received)
                return [.. _received];
        }
    }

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

    /// <summary>Reads a URL-encoded form body into its fields, in order.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        NameValueCollection fields = System.Web.HttpUtility.ParseQueryString(body);
        return [.. fields.AllKeys.Select(k => new KeyValuePair<string, string>(k!, fields[k]!))];
    }

    public void Dispose() => _listener.Close();

    async Task Serve()
    {
        while (_listener.IsListening)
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
            try
            {
                using var reader = new StreamReader(context.Request.InputStream);
                string body = await reader.ReadToEndAsync();
                lock (_received)
                    _received.Add(new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, body));
                _handle(context.Request, context.Response);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
                // The client went away or the server stopped.
            }
        }
    }
}
