extern alias server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using server::DunmereServer;

namespace DunmereTests.Online;

/// <summary>The game server started in this process on a free loopback port with a fresh database.</summary>
public sealed class InProcessGameServer : IDisposable
{
    readonly Core.TempFolder _folder = new();
    WebApplication _app;

    public InProcessGameServer(string? contentFolder = null)
    {
        // Started for tests: the download tests set the content server's test modes.
        Options = new ServerOptions { Port = 0, DatabasePath = Path.Combine(_folder.Path, "server.db"), TestModes = true };
        if (contentFolder != null)
            Options = new ServerOptions { Port = 0, DatabasePath = Options.DatabasePath, ContentFolder = contentFolder, TestModes = true };
        Database = new GameDatabase(Options.DatabasePath);
        _app = Launch();
    }

    public ServerOptions Options { get; }

    public GameDatabase Database { get; }

    /// <summary>The game web service's address, as its setting takes it.</summary>
    public string WebServiceAddress { get; private set; } = "";

    /// <summary>The server's address without a path ("http://127.0.0.1:port").</summary>
    public string Address { get; private set; } = "";

    /// <summary>
    /// An install's "online.properties" that points every service the game talks to at this server, as a
    /// player points an install at a server of their own.
    /// </summary>
    public string OnlineProperties =>
        string.Concat(new[] { ("game_web_service", "/web"), ("cloud_api", "/cloud"), ("playername_service", "/accounts"), ("leaderboard_service", "/leaderboards"),
            ("visiting_islands_service", "/islands"), ("message_service", "/messages"), ("friends_service", "/friends"), ("analytics_collector", "/analytics"),
            ("consent_api", "/consent"), ("promotion_api", "/promotion"), ("dlc_service", "/dlc") }
            .Select(s => $"{s.Item1} = {Address}{s.Item2}\n"));

    /// <summary>Runs an operator verb; fails the test when it fails.</summary>
    public void Operator(params string[] args)
    {
        var error = new StringWriter();
        Assert.True(RunOperator(args, error) == 0, error.ToString());
    }

    /// <summary>Runs an operator verb and gives its exit code, its complaints written to <paramref name="error"/>.</summary>
    public int RunOperator(string[] args, TextWriter error) => OperatorCommands.Run(args, Database, TimeProvider.System, TextWriter.Null, error);

    /// <summary>Stops the server and starts it again on the same database (and port number chosen anew).</summary>
    public void Restart()
    {
        Stop();
        _app = Launch();
    }

    WebApplication Launch()
    {
        WebApplication app = GameServer.Build(Options, logging => logging.ClearProviders());
        app.StartAsync().GetAwaiter().GetResult();
        Address = GameServer.Address(app);
        WebServiceAddress = Address + ServerOptions.WebPrefix;
        return app;
    }

    void Stop()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }
}
