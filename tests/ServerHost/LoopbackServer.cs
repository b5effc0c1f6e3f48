using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace DunmereServer.Testing;

/// <summary>
/// The game server started in this process on a free loopback port, its database in a fresh folder of
/// its own that goes when the server is disposed.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable, IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "dunmere-server-" + Guid.NewGuid().ToString("N"));
    readonly Action<ILoggingBuilder> _logging;
    WebApplication? _app;

    LoopbackServer(Action<ILoggingBuilder> logging)
    {
        _logging = logging;
        Directory.CreateDirectory(_folder);
    }

    /// <summary>The database file, in the server's folder.</summary>
    public string DatabasePath => Path.Combine(_folder, "server.db");

    /// <summary>The options the server runs with, made by the caller for <see cref="DatabasePath"/>.</summary>
    public ServerOptions Options { get; private set; } = null!;

    /// <summary>The server's address without a path ("http://127.0.0.1:port").</summary>
    public string Address { get; private set; } = "";

    /// <summary>
    /// Starts a server with the options <paramref name="options"/> makes for the database path (port 0,
    /// so the system picks a free one); <paramref name="prepare"/> may first put a database file of its own
    /// at that path, and <paramref name="logging"/> says where the server's log goes.
    /// </summary>
    public static async Task<LoopbackServer> StartAsync(Func<string, ServerOptions> options, Action<ILoggingBuilder> logging, Action<string>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var server = new LoopbackServer(logging);
        prepare?.Invoke(server.DatabasePath);
        server.Options = options(server.DatabasePath);
        if (server.Options.Port != 0)
            throw new ArgumentException("A test server takes a free port: its options' port must be 0.", nameof(options));
        await server.Launch();
        return server;
    }

    /// <summary>As <see cref="StartAsync"/>, waiting for the start.</summary>
    public static LoopbackServer Start(Func<string, ServerOptions> options, Action<ILoggingBuilder> logging) =>
        StartAsync(options, logging).GetAwaiter().GetResult();

    /// <summary>Stops the server and starts it again on the same database (and a port chosen anew).</summary>
    public async Task RestartAsync()
    {
        await Stop();
        await Launch();
    }

    /// <summary>As <see cref="RestartAsync"/>, waiting for it.</summary>
    public void Restart() => RestartAsync().GetAwaiter().GetResult();

    /// <summary>Whether the server answers now.</summary>
    public bool IsRunning => _app != null;

    /// <summary>Stops the server, as its machine going away would; stopping a stopped server does nothing.</summary>
    public void Pause() => Stop().GetAwaiter().GetResult();

    /// <summary>
    /// Starts a paused server again, with the options <paramref name="options"/> makes for its port and
    /// database: on the address a running game already holds. Starting a running server does nothing.
    /// </summary>
    public void Resume(Func<int, string, ServerOptions> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_app != null)
            return;
        Options = options(new Uri(Address).Port, DatabasePath);
        Launch().GetAwaiter().GetResult();
    }

    async Task Launch()
    {
        _app = GameServer.Build(Options, _logging);
        await _app.StartAsync();
        Address = GameServer.Address(_app);
    }

    async Task Stop()
    {
        if (_app == null)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the system's cache is left to the temp folder's cleaner.
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
