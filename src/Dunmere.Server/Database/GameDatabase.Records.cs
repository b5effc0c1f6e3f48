/*
 * Records what players leave behind outside the game's own state: purchase intents, newsletter
 * addresses and crash reports. Each of these writes goes through Write and returns after its
 * commit, with the time passed in by the caller. Intents only accumulate here, the newsletter
 * holds one row per address, and crash reports are trimmed in the same transaction that adds one.
 * Count reads the size of a table through a separate connection.
 */
using Microsoft.Data.Sqlite;

namespace DunmereServer;

public sealed partial class GameDatabase
{
    /// <summary>
    /// Each call adds a row, so the same player asking for the same item twice leaves two intents.
    /// </summary>
    public void RecordPurchaseIntent(long playerId, string item, long now)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "INSERT INTO purchase_intents (player_id, item, at) VALUES ($player, $item, $now)";
            command.Parameters.AddWithValue("$player", playerId);
            command.Parameters.AddWithValue("$item", item);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>Signs the address up (again: the latest player wins).</summary>
    public void RegisterNewsletter(long playerId, string email, long now)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            // The address is the primary key, so a repeat turns into an update of player and time
            // instead of an error. The comparison is exact: the same address in other letter case
            // is a row of its own.
            command.CommandText = "INSERT INTO newsletter (email, player_id, at) VALUES ($email, $player, $now) ON CONFLICT (email) DO UPDATE SET player_id = excluded.player_id, at = excluded.at";
            command.Parameters.AddWithValue("$email", email);
            command.Parameters.AddWithValue("$player", playerId);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>Keeps a crash report, then drops the oldest beyond the most kept, in number and in bytes.</summary>
    public void RecordCrashReport(long? playerId, string fields, long now, int maxKept, long maxBytesKept)
    {
        // The insert comes first so that the new report counts towards both limits. The window
        // then numbers the reports from the newest back and sums their sizes on the way. With at
        // most 3 reports and 100 bytes, sizes of 40, 50 and 30 from the newest give totals of 40,
        // 90 and 120, so the third goes. A report that alone exceeds the byte limit is itself
        // deleted at once, along with the older ones.
        Write((connection, transaction) =>
        {
            using SqliteCommand command = Command(connection, transaction, """
                INSERT INTO crash_reports (player_id, at, fields, size) VALUES ($player, $now, $fields, $size);
                DELETE FROM crash_reports WHERE id IN (SELECT id FROM (SELECT id, ROW_NUMBER() OVER newest AS number, SUM(size) OVER newest AS total
                    FROM crash_reports WINDOW newest AS (ORDER BY id DESC)) WHERE number > $most OR total > $bytes);
                """);
            // A report without a known player is stored with a NULL player_id, which the column
            // allows.
            command.Parameters.AddWithValue("$player", playerId.HasValue ? playerId.Value : DBNull.Value);
            command.Parameters.AddWithValue("$now", now);
            command.Parameters.AddWithValue("$fields", fields);
            // Bytes, not characters: "é" counts 2. Schema step 4 measured the older rows in bytes
            // too, so the running total adds like to like.
            command.Parameters.AddWithValue("$size", System.Text.Encoding.UTF8.GetByteCount(fields));
            command.Parameters.AddWithValue("$most", maxKept);
            command.Parameters.AddWithValue("$bytes", maxBytesKept);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>How many rows a table holds; for the operator's overview and tests.</summary>
    public long Count(string table)
    {
        // A table name cannot be a SQL parameter, so the name only selects one of these fixed
        // statements. The match is exact, and a name not listed throws before a connection is
        // opened.
        string sql = table switch
        {
            "purchase_intents" => "SELECT COUNT(*) FROM purchase_intents",
            "newsletter" => "SELECT COUNT(*) FROM newsletter",
            "crash_reports" => "SELECT COUNT(*) FROM crash_reports",
            "players" => "SELECT COUNT(*) FROM players",
            _ => throw new ArgumentException("Unknown table " + table, nameof(table)),
        };
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
