using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>
/// The friends service's state: friendships (kept in both directions), open friend requests, blocks and
/// each account's published game data. Everything goes with the account when it is deleted.
/// </summary>
public sealed partial class GameDatabase
{
    /// <summary>The account's friends, in the order they became friends.</summary>
    public IReadOnlyList<FriendRow> Friends(string accountId) => FriendRows("""
        SELECT a.id, a.username, COALESCE(i.data, '{}') FROM friendships f JOIN accounts a ON a.id = f.friend_id
        LEFT JOIN friend_info i ON i.account_id = a.id WHERE f.account_id = $me ORDER BY f.at, f.rowid
        """, accountId);

    /// <summary>The open requests the account received, leaving out those from players it blocked or is friends with.</summary>
    public IReadOnlyList<FriendRow> FriendRequestsTo(string accountId) => FriendRows("""
        SELECT a.id, a.username, COALESCE(i.data, '{}') FROM friend_requests r JOIN accounts a ON a.id = r.from_account
        LEFT JOIN friend_info i ON i.account_id = a.id
        WHERE r.to_account = $me
          AND NOT EXISTS (SELECT 1 FROM friend_blocks b WHERE b.account_id = $me AND b.blocked_id = r.from_account)
          AND NOT EXISTS (SELECT 1 FROM friendships f WHERE f.account_id = $me AND f.friend_id = r.from_account)
        ORDER BY r.at, r.rowid
        """, accountId);

    public bool AreFriends(string accountId, string otherId) =>
        Scalar("SELECT COUNT(*) FROM friendships WHERE account_id = $a AND friend_id = $b", ("$a", accountId), ("$b", otherId)) > 0;

    public long SentFriendRequestCount(string fromAccount) =>
        Scalar("SELECT COUNT(*) FROM friend_requests WHERE from_account = $from", ("$from", fromAccount));

    /// <summary>Records a request (again: the time is renewed); nothing when the two are friends already.</summary>
    public void AddFriendRequest(string fromAccount, string toAccount, long now) => Execute("""
        INSERT INTO friend_requests (from_account, to_account, at)
        SELECT $from, $to, $now WHERE NOT EXISTS (SELECT 1 FROM friendships WHERE account_id = $from AND friend_id = $to)
        ON CONFLICT (from_account, to_account) DO UPDATE SET at = excluded.at
        """, ("$from", fromAccount), ("$to", toAccount), ("$now", now));

    /// <summary>Turns the other's open request to the account into a friendship both ways; false when there is none (or the other is blocked).</summary>
    public bool AcceptFriendRequest(string accountId, string fromAccount, long now)
    {
        return Write((connection, transaction) =>
        {
            bool open = Run(connection, transaction, """
                SELECT COUNT(*) FROM friend_requests r WHERE r.from_account = $other AND r.to_account = $me
                  AND NOT EXISTS (SELECT 1 FROM friend_blocks b WHERE b.account_id = $me AND b.blocked_id = $other)
                """, accountId, fromAccount, now, scalar: true) > 0;
            if (!open)
                return false;
            Run(connection, transaction, """
                INSERT OR IGNORE INTO friendships (account_id, friend_id, at) VALUES ($me, $other, $now), ($other, $me, $now);
                DELETE FROM friend_requests WHERE (from_account = $other AND to_account = $me) OR (from_account = $me AND to_account = $other);
                """, accountId, fromAccount, now);
            return true;
        });
    }

    /// <summary>Blocks the other: any friendship and request between the two ends.</summary>
    public void BlockFriend(string accountId, string otherId, long now)
    {
        Write((connection, transaction) =>
        {
            Run(connection, transaction, """
                INSERT OR IGNORE INTO friend_blocks (account_id, blocked_id, at) VALUES ($me, $other, $now);
                DELETE FROM friendships WHERE (account_id = $me AND friend_id = $other) OR (account_id = $other AND friend_id = $me);
                DELETE FROM friend_requests WHERE (from_account = $other AND to_account = $me) OR (from_account = $me AND to_account = $other);
                """, accountId, otherId, now);
        });
    }

    public void UnblockFriend(string accountId, string otherId) =>
        Execute("DELETE FROM friend_blocks WHERE account_id = $me AND blocked_id = $other", ("$me", accountId), ("$other", otherId));

    public bool IsBlocked(string accountId, string otherId) =>
        Scalar("SELECT COUNT(*) FROM friend_blocks WHERE account_id = $me AND blocked_id = $other", ("$me", accountId), ("$other", otherId)) > 0;

    /// <summary>Withdraws the account's request to the other (nothing when there is none).</summary>
    public void WithdrawFriendRequest(string fromAccount, string toAccount) =>
        Execute("DELETE FROM friend_requests WHERE from_account = $from AND to_account = $to", ("$from", fromAccount), ("$to", toAccount));

    /// <summary>Withdraws every request the account sent.</summary>
    public void WithdrawAllFriendRequests(string fromAccount) =>
        Execute("DELETE FROM friend_requests WHERE from_account = $from", ("$from", fromAccount));

    /// <summary>The game data the account shows its friends (JSON text of an object).</summary>
    public void SetFriendInfo(string accountId, string data, long now) => Execute("""
        INSERT INTO friend_info (account_id, data, at) VALUES ($me, $data, $now)
        ON CONFLICT (account_id) DO UPDATE SET data = excluded.data, at = excluded.at
        """, ("$me", accountId), ("$data", data), ("$now", now));

    IReadOnlyList<FriendRow> FriendRows(string sql, string accountId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$me", accountId);
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<FriendRow>();
        while (reader.Read())
            rows.Add(new FriendRow(reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    static long Run(SqliteConnection connection, SqliteTransaction transaction, string sql, string me, string other, long now, bool scalar = false)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$me", me);
        command.Parameters.AddWithValue("$other", other);
        command.Parameters.AddWithValue("$now", now);
        return scalar ? Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) : command.ExecuteNonQuery();
    }
}
