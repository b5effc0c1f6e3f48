using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>
/// The server's state in one SQLite file: players, server properties, queued deliveries, the sale, gift
/// codes and what clients sent. Every statement is parameterised. Each read takes a connection of the
/// pool for its time, and reads run side by side (the file is in write-ahead-log mode); writes are
/// committed together in batches (GameDatabase.Writes.cs). The operator's commands, in a process of
/// their own, share the file through SQLite's own lock.
/// </summary>
public sealed partial class GameDatabase
{
    /// <summary>Friend codes use letters and digits that cannot be mistaken for one another when read aloud or typed.</summary>
    const string FriendCodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    const int FriendCodeLength = 8;

    readonly string _connectionString;

    public GameDatabase(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        Migrate();
    }

    /// <summary>A connection for reading.</summary>
    SqliteConnection Open() => Prepare(new SqliteConnection(_connectionString));

    static SqliteConnection Prepare(SqliteConnection connection)
    {
        connection.Open();
        // A connection of the pool keeps its settings: they are made once per connection to the file.
        if (connection.Handle is not { } handle || Prepared.TryGetValue(handle, out _))
            return connection;
        Prepared.AddOrUpdate(handle, handle);
        using SqliteCommand pragma = connection.CreateCommand();
        // Another process (an operator command) may hold the file for a moment. In write-ahead-log mode a
        // commit at "normal" is in the log when it returns, which a killed process cannot take back.
        // Checkpoints are this process's own (CheckpointSoon), so that no commit waits for one.
        pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The connections to the file whose settings are made (the pool hands the same ones out again).</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Prepared = [];

    /// <summary>The player of this device id, made with a new friend code and user id on its first visit.</summary>
    public Player GetOrCreatePlayer(string uid, long now)
    {
        return Write((connection, transaction) =>
        {
            Player? player = FindPlayer(connection, transaction, "uid", uid);
            if (player == null)
            {
                for (int attempt = 0; ; attempt++)
                {
                    using SqliteCommand insert = connection.CreateCommand();
                    insert.Transaction = transaction;
                    // A friend code that reads like a gift code would never be found: the gift code wins.
                    insert.CommandText = """
                        INSERT OR IGNORE INTO players (uid, friend_code, first_seen, last_seen)
                        SELECT $uid, $code, $now, $now WHERE NOT EXISTS (SELECT 1 FROM gift_codes WHERE code = $code)
                        """;
                    insert.Parameters.AddWithValue("$uid", uid);
                    insert.Parameters.AddWithValue("$code", NewFriendCode());
                    insert.Parameters.AddWithValue("$now", now);
                    if (insert.ExecuteNonQuery() == 1)
                        break;
                    if (attempt > 20)
                        throw new InvalidOperationException("No free friend code could be found.");
                }
                player = FindPlayer(connection, transaction, "uid", uid)!;
            }
            else
            {
                using SqliteCommand touch = connection.CreateCommand();
                touch.Transaction = transaction;
                touch.CommandText = "UPDATE players SET last_seen = $now WHERE id = $id";
                touch.Parameters.AddWithValue("$now", now);
                touch.Parameters.AddWithValue("$id", player.Id);
                touch.ExecuteNonQuery();
            }
            return player;
        });
    }

    /// <summary>The player with this friend code (letter case ignored), or none.</summary>
    public Player? FindByFriendCode(string friendCode)
    {
        using SqliteConnection connection = Open();
        return FindPlayer(connection, null, "friend_code", friendCode.Trim().ToUpperInvariant());
    }

    public IReadOnlyList<Player> ListPlayers()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT id, uid, friend_code, first_seen, cranes FROM players ORDER BY id";
        using SqliteDataReader reader = command.ExecuteReader();
        var players = new List<Player>();
        while (reader.Read())
            players.Add(ReadPlayer(reader));
        return players;
    }

    // The column is chosen by the caller from two fixed names, never from input.
    static Player? FindPlayer(SqliteConnection connection, SqliteTransaction? transaction, string column, string value)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = column == "uid"
            ? "SELECT id, uid, friend_code, first_seen, cranes FROM players WHERE uid = $value"
            : "SELECT id, uid, friend_code, first_seen, cranes FROM players WHERE friend_code = $value";
        command.Parameters.AddWithValue("$value", value);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadPlayer(reader) : null;
    }

    static Player ReadPlayer(SqliteDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.IsDBNull(4) ? null : reader.GetInt32(4));

    static string NewFriendCode() => RandomNumberGenerator.GetString(FriendCodeAlphabet, FriendCodeLength);
}
