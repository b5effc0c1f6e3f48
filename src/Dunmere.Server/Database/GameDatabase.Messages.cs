/*
 * Keeps and serves the rows of the messages table. AddMessage, UpdateMessage and MarkMessageRead
 * change rows; the first two go through Write, so their several statements share one transaction
 * and the caller gets its answer after the commit. Inbox, FindMessage and Scalar open a connection
 * of their own and bypass the write queue. MessageColumns and ReadMessage belong together: one
 * sets the order of the columns, the other reads them by position.
 */
using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>The message service's messages, each kept in the recipient's inbox until its account is deleted.</summary>
public sealed partial class GameDatabase
{
    /// <summary>
    /// The order is a contract: ReadMessage takes the columns by index and AddMessage lists its
    /// values in the same order, so a column added or moved here must be moved in both.
    /// </summary>
    const string MessageColumns = "id, to_account, from_account, from_install, type, data, version, read, created_at";

    /// <summary>Files the message in its recipient's inbox; false (and nothing filed) when that inbox already holds the most it may.</summary>
    public bool AddMessage(StoredMessage message, int maxPerAccount)
    {
        // Count and insert run in one transaction that holds the write lock from its start, so no
        // other write can file a message between them and push the inbox over its limit.
        return Write((connection, transaction) =>
        {
            using (SqliteCommand count = connection.CreateCommand())
            {
                count.Transaction = transaction;
                count.CommandText = "SELECT COUNT(*) FROM messages WHERE to_account = $to";
                count.Parameters.AddWithValue("$to", message.ToAccount);
                // With a limit of 50, an inbox of 49 takes the message and one of 50 refuses it; a
                // limit of 0 refuses each message. Read and unread messages both count.
                if (Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= maxPerAccount)
                    return false;
            }
            using (SqliteCommand insert = connection.CreateCommand())
            {
                insert.Transaction = transaction;
                // The read column gets a literal 0, so a message starts unread whatever the passed
                // object says. The id is the primary key: a second message with the same id makes
                // the insert throw, and Write hands that exception to the caller.
                insert.CommandText = "INSERT INTO messages (" + MessageColumns + ") VALUES ($id, $to, $from, $install, $type, $data, $version, 0, $now)";
                insert.Parameters.AddWithValue("$id", message.Id);
                insert.Parameters.AddWithValue("$to", message.ToAccount);
                insert.Parameters.AddWithValue("$from", message.FromAccount);
                insert.Parameters.AddWithValue("$install", message.FromInstall);
                insert.Parameters.AddWithValue("$type", message.Type);
                insert.Parameters.AddWithValue("$data", message.Data);
                insert.Parameters.AddWithValue("$version", message.Version);
                insert.Parameters.AddWithValue("$now", message.CreatedAt);
                insert.ExecuteNonQuery();
            }
            return true;
        });
    }

    /// <summary>The account's inbox, oldest first, all types or one.</summary>
    public IReadOnlyList<StoredMessage> Inbox(string toAccount, string? type)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // Messages with the same created_at are ordered by rowid, which follows the order of
        // insertion, so the list is stable. Only fixed text is joined into the SQL; the type
        // itself is bound as a parameter.
        command.CommandText = "SELECT " + MessageColumns + " FROM messages WHERE to_account = $to"
            + (type == null ? "" : " AND type = $type") + " ORDER BY created_at, rowid";
        command.Parameters.AddWithValue("$to", toAccount);
        if (type != null)
            command.Parameters.AddWithValue("$type", type);
        using SqliteDataReader reader = command.ExecuteReader();
        var messages = new List<StoredMessage>();
        while (reader.Read())
            messages.Add(ReadMessage(reader));
        return messages;
    }

    /// <summary>
    /// Looks the message up by primary key, so at most one row can match; null when none does.
    /// </summary>
    public StoredMessage? FindMessage(string id)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT " + MessageColumns + " FROM messages WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? ReadMessage(reader) : null;
    }

    /// <summary>
    /// Replaces the data when the message still has the version the caller read, and counts the version
    /// up; otherwise changes nothing. The version the message holds afterwards, and whether it changed.
    /// </summary>
    public (bool Updated, int Version) UpdateMessage(string id, int readVersion, string data)
    {
        return Write((connection, transaction) =>
        {
            using (SqliteCommand update = connection.CreateCommand())
            {
                update.Transaction = transaction;
                update.CommandText = "UPDATE messages SET data = $data, version = version + 1 WHERE id = $id AND version = $version";
                update.Parameters.AddWithValue("$data", data);
                update.Parameters.AddWithValue("$id", id);
                update.Parameters.AddWithValue("$version", readVersion);
                // Version check and change are one statement: the count is 1 only if both id and
                // version match. With version 3 stored, a caller that read 3 gets (true, 4); a
                // second one that also read 3 then matches no row and gets (false, 4).
                bool updated = update.ExecuteNonQuery() == 1;
                using SqliteCommand read = connection.CreateCommand();
                read.Transaction = transaction;
                read.CommandText = "SELECT version FROM messages WHERE id = $id";
                read.Parameters.AddWithValue("$id", id);
                // No row means the id is unknown, and the answer is (false, -1), which tells a
                // missing message from one that has moved on to another version.
                int version = Convert.ToInt32(read.ExecuteScalar() ?? -1, System.Globalization.CultureInfo.InvariantCulture);
                return (updated, version);
            }
        });
    }

    /// <summary>
    /// Leaves the version alone, so marking a message read does not make a pending UpdateMessage
    /// fail. An unknown id changes no row and raises nothing.
    /// </summary>
    public void MarkMessageRead(string id) => Execute("UPDATE messages SET read = 1 WHERE id = $id", ("$id", id));

    public long MessageCount() => Scalar("SELECT COUNT(*) FROM messages");

    /// <summary>
    /// Runs a query for its first column of its first row. A query without rows gives 0, since
    /// Convert turns null into 0, but a SQL NULL arrives as DBNull and throws.
    /// </summary>
    long Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The indexes follow MessageColumns. SQLite has no boolean type, so read (index 7) is an
    /// integer and anything but 0 counts as true.
    /// </summary>
    static StoredMessage ReadMessage(SqliteDataReader reader) => new(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
        reader.GetString(4), reader.GetString(5), reader.GetInt32(6), reader.GetInt64(7) != 0, reader.GetInt64(8));
}
