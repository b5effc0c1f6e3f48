/*
 * Checks that a write the server has acknowledged is still in the database after the process is
 * killed. Each round starts a server process on the same file, lets writers post purchase intents
 * and island grids, and kills it while they run. Acknowledged records what was confirmed, and
 * those records outlast the rounds. After the last kill the test opens the database itself and
 * compares. Writers of one round must end before the next begins, because they share the same
 * arrays.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace DunmereServer.Tests;

/// <summary>The server program killed (SIGKILL) in the middle of a burst of writes, again and again, on one database.</summary>
public class KillTests(ITestOutputHelper output)
{
    const int Kills = 20;
    const int IntentWriters = 8;
    static readonly string[] Scenes = ["MainIsland", "Mediterranean", "Snow", "Forest", "Farmer", "Archipelago", "Luxury", "Organic"];

    /// <summary>
    /// Runs the server as a process of its own, since a kill inside the test's process would end
    /// the test as well.
    /// </summary>
    sealed class ServerProcess : IDisposable
    {
        readonly Process _process;

        public ServerProcess(string database)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "Dunmere.Server.dll"), "--port", "0", "--db", database })
                start.ArgumentList.Add(argument);
            _process = Process.Start(start)!;
            // Error output is read and thrown away; left unread, a full pipe would block the
            // server.
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            // Port 0 lets the system pick a free port, so the address is known only from this
            // first line. Split at spaces, its fourth word is the URL, and what stands before
            // "/web/" is the address. The read also waits until the server has printed the line.
            string line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server ended before it listened");
            // "Dunmere server on http://127.0.0.1:PORT/web/, database ..."
            Address = line.Split(' ')[3].Split("/web/")[0];
        }

        public string Address { get; }

        public void Kill()
        {
            _process.Kill();
            // The next round opens the same database, so the old process must be gone first.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // After a normal round the process has already ended; this covers a test that fails in
            // mid-round.
            if (!_process.HasExited)
                Kill();
            _process.Dispose();
        }
    }

    [Fact]
    public async Task Writes_the_server_acknowledged_survive_it_being_killed_in_the_middle_of_a_burst()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string database = Path.Combine(folder, "server.db");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var intents = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The highest grid number acknowledged for each scene, while the next array holds the last
        // number sent. Both carry on through the rounds, so a scene's numbers only grow.
        var islands = new long[Scenes.Length];
        var sequence = new long[Scenes.Length];
        string install = "";
        string token = "";
        try
        {
            for (int round = 0; round < Kills; round++)
            {
                using var server = new ServerProcess(database);
                // Registered once: later rounds use the same install and token, which the database
                // has kept through the kills.
                if (round == 0)
                    (install, token) = await InstallToken(http, server.Address);
                using var stop = new CancellationTokenSource();
                var writers = new List<Task>();
                for (int w = 0; w < IntentWriters; w++)
                {
                    // The loop variable is shared by the tasks' closures, so each task needs its
                    // own copy.
                    int writer = w;
                    writers.Add(Task.Run(async () =>
                    {
                        for (int n = 0; !stop.IsCancellationRequested; n++)
                        {
                            // Round, writer and counter make the item unique, as in "r3-w5-12", so
                            // that each acknowledged one can be looked for by name.
                            string item = string.Create(CultureInfo.InvariantCulture, $"r{round}-w{writer}-{n}");
                            if (await Acknowledged(http, server.Address + "/web/rova-loc/api.php",
                                new FormUrlEncodedContent([new("uid", "killer"), new("action", "purchase_intent"), new("item", item)])))
                                intents.Add(item);
                        }
                    }));
                }
                for (int s = 0; s < Scenes.Length; s++)
                {
                    int scene = s;
                    // One writer per island: its grids are committed in the order they were acknowledged.
                    writers.Add(Task.Run(async () =>
                    {
                        while (!stop.IsCancellationRequested)
                        {
                            // Counted before sending, so a number whose reply was lost is not used
                            // again. No lock is needed, as one task at a time owns the slot.
                            long next = ++sequence[scene];
                            var grid = new StringContent(new JsonObject { ["0,0"] = "seq-" + next.ToString(CultureInfo.InvariantCulture) }.ToJsonString());
                            if (await Acknowledged(http, $"{server.Address}/islands/islands/{install}/{Scenes[scene]}?access_token={token}", grid))
                                islands[scene] = next;
                        }
                    }));
                }
                // Killed once the burst runs, at a different moment of each (a fixed spread, so that a failure can be run again).
                int before = intents.Count;
                var started = Stopwatch.StartNew();
                // Waits for 50 new acknowledgements, but no longer than ten seconds, so a server
                // that answers nothing cannot hang the round.
                while (intents.Count < before + 50 && started.Elapsed < TimeSpan.FromSeconds(10))
                    await Task.Delay(5);
                // The remainder is taken before the 50 is added: rounds 0 to 3 wait 50, 147, 244
                // and 91 milliseconds, and no round waits longer than 299.
                await Task.Delay(50 + round * 97 % 250);
                // Killed before the writers are told to stop, so that requests are still under way
                // when the process dies.
                server.Kill();
                stop.Cancel();
                await Task.WhenAll(writers);
            }

            using var connection = new SqliteConnection("Data Source=" + database + ";Pooling=False");
            connection.Open();
            Assert.Equal("ok", new SqliteCommand("PRAGMA integrity_check", connection).ExecuteScalar());
            var kept = new HashSet<string>(StringComparer.Ordinal);
            using (SqliteDataReader reader = new SqliteCommand("SELECT item FROM purchase_intents", connection).ExecuteReader())
            {
                while (reader.Read())
                    kept.Add(reader.GetString(0));
            }
            // With 20 kills this asks for more than 400 acknowledged intents; with few or none,
            // the check below would pass without proving much.
            Assert.True(intents.Count > 20 * Kills, $"only {intents.Count} writes were acknowledged");
            // Checked in one direction only: a row may be stored although the kill cut off its
            // reply.
            Assert.DoesNotContain(intents, item => !kept.Contains(item));
            output.WriteLine($"{Kills} kills: {intents.Count} purchase intents and {islands.Sum()} island grids acknowledged, none lost");
            for (int s = 0; s < Scenes.Length; s++)
            {
                using var read = new SqliteCommand("SELECT grid FROM islands WHERE install_id = $id AND scene = $scene", connection);
                read.Parameters.AddWithValue("$id", install);
                read.Parameters.AddWithValue("$scene", Scenes[s]);
                // A grid {"0,0":"seq-12"} gives 12 once the four characters "seq-" are dropped. A
                // scene without a row counts as 0, which passes only if none of its grids was
                // acknowledged.
                long stored = read.ExecuteScalar() is string grid ? long.Parse(((string)JsonNode.Parse(grid)!["0,0"]!)[4..], CultureInfo.InvariantCulture) : 0;
                // With 41 acknowledged, a stored 42 is fine, since it was committed but its reply
                // was lost; a stored 40 means a lost write.
                Assert.True(stored >= islands[s], $"{Scenes[s]}: grid {stored} kept, {islands[s]} had been acknowledged");
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Whether the server answered the write with success; a write cut off by the kill is no acknowledgement.</summary>
    static async Task<bool> Acknowledged(HttpClient http, string address, HttpContent content)
    {
        // The client reports its own ten-second timeout as a cancelled task, so a reply that is
        // too slow also counts as not acknowledged. Returning false keeps the writer's loop going
        // until it is told to stop.
        try
        {
            using HttpResponseMessage reply = await http.PostAsync(address, content);
            await reply.Content.ReadAsByteArrayAsync();
            return reply.IsSuccessStatusCode;
        }
        // A connection the kill cut between its connect and its first byte can surface as the bare socket error.
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Registers an install, then logs in to the game states service with the id and secret from
    /// the reply. The token is escaped because the island writer puts it in a query string.
    /// </summary>
    static async Task<(string Install, string Token)> InstallToken(HttpClient http, string address)
    {
        using HttpResponseMessage registered = await http.PostAsync(address + "/accounts/installs",
            new StringContent("""{"gameId": "koralune-local"}""", System.Text.Encoding.UTF8, "application/json"));
        JsonNode install = JsonNode.Parse(await registered.Content.ReadAsStringAsync())!;
        using HttpResponseMessage login = await http.PostAsync(address + "/accounts/login/gamestates", new FormUrlEncodedContent(
            [new("grant_type", "password"), new("username", (string)install["vegId"]!), new("password", (string)install["secret"]!), new("scope", "read-write")]));
        return ((string)install["vegId"]!, Uri.EscapeDataString((string)JsonNode.Parse(await login.Content.ReadAsStringAsync())!["access_token"]!));
    }
}
