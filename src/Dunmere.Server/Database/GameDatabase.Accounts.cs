/*
 * Stores installs, accounts, refresh tokens and access tokens in SQLite. An install is added
 * first, then linked to an account by AddAccount (new account) or LinkInstall (existing one), both
 * through Link. Changes run inside Write, which hands over a connection and a transaction, so
 * steps that belong together share one; plain lookups open their own connection and return null
 * when no row fits. Tokens arrive here only as hashes. Every "now" is the caller's clock, and it
 * must count in seconds, since refresh tokens compare it with rules given in seconds.
 */
using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>Player-name accounts, the installs of the game and the tokens handed out to them.</summary>
public sealed partial class GameDatabase
{
    /// <summary>
    /// The iteration count is kept beside the salt and hash because SecretHash.Matches needs the
    /// count the hash was made with; a later change of the count then leaves older installs
    /// verifiable. account_id is not set here, as linking comes later. A plain INSERT lets a broken
    /// constraint surface as a SqliteException.
    /// </summary>
    public void AddInstall(string id, string gameId, string vendorId, string device, byte[] salt, byte[] hash, int iterations, long now) =>
        Execute("""
            INSERT INTO installs (id, game_id, vendor_id, device, salt, hash, iterations, created_at)
            VALUES ($id, $game, $vendor, $device, $salt, $hash, $iterations, $now)
            """, ("$id", id), ("$game", gameId), ("$vendor", vendorId), ("$device", device), ("$salt", salt), ("$hash", hash),
            ("$iterations", iterations), ("$now", now));

    public Install? FindInstall(string id)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // The reader calls below go by position, so this column order and the ordinals 0 to 5 must
        // change together. account_id alone is tested for NULL, since GetString throws on one.
        command.CommandText = "SELECT id, game_id, salt, hash, iterations, account_id FROM installs WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read()
            ? new Install(reader.GetString(0), reader.GetString(1), (byte[])reader[2], (byte[])reader[3], reader.GetInt32(4), reader.IsDBNull(5) ? null : reader.GetString(5))
            : null;
    }

    /// <summary>Adds the account and links the install to it in one step; false when the name is taken (as its key, <see cref="AccountRules.NameKey"/>).</summary>
    public bool AddAccount(Account account, string installId, long now)
    {
        return Write((connection, transaction) =>
        {
            using (SqliteCommand insert = connection.CreateCommand())
            {
                insert.Transaction = transaction;
                // OR IGNORE turns a uniqueness conflict into zero inserted rows instead of an
                // exception, so the insert itself is the check that the name is free and no
                // separate lookup can go out of date before it.
                insert.CommandText = """
                    INSERT OR IGNORE INTO accounts (id, username, name_key, email, aweber, role, salt, hash, iterations, created_at)
                    VALUES ($id, $name, $key, $email, $aweber, $role, $salt, $hash, $iterations, $now)
                    """;
                insert.Parameters.AddWithValue("$id", account.Id);
                insert.Parameters.AddWithValue("$name", account.Username);
                // The key is worked out once and stored: "Straße" and "STRASSE" both give
                // "strasse", so the second of them is refused. A change to NameKey would leave
                // stored rows under their old keys.
                insert.Parameters.AddWithValue("$key", AccountRules.NameKey(account.Username));
                insert.Parameters.AddWithValue("$email", account.Email);
                insert.Parameters.AddWithValue("$aweber", account.AweberSubscription ? 1 : 0);
                insert.Parameters.AddWithValue("$role", account.Role);
                insert.Parameters.AddWithValue("$salt", account.Salt);
                insert.Parameters.AddWithValue("$hash", account.Hash);
                insert.Parameters.AddWithValue("$iterations", account.Iterations);
                insert.Parameters.AddWithValue("$now", now);
                // Leaves before Link when nothing was inserted, so the install is not pointed at
                // an account id that was never stored.
                if (insert.ExecuteNonQuery() != 1)
                    return false;
            }
            Link(connection, transaction, installId, account.Id);
            return true;
        });
    }

    /// <summary>The account of a name: the one of that name as it is written (ASCII case aside), else the one whose key it has.</summary>
    public Account? FindAccountByName(string username) => FindAccount("username", username) ?? FindAccount("name_key", AccountRules.NameKey(username));

    public Account? FindAccountById(string id) => FindAccount("id", id);

    /// <summary>
    /// Replaces whatever account the install was linked to before. An install id without a row
    /// updates nothing and raises no error.
    /// </summary>
    public void LinkInstall(string installId, string accountId)
    {
        Write((connection, transaction) =>
        {
            Link(connection, transaction, installId, accountId);
        });
    }

    /// <summary>
    /// Runs in the caller's transaction, which lets AddAccount insert the account and link the
    /// install as one change.
    /// </summary>
    static void Link(SqliteConnection connection, SqliteTransaction? transaction, string installId, string accountId)
    {
        using SqliteCommand link = connection.CreateCommand();
        link.Transaction = transaction;
        link.CommandText = "UPDATE installs SET account_id = $account WHERE id = $install";
        link.Parameters.AddWithValue("$account", accountId);
        link.Parameters.AddWithValue("$install", installId);
        link.ExecuteNonQuery();
    }

    /// <summary>Keeps a new refresh token of a password login, and drops the account's tokens beyond its most.</summary>
    public void AddRefreshToken(byte[] hash, string accountId, long now, RefreshTokenRules rules)
    {
        // A login token has no parent, so using it later retires nothing. Pruning follows the
        // insert so that the new token counts towards the account's most.
        Write((connection, transaction) =>
        {
            InsertRefreshToken(connection, transaction, hash, accountId, null, now);
            PruneRefreshTokens(connection, transaction, accountId, now, rules);
        });
    }

    /// <summary>
    /// Takes a refresh token for a new one: the account it is of, or none when it is unknown, unused for
    /// longer than the lifetime, or replaced by a successor that was used more than the grace ago. The
    /// token stays good until its successor is used, so a reply that never reached the game loses nothing;
    /// using the successor retires it.
    /// </summary>
    public string? UseRefreshToken(byte[] hash, byte[] successor, long now, RefreshTokenRules rules)
    {
        // Example with a grace of 60: A is used at 100 and yields B, but the reply is lost. A,
        // still not retired, is used again at 200 and yields C. Using C at 300 retires A and
        // yields D. A is still accepted up to 360 and refused from 361. B, never used, goes by
        // lifetime or by the account's limit.
        return Write((connection, transaction) =>
        {
            string accountId;
            long usedAt;
            long? retiredAt;
            byte[]? parent;
            // Everything needed is copied out in this block, so the reader and its command are
            // closed before the statements that change the table run.
            using (SqliteCommand find = Command(connection, transaction, "SELECT account_id, used_at, retired_at, parent FROM refresh_tokens WHERE hash = $hash"))
            {
                find.Parameters.AddWithValue("$hash", hash);
                using SqliteDataReader reader = find.ExecuteReader();
                if (!reader.Read())
                    return null;
                accountId = reader.GetString(0);
                usedAt = reader.GetInt64(1);
                retiredAt = reader.IsDBNull(2) ? null : reader.GetInt64(2);
                parent = reader.IsDBNull(3) ? null : (byte[])reader[3];
            }
            // Both limits are strict: a token exactly at its lifetime or grace still passes, which
            // matches the "<" tests in PruneRefreshTokens. A token whose successor has not been
            // used has no retired_at and is held to the lifetime alone.
            if (now - usedAt > rules.LifetimeSeconds || (retiredAt is long retired && now - retired > rules.GraceSeconds))
            {
                using SqliteCommand drop = Command(connection, transaction, "DELETE FROM refresh_tokens WHERE hash = $hash");
                drop.Parameters.AddWithValue("$hash", hash);
                drop.ExecuteNonQuery();
                return null;
            }
            // Using this token proves that its reply arrived, so its parent is retired now. The
            // test for a NULL retired_at keeps the first retirement time; without it, each further
            // use of this token would restart the parent's grace.
            using (SqliteCommand use = Command(connection, transaction, """
                UPDATE refresh_tokens SET used_at = $now WHERE hash = $hash;
                UPDATE refresh_tokens SET retired_at = $now WHERE hash = $parent AND retired_at IS NULL;
                """))
            {
                use.Parameters.AddWithValue("$now", now);
                use.Parameters.AddWithValue("$hash", hash);
                // A token from a login has no parent; comparing hash with NULL is never true in
                // SQL, so the second update then touches no row.
                use.Parameters.AddWithValue("$parent", parent ?? (object)DBNull.Value);
                use.ExecuteNonQuery();
            }
            // The presented token becomes the parent of its successor, the link by which the
            // successor's first use retires it.
            InsertRefreshToken(connection, transaction, successor, accountId, hash, now);
            PruneRefreshTokens(connection, transaction, accountId, now, rules);
            return accountId;
        });
    }

    /// <summary>
    /// used_at starts at the time of issue, so a token never presented still runs out one lifetime
    /// later.
    /// </summary>
    static void InsertRefreshToken(SqliteConnection connection, SqliteTransaction transaction, byte[] hash, string accountId, byte[]? parent, long now)
    {
        using SqliteCommand insert = Command(connection, transaction,
            "INSERT INTO refresh_tokens (hash, account_id, created_at, used_at, parent) VALUES ($hash, $account, $now, $now, $parent)");
        insert.Parameters.AddWithValue("$hash", hash);
        insert.Parameters.AddWithValue("$account", accountId);
        insert.Parameters.AddWithValue("$now", now);
        insert.Parameters.AddWithValue("$parent", parent ?? (object)DBNull.Value);
        insert.ExecuteNonQuery();
    }

    /// <summary>Drops every token unused past its lifetime or retired past the grace, and the account's longest unused beyond its most.</summary>
    static void PruneRefreshTokens(SqliteConnection connection, SqliteTransaction transaction, string accountId, long now, RefreshTokenRules rules)
    {
        using SqliteCommand prune = Command(connection, transaction, """
            DELETE FROM refresh_tokens WHERE used_at < $unused OR retired_at < $retired;
            DELETE FROM refresh_tokens WHERE account_id = $account AND hash NOT IN
                (SELECT hash FROM refresh_tokens WHERE account_id = $account ORDER BY used_at DESC, rowid DESC LIMIT $most);
            """);
        // The first statement covers all accounts, the second only this one. A NULL retired_at
        // makes its comparison NULL, so unretired tokens fall only to the lifetime test. In
        // UseRefreshToken the presented token and its successor both carry used_at = now; the
        // rowid order puts the successor first, so with a most of 1 it is the successor that
        // stays.
        prune.Parameters.AddWithValue("$unused", now - rules.LifetimeSeconds);
        prune.Parameters.AddWithValue("$retired", now - rules.GraceSeconds);
        prune.Parameters.AddWithValue("$account", accountId);
        prune.Parameters.AddWithValue("$most", rules.MaxPerAccount);
        prune.ExecuteNonQuery();
    }

    /// <summary>Keeps a new access token and drops those that have run out.</summary>
    public void AddAccessToken(byte[] hash, IssuedToken token, long now)
    {
        // Complements the "expires_at > $now" of FindAccessToken: a token expiring at 1000 is
        // found at 999, and at 1000 it is no longer found and may be deleted. The two statements
        // are separate writes, as the insert does not depend on the clean-up.
        Execute("DELETE FROM access_tokens WHERE expires_at <= $now", ("$now", now));
        Execute("""
            INSERT INTO access_tokens (hash, resource, scope, install_id, account_id, expires_at)
            VALUES ($hash, $resource, $scope, $install, $account, $expires)
            """, ("$hash", hash), ("$resource", token.Resource), ("$scope", token.Scope), ("$install", token.InstallId),
            ("$account", token.AccountId), ("$expires", token.ExpiresAt));
    }

    /// <summary>The access token of this hash while it runs, or none.</summary>
    public IssuedToken? FindAccessToken(byte[] hash, long now)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // Expiry is tested in the query because expired rows stay in the table until the next
        // AddAccessToken.
        command.CommandText = "SELECT resource, scope, install_id, account_id, expires_at FROM access_tokens WHERE hash = $hash AND expires_at > $now";
        command.Parameters.AddWithValue("$hash", hash);
        command.Parameters.AddWithValue("$now", now);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read()
            ? new IssuedToken(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetInt64(4))
            : null;
    }

    /// <summary>Every account with the number of installs linked to it, oldest first.</summary>
    public IReadOnlyList<(string Id, string Username, int Installs)> ListAccounts()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // Counting in a subquery keeps accounts without installs in the list, with 0. The username
        // settles the order of accounts created at the same time.
        command.CommandText = """
            SELECT a.id, a.username, (SELECT COUNT(*) FROM installs i WHERE i.account_id = a.id)
            FROM accounts a ORDER BY a.created_at, a.username
            """;
        using SqliteDataReader reader = command.ExecuteReader();
        var accounts = new List<(string, string, int)>();
        while (reader.Read())
            accounts.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        return accounts;
    }

    /// <summary>Deletes an account with its tokens; its installs stay, unlinked. False when there is none of that name.</summary>
    public bool DeleteAccount(string username)
    {
        // The lookup falls back to the name's key, so another spelling can pick the account:
        // "STRASSE" deletes "Straße" if no account is written that way. The delete then goes by
        // id, and its row count gives false if the account has gone in the meantime.
        if (FindAccountByName(username) is not Account account)
            return false;
        return Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "DELETE FROM accounts WHERE id = $id";
            command.Parameters.AddWithValue("$id", account.Id);
            return command.ExecuteNonQuery() == 1;
        });
    }

    /// <summary>
    /// A column name cannot be a SQL parameter, so it is joined into the text through a switch over
    /// constants; any other string falls to username. The value stays a parameter.
    /// </summary>
    Account? FindAccount(string column, string value)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // The column is one of three fixed names chosen by the caller, never input.
        command.CommandText = "SELECT id, username, email, aweber, role, salt, hash, iterations FROM accounts WHERE "
            + column switch { "id" => "id", "name_key" => "name_key", _ => "username" } + " = $value";
        command.Parameters.AddWithValue("$value", value);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read()
            ? new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0, reader.GetString(4), (byte[])reader[5], (byte[])reader[6], reader.GetInt32(7))
            : null;
    }

    /// <summary>
    /// For single statements whose row count does not matter; callers that need the count use Write
    /// themselves. Null becomes DBNull because the SQLite provider refuses a parameter whose value
    /// is null.
    /// </summary>
    void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            foreach ((string name, object? value) in parameters)
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            command.ExecuteNonQuery();
        });
    }
}
