/*
 * Starts the game server inside this process on a temporary database, loads it with concurrent
 * HTTP clients and prints throughput, latency and processor time against fixed targets. Run reads
 * the arguments and blocks on Measure, which seeds one install, token and island, starts the
 * server, warms up each phase and then times the phases in turn. RunPhase drives the clients
 * through a phase's request delegate and reduces their latencies to one Figures record. Seeding
 * comes before the first read, and the folder is deleted only after the server has stopped.
 */
extern alias server;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using server::DunmereServer;

/// <summary>
/// The game server under load: 32 loopback clients at once read one island, write one island, and ask a
/// plain endpoint of the same server for a reply of the island's size (the floor: what the web stack
/// alone answers). Each phase runs for a fixed time or until a fixed number of requests, whichever ends
/// first; the phases are interleaved over several runs, and each figure is printed as min/median/max,
/// with the processor time of this process (the clients' and the server's) per request.
/// </summary>
internal static class ServerBenchmark
{
    const int Clients = 32;
    const int MaxRequestsPerPhase = 4_000_000;
    const string Scene = "MainIsland";

    /// <summary>
    /// Both arguments are optional, but text that is not a number throws. At least one run is
    /// needed, since Spread and Median index into their values.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        return Measure(TimeSpan.FromSeconds(seconds), runs).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Request gets the shared client and the request's number, which counts from 1 within a phase.
    /// It reports a failed request by throwing HttpRequestException.
    /// </summary>
    sealed record Phase(string Name, Func<HttpClient, int, Task> Request);

    /// <summary>
    /// PerSecond and both percentiles include failed requests, so they are only meaningful beside
    /// Failures. P50 and P99 are in milliseconds.
    /// </summary>
    sealed record Figures(double PerSecond, double P50, double P99, int Failures, double CpuMicros);

    static async Task<int> Measure(TimeSpan duration, int runs)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-bench-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Port 0 lets the system pick a free port, which is why the address is read only after
            // StartAsync. The server is built from the same options, so it opens the database
            // seeded here.
            var options = new ServerOptions { Port = 0, DatabasePath = Path.Combine(folder, "server.db"), HashIterations = 1000 };
            var database = new GameDatabase(options.DatabasePath);
            string install = Guid.NewGuid().ToString("D");
            (byte[] salt, byte[] hash) = SecretHash.Make("bench", 1000);
            database.AddInstall(install, "koralune-local", "bench", "{}", salt, hash, 1000, 0);
            string token = SecretHash.NewToken();
            long now = TimeProvider.System.GetUtcNow().ToUnixTimeSeconds();
            // The database is given the value OfToken makes from the token, while the clients send
            // the token itself in the island's address.
            database.AddAccessToken(SecretHash.OfToken(token), new IssuedToken("gamestates", "read-write", install, null, now + 86400), now);
            string grid = Grid(0);
            database.PutIsland(install, Scene, grid, now);
            // Wrapping the seeded grid brings the plain reply close to an island's size, so the
            // two read phases differ in the server's work rather than in bytes sent.
            string plainReply = "{\"data\":" + grid + "}";

            await using WebApplication app = GameServer.Build(options, logging => logging.ClearProviders());
            app.MapGet("/bench/plain", () => Results.Text(plainReply, "application/json"));
            await app.StartAsync();
            string address = GameServer.Address(app);
            string island = $"{address}/islands/islands/{install}/{Scene}?access_token={Uri.EscapeDataString(token)}";

            // The clients' bodies are made beforehand: making them is no part of what the server does.
            byte[][] bodies = [.. Enumerable.Range(0, 1000).Select(i => Encoding.UTF8.GetBytes(Grid(i)))];
            // One connection for each client, kept open without an age limit, so that requests
            // neither queue for a connection nor pay for a new one in the middle of a phase.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
            Phase[] phases =
            [
                new("plain endpoint", async (client, i) => await Check(await client.GetAsync(address + "/bench/plain"))),
                new("island read", async (client, i) => await Check(await client.GetAsync(island))),
                new("island write", async (client, i) =>
                {
                    // The byte arrays are shared by all clients and only read. Request 1,000 wraps
                    // round to body 0, request 1,001 to body 1.
                    using var body = new ByteArrayContent(bodies[i % bodies.Length]);
                    body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                    await Check(await client.PostAsync(island, body));
                }),
            ];

            // A short pass of each first, so that no phase pays for compiling the server's code.
            foreach (Phase phase in phases)
                await RunPhase(http, phase, TimeSpan.FromSeconds(1));

            var figures = phases.ToDictionary(p => p.Name, _ => new List<Figures>());
            for (int run = 0; run < runs; run++)
            {
                // Taking the phases in turn spreads a slow spell of the machine over all of them,
                // instead of charging it to one.
                foreach (Phase phase in phases)
                    figures[phase.Name].Add(await RunPhase(http, phase, duration));
            }
            await app.StopAsync();

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Clients} loopback clients, {duration.TotalSeconds:F0} s or {MaxRequestsPerPhase:N0} requests a phase, {runs} interleaved runs; min/median/max"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"island reply: {Encoding.UTF8.GetByteCount(plainReply):N0} bytes, grid of {JsonNode.Parse(grid)!.AsObject().Count} tiles"));
            foreach ((string name, List<Figures> list) in figures)
            {
                int failed = list.Sum(f => f.Failures);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-15} {Spread(list.Select(f => f.PerSecond), "N0")} requests/s   p50 {Spread(list.Select(f => f.P50), "F2")} ms   p99 {Spread(list.Select(f => f.P99), "F2")} ms   cpu {Spread(list.Select(f => f.CpuMicros), "F0")} us/request{(failed > 0 ? $"   {failed} failed" : "")}"));
            }
            double plain = Median(figures["plain endpoint"].Select(f => f.PerSecond));
            double read = Median(figures["island read"].Select(f => f.PerSecond));
            double write = Median(figures["island write"].Select(f => f.PerSecond));
            double writeP99 = Median(figures["island write"].Select(f => f.P99));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"read: {plain / read:F1}x below the plain endpoint (floor: within 5x); write: {write:N0}/s (floor: 5,000/s), p99 {writeP99:F2} ms (floor: under 20 ms)"));
            // A single failed request in any phase misses the targets, whatever the speeds. With
            // medians of 40,000/s plain and 10,000/s read the ratio is 4, which passes. The
            // verdict is only printed; the exit code is 0 either way.
            bool met = plain / read <= 5 && write >= 5000 && writeP99 < 20 && figures.Values.All(l => l.Sum(f => f.Failures) == 0);
            Console.WriteLine(met ? "targets met" : "targets missed");
            return 0;
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which would make deleting
            // the folder fail on some systems.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A grid of 400 tiles as the game sends one; the number changes one template, so that writes differ.</summary>
    static string Grid(int number)
    {
        var grid = new JsonObject();
        string[] templates = ["road_straight", "house_small_1", "tree_palm", "shop_bakery", "park_fountain"];
        for (int u = 0; u < 20; u++)
        {
            for (int v = 0; v < 20; v++)
                grid[string.Create(CultureInfo.InvariantCulture, $"{u},{v}")] = templates[(u * 7 + v) % templates.Length];
        }
        // Replaces the tile set by the loop, so the grid stays at 400 entries.
        grid["0,0"] = "house_" + (number % 1000).ToString(CultureInfo.InvariantCulture);
        return grid.ToJsonString();
    }

    /// <summary>
    /// Turns an unsuccessful status into the exception RunPhase counts, and disposes the reply on
    /// both paths.
    /// </summary>
    static async Task Check(HttpResponseMessage reply)
    {
        using (reply)
        {
            await reply.Content.ReadAsByteArrayAsync();
            if (!reply.IsSuccessStatusCode)
                throw new HttpRequestException("status " + (int)reply.StatusCode);
        }
    }

    static async Task<Figures> RunPhase(HttpClient http, Phase phase, TimeSpan duration)
    {
        var latencies = new List<long>[Clients];
        int issued = 0;
        int failures = 0;
        TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        Task[] clients = new Task[Clients];
        for (int c = 0; c < Clients; c++)
        {
            // Each client appends to its own list, so no lock is needed. The large starting
            // capacity keeps list growth rare during the timing.
            var mine = latencies[c] = new List<long>(1 << 16);
            clients[c] = Task.Run(async () =>
            {
                // Time is checked only between requests, so one already under way is finished and
                // counted.
                while (watch.Elapsed < duration)
                {
                    // The shared counter both numbers the requests and enforces the cap. Each
                    // client may step once past the cap before leaving, so totals come from the
                    // latencies, not from this counter.
                    int number = Interlocked.Increment(ref issued);
                    if (number > MaxRequestsPerPhase)
                        break;
                    long start = Stopwatch.GetTimestamp();
                    try
                    {
                        await phase.Request(http, number);
                    }
                    catch (HttpRequestException)
                    {
                        // Only HttpRequestException is counted; any other exception, such as the
                        // cancellation a client timeout raises, passes through WhenAll and ends
                        // the benchmark.
                        Interlocked.Increment(ref failures);
                    }
                    mine.Add(Stopwatch.GetTimestamp() - start);
                }
            });
        }
        await Task.WhenAll(clients);
        // Measured after the last client ends, so the rate also covers the time requests ran past
        // the duration.
        double elapsed = watch.Elapsed.TotalSeconds;
        long[] all = [.. latencies.SelectMany(l => l)];
        Array.Sort(all);
        // Picks from the sorted ticks by rank: of 10 samples, 0.50 takes index 5 and 0.99 takes
        // index 9. The Min keeps the index in range, and an empty phase gives 0.
        double Ms(double fraction) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(fraction * all.Length))] * 1000.0 / Stopwatch.Frequency;
        // Two processor seconds over 100,000 requests come to 20 microseconds each.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds * 1000 / Math.Max(1, all.Length);
        return new Figures(all.Length / elapsed, Ms(0.50), Ms(0.99), failures, cpu);
    }

    /// <summary>
    /// For an even count this is the upper of the two middle values: of four, the third.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    static string Spread(IEnumerable<double> values, string format)
    {
        double[] sorted = [.. values.Order()];
        return string.Join("/", new[] { sorted[0], sorted[sorted.Length / 2], sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
    }
}
