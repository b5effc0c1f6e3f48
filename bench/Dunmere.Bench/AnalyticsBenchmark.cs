/*
 * Compares two forms of the same analytics data. Run makes 1,000 events that share one set of
 * properties, takes the first 101 as the batch and passes four pieces of work to Median: Container
 * and JsonBatch for the batch, SaveQueue and QueueTree for the queue. Each piece builds its object
 * tree anew on every call, so the times cover building as well as encoding. The files go to a
 * temporary folder that is removed at the end, also after an exception.
 */
using System.Diagnostics;
using System.Text.Json;
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using Google.Protobuf;
using SaveGame;

/// <summary>
/// Encodes one analytics batch of 101 events as the collector receives it, and saves a queue of 1,000
/// pending events in the save-object file, each beside System.Text.Json of the same data, and prints both.
/// </summary>
internal static class AnalyticsBenchmark
{
    const int Warmups = 5;
    /// <summary>
    /// Odd, so the sorted times have one middle entry: index 31 / 2 = 15, with 15 entries on each
    /// side.
    /// </summary>
    const int Runs = 31;

    public static int Run(string[] args)
    {
        Stage.Log.WriteToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Comes before the first SaveObject is created; the finally block undoes it before
            // deleting the folder.
            Stage.DataFolders.Configure("Dunmere.Bench", folder);
            UserProperties properties = Properties();
            List<StoredEvent> events = [.. Enumerable.Range(0, 1000).Select(i => Event(i, properties))];
            // Indexes 0 to 100; the list is new but holds the same event objects as the queue.
            List<StoredEvent> batch = events.GetRange(0, 101);

            // Encoded once outside the timing, only for the byte counts in the table.
            byte[] proto = Container(batch).ToByteArray();
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(JsonBatch(batch));
            double protoEncode = Median(() => Container(batch).ToByteArray());
            double jsonEncode = Median(() => JsonSerializer.SerializeToUtf8Bytes(JsonBatch(batch)));

            string savePath = Path.Combine(folder, "FennickAnalytics.dat");
            string jsonPath = Path.Combine(folder, "FennickAnalytics.json");
            // Each call writes the same path again, so the length printed below is that of the
            // last run's file.
            double saveFile = Median(() => SaveQueue(savePath, events));
            double saveJson = Median(() =>
            {
                File.WriteAllBytes(jsonPath, JsonSerializer.SerializeToUtf8Bytes(QueueTree(events)));
                return null;
            });

            // The property count is read from the dictionaries and so follows Properties, but the
            // 3 parameters are plain text and must be changed together with Event.
            Console.WriteLine($"median of {Runs} runs after {Warmups} warm-ups; each event has 3 parameters and {properties.GetDictionary(FennickUserPropertyType.User).Count + properties.GetDictionary(FennickUserPropertyType.Device).Count + properties.GetDictionary(FennickUserPropertyType.App).Count} properties");
            Console.WriteLine($"{"",30} {"ms",8} {"bytes",10}");
            Console.WriteLine($"{"batch of 101, protobuf",30} {protoEncode,8:F3} {proto.Length,10:N0}");
            Console.WriteLine($"{"batch of 101, JSON",30} {jsonEncode,8:F3} {json.Length,10:N0}");
            Console.WriteLine($"{"queue of 1,000, save file",30} {saveFile,8:F3} {new FileInfo(savePath).Length,10:N0}");
            Console.WriteLine($"{"queue of 1,000, JSON file",30} {saveJson,8:F3} {new FileInfo(jsonPath).Length,10:N0}");
            return 0;
        }
        finally
        {
            Stage.DataFolders.Reset();
            Directory.Delete(folder, true);
        }
    }

    static UserProperties Properties()
    {
        var properties = new UserProperties(new SaveObject());
        properties.SetUserProperty(FennickUserPropertyType.User, "fennick_id", Guid.NewGuid().ToString("D"));
        properties.SetUserProperty(FennickUserPropertyType.User, "install_id", Guid.NewGuid().ToString("D"));
        properties.SetUserProperty(FennickUserPropertyType.User, "is_develop", false);
        properties.SetUserProperty(FennickUserPropertyType.User, "consent", true);
        properties.SetUserProperty(FennickUserPropertyType.User, "notifications", true);
        foreach ((string key, object value) in new (string, object)[]
        {
            ("platform", "LinuxPlayer"), ("device_name", "Ubuntu 24.04 LTS"), ("device_model", "Desktop x64"), ("device_type", "Desktop"),
            ("processor_type", "x64, 8 threads"), ("system_memory_size", 15_872L), ("screen_height", 720), ("screen_width", 1280),
        })
            properties.SetUserProperty(FennickUserPropertyType.Device, key, value);
        properties.SetUserProperty(FennickUserPropertyType.App, "app_version", "1.8.2");
        properties.SetUserProperty(FennickUserPropertyType.App, "bundle_name", "com.dunmere.game");
        properties.SetUserProperty(FennickUserPropertyType.App, "install_mode", "Unknown");
        return properties;
    }

    /// <summary>
    /// The index alone decides name and parameters: event 41 is a level_stats with level 41 % 40 =
    /// 1 and profit 1250.5 + 41 = 1291.5. In the batch, indexes 0, 3, up to 99 make 34
    /// building_action events and the other 67 are level_stats.
    /// </summary>
    static StoredEvent Event(int i, UserProperties properties) => new(i % 3 == 0 ? "building_action" : "level_stats",
        new Dictionary<string, object?> { ["level"] = i % 40, ["item_name"] = "construction", ["cash_profit_per_hour"] = 1250.5 + i }, properties);

    static VMAnalyticsContainer Container(List<StoredEvent> batch)
    {
        var container = new VMAnalyticsContainer { TablePrefix = "dunmere" };
        foreach (StoredEvent stored in batch)
            container.VmAnalyticsEvents.Add(stored.ToAnalyticsEvent());
        return container;
    }

    /// <summary>The same batch as a JSON document: the events with their typed values.</summary>
    static Dictionary<string, object?> JsonBatch(List<StoredEvent> batch) => new()
    {
        ["table_prefix"] = "dunmere",
        ["events"] = batch.Select(e => new Dictionary<string, object?>
        {
            ["event_name"] = e.EventName,
            ["event_timestamp"] = e.EventTimestamp,
            ["sdk_version"] = PluginVersion.Version,
            ["unique_event_id"] = e.UniqueEventId,
            ["event_params"] = Values(e.EventParams),
            ["user_properties"] = Values(e.UserProperties),
            ["device_properties"] = Values(e.DeviceProperties),
            ["app_properties"] = Values(e.AppProperties),
            ["campaign_properties"] = Values(e.CampaignProperties),
        }).ToList(),
    };

    /// <summary>
    /// Takes the first field that is not null, in the order int, double, bool, string. A 0 or false
    /// is not null and is kept; with all four null the entry becomes a JSON null.
    /// </summary>
    static Dictionary<string, object?> Values(IReadOnlyDictionary<string, StoredValue> set) =>
        set.ToDictionary(p => p.Key, p => (object?)p.Value.IntValue ?? p.Value.DoubleValue ?? (object?)p.Value.BoolValue ?? p.Value.StringValue);

    static object? SaveQueue(string path, List<StoredEvent> events)
    {
        SaveFile file = SaveFile.New(path);
        var queue = new SaveObject();
        // The Queue constructor copies the references in list order, so the caller's list is
        // unchanged for the next run. QueueTree repeats this step, which puts its cost on both
        // sides of the comparison.
        queue.Set("PendingEvents", new Queue<StoredEvent>(events));
        file.Root!.Data["EventQueue"] = queue.Data;
        file.Save();
        return null;
    }

    /// <summary>The queue as the save file holds it, written as JSON instead.</summary>
    static Dictionary<string, object?> QueueTree(List<StoredEvent> events)
    {
        var queue = new SaveObject();
        queue.Set("PendingEvents", new Queue<StoredEvent>(events));
        return new Dictionary<string, object?> { ["EventQueue"] = queue.Data };
    }

    /// <summary>
    /// Calls work 36 times, 5 unmeasured and 31 measured, so work must be repeatable. A median
    /// keeps a few slow runs from moving the result as they would move a mean.
    /// </summary>
    static double Median(Func<object?> work)
    {
        for (int i = 0; i < Warmups; i++)
            GC.KeepAlive(work());
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            GC.KeepAlive(work());
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
    }
}
