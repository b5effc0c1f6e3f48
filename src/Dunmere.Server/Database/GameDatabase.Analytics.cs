/*
 * Keeps analytics events and consent answers in SQLite and reads them back for listing. Events
 * only accumulate here, a repeated one being skipped, while consent holds one row per install that
 * each new answer overwrites. Both stores go through Write; the listings and the count open a
 * connection of their own and change nothing.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DunmereServer;

public sealed partial class GameDatabase
{
    /// <summary>One stored analytics event, as the operator reads it.</summary>
    public sealed record AnalyticsEventRow(string TablePrefix, long UniqueId, string Name, long Timestamp, long Received, string Parameters);

    /// <summary>One install's latest consent record.</summary>
    public sealed record ConsentRow(string InstallId, bool ConsentGiven, long TimeAnswered, long Received, string Data);

    /// <summary>Stores the event unless one with its table prefix, id, name and time is stored: a batch sent again adds nothing.</summary>
    public bool StoreAnalyticsEvent(string tablePrefix, long uniqueId, string name, long timestamp, long received, string parameters, byte[] wire)
    {
        return Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            // The conflict target names four columns, and SQLite accepts it only if a unique index
            // or key covers exactly these, so the schema and this list must change together. The
            // first copy wins: a repeat leaves the stored received time, parameters and wire bytes
            // as they were.
            command.CommandText = """
                INSERT INTO analytics_events (table_prefix, unique_id, name, event_timestamp, received, parameters, wire)
                VALUES ($prefix, $id, $name, $time, $received, $parameters, $wire)
                ON CONFLICT (table_prefix, unique_id, name, event_timestamp) DO NOTHING
                """;
            command.Parameters.AddWithValue("$prefix", tablePrefix);
            command.Parameters.AddWithValue("$id", uniqueId);
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$time", timestamp);
            command.Parameters.AddWithValue("$received", received);
            command.Parameters.AddWithValue("$parameters", parameters);
            command.Parameters.AddWithValue("$wire", wire);
            // One row means the event was new; zero means it was already stored, which is no
            // error.
            return command.ExecuteNonQuery() == 1;
        });
    }

    /// <summary>The newest stored events, oldest first.</summary>
    public List<AnalyticsEventRow> ListAnalyticsEvents(int limit)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // The inner query takes the newest rows, the outer one turns them round: with rows 1 to 5
        // and a limit of 2 it picks 5 and 4, then returns 4 and 5. Order goes by row, not by the
        // event's own timestamp. A limit of 0 gives an empty list, and SQLite reads a negative one
        // as no limit.
        command.CommandText = """
            SELECT table_prefix, unique_id, name, event_timestamp, received, parameters FROM
            (SELECT * FROM analytics_events ORDER BY row DESC LIMIT $limit) ORDER BY row
            """;
        command.Parameters.AddWithValue("$limit", limit);
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<AnalyticsEventRow>();
        while (reader.Read())
            rows.Add(new AnalyticsEventRow(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetString(5)));
        return rows;
    }

    /// <summary>Keeps the record as the install's latest, replacing an earlier one.</summary>
    public void StoreConsent(string installId, bool consentGiven, long timeAnswered, long received, string data)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            // "excluded" is the row that could not be inserted, so all four values come from the
            // new record and never mix with the old. The record stored last wins; time_answered is
            // kept but not compared.
            command.CommandText = """
                INSERT INTO consent_records (install_id, consent_given, time_answered, received, data)
                VALUES ($install, $given, $answered, $received, $data)
                ON CONFLICT (install_id) DO UPDATE SET consent_given = excluded.consent_given, time_answered = excluded.time_answered,
                    received = excluded.received, data = excluded.data
                """;
            command.Parameters.AddWithValue("$install", installId);
            command.Parameters.AddWithValue("$given", consentGiven ? 1 : 0);
            command.Parameters.AddWithValue("$answered", timeAnswered);
            command.Parameters.AddWithValue("$received", received);
            command.Parameters.AddWithValue("$data", data);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Sorted by arrival, with the install id settling ties so that the order is the same on each
    /// call. The flag is stored as 0 or 1 and read back as "not zero".
    /// </summary>
    public List<ConsentRow> ListConsents()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT install_id, consent_given, time_answered, received, data FROM consent_records ORDER BY received, install_id";
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<ConsentRow>();
        while (reader.Read())
            rows.Add(new ConsentRow(reader.GetString(0), reader.GetInt64(1) != 0, reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4)));
        return rows;
    }

    public long CountAnalyticsEvents()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM analytics_events";
        // COUNT gives one row even for an empty table, so the result is 0 there and not null.
        // ExecuteScalar returns it as an object, hence the conversion.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
