/*
 * Checks how queue settings fetched from the collector, and package settings read from the asset,
 * end up in the running client. Each override test scripts the fake collector's status and reply,
 * restarts the rig so that the package asks again, and lets a little time pass before it reads the
 * client's properties. The script has to be set before the restart, because the fake collector
 * fixes status and text when the request is made. The settings tests release the running package
 * first, so that the start under test is a real one.
 */
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>The collector's overrides of the queue settings: what a reply changes, and what a bad one leaves alone.</summary>
public class OverridesTests
{
    /// <summary>
    /// The last three columns are the values in force afterwards; 100, 1000 and 10 are the
    /// defaults. Member names match in any case. A member of the wrong type voids the whole reply:
    /// with chunkSize "ten", the valid maxQueueLength of 50 is ignored too and stays 1000.
    /// </summary>
    [Theory]
    // reply, expected chunk size, queue length, send interval
    [InlineData("{\"chunkSize\": 10}", 10, 1000, 10f)]
    [InlineData("{\"CHUNKSIZE\": 10, \"maxQueueLength\": 50, \"sendIntervalSeconds\": 2.5}", 10, 50, 2.5f)]
    [InlineData("{\"sendIntervalSeconds\": 0}", 100, 1000, 0f)]
    [InlineData("{}", 100, 1000, 10f)]
    [InlineData("null", 100, 1000, 10f)]
    [InlineData("not json", 100, 1000, 10f)]
    [InlineData("{\"chunkSize\": \"ten\", \"maxQueueLength\": 50}", 100, 1000, 10f)]
    [InlineData("[1, 2]", 100, 1000, 10f)]
    public void A_reply_applies_only_the_members_it_has(string reply, int chunk, int length, float interval)
    {
        using var rig = new AnalyticsRig();
        rig.Collector.OverridesStatus = 200;
        rig.Collector.OverridesReply = reply;
        rig.Restart();
        rig.Seconds(0.2);
        EventQueueHandlerProperties properties = rig.Client.Properties.EventQueueHandlerProperties;
        Assert.Equal(chunk, properties.ChunkSize.GetValue());
        Assert.Equal(length, properties.MaxQueueLength.GetValue());
        Assert.Equal(interval, properties.SendIntervalSeconds.GetValue());
        // Takes the newest request, the one made by the restart.
        Assert.EndsWith("/get_properties", rig.Collector.Gets[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_chunk_size_of_ten_sends_batches_of_eleven()
    {
        using var rig = new AnalyticsRig();
        rig.Collector.OverridesStatus = 200;
        rig.Collector.OverridesReply = "{\"chunkSize\": 10}";
        rig.Restart();
        rig.Log(30);
        // Leaves room for three sends at the default interval of 10 seconds. A chunk size of 10
        // lets 11 events into a batch, so 30 events go out as 11, 11 and 8.
        rig.Seconds(30.5);
        Assert.Equal([11, 11, 8], rig.Collector.BatchSizes);
    }

    [Fact]
    public void An_unreadable_reply_is_logged_and_the_stored_one_stays()
    {
        using var rig = new AnalyticsRig();
        rig.Collector.OverridesStatus = 200;
        rig.Collector.OverridesReply = "{\"maxQueueLength\": 5}";
        rig.Restart();
        rig.Seconds(0.2);
        // Stores the good reply, so that the next two starts have something to fall back on.
        FennickAnalytics.Save();

        rig.Collector.OverridesReply = "<html>";
        rig.Restart();
        rig.Seconds(0.2);
        Assert.Equal(5, rig.Client.Properties.EventQueueHandlerProperties.MaxQueueLength.GetValue());
        Assert.Contains(rig.Run.Log.Of(LogType.Error), m => m.StartsWith("Failed to parse overrides with exception: ", StringComparison.Ordinal));
        // The stored reply is the last good one, not the unreadable one.
        FennickAnalytics.Save();
        rig.Collector.OverridesStatus = 500;
        rig.Restart();
        // Read straight after the restart, with no time run, so the 5 comes from the stored reply
        // and not from an answer.
        Assert.Equal(5, rig.Client.Properties.EventQueueHandlerProperties.MaxQueueLength.GetValue());
    }

    [Fact]
    public void A_missing_table_prefix_leaves_the_package_unavailable()
    {
        using var rig = new AnalyticsRig();
        // Without the release, Initialize would keep the running client and not look at the new
        // settings.
        FennickAnalytics.Release();
        var error = Assert.Throws<InvalidDataException>(() => FennickAnalytics.Initialize(rig.Collector, new FennickAnalyticsSettings { TablePrefix = string.Empty }));
        Assert.Equal("The value for 'tablePrefix' is null or empty.", error.Message);
        Assert.False(FennickAnalytics.IsAvailable);
        // Passes by not throwing: after a failed start, logging has to stay harmless to the game.
        FennickAnalytics.LogEvent("e", null);
    }

    [Fact]
    public void The_settings_come_from_the_asset_and_a_missing_one_stops_the_start()
    {
        FennickAnalyticsSettings shipped = FennickAnalyticsSettings.LoadFromResources();
        Assert.Equal("dunmere", shipped.TablePrefix);
        Assert.Equal(FennickAnalyticsSettings.DefaultMaxPendingEvents, shipped.MaxPendingEvents);

        using var rig = new AnalyticsRig();
        FennickAnalytics.Release();
        using var empty = new DunmereTests.Core.TempFolder();
        string root = TextAssets.RootPath;
        // The asset root is static, so the finally block puts it back for other tests, before the
        // empty folder is disposed.
        TextAssets.RootPath = empty.Path;
        try
        {
            var error = Assert.Throws<InvalidDataException>(FennickAnalytics.Initialize);
            Assert.StartsWith("Failed to load FennickAnalyticsSettings from resources.", error.Message, StringComparison.Ordinal);
            Assert.False(FennickAnalytics.IsAvailable);
        }
        finally
        {
            TextAssets.RootPath = root;
        }
    }

    /// <summary>
    /// Zero and the unparsable "soon" both fall back, to 10000 and 30; the second row shows that
    /// positive numbers are taken.
    /// </summary>
    [Theory]
    [InlineData("tablePrefix = x\nmaxPendingEvents = 0\nsendTimeoutSeconds = soon", 10000, 30)]
    [InlineData("tablePrefix = x\nmaxPendingEvents = 50\nsendTimeoutSeconds = 5", 50, 5)]
    public void Settings_that_are_no_positive_numbers_keep_their_defaults(string text, int pending, int timeout)
    {
        using var log = new DunmereTests.Core.LogCapture();
        FennickAnalyticsSettings settings = FennickAnalyticsSettings.Parse(text);
        Assert.Equal(pending, settings.MaxPendingEvents);
        Assert.Equal(timeout, settings.SendTimeoutSeconds);
    }
}
