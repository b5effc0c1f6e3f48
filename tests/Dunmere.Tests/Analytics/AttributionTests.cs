/*
 * Drives AdjustController and AttributionSdk against scripted attribution answers, most tests
 * inside a ServiceRig that gathers log lines, service calls and package events.
 * AdjustController.Initialize starts the SDK held in AttributionSdk.Instance;
 * SetAdjustUserPropertiesRoutine, stepped by hand or through rig.Drive, then polls for the id and
 * after it the record. AttributionScript.AfterPolls(4, 3) makes the id known on the fourth read
 * and the record on the third; null leaves it unknown. The controller and Instance are static, so
 * playing a later start takes Reset, then a new Instance, then Initialize.
 */
using Device.Attribution;
using FennickAnalyticsPackage.Internal;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>The attribution wrapper: its start, ad revenue, and the routine that hands on the id and the record.</summary>
public class AttributionTests
{
    [Fact]
    public void A_paid_ad_is_reported_in_currency_units_with_its_source_and_a_failure_is_logged_once()
    {
        // Disposed before the second rig is built, since both rigs work on the same static
        // controller.
        using (var rig = new ServiceRig())
        {
            AdjustController.AdMobVideoAdRevenue(12345, "EUR");
            AdRevenueRecord revenue = Assert.Single(rig.Attribution.Revenues);
            Assert.Equal("admob_sdk", revenue.Source);
            // The amount comes in millionths of the currency: 12345 / 1,000,000 = 0.012345,
            // compared to 12 decimals.
            Assert.Equal(0.012345, revenue.Revenue!.Value, 12);
            Assert.Equal("EUR", revenue.Currency);
        }

        // The script throws on revenue and the controller has to catch it: an exception passing
        // through would end the test at the next call.
        using var failing = new ServiceRig(attribution: new AttributionScript { RevenueThrows = true });
        AdjustController.AdMobVideoAdRevenue(500, "USD");
        Assert.Empty(failing.Attribution.Revenues);
        string error = Assert.Single(failing.Run.Log.Of(LogType.Error));
        Assert.StartsWith("[AdjustController] Failed to send AdMobVideoAdRevenue:\nSystem.InvalidOperationException", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_service_starts_once_in_production_and_the_token_is_never_written()
    {
        using var rig = new ServiceRig();
        using var folder = new DunmereTests.Core.TempFolder();
        var recording = new AttributionSdk(recordPath: Path.Combine(folder.Path, "attribution.jsonl"));
        // Put in before Initialize, which starts the instance it finds here; this one writes its
        // record to the file searched below.
        AttributionSdk.Instance = recording;

        AdjustController.Initialize();
        AdjustController.Initialize();

        Assert.Equal(1, recording.Starts);
        Assert.True(recording.IsStarted);
        Assert.Equal(AttributionEnvironment.Production, recording.Environment);
        string token = DUN.OnlineSettings.Get(DUN.OnlineSettings.AttributionAppTokenKey);
        Assert.Equal(12, token.Length);
        Assert.DoesNotContain(token, File.ReadAllText(recording.RecordPath!), StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// The last three cases each break the form of the twelve-letter token used in the device id
    /// test: one capital, a hyphen that also makes thirteen characters, a trailing digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Dunmerelocal")]
    [InlineData("dunmere-local")]
    [InlineData("dunmerelocal1")]
    public void A_malformed_token_keeps_the_service_stopped_and_is_not_logged(string token)
    {
        using var log = new DunmereTests.Core.LogCapture();
        // This script gives the id on the first read, so a null Adid below comes from the refused
        // start and not from a late answer.
        var sdk = new AttributionSdk(AttributionScript.AfterPolls(1, 1));
        sdk.Start(new AttributionConfig(token, AttributionEnvironment.Production));
        Assert.False(sdk.IsStarted);
        Assert.Null(sdk.Adid);
        string error = Assert.Single(log.Of(LogType.Error));
        // An empty string is contained in any string, so the search means something only for the
        // other tokens.
        Assert.True(token.Length == 0 || !error.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void The_routine_waits_1_2_4_frames_for_the_id_then_starts_over_for_the_record()
    {
        // The id on the fourth read, the record on the third.
        using var rig = new ServiceRig(attribution: AttributionScript.AfterPolls(4, 3));
        rig.StartService();
        AdjustController.Initialize();
        var seen = new List<(int Frame, string What)>();
        int frame = 0;
        System.Collections.IEnumerator routine = AdjustController.SetAdjustUserPropertiesRoutine();
        while (true)
        {
            bool more = routine.MoveNext();
            // Checked after each MoveNext and before the frame is counted, so the number noted is
            // that of the waits already finished: the id is read on frames 0, 1, 3 and 7, the
            // record on 7, 8 and 10.
            if (seen.Count == 0 && DUN.UserProperties.Values.TryGetValue("adjust_id", out string? id) && id == Preferences.GetString(AttributionSdk.DeviceIdPreference))
                seen.Add((frame, "adjust_id"));
            if (!more)
                break;
            frame++;
            rig.Run.Step();
        }

        // 1 + 2 + 4 frames before the id, then 1 + 2 before the record.
        Assert.Equal((7, "adjust_id"), seen.Single());
        Assert.Equal(10, frame);
        Assert.Contains(rig.Service.Calls, c => c.Kind == "user_property" && c.Name == "adjust_id");
        Assert.Equal(rig.Attribution.Adid, rig.Package.Client.UserProperties.GetDictionary(FennickAnalyticsPackage.FennickUserPropertyType.User)["adjust_id"].StringValue);
        StoredEvent data = Assert.Single(rig.PackageEvents, e => e.EventName == "adjust_data");
        Assert.Equal("Organic", data.EventParams["network"].StringValue);
        Assert.Equal(AttributionSdk.Version, data.EventParams["sdk_version"].StringValue);
    }

    [Fact]
    public void The_record_is_sent_again_only_when_it_changed_since_the_last_start()
    {
        using var rig = new ServiceRig(attribution: AttributionScript.AfterPolls(1, 1));
        AdjustController.Initialize();
        rig.Drive(AdjustController.SetAdjustUserPropertiesRoutine());
        // Puts the queued adjust_data event in the package's file, from which the restart below
        // starts again.
        FennickAnalyticsPackage.FennickAnalytics.Save();

        // The next start of the game: the same record, then one from a campaign.
        rig.Package.Restart();
        AdjustController.Reset();
        AttributionSdk.Instance = new AttributionSdk(AttributionScript.AfterPolls(1, 1));
        AdjustController.Initialize();
        rig.Drive(AdjustController.SetAdjustUserPropertiesRoutine());
        // Still the one event of the first start: the unchanged record added none.
        Assert.Single(rig.PackageEvents, e => e.EventName == "adjust_data");

        AdjustController.Reset();
        AttributionSdk.Instance = new AttributionSdk(AttributionScript.AfterPolls(1, 1) with { Record = new AttributionRecord { Network = "Spring sale", Campaign = "spring" } });
        AdjustController.Initialize();
        rig.Drive(AdjustController.SetAdjustUserPropertiesRoutine());
        Assert.Equal(["Organic", "Spring sale"], rig.PackageEvents.Where(e => e.EventName == "adjust_data").Select(e => e.EventParams["network"].StringValue));
    }

    [Fact]
    public void A_service_that_never_knows_the_id_keeps_the_routine_waiting_ever_longer()
    {
        using var rig = new ServiceRig(attribution: AttributionScript.AfterPolls(null, null));
        AdjustController.Initialize();
        System.Collections.IEnumerator routine = AdjustController.SetAdjustUserPropertiesRoutine();
        int frames = 0;
        // Counts MoveNext calls without stepping the host; at 1023 the condition stops before
        // another call, so the eleventh read is left to the assertion below.
        for (; frames < 1023 && routine.MoveNext(); frames++)
        {
        }

        // Ten reads so far (after 1 + 2 + ... + 512 frames); the routine has not ended.
        Assert.Equal(1023, frames);
        Assert.True(routine.MoveNext());
        Assert.False(DUN.UserProperties.Values.ContainsKey("adjust_id") && DUN.UserProperties.Values["adjust_id"] == rig.Attribution.Adid);
        Assert.Null(AdjustController.GetFennickAdjustData());
    }

    [Fact]
    public void The_device_id_is_kept_in_the_preferences_across_starts()
    {
        using var folder = new DunmereTests.Core.DataFolderScope();
        var first = new AttributionSdk(AttributionScript.AfterPolls(1, 1));
        first.Start(new AttributionConfig("dunmerelocal", AttributionEnvironment.Production));
        string id = first.Adid!;
        Assert.Equal(32, id.Length);

        // As a new process: the preferences read again from their file.
        DataFolders.Configure("Dunmere.Tests", folder.Root);
        // A new object knows nothing of the first, so an equal id has to come from the
        // preferences.
        var second = new AttributionSdk(AttributionScript.AfterPolls(1, 1));
        second.Start(new AttributionConfig("dunmerelocal", AttributionEnvironment.Production));
        Assert.Equal(id, second.Adid);
        Assert.Equal(id, second.Attribution!.Adid);
    }
}
