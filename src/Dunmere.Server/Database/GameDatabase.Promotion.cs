/*
 * Stores promotion reports and lists the latest of them. A report is inserted through Write, so
 * StorePromotionReport returns once the row is committed, while ListPromotionReports reads through
 * a connection of its own. Both lean on the table's row number, which SQLite assigns in order of
 * insertion: it, and not the received time, decides which reports are the newest.
 */
using Microsoft.Data.Sqlite;

namespace DunmereServer;

public sealed partial class GameDatabase
{
    /// <summary>One promotion report as received: who sent it, for which rules, and the counts per ad and campaign ("id:views/clicks").</summary>
    public sealed record PromotionReportRow(long Received, string AppId, string Platform, string DeviceId, string RulesUuid, long Interval, string Ads, string Campaigns, long Sum);

    /// <summary>
    /// The data text is stored beside the report's fields, but ListPromotionReports does not read
    /// it back. Nothing checks for repeats: the same report stored twice makes two rows.
    /// </summary>
    public void StorePromotionReport(PromotionReportRow report, string data)
    {
        // Checked before the write is queued, so a null report fails at once and never takes a
        // place in a batch.
        ArgumentNullException.ThrowIfNull(report);
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO promotion_reports (received, app_id, platform, device_id, rules_uuid, interval, ads, campaigns, sum, data)
                VALUES ($received, $app, $platform, $device, $rules, $interval, $ads, $campaigns, $sum, $data)
                """;
            command.Parameters.AddWithValue("$received", report.Received);
            command.Parameters.AddWithValue("$app", report.AppId);
            command.Parameters.AddWithValue("$platform", report.Platform);
            command.Parameters.AddWithValue("$device", report.DeviceId);
            command.Parameters.AddWithValue("$rules", report.RulesUuid);
            command.Parameters.AddWithValue("$interval", report.Interval);
            command.Parameters.AddWithValue("$ads", report.Ads);
            command.Parameters.AddWithValue("$campaigns", report.Campaigns);
            command.Parameters.AddWithValue("$sum", report.Sum);
            command.Parameters.AddWithValue("$data", data);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>The newest reports, oldest first.</summary>
    public List<PromotionReportRow> ListPromotionReports(int limit)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // The inner query picks the highest row numbers, the outer one turns them back into
        // ascending order. With rows 1 to 5 and a limit of 2, the inner gives 5, 4 and the outer
        // 4, 5. A limit of 0 gives an empty list; SQLite takes a negative one as no limit.
        command.CommandText = """
            SELECT received, app_id, platform, device_id, rules_uuid, interval, ads, campaigns, sum FROM
            (SELECT * FROM promotion_reports ORDER BY row DESC LIMIT $limit) ORDER BY row
            """;
        command.Parameters.AddWithValue("$limit", limit);
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<PromotionReportRow>();
        while (reader.Read())
        {
            // Read by position: the outer SELECT names its columns in the order of the record's
            // parameters, so the two must change together.
            rows.Add(new PromotionReportRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                reader.GetInt64(5), reader.GetString(6), reader.GetString(7), reader.GetInt64(8)));
        }
        return rows;
    }
}
