/*
 * Prints two plain-text lists to the caller's writer: the newest analytics events up to a limit,
 * then the consent records. Write is what the operator's analytics verb runs, and its 0 becomes
 * that verb's result. Times are printed in UTC.
 */
using System.Globalization;

namespace DunmereServer;

/// <summary>The operator's view of what the collector and the consent API received.</summary>
public static class AnalyticsReport
{
    public const int DefaultLimit = 50;

    public static int Write(GameDatabase database, TextWriter output, int limit)
    {
        List<GameDatabase.AnalyticsEventRow> events = database.ListAnalyticsEvents(limit);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"analytics events: {database.CountAnalyticsEvents()} stored, the newest {events.Count}:"));
        foreach (GameDatabase.AnalyticsEventRow e in events)
        {
            // Event timestamps are in microseconds, so they are divided down to milliseconds
            // first: 1500000 becomes 1500 ms and prints as 00:00:01 on the epoch's first day.
            string time = DateTimeOffset.FromUnixTimeMilliseconds(e.Timestamp / 1000).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {time} {e.TablePrefix} {e.Name} #{e.UniqueId}{(e.Parameters.Length > 0 ? " " + e.Parameters : string.Empty)}"));
        }
        List<GameDatabase.ConsentRow> consents = database.ListConsents();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"consent records: {consents.Count}"));
        foreach (GameDatabase.ConsentRow c in consents)
        {
            // Consent times are in whole seconds, unlike the events' timestamps, so no division is
            // needed.
            string answered = DateTimeOffset.FromUnixTimeSeconds(c.TimeAnswered).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            output.WriteLine($"  install {c.InstallId}: {(c.ConsentGiven ? "given" : "denied")} at {answered}; {c.Data}");
        }
        return 0;
    }
}
