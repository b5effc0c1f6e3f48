using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace DunmereServer.Tests;

/// <summary>The server started in-process on a free loopback port with a fresh database, and a client for it.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "dunmere-server-tests-" + Guid.NewGuid().ToString("N"));
    WebApplication _app = null!;

    ServerFixture()
    {
    }

    public ManualClock Clock { get; } = new();

    public CapturedLog Log { get; } = new();

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string DatabasePath => Path.Combine(_folder, "server.db");

    public ServerOptions Options { get; private set; } = null!;

    public GameDatabase Database { get; private set; } = null!;

    /// <summary>"http://127.0.0.1:port/web/rova-loc/"; pages are appended.</summary>
    public string PageBase => Address + ServerOptions.WebPrefix + "/rova-loc/";

    public string Address { get; private set; } = "";

    /// <summary>Starts the server; <paramref name="prepare"/> may first put a database file of its own at the path it is given.</summary>
    public static async Task<ServerFixture> Start(Func<ServerOptions, ServerOptions>? configure = null, Action<string>? prepare = null)
    {
        var fixture = new ServerFixture();
        Directory.CreateDirectory(fixture._folder);
        prepare?.Invoke(fixture.DatabasePath);
        var options = new ServerOptions { Port = 0, DatabasePath = fixture.DatabasePath, Clock = fixture.Clock };
        fixture.Options = configure?.Invoke(options) ?? options;
        await fixture.Launch();
        return fixture;
    }

    /// <summary>Stops the server and starts a new one on the same database file.</summary>
    public async Task Restart()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Launch();
    }

    async Task Launch()
    {
        _app = GameServer.Build(Options, logging => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Information));
        await _app.StartAsync();
        Address = GameServer.Address(_app);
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
        await _app.StopAsync();
        await _app.DisposeAsync();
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
}
