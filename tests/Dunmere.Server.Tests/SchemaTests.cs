/*
 * Checks how the server treats database files it did not just create. UnversionedFile builds an
 * old file by plain SQL, and the fixture calls it with the database path before the server first
 * opens that path; the tests then log in, pull and look accounts up to show that nothing was lost.
 * A file with a higher schema version must be refused and left as it was. The last test breaks the
 * file under a running server to see the health check change.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace DunmereServer.Tests;

/// <summary>Database files of earlier servers open and take the schema's later steps; the health check opens the file.</summary>
public class SchemaTests
{
    const string Password = "harbour-pass";
    /// <summary>
    /// The file holds only this token's hash; the test presents the plain text, as an old client
    /// would.
    /// </summary>
    const string OldRefreshToken = "an-old-refresh-token-of-the-unversioned-server";

    /// <summary>
    /// Pooling is off so that closing a connection really lets go of the file, which the server
    /// opens or the test deletes afterwards.
    /// </summary>
    static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        connection.Open();
        return connection;
    }

    static void Run(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Two groups of names that look or read alike. acc-2 (a trailing zero-width joiner) and acc-5
    /// (full-width letters) resemble acc-1, "Probe Alice"; acc-3 and acc-4 are the same name with a
    /// composed and a decomposed accent. The times rise with the ids, so the oldest of each group
    /// is known: acc-1 and acc-3.
    /// </summary>
    static readonly (string Id, string Name, string Password, long At)[] LookAlikeAccounts =
    [
        ("acc-2", "Probe Alice\u200D", "joiner-pass", 1700000100),
        ("acc-3", "Ren\u00E9 Smith", "composed-pass", 1700000200),
        ("acc-4", "Rene\u0301 Smith", "decomposed-pass", 1700000300),
        ("acc-5", "\uFF30\uFF52\uFF4F\uFF42\uFF45 \uFF21\uFF4C\uFF49\uFF43\uFF45", "wide-pass", 1700000400),
    ];

    /// <summary>A file as the server made it before schema versions: its tables, a player, an account with a refresh token, a crash report.</summary>
    static void UnversionedFile(string path)
    {
        using SqliteConnection connection = Connect(path);
        Run(connection, "PRAGMA journal_mode = WAL;");
        Run(connection, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "unversioned-schema.sql")));
        Run(connection, "INSERT INTO players (uid, friend_code, first_seen, last_seen) VALUES ('old-device', 'OLDCODE2', 1700000000, 1700000000)");
        (byte[] salt, byte[] hash) = SecretHash.Make(Password, 1000);
        // The 1000 given to SecretHash.Make is stored beside salt and hash; the two must agree, or
        // the password could not be checked later. The account is left NULL because its row does
        // not exist yet.
        Run(connection, "INSERT INTO installs VALUES ('7d3c1a52-0c1e-4c8e-9a55-2f1b1c0d0e01', 'koralune-local', 'v', '{}', $salt, $hash, 1000, NULL, 1700000000)",
            ("$salt", salt), ("$hash", hash));
        Run(connection, "INSERT INTO accounts VALUES ('acc-1', 'Probe Alice', '', 0, 'player', $salt, $hash, 1000, 1700000000)", ("$salt", salt), ("$hash", hash));
        // Needs no WHERE, since the file holds a single install.
        Run(connection, "UPDATE installs SET account_id = 'acc-1'");
        // Names that the old rules let pass for one another, each with a password of its own.
        foreach ((string id, string name, string password, long at) in LookAlikeAccounts)
        {
            (byte[] s, byte[] h) = SecretHash.Make(password, 1000);
            Run(connection, "INSERT INTO accounts VALUES ($id, $name, '', 0, 'player', $salt, $hash, 1000, $at)", ("$id", id), ("$name", name), ("$salt", s), ("$hash", h), ("$at", at));
        }
        Run(connection, "INSERT INTO refresh_tokens (hash, account_id, created_at) VALUES ($hash, 'acc-1', 1777000000)", ("$hash", SecretHash.OfToken(OldRefreshToken)));
        Run(connection, "INSERT INTO crash_reports (player_id, at, fields) VALUES (1, 1700000000, '{\"message\":\"old\"}')");
        // Guards the setup itself: SQLite reports 0 for a file whose version was never set, and
        // the tests below mean nothing if the script sets one.
        Assert.Equal(0L, (long)new SqliteCommand("PRAGMA user_version", connection).ExecuteScalar()!);
    }

    [Fact]
    public async Task A_file_of_the_unversioned_server_opens_takes_every_step_and_keeps_its_players_accounts_and_logins()
    {
        // UnversionedFile runs before the server starts, so the server's first opening of the file
        // has to bring it up to date.
        await using ServerFixture server = await ServerFixture.Start(CloudPlayers.Fast, UnversionedFile);

        Assert.Equal(GameDatabase.CurrentSchemaVersion, server.Database.OpenedSchemaVersion());
        // The known device must get its stored code back; a new code would mean it was taken for a
        // new player.
        Assert.Equal("OLDCODE2", (await server.Pull("old-device"))["userKey"]);
        Assert.Equal(1, server.Database.Count("crash_reports"));
        // Logs in with the name in lower case, so the name lookup must work for an account stored
        // before the upgrade.
        Assert.NotEmpty(await CloudPlayers.Token(server, "accounts", "probe alice", Password, "read-write"));
        using var refresh = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "refresh_token", ["refresh_token"] = OldRefreshToken, ["scope"] = "read-write" });
        Assert.Equal(200, (int)(await server.Http.PostAsync(server.Address + "/accounts/login/accounts", refresh)).StatusCode);
        // The tables that came with their first use before are there from the start.
        Assert.Equal(0, server.Database.CountAnalyticsEvents());

        // Opening it again takes no step twice.
        await server.Restart();
        Assert.Equal(GameDatabase.CurrentSchemaVersion, server.Database.OpenedSchemaVersion());
        Assert.Equal("OLDCODE2", (await server.Pull("old-device"))["userKey"]);
    }

    [Fact]
    public async Task Look_alike_accounts_of_the_unversioned_server_each_keep_their_login_and_their_names_stay_taken()
    {
        await using ServerFixture server = await ServerFixture.Start(CloudPlayers.Fast, UnversionedFile);

        foreach ((string id, string name, string password, _) in LookAlikeAccounts)
        {
            // Written exactly as stored, each name finds its own account, even where another
            // account has the same key.
            Assert.Equal(id, server.Database.FindAccountByName(name)!.Id);
            Assert.NotEmpty(await CloudPlayers.Token(server, "accounts", name, password, "read-write"));
        }
        // A name written another way finds the oldest account of its key.
        Assert.Equal("acc-1", server.Database.FindAccountByName("PROBE ALICE ")!.Id);
        // The capital accented letter matches neither stored spelling. acc-3 and acc-4 share its
        // key, and acc-3 is older, 1700000200 against 1700000300.
        Assert.Equal("acc-3", server.Database.FindAccountByName("ren\u00C9 smith")!.Id);

        (_, JsonNode? install) = await CloudPlayers.Send(server, HttpMethod.Post, "/accounts/installs",
            JsonNode.Parse("""{"gameId": "koralune-local"}"""));
        // A new install logs in with the id and secret it was just given; its token is what the
        // account request below needs.
        string token = await CloudPlayers.Token(server, "accounts", (string)install!["vegId"]!, (string)install["secret"]!, "read-write");
        (int status, _) = await CloudPlayers.Send(server, HttpMethod.Post, "/accounts/accounts?access_token=" + token,
            new JsonObject { ["username"] = "probe alice", ["password"] = "harbour-pass" });
        // The name differs from the stored "Probe Alice" only in case, so it counts as taken and
        // the answer is 409 Conflict.
        Assert.Equal(409, status);
        // acc-1 and the four look-alikes, one line each; the refused request added none.
        Assert.Equal(5, server.Operator("accounts").Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_file_of_a_newer_server_is_refused_unchanged()
    {
        // No server is needed here: the test opens GameDatabase on a file of its own, under a
        // random name so that parallel runs do not meet.
        string path = Path.Combine(Path.GetTempPath(), "dunmere-newer-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The version is one above the current one, the smallest that counts as newer. The
            // connection closes before GameDatabase opens the file.
            using (SqliteConnection connection = Connect(path))
                Run(connection, "CREATE TABLE future (x); PRAGMA user_version = " + (GameDatabase.CurrentSchemaVersion + 1) + ";");

            SchemaTooNewException refused = Assert.Throws<SchemaTooNewException>(() => new GameDatabase(path));

            Assert.Contains("newer", refused.Message, StringComparison.Ordinal);
            using SqliteConnection after = Connect(path);
            Assert.Equal((long)GameDatabase.CurrentSchemaVersion + 1, (long)new SqliteCommand("PRAGMA user_version", after).ExecuteScalar()!);
            // A null result means no such table: the refusal came without creating the server's
            // tables in the foreign file.
            Assert.Null(new SqliteCommand("SELECT name FROM sqlite_master WHERE name = 'players'", after).ExecuteScalar());
        }
        finally
        {
            // Closes pooled connections that may still hold the file, which could otherwise make
            // the delete fail on Windows.
            SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }

    [Fact]
    public async Task The_health_check_answers_healthy_only_while_the_database_file_opens()
    {
        await using ServerFixture server = await ServerFixture.Start();

        using HttpResponseMessage healthy = await server.Http.GetAsync(server.Address + "/health");
        Assert.Equal(200, (int)healthy.StatusCode);
        Assert.Equal("Healthy", await healthy.Content.ReadAsStringAsync());

        string moved = server.DatabasePath + ".moved";
        File.Move(server.DatabasePath, moved);
        // A directory in the file's place makes opening fail for certain. With the path merely
        // empty, SQLite could create a new database there and the check might pass.
        Directory.CreateDirectory(server.DatabasePath);
        using HttpResponseMessage unhealthy = await server.Http.GetAsync(server.Address + "/health");
        // The file goes back before the assertions, so a failing one does not leave the server
        // without its database during clean-up.
        Directory.Delete(server.DatabasePath);
        File.Move(moved, server.DatabasePath);

        Assert.Equal(503, (int)unhealthy.StatusCode);
        // The failure text must not tell a caller where the database lies on disk.
        Assert.DoesNotContain(server.DatabasePath, await unhealthy.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
