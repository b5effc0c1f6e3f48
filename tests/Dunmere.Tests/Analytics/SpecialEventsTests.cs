/*
 * Exercises the FennickAnalytics facade and inspects the events it leaves in the client's queue.
 * Most tests call the facade, save, restart the rig and call again, which shows whether the
 * "already sent" state survives in the save file. Others move the simulated clock and focus to
 * produce engagement events, or read the save file after a quit. The facade is static, so the
 * tests share its state and release or restart it where they need a known beginning.
 */
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Adjust;
using FennickAnalyticsPackage.Internal;
using SaveGame;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>First open, consent, attribution and engagement events, the built-in properties, and the facade's start.</summary>
public class SpecialEventsTests
{
    /// <summary>
    /// Counts what is in the queue now, including events read back from the save file after a
    /// restart.
    /// </summary>
    static int Count(AnalyticsRig rig, string name) => rig.Queue.Snapshot().Count(e => e.EventName == name);

    [Fact]
    public void First_open_is_logged_on_the_first_start_only()
    {
        using var rig = new AnalyticsRig(consent: null);
        string id = rig.Client.FennickId;
        FennickAnalytics.TrySendFirstOpen();
        FennickAnalytics.TrySendFirstOpen();
        FennickAnalytics.Save();
        rig.Restart(consent: null);
        FennickAnalytics.TrySendFirstOpen();
        // The one event was logged before the restart and came back with the queue, so this shows
        // both that it survived and that the third call added nothing.
        Assert.Equal(1, Count(rig, "first_open"));
        Assert.Equal(id, rig.Client.FennickId);
        Assert.Equal(id, rig.Client.UserProperties.GetDictionary(FennickUserPropertyType.User)["fennick_id"].StringValue);
    }

    [Fact]
    public void First_open_is_never_logged_when_the_preference_says_it_was()
    {
        using var rig = new AnalyticsRig(consent: null);
        Preferences.SetInt(SpecialEventLogger.HasSentFirstOpenKey, 1);
        // The restart makes a new client that finds the preference already set; the preference
        // alone is enough to hold the event back.
        rig.Restart(consent: null);
        FennickAnalytics.TrySendFirstOpen();
        Assert.Equal(0, Count(rig, "first_open"));
    }

    [Fact]
    public void Consent_and_attribution_are_logged_when_they_change()
    {
        using var rig = new AnalyticsRig(consent: null);
        var time = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        FennickAnalytics.TrySendConsent(true, time);
        FennickAnalytics.TrySendConsent(true, time);
        // The consent is still true, but a new time counts as a change. Of the four consent calls
        // in this test only the first and this one are logged, which gives the count of 2 below.
        FennickAnalytics.TrySendConsent(true, time.AddSeconds(1));
        var record = new FennickAdjustData { SdkVersion = "4.1", Network = "Organic", Campaign = string.Empty };
        FennickAnalytics.SetAdjustCampaignUserProperties(record);
        FennickAnalytics.Save();
        rig.Restart(consent: null);
        // A new object with the same content is no change, even after a restart, so records are
        // compared by value with the saved one.
        FennickAnalytics.SetAdjustCampaignUserProperties(new FennickAdjustData { SdkVersion = "4.1", Network = "Organic", Campaign = string.Empty });
        FennickAnalytics.TrySendConsent(true, time.AddSeconds(1));
        FennickAnalytics.SetAdjustCampaignUserProperties(new FennickAdjustData { SdkVersion = "4.2", Network = "Organic", CostAmount = 0.25 });

        Assert.Equal(2, Count(rig, "consent_changed"));
        List<StoredEvent> adjust = [.. rig.Queue.Snapshot().Where(e => e.EventName == "adjust_data")];
        Assert.Equal(2, adjust.Count);
        // The empty campaign and the members never set are left out of the event.
        Assert.Equal(["network", "sdk_version"], adjust[0].EventParams.Keys.Order());
        Assert.Equal(0.25, adjust[1].EventParams["cost_amount"].DoubleValue);
        StoredEvent consent = rig.Queue.Snapshot().First(e => e.EventName == "consent_changed");
        Assert.Equal("2026-05-01T08:00:00.0000000Z", consent.EventParams["timestamp"].StringValue);
        Dictionary<string, StoredValue> campaign = rig.Client.UserProperties.GetDictionary(FennickUserPropertyType.Campaign);
        Assert.Equal("4.2", campaign["adjust_sdk_version"].StringValue);
        // The names differ by target: the event has cost_amount, while the campaign property is
        // adjust_costAmount.
        Assert.Equal(0.25, campaign["adjust_costAmount"].DoubleValue);
        Assert.True(rig.Client.UserProperties.GetDictionary(FennickUserPropertyType.User)["consent"].BoolValue);
    }

    [Fact]
    public void Built_in_properties_describe_the_machine_but_never_name_it_or_its_user()
    {
        using var rig = new AnalyticsRig(consent: null);
        FennickAnalytics.LogEvent("e", null);
        StoredEvent logged = rig.Queue.Snapshot()[^1];
        Assert.Equal("Desktop", logged.DeviceProperties["device_type"].StringValue);
        Assert.Equal(DUN.GameVersion.Version, logged.AppProperties["app_version"].StringValue);
        Assert.False(logged.UserProperties["is_develop"].BoolValue);
        string[] names = [Environment.MachineName, Environment.UserName, System.Net.Dns.GetHostName()];
        foreach (StoredValue value in logged.DeviceProperties.Values.Concat(logged.AppProperties.Values).Concat(logged.UserProperties.Values))
        {
            // Names of one or two characters are skipped, since they could turn up in an unrelated
            // value by chance.
            foreach (string name in names.Where(n => n.Length > 2))
                Assert.DoesNotContain(name, value.ToString(), StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Engagement_reports_at_most_a_minute_and_nothing_for_losing_focus()
    {
        using var rig = new AnalyticsRig(consent: null);
        rig.Seconds(60.5);
        rig.Run.Backend.SimulateFocus(false);
        rig.Seconds(1);
        // Jumps far beyond a minute while the game is out of focus, so the next engagement value
        // has to hit the cap.
        rig.Run.Backend.AdvanceClock(600);
        rig.Run.Backend.SimulateFocus(true);
        rig.Seconds(1);
        List<long> values = [.. rig.Queue.Snapshot().Where(e => e.EventName == "engagement").Select(e => e.EventParams["seconds"].IntValue!.Value)];
        Assert.Equal(2, values.Count);
        // The parameter is named "seconds" but holds milliseconds: 60000 is one minute.
        Assert.All(values, v => Assert.InRange(v, 1, 60000));
        Assert.Equal(60000, values[1]);
    }

    [Fact]
    public void On_quit_the_engagement_event_is_in_the_last_save()
    {
        var rig = new AnalyticsRig(consent: null);
        string path = Utilities.SaveFilePath;
        try
        {
            rig.Seconds(5);
            // Disposing the host plays the quit. The rig itself stays until the finally block,
            // after the file has been read.
            rig.Run.Host.Dispose();
            Assert.Equal(SaveError.None, SaveFile.TryLoad(path, out SaveFile file));
            // These keys follow the save file's layout, so renaming them in the package breaks
            // this test as well as existing saves.
            var saved = file.Root!.GetStorageDict("EventQueue").GetQueueModel("PendingEvents", o => new StoredEvent(o));
            StoredEvent engagement = Assert.Single(saved, e => e.EventName == "engagement");
            // Five seconds of play give about 5000 milliseconds, with a second of tolerance either
            // way.
            Assert.InRange(engagement.EventParams["seconds"].IntValue!.Value, 4000, 6000);
        }
        finally
        {
            rig.Dispose();
        }
    }

    [Fact]
    public void Before_initialisation_every_operation_does_nothing()
    {
        // Another test may have left the package running. The calls below pass by not throwing,
        // and Enabled stays true even while nothing is available.
        FennickAnalytics.Release();
        Assert.False(FennickAnalytics.IsAvailable);
        Assert.True(FennickAnalytics.Enabled);
        FennickAnalytics.LogEvent("e", null);
        FennickAnalytics.TrySendFirstOpen();
        FennickAnalytics.TrySendConsent(true, DateTime.MinValue);
        FennickAnalytics.SetAdjustCampaignUserProperties(new FennickAdjustData());
        FennickAnalytics.SetUserProperty(FennickUserPropertyType.User, "k", 1);
        FennickAnalytics.RemoveUserProperty(FennickUserPropertyType.User, "k");
        FennickAnalytics.SetTermsConsent(true);
        FennickAnalytics.Save();
    }

    [Fact]
    public void A_second_start_keeps_the_first_client_and_a_damaged_file_starts_afresh()
    {
        using var rig = new AnalyticsRig(consent: null);
        FennickAnalyticsPackage.Internal.Analytics first = rig.Client;
        FennickAnalytics.Initialize(rig.Collector, rig.Settings);
        Assert.Same(first, rig.Client);
        string id = first.FennickId;

        // Puts an event and an id into the file, so that the empty queue and the new id below show
        // they were really lost.
        FennickAnalytics.LogEvent("e", null);
        FennickAnalytics.Save();
        // Five bytes that are no valid save; the start logs a warning and goes on with a new
        // client.
        File.WriteAllBytes(Utilities.SaveFilePath, [1, 2, 3, 4, 5]);
        rig.Restart(consent: null);
        Assert.NotEqual(id, rig.Client.FennickId);
        Assert.Equal(0, rig.Queue.Count);
        Assert.Contains(rig.Run.Log.Of(LogType.Warning), m => m.StartsWith("Unable to load ", StringComparison.Ordinal));
    }
}
