using DunmereServer.Testing;
using Microsoft.Extensions.Logging;

namespace DunmereServer.Tests;

/// <summary>The server started in-process on a free loopback port with a fresh database, and a client for it.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    LoopbackServer _server = null!;

    ServerFixture()
    {
    }

    public ManualClock Clock { get; } = new();

    public CapturedLog Log { get; } = new();

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string DatabasePath => _server.DatabasePath;

    public ServerOptions Options => _server.Options;

    public GameDatabase Database { get; private set; } = null!;

    /// <summary>"http://127.0.0.1:port/web/rova-loc/"; pages are appended.</summary>
    public string PageBase => Address + ServerOptions.WebPrefix + "/rova-loc/";

    public string Address => _server.Address;

    /// <summary>Starts the server; <paramref name="prepare"/> may first put a database file of its own at the path it is given.</summary>
    public static async Task<ServerFixture> Start(Func<ServerOptions, ServerOptions>? configure = null, Action<string>? prepare = null)
    {
        var fixture = new ServerFixture();
        fixture._server = await LoopbackServer.StartAsync(
            path =>
            {
                var options = new ServerOptions { Port = 0, DatabasePath = path, Clock = fixture.Clock };
                return configure?.Invoke(options) ?? options;
            },
            logging => logging.AddProvider(fixture.Log).SetMinimumLevel(LogLevel.Information),
            prepare);
        fixture.Database = new GameDatabase(fixture.DatabasePath);
        return fixture;
    }

    /// <summary>Stops the server and starts a new one on the same database file.</summary>
    public async Task Restart()
    {
        await _server.RestartAsync();
        Database = new GameDatabase(DatabasePath);
    }

    public Task<HttpResponseMessage> Post(string page, params (string Name, string Value)[] fields) =>
        Http.PostAsync(PageBase + page, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));

    /// <summary>Posts and returns the status and the reply text.</summary>
    public async Task<(int Status, string Text)> Send(string page, params (string Name, string Value)[] fields)
    {
        using HttpResponseMessage response = await Post(page, fields);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Pulls as the device (with any further fields) and returns the reply's lines as a dictionary.</summary>
    public async Task<Dictionary<string, string>> Pull(string uid, params (string Name, string Value)[] extra)
    {
        (int status, string text) = await Send("userprops.php", [("uid", uid), ("userKey", ""), ("userId", "-1"), .. extra]);
        Assert.Equal(200, status);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(" = ", 2))
            .ToDictionary(p => p[0], p => p[1]);
    }

    public Task<(int Status, string Text)> Api(string uid, string action, params (string Name, string Value)[] extra) =>
        Send("api.php", [("uid", uid), ("userKey", ""), ("userId", "-1"), ("action", action), .. extra]);

    /// <summary>Runs an operator verb against the server's database; fails the test when it fails.</summary>
    public string Operator(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = OperatorCommands.Run(args, Database, Clock, output, error);
        Assert.True(code == 0, error.ToString());
        return output.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
    }
}
