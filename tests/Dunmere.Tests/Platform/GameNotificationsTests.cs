/*
 * Runs the game's notifications manager on a headless host and reads what it asked of the platform
 * from a RecordingNotifier. Notifier.Instance is static, so the constructor puts the recorder
 * there before the host exists, and Dispose leaves a fresh one behind. Start builds the manager
 * and the come-back component and steps one frame; tests of later events then clear the recorded
 * calls, so that only the quit, pause or permission request is left to compare.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VelmoraNotifications;

namespace DunmereTests.Platform;

/// <summary>The game's notifications manager on the headless host: its channels, the app hooks, the tutorial rule and the come-back reminders.</summary>
public sealed class GameNotificationsTests : IDisposable
{
    readonly StorageFolder _folder = new();
    readonly RecordingNotifier _notifier = new();
    readonly HeadlessHost _host;

    public GameNotificationsTests()
    {
        Notifier.Instance = _notifier;
        _host = new HeadlessHost();
    }

    /// <summary>
    /// The host goes first, so anything it does while shutting down still meets this test's
    /// recorder and folder.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Notifier.Instance = new RecordingNotifier();
        _folder.Dispose();
    }

    sealed class OneNotification(int seconds) : INotificationProvider
    {
        public INotificationData[] GetNotifications() =>
            [new DUN.NotificationData(DUNEnums.NotificationId.CommercialBuildingsReady, DUNEnums.NotificationChannelId.General, seconds, "shops", true)];
    }

    DUNLocalNotificationManager Start()
    {
        var manager = new SceneObject("notifications").AddComponent<DUNLocalNotificationManager>();
        new SceneObject("come back").AddComponent<DUN.ComeBackNotificationsManager>();
        _host.Step();
        return manager;
    }

    [Fact]
    public void Creation_makes_the_three_channels_removes_the_legacy_one_and_clears_what_an_earlier_run_left()
    {
        Start();
        Assert.Equal(["create General", "create Profit", "create FreeRewards", "delete LocalNotificationScheduler", "cancel", "cancel"], _notifier.Calls);
        using var texts = new Shell.LocalizationScope();
        Localization.SwitchTo("English");
        // The channels are made again after the switch, so the description is read in English.
        INotificationChannel general = DUNLocalNotificationManager.LocalNotificationManager.CreateNotificationChannels()[0];
        Assert.Equal("ChannelId: General\nName: General\nDescription: News and reminders from Dunmere\nIsActive: True", general.ToString());
    }

    [Fact]
    public void Quitting_schedules_every_provider_with_badges_by_delay_and_six_different_come_back_texts()
    {
        DUNLocalNotificationManager manager = Start();
        manager.HasNotification(new OneNotification(300));
        _notifier.Calls.Clear();

        _host.Host.Quit();
        _host.Step();

        Assert.Equal("cancel", _notifier.Calls[0]);
        // 300 comes from OneNotification; the rest are the come-back delays of 7, 15, 30, 60, 120
        // and 240 days (604800 = 7 * 86400).
        Assert.Equal([300, 604800, 1296000, 2592000, 5184000, 10368000, 20736000], _notifier.Scheduled.Select(s => s.Notification.Seconds));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], _notifier.Scheduled.Select(s => s.Badge));
        var comeBack = _notifier.Scheduled.Skip(1).Select(s => s.Notification).ToList();
        Assert.All(comeBack, n => Assert.Equal(((int)DUNEnums.NotificationId.ComeBack, "General", false, "Dunmere"), (n.NotificationId, n.ChannelId, n.Sound, n.Title)));
        // Seven texts exist for six reminders. Which ones are used is left open: the checks ask
        // only for six different texts out of the seven.
        string[] texts = [.. Enumerable.Range(1, 7).Select(i => Localization.GetText("come_back_notification" + i))];
        Assert.Equal(6, comeBack.Select(n => n.Description).Distinct().Count());
        Assert.All(comeBack, n => Assert.Contains(n.Description, texts));
        Assert.Equal(
            "NotificationId: ComeBack\nChannelId: General\nSeconds: 604800\nTitle: Dunmere\nDescription: " + comeBack[0].Description + "\nSound: False",
            comeBack[0].ToString());
    }

    [Fact]
    public void Quitting_with_notifications_off_in_the_settings_schedules_nothing()
    {
        Start();
        DUNSettings.Instance.NotificationsEnabled = false;
        // Not even a cancel is expected below, so the calls made at start must be cleared first.
        _notifier.Calls.Clear();

        _host.Host.Quit();
        _host.Step();

        Assert.Empty(_notifier.Calls);
    }

    [Fact]
    public void Pausing_and_resuming_each_cancel_everything()
    {
        Start();
        _notifier.Calls.Clear();

        _host.Backend.SimulatePause(true);
        _host.Step();
        _host.Backend.SimulatePause(false);
        _host.Step();

        // A schedule would be recorded here too, so the list also shows that pausing, unlike
        // quitting, schedules nothing.
        Assert.Equal(["cancel", "cancel"], _notifier.Calls);
    }

    /// <summary>
    /// Step 5 counts as still in the tutorial and step 9 as over; the steps between are not
    /// covered. Without a tutorial manager in the scene an unforced request is not passed on.
    /// </summary>
    [Theory]
    // tutorial step (null: no tutorial), force -> asked
    [InlineData(null, false, false)]
    [InlineData(5, false, false)]
    [InlineData(5, true, true)]
    [InlineData(9, false, true)]
    public void The_permission_is_asked_once_the_tutorial_is_over_or_when_forced(int? tutorialStep, bool force, bool asked)
    {
        DUNLocalNotificationManager manager = Start();
        if (tutorialStep is { } step)
            new SceneObject("tutorial").AddComponent<DUNTutorialManager>().Step = step;
        // A request goes out only while the permission is undecided, so without this status the
        // true rows would record nothing.
        _notifier.Status = NotificationPermissionStatus.NotDetermined;
        _notifier.Calls.Clear();

        manager.RequestPermissions(force);

        Assert.Equal(asked ? ["request"] : [], _notifier.Calls);
    }
}
