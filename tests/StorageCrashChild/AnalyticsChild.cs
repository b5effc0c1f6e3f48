using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using Stage;

/// <summary>
/// The analytics package in a process of its own: logs events, saves its file, says "saved", then runs
/// frames sending to the collector; with no events to log it says "sent" and ends once the queue is empty.
/// </summary>
internal static class AnalyticsChild
{
    public static int Run(string dataFolder, string collectorAddress, int count)
    {
        DataFolders.Configure("Dunmere.AnalyticsChild", dataFolder);
        var backend = new HeadlessBackend(0.1);
        using var host = new Host(backend);
        host.Start();
        var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        Utilities.UtcNow = () => start.AddSeconds(Time.RealtimeSinceStartupAsDouble);
        FennickAnalytics.Initialize(new WebAnalyticsTransport(), new FennickAnalyticsSettings { TablePrefix = "child", CollectorAddress = collectorAddress });
        FennickAnalytics.SetTermsConsent(true);
        for (int i = 0; i < count; i++)
            FennickAnalytics.LogEvent("child_event", new Dictionary<string, object?> { ["i"] = i });
        FennickAnalytics.Save();
        Console.WriteLine("saved");
        Console.Out.Flush();
        for (int frame = 0; frame < 100_000; frame++)
        {
            backend.Step();
            if (count == 0 && FennickAnalytics.Client!.EventQueue.Count == 0)
            {
                Console.WriteLine("sent");
                return 0;
            }
            Task.Delay(2).Wait();
        }
        return 1;
    }
}
