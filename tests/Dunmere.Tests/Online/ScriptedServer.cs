using System.Net;
using DunmereTests.Core;

namespace DunmereTests.Online;

/// <summary>A loopback server that answers each pull with the next scripted reply (the last one repeats).</summary>
public sealed class ScriptedServer : IDisposable
{
    readonly Queue<(int Status, string Body)> _replies = new();
    (int Status, string Body) _last = (200, "userKey = KEY\n");
    readonly LoopbackHttpServer _server;

    public ScriptedServer()
    {
        _server = new LoopbackHttpServer(Answer);
    }

    public string Address => _server.Address;

    public int Count => _server.Requests.Count;

    public IReadOnlyList<LoopbackHttpServer.Received> Requests => _server.Requests;

    /// <summary>Seconds each answer is held back (a hung server).</summary>
    public double Delay { get; set; }

    /// <summary>Answers wait while this is reset, so a test can look at what shows before a reply comes.</summary>
    public ManualResetEventSlim Open { get; } = new(initialState: true);

    public ScriptedServer Then(int status, string body)
    {
        lock (_replies)
            _replies.Enqueue((status, body));
        return this;
    }

    void Answer(HttpListenerRequest request, HttpListenerResponse response)
    {
        (int status, string body) reply;
        lock (_replies)
            reply = _last = _replies.Count > 0 ? _replies.Dequeue() : _last;
        if (Delay > 0)
            Thread.Sleep(TimeSpan.FromSeconds(Delay));
        Open.Wait(TimeSpan.FromSeconds(30));
        response.StatusCode = reply.status;
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(reply.body);
        response.OutputStream.Write(bytes);
    }

    public void Dispose()
    {
        Open.Set();
        _server.Dispose();
        Open.Dispose();
    }
}
