extern alias server;
using DunmereServer.Testing;
using Microsoft.Extensions.Logging;
using server::DunmereServer;

namespace DunmereTests.Online;

/// <summary>The game server started in this process on a free loopback port with a fresh database.</summary>
public sealed class InProcessGameServer : IDisposable
{
    readonly LoopbackServer _server;
    readonly string? _contentFolder;

    public InProcessGameServer(string? contentFolder = null)
    {
        _contentFolder = contentFolder;
        _server = LoopbackServer.Start(path => OptionsFor(0, path, contentFolder), logging => logging.ClearProviders());
        Database = new GameDatabase(Options.DatabasePath);
    }

    public ServerOptions Options => _server.Options;

    public GameDatabase Database { get; }

    /// <summary>The game web service's address, as its setting takes it.</summary>
    public string WebServiceAddress => Address + ServerOptions.WebPrefix;

    /// <summary>The server's address without a path ("http://127.0.0.1:port").</summary>
    public string Address => _server.Address;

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

    /// <summary>Whether the server answers now (it was not stopped, or was started again).</summary>
    public bool IsRunning => _server.IsRunning;

    /// <summary>Stops the server and starts it again on the same database (and port number chosen anew).</summary>
    public void Restart() => _server.Restart();

    /// <summary>
    /// Stops the server, as its machine going away would: a game talking to it finds no connection until
    /// <see cref="Start"/>. Stopping a stopped server does nothing.
    /// </summary>
    public void Stop() => _server.Pause();

    /// <summary>Starts a stopped server again on the same database and the same address, which a running game already holds.</summary>
    public void Start() => _server.Resume((port, database) => OptionsFor(port, database, _contentFolder));

    // Started for tests: the download tests set the content server's test modes.
    static ServerOptions OptionsFor(int port, string database, string? contentFolder) => contentFolder == null
        ? new ServerOptions { Port = port, DatabasePath = database, TestModes = true }
        : new ServerOptions { Port = port, DatabasePath = database, ContentFolder = contentFolder, TestModes = true };

    public void Dispose() => _server.Dispose();
}
