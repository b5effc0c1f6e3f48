/*
 * Times leaderboard requests over HTTP against a server started in this process, one board size
 * after another. For each size Measure creates a fresh database file, fills it, adds the install,
 * account and token that the posts need, and only then starts the server on it. Time averages the
 * HTTP requests and Plain averages a direct query on the same file, so the gap between them is
 * what the service adds. The server is stopped and the connection pools are emptied before the
 * folder is deleted.
 */
extern alias server;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using server::DunmereServer;

/// <summary>
/// Page and record-post requests of the leaderboard service on the local server, against boards of
/// 10,000 and 100,000 records, each beside a plain SQLite query of the same page; milliseconds a request.
/// </summary>
internal static class LeaderboardBenchmark
{
    const string Game = "koralune-local";
    const int Runs = 200;

    public static int Run(string[] args)
    {
        // The sizes are all parsed before the first measurement, so a malformed argument throws
        // before any board is built.
        int[] sizes = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [10_000, 100_000];
        foreach (int size in sizes)
            Measure(size).GetAwaiter().GetResult();
        return 0;
    }

    static async Task Measure(int size)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-bench-boards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, "server.db");
        try
        {
            // Port 0 lets the system pick a free port, which is why the address is read only after
            // StartAsync. The post limit is lifted because a single install sends all 210 posts,
            // 10 warm-up and 200 timed.
            var options = new ServerOptions { Port = 0, DatabasePath = db, HashIterations = 1000, RecordPostsPerInstall = int.MaxValue };
            // Must come before Fill, which inserts into board_records but does not create it; the
            // file is new, so the table comes from this constructor.
            var database = new GameDatabase(db);
            Fill(db, size);
            string install = Guid.NewGuid().ToString("D");
            string token = SecretHash.NewToken();
            (byte[] salt, byte[] hash) = SecretHash.Make("x", 1000);
            database.AddInstall(install, Game, "bench", "{}", salt, hash, 1000, 0);
            var account = new Account(Guid.NewGuid().ToString("D"), "Bench Player", "", false, "player", salt, hash, 1000);
            database.AddAccount(account, install, 0);
            long now = TimeProvider.System.GetUtcNow().ToUnixTimeSeconds();
            // The database gets the hash of the token, while the posts send the token itself. It
            // expires 3,600 seconds from now, which has to outlast the run.
            database.AddAccessToken(SecretHash.OfToken(token), new IssuedToken("leaderboards", "read-write:" + install, install, account.Id, now + 3600), now);

            await using var app = GameServer.Build(options, logging => logging.ClearProviders());
            await app.StartAsync();
            string address = GameServer.Address(app);
            using var http = new HttpClient();
            // Half the number of 20-row pages: 10,000 records make 500 pages, so page 250. The 20
            // must match the LIMIT in Plain.
            int middle = size / 20 / 2;

            // GetStringAsync throws on an error status, so a failed page request ends the run and
            // is not counted as a fast one.
            double top = await Time(() => http.GetStringAsync(address + "/leaderboards/leaderboards/boards/" + Game + "/1"));
            double deep = await Time(() => http.GetStringAsync(address + "/leaderboards/leaderboards/boards/" + Game + "/" + middle.ToString(CultureInfo.InvariantCulture)));
            double country = await Time(() => http.GetStringAsync(address + "/leaderboards/leaderboards/boards/" + Game + "/DE/1"));
            int level = 1;
            double post = await Time(async () =>
            {
                // Cycles through 1 to 900; the 210 calls go from 2 to 211, so each post carries a
                // new, higher score.
                level = level % 900 + 1;
                // The signature and the body below repeat the same scores, country, game and
                // install; change them together.
                string signature = LeaderboardPages.Signature(options.RecordSecret, options.RecordSuffix, level, 100, 3, 50, "DE", Game, install);
                string body = "{\"username\":\"x\",\"veuid\":\"" + account.Id + "\",\"vegid\":\"" + install + "\",\"gameUuid\":\"" + Game + "\",\"countryCode\":\"DE\",\"signature\":\""
                    + signature + "\",\"data\":\"\",\"primaryScore\":" + level.ToString(CultureInfo.InvariantCulture) + ",\"secondaryScore\":100,\"tertiaryScore\":3,\"quaternaryScore\":50,\"isCheater\":false,\"islandReady\":false}";
                using HttpResponseMessage reply = await http.PostAsync(address + "/leaderboards/leaderboards/records?access_token=" + Uri.EscapeDataString(token),
                    new StringContent(body, Encoding.UTF8, "application/json"));
                // A refusal could come back sooner than a stored record and would falsify the
                // average, so it stops the benchmark.
                if (!reply.IsSuccessStatusCode)
                    throw new InvalidOperationException("The post was refused: " + (int)reply.StatusCode + " " + await reply.Content.ReadAsStringAsync());
                return "";
            });
            double plainTop = Plain(db, 1);
            double plainDeep = Plain(db, middle);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"board of {size,7:N0}: page 1 {top:F3} ms (plain SQLite {plainTop:F3}), page {middle} {deep:F3} ms (plain {plainDeep:F3}), country page 1 {country:F3} ms, record post {post:F3} ms a request"));
            await app.StopAsync();
        }
        finally
        {
            // Pooled SQLite connections keep the file open after they are disposed, which can make
            // the delete fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    static void Fill(string db, int size)
    {
        using var connection = new SqliteConnection("Data Source=" + db);
        connection.Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand command = connection.CreateCommand();
        // The provider refuses to run a command that does not carry the connection's open
        // transaction. One transaction for all rows avoids a separate commit for each insert.
        command.Transaction = transaction;
        // There is no column list, so the twelve values must follow the table's own column order.
        command.CommandText = "INSERT INTO board_records VALUES ($game, $id, 'a', $name, $country, $p, $s, $t, $q, 1, 0, 0)";
        string[] countries = ["DE", "FR", "GB", "US", "JP"];
        SqliteParameter id = command.Parameters.Add("$id", SqliteType.Text), name = command.Parameters.Add("$name", SqliteType.Text),
            country = command.Parameters.Add("$country", SqliteType.Text), p = command.Parameters.Add("$p", SqliteType.Integer),
            s = command.Parameters.Add("$s", SqliteType.Integer), t = command.Parameters.Add("$t", SqliteType.Integer), q = command.Parameters.Add("$q", SqliteType.Integer);
        command.Parameters.AddWithValue("$game", Game);
        for (int i = 0; i < size; i++)
        {
            id.Value = "seed-" + i.ToString(CultureInfo.InvariantCulture);
            name.Value = "Player " + i.ToString(CultureInfo.InvariantCulture);
            country.Value = countries[i % countries.Length];
            // Row 3 gets 3 * 7919 % 1000 + 1 = 758. At the default sizes each primary score recurs
            // every 1,000 rows, so there are many ties for the later sort columns to settle.
            p.Value = i * 7919 % 1000 + 1;
            s.Value = i * 104729 % 100000;
            t.Value = i % 10;
            q.Value = i % 100;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    static double Plain(string db, int page)
    {
        using var connection = new SqliteConnection("Data Source=" + db);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        // The install id comes last as a tie-break, so rows with equal scores keep a fixed order
        // between pages.
        command.CommandText = "SELECT install_id, username, primary_score, secondary_score, tertiary_score, quaternary_score, votes FROM board_records WHERE game_id = $game "
            + "ORDER BY primary_score DESC, secondary_score DESC, tertiary_score DESC, quaternary_score DESC, install_id ASC LIMIT 20 OFFSET $offset";
        command.Parameters.AddWithValue("$game", Game);
        // Page 1 skips nothing; page 250 skips 249 * 20 = 4,980 rows.
        command.Parameters.AddWithValue("$offset", (page - 1) * 20);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Runs; i++)
        {
            using SqliteDataReader reader = command.ExecuteReader();
            // Reads to the end because rows are fetched as Read steps through them.
            while (reader.Read())
            {
            }
        }
        return watch.Elapsed.TotalMilliseconds / Runs;
    }

    /// <summary>
    /// Sends the requests one after another and returns the mean of 200, after 10 unmeasured ones.
    /// Whatever the delegate does itself, such as signing a post, is in the time too.
    /// </summary>
    static async Task<double> Time(Func<Task<string>> request)
    {
        for (int i = 0; i < 10; i++)
            await request();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Runs; i++)
            await request();
        return watch.Elapsed.TotalMilliseconds / Runs;
    }
}
