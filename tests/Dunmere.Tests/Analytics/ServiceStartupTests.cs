/*
 * Drives the start-up routine of the analytics service through ServiceRig, which puts a scripted
 * service and attribution service in place and steps the host one frame per yield. The scripts
 * choose how the dependency check ends, and the tests read the outcome from the manager's flags,
 * the log and the recorded calls. Later tests send consent changes, events and user properties
 * through the game's facades to see what arrives at the service. The last two leave the rig out
 * and test the file that records the calls.
 */
using Device.AnalyticsService;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>The analytics service's start-up: its outcomes, its one consent hook, and consent changes reaching the service.</summary>
public class ServiceStartupTests
{
    /// <summary>
    /// Columns are a label for failure messages, the script, whether the service ends up available,
    /// and the type and beginning of the expected log entry.
    /// </summary>
    public static TheoryData<string, DependencyCheckScript, bool, LogType, string> Outcomes => new()
    {
        { "available", new DependencyCheckScript(), true, LogType.Log, "[FirebaseManager] Initializing: [DEFAULT]" },
        { "unavailable", new DependencyCheckScript(Status: DependencyStatus.UnavailableUpdaterequired), false, LogType.Warning,
            "[Firebase] FirebaseApp dependencies are unavailable (Deps Status: UnavailableUpdaterequired). -> Not initializing Firebase." },
        { "cancelled", new DependencyCheckScript(End: DependencyCheckEnd.Cancelled), false, LogType.Warning, "[Firebase] Check & Fix Dependencies Task was canceled!" },
        { "failed", new DependencyCheckScript(End: DependencyCheckEnd.Failed), false, LogType.Error,
            "[Firebase] Failed to Check & Fix Dependencies.\nSystem.InvalidOperationException: The dependency check failed (scripted)." },
        { "set-up fails", new DependencyCheckScript { DefaultAppThrows = true }, false, LogType.Error,
            "[FirebaseManager] Failed to Init: System.InvalidOperationException: The default app could not be made (scripted)." },
        { "throws", new DependencyCheckScript(End: DependencyCheckEnd.Throws), false, LogType.Error,
            "[Firebase] Failed to Check & Fix Dependencies Async: System.InvalidOperationException: The dependency check could not be started (scripted)." },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_end_of_the_start_is_logged_and_the_consent_is_hooked_once(string what, DependencyCheckScript script, bool available, LogType type, string message)
    {
        using var rig = new ServiceRig(script);
        // The listener count is static and may already include others, so the test compares
        // against this baseline and not against zero.
        int hooksBefore = DUN.AdConsentManager.ListenerCount;

        // Consent is not granted here, because raising it could add a consent call to the list
        // checked below.
        int frames = rig.StartService(grantConsent: false);

        Assert.True(available == DUN.FirebaseManager.IsAvailable, what);
        // The switch is set before the set-up that may fail, so only a check that ended available sets it.
        Assert.Equal(available || script.DefaultAppThrows, DUN.FirebaseManager.IsAnalyticsEnabled);
        Assert.False(DUN.FirebaseManager.IsInitializing);
        // Only the beginning is compared, since an exception's text may go on with more than its
        // message.
        Assert.Contains(rig.Run.Log.Entries, e => e.Type == type && e.Message.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(hooksBefore + 1, DUN.AdConsentManager.ListenerCount);
        // The check is waited for frame by frame; one that could not be asked for is not waited for at all.
        Assert.Equal(script.End == DependencyCheckEnd.Throws ? 0 : script.Frames, frames);
        // The calls are compared as an ordered list: collection is switched on before the consent
        // is set. A start that fails must not set any consent.
        if (available)
        {
            // The desktop has no ad consent, so the service starts with all four kinds denied.
            Assert.Equal(["check_dependencies", "default_app", "collection_enabled", "consent"], rig.Service.Calls.Select(c => c.Kind));
            Assert.All(Enum.GetValues<ServiceConsentType>(), t => Assert.Equal(ServiceConsentStatus.Denied, rig.Service.ConsentOf(t)));
        }
        else
        {
            Assert.DoesNotContain(rig.Service.Calls, c => c.Kind == "consent");
        }
    }

    [Fact]
    public void A_second_start_during_or_after_the_first_ends_at_once_without_a_second_hook()
    {
        using var rig = new ServiceRig(new DependencyCheckScript(Frames: 4));
        int hooksBefore = DUN.AdConsentManager.ListenerCount;
        System.Collections.IEnumerator first = DUN.FirebaseManager.InitFirebaseApp();
        // Runs the first routine only to its first yield, so it is still waiting for the check
        // when the second one begins.
        first.MoveNext();
        Assert.True(DUN.FirebaseManager.IsInitializing);

        // Zero frames means that the second routine ended on its first MoveNext, without waiting
        // for the first.
        Assert.Equal(0, rig.Drive(DUN.FirebaseManager.InitFirebaseApp()));
        // Resumes the same enumerator where it stopped.
        rig.Drive(first);
        Assert.True(DUN.FirebaseManager.IsAvailable);
        Assert.Equal(0, rig.Drive(DUN.FirebaseManager.InitFirebaseApp()));

        Assert.Equal(hooksBefore + 1, DUN.AdConsentManager.ListenerCount);
        Assert.Single(rig.Service.Calls, c => c.Kind == "check_dependencies");
    }

    [Fact]
    public void A_change_of_the_ad_consent_after_the_start_sets_the_service_s_consent()
    {
        using var rig = new ServiceRig();
        rig.StartService(grantConsent: false);
        // The start left consent denied, so this event counts as dropped.
        DUN.Analytics.LevelUp(2);
        Assert.Empty(rig.Service.Events);
        Assert.Equal(1, rig.Service.DroppedEvents);

        DUN.AdConsentManager.RaiseConsentChanged(true);
        DUN.Analytics.LevelUp(3);
        DUN.AdConsentManager.RaiseConsentChanged(false);
        DUN.Analytics.LevelUp(4);

        // One consent call comes from the start and one from each of the two changes. Of the
        // levels 2, 3 and 4 only 3 was logged while consent was granted, which leaves two dropped
        // events.
        Assert.Equal(3, rig.Service.Calls.Count(c => c.Kind == "consent"));
        Assert.Equal([3L], rig.Service.Events.Select(e => (long)e["level"]!));
        Assert.Equal(2, rig.Service.DroppedEvents);
        Assert.Equal(ServiceConsentStatus.Denied, rig.Service.ConsentOf(ServiceConsentType.AdUserData));
    }

    [Fact]
    public void A_service_whose_app_cannot_be_looked_up_counts_as_unavailable_and_the_error_is_logged()
    {
        using var rig = new ServiceRig(new DependencyCheckScript { AppLookupThrows = true });
        // Consent is granted here by default, so the missing event below cannot be put down to a
        // refusal in the ad layer.
        rig.StartService();
        Assert.False(DUN.FirebaseManager.IsAvailable);
        Assert.Contains(rig.Run.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("app lookup failed", StringComparison.Ordinal));
        DUN.Analytics.LevelUp(2);
        Assert.Empty(rig.Service.Events);
    }

    [Fact]
    public void User_properties_and_the_user_id_reach_the_service_once_it_is_available()
    {
        using var rig = new ServiceRig();
        // Set before the service is available, this value is lost and not kept for later: the list
        // below has no entry for it.
        DUN.UserProperties.SetVendorId("before");
        rig.StartService();

        DUN.UserProperties.SetInstallId("0b7a1a62-5d8e-4c1e-9a55-3f0e6c1d2b4a");
        DUN.UserProperties.SetUserKey("ABC123");
        DUN.UserProperties.SetCheaterFlag(1);

        Assert.Equal("0b7a1a62-5d8e-4c1e-9a55-3f0e6c1d2b4a", rig.Service.UserId);
        // One call can write several properties: the user key goes out as both zedrin_id and
        // user_key. The install id also becomes the service's user id.
        Assert.Equal(
            ["install_id=0b7a1a62-5d8e-4c1e-9a55-3f0e6c1d2b4a", "zedrin_id=ABC123", "user_key=ABC123", "cheater=1"],
            rig.Service.Calls.Where(c => c.Kind == "user_property").Select(c => c.Name + "=" + c["value"]));
    }

    [Fact]
    public void The_record_file_holds_one_JSON_line_a_call_in_order()
    {
        using var folder = new DunmereTests.Core.TempFolder();
        string path = Path.Combine(folder.Path, "calls.jsonl");
        // The service is used directly, with no consent set, and the first event still passes;
        // denying analytics storage alone is enough to drop the later one.
        var service = new AnalyticsServiceSdk(recordPath: path);
        service.LogEvent("level_up", ServiceParameter.Integer("level", 3));
        service.SetUserProperty("notifications", "true");
        service.SetConsent(new Dictionary<ServiceConsentType, ServiceConsentStatus> { [ServiceConsentType.AnalyticsStorage] = ServiceConsentStatus.Denied });
        service.LogEvent("dropped", ServiceParameter.Text("x", "\"quoted\""));

        // A dropped event leaves only a count, without its name or parameters. A consent line has
        // no name member.
        Assert.Equal(
            [
                """{"call":"event","name":"level_up","values":{"level":3}}""",
                """{"call":"user_property","name":"notifications","values":{"value":"true"}}""",
                """{"call":"consent","values":{"analytics_storage":"denied"}}""",
                """{"call":"dropped","values":{"count":1}}""",
            ],
            File.ReadAllLines(path));
        // 0xEF is the first byte of a UTF-8 byte order mark, which would spoil the first JSON line
        // for a reader.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        Assert.Equal(1, service.DroppedEvents);
    }

    [Fact]
    public void A_full_record_file_moves_aside_and_an_unwritable_one_is_reported_once()
    {
        using var folder = new DunmereTests.Core.TempFolder();
        string path = Path.Combine(folder.Path, "calls.jsonl");
        // Each record is 28 characters plus its line end, such as {"call":"event","name":"e9"}, so
        // ten of them pass the 100 byte limit more than once.
        var file = new CallRecordFile(path, maxBytes: 100);
        for (int i = 0; i < 10; i++)
            file.Append("event", "e" + i, []);
        // Two files at most: the current one and the one before.
        Assert.True(new FileInfo(path).Length <= 100 + 40);
        Assert.True(File.Exists(path + ".1"));
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
        Assert.EndsWith("\"e9\"}", File.ReadAllLines(path)[^1], StringComparison.Ordinal);

        using var log = new DunmereTests.Core.LogCapture();
        // A plain file stands where the record's folder should be, so the path below it cannot be
        // written.
        File.WriteAllText(Path.Combine(folder.Path, "blocked"), "a file, not a folder");
        var service = new AnalyticsServiceSdk(recordPath: Path.Combine(folder.Path, "blocked", "calls.jsonl"));
        service.SetUserProperty("a", "1");
        service.SetUserProperty("b", "2");
        // Both calls are still kept in memory, while the write failure is logged once and not per
        // call.
        Assert.Equal(2, service.Calls.Count);
        Assert.Single(log.Of(LogType.Error));
    }
}
