/*
 * Brings a database file to the tables and columns that the rest of GameDatabase queries. Migrate
 * reads the file's version, refuses a file that is too new, switches on the write-ahead log and
 * then walks Migrations, committing each step with its number. A step's SQL runs first and its
 * optional Work after it, as FillNameKeys does for the name keys. ReadVersion serves both Migrate
 * and the health check in OpenedSchemaVersion.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>
/// The schema, as numbered steps: a database file records in "PRAGMA user_version" how many it has
/// taken, and opening it takes the rest in order, each in one transaction with its number. The first
/// step is the shape of the files made before steps were counted (every table made if missing), so
/// such a file (version 0) takes it without a change and goes on from there.
/// </summary>
public sealed partial class GameDatabase
{
    /// <summary>One step of the schema: its statements, or work that needs code (filling a new column).</summary>
    sealed record Migration(int Version, string What, string Sql, Action<SqliteConnection, SqliteTransaction>? Work = null);

    /// <summary>
    /// Steps must stand in ascending order of version, since Migrate takes them as listed and the
    /// last one gives CurrentSchemaVersion. A file that has passed a step does not run it again, so
    /// a change to the schema needs a new step at the end; editing an old one reaches only files
    /// that have yet to take it. Only step 1 tolerates tables that exist; the later ones add
    /// columns and would fail if run twice, so they depend on the recorded number. In step 3, a
    /// token created at 100 gets used_at 500 when the step runs at 500.
    /// </summary>
    static readonly Migration[] Migrations =
    [
        new(1, "the tables of the first servers", """
            -- Players, properties, deliveries, the sale, gift and friend codes, purchase intents, the newsletter and crash reports
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                uid TEXT NOT NULL UNIQUE,
                friend_code TEXT NOT NULL UNIQUE,
                first_seen INTEGER NOT NULL,
                last_seen INTEGER NOT NULL,
                cranes INTEGER NULL);
            CREATE TABLE IF NOT EXISTS properties (
                player_id INTEGER NOT NULL,
                key TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (player_id, key));
            CREATE TABLE IF NOT EXISTS deliveries (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                kind TEXT NOT NULL,
                currency TEXT NOT NULL,
                amount TEXT NOT NULL,
                queued_at INTEGER NOT NULL,
                delivered_at INTEGER NULL);
            CREATE INDEX IF NOT EXISTS deliveries_pending ON deliveries (player_id, kind, delivered_at);
            CREATE TABLE IF NOT EXISTS sale (
                id INTEGER PRIMARY KEY CHECK (id = 1),
                type TEXT NOT NULL,
                ends_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS gift_codes (
                code TEXT PRIMARY KEY,
                reward TEXT NOT NULL,
                expires_at INTEGER NULL,
                max_uses INTEGER NULL,
                uses INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS gift_redemptions (
                code TEXT NOT NULL REFERENCES gift_codes(code),
                player_id INTEGER NOT NULL REFERENCES players(id),
                at INTEGER NOT NULL,
                PRIMARY KEY (code, player_id));
            CREATE TABLE IF NOT EXISTS friend_links (
                redeemer_id INTEGER PRIMARY KEY REFERENCES players(id),
                owner_id INTEGER NOT NULL REFERENCES players(id),
                at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS purchase_intents (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                item TEXT NOT NULL,
                at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS newsletter (
                email TEXT PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players(id),
                at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS crash_reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NULL,
                at INTEGER NOT NULL,
                fields TEXT NOT NULL);
            -- Accounts, installs and tokens
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY,
                username TEXT NOT NULL UNIQUE COLLATE NOCASE,
                email TEXT NOT NULL,
                aweber INTEGER NOT NULL,
                role TEXT NOT NULL,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL,
                iterations INTEGER NOT NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS installs (
                id TEXT PRIMARY KEY,
                game_id TEXT NOT NULL,
                vendor_id TEXT NOT NULL,
                device TEXT NOT NULL,
                salt BLOB NOT NULL,
                hash BLOB NOT NULL,
                iterations INTEGER NOT NULL,
                account_id TEXT NULL REFERENCES accounts(id) ON DELETE SET NULL,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS refresh_tokens (
                hash BLOB PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS access_tokens (
                hash BLOB PRIMARY KEY,
                resource TEXT NOT NULL,
                scope TEXT NOT NULL,
                install_id TEXT NULL REFERENCES installs(id) ON DELETE CASCADE,
                account_id TEXT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                expires_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS access_tokens_expiry ON access_tokens (expires_at);
            -- Leaderboards, likes and islands
            CREATE TABLE IF NOT EXISTS board_records (
                game_id TEXT NOT NULL,
                install_id TEXT NOT NULL,
                account_id TEXT NOT NULL,
                username TEXT NOT NULL,
                country TEXT NOT NULL,
                primary_score INTEGER NOT NULL,
                secondary_score INTEGER NOT NULL,
                tertiary_score INTEGER NOT NULL,
                quaternary_score INTEGER NOT NULL,
                island_ready INTEGER NOT NULL,
                votes INTEGER NOT NULL DEFAULT 0,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (game_id, install_id));
            CREATE INDEX IF NOT EXISTS board_global ON board_records (game_id, primary_score DESC, secondary_score DESC, tertiary_score DESC, quaternary_score DESC, install_id);
            CREATE INDEX IF NOT EXISTS board_country ON board_records (game_id, country, primary_score DESC, secondary_score DESC, tertiary_score DESC, quaternary_score DESC, install_id);
            CREATE TABLE IF NOT EXISTS likes (
                from_install TEXT NOT NULL,
                to_install TEXT NOT NULL,
                at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS likes_from ON likes (from_install, at);
            CREATE TABLE IF NOT EXISTS islands (
                install_id TEXT NOT NULL,
                scene TEXT NOT NULL,
                grid TEXT NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (install_id, scene));
            -- Messages
            CREATE TABLE IF NOT EXISTS messages (
                id TEXT PRIMARY KEY,
                to_account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                from_account TEXT NOT NULL,
                from_install TEXT NOT NULL,
                type TEXT NOT NULL,
                data TEXT NOT NULL,
                version INTEGER NOT NULL,
                read INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS messages_inbox ON messages (to_account, type, created_at);
            -- Friends
            CREATE TABLE IF NOT EXISTS friendships (
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                friend_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                at INTEGER NOT NULL,
                PRIMARY KEY (account_id, friend_id));
            CREATE TABLE IF NOT EXISTS friend_requests (
                from_account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                to_account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                at INTEGER NOT NULL,
                PRIMARY KEY (from_account, to_account));
            CREATE INDEX IF NOT EXISTS friend_requests_to ON friend_requests (to_account, at);
            CREATE TABLE IF NOT EXISTS friend_blocks (
                account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                blocked_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
                at INTEGER NOT NULL,
                PRIMARY KEY (account_id, blocked_id));
            CREATE TABLE IF NOT EXISTS friend_info (
                account_id TEXT PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
                data TEXT NOT NULL,
                at INTEGER NOT NULL);
            -- Analytics and consent
            CREATE TABLE IF NOT EXISTS analytics_events (
                row INTEGER PRIMARY KEY AUTOINCREMENT,
                table_prefix TEXT NOT NULL,
                unique_id INTEGER NOT NULL,
                name TEXT NOT NULL,
                event_timestamp INTEGER NOT NULL,
                received INTEGER NOT NULL,
                parameters TEXT NOT NULL,
                wire BLOB NOT NULL,
                UNIQUE (table_prefix, unique_id, name, event_timestamp));
            CREATE TABLE IF NOT EXISTS consent_records (
                install_id TEXT PRIMARY KEY,
                consent_given INTEGER NOT NULL,
                time_answered INTEGER NOT NULL,
                received INTEGER NOT NULL,
                data TEXT NOT NULL);
            -- Promotion reports
            CREATE TABLE IF NOT EXISTS promotion_reports (
                row INTEGER PRIMARY KEY AUTOINCREMENT,
                received INTEGER NOT NULL,
                app_id TEXT NOT NULL,
                platform TEXT NOT NULL,
                device_id TEXT NOT NULL,
                rules_uuid TEXT NOT NULL,
                interval INTEGER NOT NULL,
                ads TEXT NOT NULL,
                campaigns TEXT NOT NULL,
                sum INTEGER NOT NULL,
                data TEXT NOT NULL);
            """),
        new(2, "a key under which player names are unique however they are written", """
            ALTER TABLE accounts ADD COLUMN name_key TEXT NULL;
            """, FillNameKeys),
        new(3, "refresh tokens that are replaced when used and end after long disuse", """
            ALTER TABLE refresh_tokens ADD COLUMN used_at INTEGER NULL;
            ALTER TABLE refresh_tokens ADD COLUMN parent BLOB NULL;
            ALTER TABLE refresh_tokens ADD COLUMN retired_at INTEGER NULL;
            -- Tokens of before were never replaced and their last use is unknown: their disuse counts from this step.
            UPDATE refresh_tokens SET used_at = MAX(created_at, CAST(strftime('%s', 'now') AS INTEGER));
            CREATE INDEX refresh_tokens_account ON refresh_tokens (account_id, used_at);
            CREATE INDEX refresh_tokens_used ON refresh_tokens (used_at);
            """),
        new(4, "the size of each crash report, so that the bytes kept can be bounded", """
            ALTER TABLE crash_reports ADD COLUMN size INTEGER NOT NULL DEFAULT 0;
            UPDATE crash_reports SET size = length(CAST(fields AS BLOB));
            """),
    ];

    /// <summary>The schema version this server writes and reads.</summary>
    public static int CurrentSchemaVersion => Migrations[^1].Version;

    /// <summary>The schema version of the file, read through a connection of its own opened for it (the health check).</summary>
    public int OpenedSchemaVersion()
    {
        // Without pooling, the file is opened afresh rather than through a handle kept from
        // earlier. The ReadWrite mode does not create files: if the database is gone, opening
        // throws, where the creating mode would make an empty file and report version 0.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        connection.Open();
        return ReadVersion(connection, null);
    }

    /// <summary>
    /// Takes the file from whatever version it has to the current one. The SQL of the other methods
    /// names tables and columns made here, so it has to run on a file before they do. Running it
    /// again on a current file takes no step.
    /// </summary>
    void Migrate()
    {
        using SqliteConnection connection = Open();
        // A first look without a lock. A newly created file reads as 0 and therefore takes each
        // step from 1 on.
        int found = ReadVersion(connection, null);
        // Tested before anything is written, even the journal mode, so a file from a newer server
        // is left as it was. A file at 5 is refused by a server whose last step is 4; a file at 4
        // passes and has nothing to take.
        if (found > CurrentSchemaVersion)
        {
            throw new SchemaTooNewException(string.Create(CultureInfo.InvariantCulture,
                $"The database has schema version {found}, newer than this server's {CurrentSchemaVersion}: run a newer server."));
        }
        using (SqliteCommand wal = connection.CreateCommand())
        {
            // Set before the steps because SQLite cannot switch to the write-ahead log inside a
            // transaction. The mode is kept in the file. The batched writes and their passive
            // checkpoints count on this log.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        foreach (Migration migration in Migrations)
        {
            // Skips the steps the file already had without taking the write lock. With found at 2,
            // steps 1 and 2 are passed over and 3 and 4 are run.
            if (migration.Version <= found)
                continue;
            // Immediate: a second process opening the file at the same time waits, then sees the step taken.
            using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
            // The version is read again now that the lock is held, because found may be out of
            // date. If two processes both found 3, the first takes step 4 and commits; the second
            // then reads 4 here and moves on, its empty transaction rolled back on disposal.
            // Without this check it would add the same column again and fail.
            if (ReadVersion(connection, transaction) >= migration.Version)
                continue;
            using (SqliteCommand command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // The text may hold several statements; one ExecuteNonQuery runs them all in
                // order.
                command.CommandText = migration.Sql;
                command.ExecuteNonQuery();
            }
            // Has to follow the SQL: FillNameKeys writes to the name_key column that the
            // statements of its step have just added. Work must use the transaction it is given,
            // so that its changes stand or fall with the step.
            migration.Work?.Invoke(connection, transaction);
            using (SqliteCommand version = connection.CreateCommand())
            {
                version.Transaction = transaction;
                // A pragma takes no parameter; the number is the server's own.
                version.CommandText = string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {migration.Version};");
                // The version is part of the file and obeys the transaction, so number and schema
                // change are committed together or not at all. A file can't claim a step it only
                // half took.
                version.ExecuteNonQuery();
            }
            // If anything above throws, this is not reached: disposal rolls the step back and the
            // exception leaves Migrate. Steps committed before it stay, and the next run goes on
            // from the last of them.
            transaction.Commit();
        }
    }

    /// <summary>
    /// Gives each account its name key, oldest first. Accounts made before the key whose names now read
    /// as an older one's keep no key: they still log in with their own name as it is written, and no new
    /// account can take the name any more.
    /// </summary>
    static void FillNameKeys(SqliteConnection connection, SqliteTransaction transaction)
    {
        // The accounts are read into memory and the reader closed before the first update, so the
        // table is not changed while it is still being scanned.
        var accounts = new List<(string Id, string Name)>();
        using (SqliteCommand select = connection.CreateCommand())
        {
            select.Transaction = transaction;
            // The order decides who gets a disputed key: the account created first, or with equal
            // times the one with the lower rowid.
            select.CommandText = "SELECT id, username FROM accounts ORDER BY created_at, rowid";
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
                accounts.Add((reader.GetString(0), reader.GetString(1)));
        }
        // Ordinal comparison matches the binary comparison of the unique index made below; a
        // looser one would leave accounts without a key that the index would accept.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        using SqliteCommand update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = "UPDATE accounts SET name_key = $key WHERE id = $id";
        // One command serves all accounts: the two parameters are created once and only their
        // values change in the loop.
        SqliteParameter key = update.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter id = update.Parameters.Add("$id", SqliteType.Text);
        foreach ((string accountId, string name) in accounts)
        {
            // Add returns false when an older account already holds the key, and the later
            // account's name_key then stays NULL. If three accounts share a key, the oldest gets
            // it and the other two are skipped.
            if (!taken.Add(AccountRules.NameKey(name)))
                continue;
            // The key is stored, not worked out anew on each query. If AccountRules.NameKey
            // changes its result for existing names, the stored keys no longer agree with it and
            // need a step of their own to be refilled.
            key.Value = AccountRules.NameKey(name);
            id.Value = accountId;
            update.ExecuteNonQuery();
        }
        using SqliteCommand index = connection.CreateCommand();
        index.Transaction = transaction;
        // Made after the filling, when each key occurs once. SQLite counts NULLs in a unique index
        // as different from each other, so any number of accounts may go without a key. Should two
        // equal keys be there after all, this throws and the whole step is rolled back.
        index.CommandText = "CREATE UNIQUE INDEX accounts_name_key ON accounts (name_key);";
        index.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the number of the last step taken, 0 for a file that never had one set.
    /// </summary>
    static int ReadVersion(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using SqliteCommand command = connection.CreateCommand();
        // The provider refuses a command that does not carry its connection's open transaction, so
        // callers inside one must pass it; null is right only where none is open.
        command.Transaction = transaction;
        command.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
