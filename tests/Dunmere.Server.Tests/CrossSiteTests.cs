/*
 * Checks which Host and Origin headers the server accepts, and when its download test modes can be
 * switched on. The tests start a server of their own, send requests through Post and compare the
 * status. Where a refused request could have left a trace, they also look for it: a player row in
 * the database, or a download that no longer arrives whole.
 */
using System.Text;

namespace DunmereServer.Tests;

/// <summary>A web page in a browser gets nothing done on the server: only its own host names are answered, other sites' requests are refused, test modes are off.</summary>
public class CrossSiteTests
{
    /// <summary>
    /// The theory data is written before a server has its port, so PORT in a host and ADDRESS in an
    /// origin are filled in here. With a server on port 5000, "localhost:PORT" is sent as
    /// "localhost:5000". A null host or origin leaves that header as the client would send it.
    /// </summary>
    static async Task<int> Post(ServerFixture server, string path, HttpContent content, string? host = null, string? origin = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Address + path) { Content = content };
        if (host != null)
            request.Headers.Host = host.Replace("PORT", new Uri(server.Address).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (origin != null)
            request.Headers.Add("Origin", origin.Replace("ADDRESS", server.Address, StringComparison.Ordinal));
        using HttpResponseMessage reply = await server.Http.SendAsync(request);
        return (int)reply.StatusCode;
    }

    static FormUrlEncodedContent PullForm(string uid) => new([new("uid", uid)]);

    public static TheoryData<string, int> Hosts => new()
    {
        { "127.0.0.1:PORT", 200 },
        { "localhost:PORT", 200 },
        { "LOCALHOST", 200 },
        { "[::1]:PORT", 200 },
        { "rebound.example:PORT", 400 },
        { "127.0.0.1.nip.example", 400 },
        { "192.168.1.20:PORT", 400 },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task Only_the_configured_host_names_are_answered(string host, int status)
    {
        await using ServerFixture server = await ServerFixture.Start();

        Assert.Equal(status, await Post(server, "/web/rova-loc/userprops.php", PullForm("device"), host: host));
        // A refused request must also have been stopped before it created the player.
        Assert.Equal(status == 200 ? 1 : 0, server.Database.Count("players"));
    }

    [Fact]
    public async Task Another_host_name_is_answered_once_it_is_configured()
    {
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, AllowedHosts = ["games.example"],
        });

        Assert.Equal(200, await Post(server, "/web/rova-loc/userprops.php", PullForm("a"), host: "games.example"));
        // Configured names take the place of the loopback ones: the address that the default
        // options answer is refused here.
        Assert.Equal(400, await Post(server, "/web/rova-loc/userprops.php", PullForm("b"), host: "127.0.0.1:PORT"));
    }

    /// <summary>
    /// A null origin sends no header, as programs other than browsers do, while the text "null" is
    /// what a browser sends for a page without a usable origin. The localhost row differs from the
    /// server's address in its port, which is enough to be refused.
    /// </summary>
    public static TheoryData<string?, string, int> Origins => new()
    {
        { null, "form", 200 },
        { "ADDRESS", "form", 200 },
        { "ADDRESS/", "form", 200 },
        { "https://attacker.example", "form", 403 },
        { "null", "form", 403 },
        { "http://localhost:1", "form", 403 },
        { "https://attacker.example", "text", 403 },
        { "http://127.0.0.1.attacker.example", "text", 403 },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public async Task A_request_from_another_sites_page_is_refused(string? origin, string kind, int status)
    {
        // The text kind carries JSON labelled text/plain, a type that a browser lets a page post
        // to another site without asking that site first.
        await using ServerFixture server = await ServerFixture.Start();
        HttpContent content = kind == "form"
            ? PullForm("device")
            : new StringContent("""{"gameId": "koralune-local"}""", Encoding.UTF8, "text/plain");
        string path = kind == "form" ? "/web/rova-loc/userprops.php" : "/accounts/installs";

        Assert.Equal(status, await Post(server, path, content, origin: origin));
        if (kind == "form")
            Assert.Equal(status == 200 ? 1 : 0, server.Database.Count("players"));
    }

    /// <summary>A content folder serving one download of 4 KB.</summary>
    sealed class ServedFile : IDisposable
    {
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "dunmere-served-" + Guid.NewGuid().ToString("N"));

        public ServedFile()
        {
            Directory.CreateDirectory(Path.Combine(Folder, "dlc"));
            File.WriteAllBytes(Path.Combine(Folder, "dlc", "island.bin"), new byte[4096]);
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public async Task Download_test_modes_are_served_only_by_a_server_started_for_tests()
    {
        // Declared before the server, so it is disposed after it and the folder outlives the
        // server that reads from it.
        using var served = new ServedFile();
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, ContentFolder = served.Folder,
        });

        Assert.Equal(404, await Post(server, "/dlc/test-mode?mode=stall", new StringContent("")));
        // If the stall had taken effect despite the 404, this limit would fail the test instead of
        // leaving it to hang.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        byte[] whole = await server.Http.GetByteArrayAsync(server.Address + "/dlc/island.bin", timeout.Token);
        Assert.Equal(4096, whole.Length);
    }

    [Fact]
    public async Task A_server_started_for_tests_sets_its_test_modes()
    {
        using var served = new ServedFile();
        await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions
        {
            Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, ContentFolder = served.Folder, TestModes = true,
        });

        // With count=1 the mode is spent on one download: the next one gets the 500, and the last
        // one in this test is whole again.
        Assert.Equal(200, await Post(server, "/dlc/test-mode?mode=500&count=1", new StringContent("")));
        using HttpResponseMessage failed = await server.Http.GetAsync(server.Address + "/dlc/island.bin");
        Assert.Equal(500, (int)failed.StatusCode);
        // Even with test modes on, another site's page may not set them. The full download below
        // shows that this stall was not applied.
        Assert.Equal(403, await Post(server, "/dlc/test-mode?mode=stall", new StringContent("", Encoding.UTF8, "text/plain"), origin: "https://attacker.example"));
        Assert.Equal(4096, (await server.Http.GetByteArrayAsync(server.Address + "/dlc/island.bin")).Length);
    }
}
