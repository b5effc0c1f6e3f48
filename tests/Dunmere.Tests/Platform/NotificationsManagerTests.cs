/*
 * Tests the package's NotificationsManager through small nested classes for its setting, channels
 * and providers, with a RecordingNotifier that lists the platform calls in order. Building a
 * Manager already creates and deletes channels and cancels, so tests of later steps clear the
 * recorded calls after Make. A scheduling pass then gathers the providers' notifications, skips
 * those it cannot use, and gives the rest badges by delay. The last tests cover two plain
 * conversions, permission values and colours.
 */
using DunmereTests.Core;
using Stage;
using VelmoraNotifications;

namespace DunmereTests.Platform;

/// <summary>The notifications package: channels at start, permission gates, the scheduling pass and its badges.</summary>
public sealed class NotificationsManagerTests : IDisposable
{
    readonly LogCapture _log = new();
    readonly RecordingNotifier _notifier = new();

    public NotificationsManagerTests() => Notifier.Instance = _notifier;

    public void Dispose()
    {
        Notifier.Instance = new RecordingNotifier();
        _log.Dispose();
    }

    sealed class Manager(IEnumerable<INotificationChannel> channels) : NotificationsManager(channels)
    {
        public bool Enabled { get; set; } = true;

        protected override bool NotificationsEnabled => Enabled;
    }

    sealed class Channel(string id, bool active = true) : INotificationChannel
    {
        public string ChannelId => id;

        public string Name => id + " name";

        public string Description => id + " description";

        public bool IsActive => active;
    }

    /// <summary>
    /// Provider(null) hands over a null array and Provider() an empty one, so both cases can be
    /// tested.
    /// </summary>
    sealed class Provider(params INotificationData[]? notifications) : INotificationProvider
    {
        public INotificationData[]? GetNotifications() => notifications;
    }

    static DUN.NotificationData Note(int seconds, DUNEnums.NotificationChannelId channel = DUNEnums.NotificationChannelId.General, string text = "") =>
        new(DUNEnums.NotificationId.Test, channel, seconds, text.Length > 0 ? text : seconds + " s", sound: true);

    Manager Make(params INotificationChannel[] channels) => new(channels.Length > 0 ? channels : [new Channel("General")]);

    [Fact]
    public void Start_creates_active_channels_deletes_inactive_ones_and_the_legacy_channel_then_cancels()
    {
        Make(new Channel("General"), new Channel("Old", active: false));
        Assert.Equal(["create General", "delete Old", "delete LocalNotificationScheduler", "cancel"], _notifier.Calls);

        _notifier.Calls.Clear();
        // As a channel in use, the legacy one is created and not deleted.
        Make(new Channel(NotificationsManager.LegacyNotificationChannel));
        Assert.Equal(["create LocalNotificationScheduler", "cancel"], _notifier.Calls);
    }

    [Fact]
    public void Delays_300_60_60_get_badges_by_delay_and_skipped_ones_take_no_badge()
    {
        Manager manager = Make(new Channel("General"), new Channel("Profit"));
        manager.RegisterNotificationProvider(new Provider(Note(300, text: "late"), Note(60, text: "first")));
        manager.RegisterNotificationProvider(new Provider(Note(0), Note(-5), Note(60, DUNEnums.NotificationChannelId.FreeRewards), Note(60, DUNEnums.NotificationChannelId.Profit, "second")));
        manager.RegisterNotificationProvider(new Provider(null));
        _notifier.Calls.Clear();

        // Delays of 0 and -5 are left out, the FreeRewards note has no registered channel and the
        // null provider adds nothing. That leaves 60, 60 and 300: the two 60s keep the order of
        // their registration, and badges are counted after the skipping, so they run 1, 2, 3.
        manager.TryScheduleNotifications();

        Assert.Equal(["cancel", "schedule first badge 1", "schedule second badge 2", "schedule late badge 3"], _notifier.Calls);
        Assert.Contains("[LocalNotifications] [NotificationsManager] Failed to schedule notification, as there is no registered INotificationChannel with id: FreeRewards", _log.Of(LogType.Error));
    }

    /// <summary>
    /// In the first row the permission is there but the setting is off: one cancel goes out, and
    /// nothing is scheduled or requested. Only an undecided permission is asked for; Denied and
    /// Unknown stop all three calls.
    /// </summary>
    [Theory]
    // status, notifications enabled, what a scheduling pass and a permission request do
    [InlineData(NotificationPermissionStatus.Allowed, false, new[] { "cancel" })]
    [InlineData(NotificationPermissionStatus.NotDetermined, true, new[] { "request" })]
    [InlineData(NotificationPermissionStatus.Denied, true, new string[0])]
    [InlineData(NotificationPermissionStatus.Unknown, true, new string[0])]
    public void Without_permission_or_with_notifications_off_nothing_is_cancelled_or_scheduled(NotificationPermissionStatus status, bool enabled, string[] calls)
    {
        Manager manager = Make();
        manager.Enabled = enabled;
        manager.RegisterNotificationProvider(new Provider(Note(60)));
        _notifier.Status = status;
        _notifier.Calls.Clear();

        manager.TryScheduleNotifications();
        manager.CancelNotifications();
        manager.RequestPermissions();

        Assert.Equal(calls, _notifier.Calls);
    }

    [Fact]
    public void A_provider_registers_once_and_an_unknown_one_only_warns_when_unregistered()
    {
        Manager manager = Make();
        var provider = new Provider(Note(60));
        manager.RegisterNotificationProvider(provider);
        manager.RegisterNotificationProvider(provider);
        // This is a different object, so it is not found in the list and the registered provider
        // stays.
        manager.UnregisterNotificationProvider(new Provider());

        Assert.Single(manager.Providers);
        Assert.Equal(
            ["[LocalNotifications] [NotificationsManager] INotificationProvider implementation has already been registered",
             "[LocalNotifications] [NotificationsManager] INotificationProvider implementation was not registered"],
            _log.Of(LogType.Warning));
    }

    /// <summary>
    /// Two values each lead to Denied (2 and 3) and to NotDetermined (0 and 4). Only 5, which is
    /// not recognized, may log an error.
    /// </summary>
    [Theory]
    // platform value -> status; values it does not know are logged
    [InlineData(0, NotificationPermissionStatus.NotDetermined)]
    [InlineData(1, NotificationPermissionStatus.Allowed)]
    [InlineData(2, NotificationPermissionStatus.Denied)]
    [InlineData(3, NotificationPermissionStatus.Denied)]
    [InlineData(4, NotificationPermissionStatus.NotDetermined)]
    [InlineData(5, NotificationPermissionStatus.Unknown)]
    public void Platform_permission_values_map_to_the_package_status(int value, NotificationPermissionStatus status)
    {
        Assert.Equal(status, DesktopNotifier.PermissionStatusOf(value));
        Assert.Equal(value == 5 ? ["[LocalNotifications] PermissionStatus `5` was not recognized"] : [], _log.Of(LogType.Error));
    }

    /// <summary>
    /// Alpha is the top byte, then red, green and blue. 0.5 * 255 = 127.5 is cut to 127 (0x7F), not
    /// rounded up to 0x80. Opaque white is 0xFFFFFFFF, which is -1 as a signed int; unchecked lets
    /// the literals above int.MaxValue be cast.
    /// </summary>
    [Theory]
    // red, green, blue, alpha -> the packed number (with brackets round every shift)
    [InlineData(1f, 1f, 1f, 1f, -1)]
    [InlineData(1f, 0f, 0f, 1f, unchecked((int)0xFFFF0000))]
    [InlineData(0f, 0.5f, 0f, 1f, unchecked((int)0xFF007F00))]
    [InlineData(0f, 0f, 1f, 0.5f, 0x7F0000FF)]
    [InlineData(0f, 0f, 0f, 0f, 0)]
    public void Colours_pack_one_channel_per_byte(float r, float g, float b, float a, int packed)
    {
        Assert.Equal(packed, NotificationColor.ToArgb(new Color(r, g, b, a)));
        // No colour gives the same number as opaque white.
        Assert.Equal(-1, NotificationColor.ToArgb(null));
    }
}
