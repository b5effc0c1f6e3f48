/*
 * Serves POSTs one at a time on a background task that runs from the constructor until Dispose
 * closes the listener. The test thread sets Status and reads Batches while that task runs, so the
 * list is locked and the status volatile. Paths other than /events get 404 and leave no batch.
 */
using System.Net;
using DunmereTests.Core;

namespace DunmereTests.Analytics;

/// <summary>A collector on 127.0.0.1 that decodes every batch it is posted and answers with the status the test sets.</summary>
public sealed class CollectorServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly List<VMAnalyticsContainer> _batches = [];

    public CollectorServer()
    {
        int port = LoopbackHttpServer.FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        Address = $"http://127.0.0.1:{port}/";
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    public volatile int Status = 200;

    public IReadOnlyList<VMAnalyticsContainer> Batches
    {
        get
        {
            // Hands out a copy, so a test can go through it while further batches arrive.
            lock (_batches)
                return [.. _batches];
        }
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
                // Closing the listener makes the pending wait throw, which is how the task ends.
                return;
            }
            try
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                if (context.Request.Url!.AbsolutePath == "/events")
                {
                    // Stored before the answer goes out and whatever Status says, so a client that
                    // has its answer finds its batch here, even a refused one.
                    lock (_batches)
                        _batches.Add(VMAnalyticsContainer.Parser.ParseFrom(body.ToArray()));
                    context.Response.StatusCode = Status;
                }
                else
                {
                    context.Response.StatusCode = 404;
                }
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
                // The client went away or the server stopped.
            }
        }
    }
}
