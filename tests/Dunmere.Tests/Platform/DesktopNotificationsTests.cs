/*
 * Tests desktop notifications from scheduling to display, with real processes and a private
 * session bus. A scheduler writes pending notifications to a file and shows those that are due,
 * either on the bus or in the log. When the game quits, HandOver leaves the file to a detached
 * notifier process, found or started through a registry folder. Tests inside one process move a
 * settable clock, while those with a notifier wait in real time because the other process has its
 * own clock. Each test has its own data and registry folders, and Dispose empties the registry
 * before it deletes them.
 */
using System.Diagnostics;
using CollectionScopes;
using Device.Notifications;
using DunmereTests.Core;
using Stage;

namespace DunmereTests.Platform;

/// <summary>
/// The desktop's notifications over a private session bus with a recording notification service: shown
/// while the game runs, written to the log without a service, and shown by the detached notifier after
/// the game has gone.
/// </summary>
[LongRun(25)]
public sealed class DesktopNotificationsTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly TempFolder _registryFolder = new();
    readonly LogCapture _log = new();

    /// <summary>
    /// The registry is made here and not in an initialiser, because an initialiser cannot read
    /// another instance field such as the folder.
    /// </summary>
    public DesktopNotificationsTests() => Registry = new NotifierRegistry(_registryFolder.Path);

    /// <summary>The test's own registry, never the user's: no test meets or ends a notifier the user runs.</summary>
    NotifierRegistry Registry { get; }

    /// <summary>
    /// The registry is emptied while its folder still exists, since a notifier that outlives a
    /// failed test is told to end through it; the folders go last.
    /// </summary>
    public void Dispose()
    {
        // Whatever a failed test left running is ended with its registry.
        foreach (string file in Registry.Read().Files)
            Registry.Unregister(file);
        _log.Dispose();
        _data.Dispose();
        _registryFolder.Dispose();
    }

    /// <summary>Starts the desktop executable as a notifier for that data folder, on the test's registry and bus.</summary>
    int StartNotifier(string dataFolder, string bus) => DetachedNotifier.Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "Dunmere.Desktop.dll")], ["--data-dir", dataFolder],
        new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus, [NotifierRegistry.FolderVariable] = Registry.Folder });

    /// <summary>
    /// Makes a new object over the same path at each use, so reading through it shows what the
    /// scheduler has written. The name hides System.IO.File in this class, which is why that one is
    /// written out in full.
    /// </summary>
    PendingNotificationsFile File => new(Path.Combine(_data.Path, PendingNotificationsFile.FileName));

    /// <summary>
    /// Polls every 50 milliseconds of real time and returns false on timeout, leaving the message
    /// to the caller. The condition is tested before the clock, so it gets one more chance after
    /// the last pause.
    /// </summary>
    static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
                return false;
            Thread.Sleep(50);
        }
        return true;
    }

    [Fact]
    public void A_due_notification_goes_to_the_notification_service_with_the_game_name_title_and_text()
    {
        using var bus = new PrivateSessionBus();
        using RecordingNotificationService service = RecordingNotificationService.Start(bus.Address);
        using var clock = new SettableWallClock(DateTime.UtcNow);
        using var scheduler = new DesktopNotificationScheduler(File, () => NotificationDisplays.Open("Dunmere", bus.Address), null);

        scheduler.CreateNotificationChannel("General", "General", "News");
        scheduler.ScheduleNotification("General", 99, 1, "Koralune", "Come back!", 1, sound: false);
        scheduler.ScheduleNotification("General", 6, 3600, "Koralune", "Later", 2);
        // Nothing is due yet, as the clock stands still until the test moves it, so the first call
        // must show nothing.
        scheduler.ShowDue();
        Assert.Empty(service.Shown);

        // 1.1 seconds pass the first notification's delay of 1 second and leave the other, due in
        // 3600 seconds, waiting.
        clock.UtcNow += TimeSpan.FromSeconds(1.1);
        scheduler.ShowDue();

        // The notification travels over the bus and may arrive after ShowDue has returned, so the
        // test waits for it.
        Assert.True(WaitFor(() => service.Shown.Count == 1, TimeSpan.FromSeconds(10)));
        var shown = service.Shown[0];
        Assert.Equal(("Dunmere", NotificationDisplays.GameIcon, "Koralune", "Come back!"), (shown.App, shown.Icon, shown.Summary, shown.Body));
        // The badge travels as a hint, and sound: false arrives as a hint that suppresses the
        // sound.
        Assert.Equal((1, true), (shown.Hints["x-badge"].GetInt32(), shown.Hints["suppress-sound"].GetBool()));
        // A shown notification leaves the file, so that neither a later call nor a notifier shows
        // it twice.
        Assert.Equal(["Later"], File.Read().Notifications.Select(n => n.Text));
        Assert.DoesNotContain(_log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }

    [Theory]
    [InlineData("unix:path=/nonexistent/dunmere-test-bus")]
    [InlineData("")]
    public void Without_a_bus_or_a_service_each_notification_is_logged_after_one_warning(string address)
    {
        using var clock = new SettableWallClock(DateTime.UtcNow);
        using var scheduler = new DesktopNotificationScheduler(File, () => NotificationDisplays.Open("Dunmere", address), null);
        scheduler.CreateNotificationChannel("General", "General", "News");
        scheduler.ScheduleNotification("General", 1, 1, "Koralune", "first", 1);
        scheduler.ScheduleNotification("General", 2, 1, "Koralune", "second", 2);
        clock.UtcNow += TimeSpan.FromSeconds(1.1);

        // Both are due in this one call: the warning about the fallback must come once, not once
        // for each notification, and the file is emptied although they were merely logged.
        scheduler.ShowDue();

        Assert.Single(_log.Of(LogType.Warning), w => w.StartsWith("Notifications fall back to the log", StringComparison.Ordinal));
        Assert.Contains("Notification 1 on 'General' (badge 1): Koralune: first", _log.Of(LogType.Log));
        Assert.Contains("Notification 2 on 'General' (badge 2): Koralune: second", _log.Of(LogType.Log));
        Assert.Empty(File.Read().Notifications);
    }

    [Fact]
    public void A_bus_without_a_notification_service_falls_back_to_the_log()
    {
        using var bus = new PrivateSessionBus();
        using INotificationDisplay display = NotificationDisplays.Open("Dunmere", bus.Address);
        Assert.IsType<LogNotificationDisplay>(display);
        // ShowAsync displays what it is given without looking at the due time, so
        // DateTime.MinValue does here.
        Assert.True(RecordingNotificationService.Wait(display.ShowAsync(new PendingNotification(5, "FreeRewards", DateTime.MinValue, "Koralune", "A reward waits", 1))));
        Assert.Contains("Notification 5 on 'FreeRewards' (badge 1): Koralune: A reward waits", _log.Of(LogType.Log));
    }

    [Fact]
    public void The_detached_notifier_shows_a_notification_due_after_the_game_has_quit_and_ends()
    {
        using var bus = new PrivateSessionBus();
        using RecordingNotificationService service = RecordingNotificationService.Start(bus.Address);
        var pending = new PendingNotificationsFile(Path.Combine(_data.Path, "data", PendingNotificationsFile.FileName));
        // The game's own display writes to the log, so whatever reaches the recording service must
        // have come from the notifier process.
        using var scheduler = new DesktopNotificationScheduler(pending, () => new LogNotificationDisplay(), () => StartNotifier(_data.Path, bus.Address), Registry);
        // Four seconds leave time to hand over and check that nothing has been shown before it
        // falls due.
        scheduler.ScheduleNotification("General", 99, 4, "Koralune", "Test notification", 1);

        int notifier = scheduler.HandOver();
        // Stands for the game quitting; the notification then has to come from the file alone.
        scheduler.Dispose();

        Assert.NotEqual(0, notifier);
        Assert.Equal(notifier, pending.Read().NotifierProcessId);
        Assert.Empty(service.Shown);
        Assert.True(WaitFor(() => service.Shown.Count == 1, TimeSpan.FromSeconds(60)), "the notifier showed nothing");
        Assert.Equal(("Koralune", "Test notification"), (service.Shown[0].Summary, service.Shown[0].Body));
        Assert.True(WaitFor(() => !ProcessRuns(notifier), TimeSpan.FromSeconds(20)), "the notifier did not end");
        // The notifier removes the file once nothing is pending, so no empty file is left for the
        // next start.
        Assert.False(System.IO.File.Exists(pending.Path));
    }

    [Fact]
    public void Cancelling_all_clears_the_file_and_ends_the_notifier_it_names()
    {
        var pending = new PendingNotificationsFile(Path.Combine(_data.Path, "data", PendingNotificationsFile.FileName));
        using var scheduler = new DesktopNotificationScheduler(pending, () => new LogNotificationDisplay(), () => StartNotifier(_data.Path, ""), Registry);
        scheduler.ScheduleNotification("General", 6, 3600, "Koralune", "Much later", 1);
        int notifier = scheduler.HandOver();
        // The process needs a moment to start, and cancelling is meant to end a notifier that is
        // already up.
        Assert.True(WaitFor(() => IsNotifier(notifier), TimeSpan.FromSeconds(20)));

        scheduler.CancelAllNotifications();

        Assert.True(WaitFor(() => !ProcessRuns(notifier), TimeSpan.FromSeconds(20)), "the notifier still runs");
        Assert.False(System.IO.File.Exists(pending.Path));
    }

    [Fact]
    public void Games_of_several_data_folders_share_one_notifier_which_serves_each_and_ends_with_the_last()
    {
        using var bus = new PrivateSessionBus();
        using RecordingNotificationService service = RecordingNotificationService.Start(bus.Address);
        using var second = new TempFolder();
        var first = new PendingNotificationsFile(Path.Combine(_data.Path, "data", PendingNotificationsFile.FileName));
        var other = new PendingNotificationsFile(Path.Combine(second.Path, "data", PendingNotificationsFile.FileName));
        // Counts launches across both schedulers, which is how the test tells a shared notifier
        // from two.
        int starts = 0;
        using var a = new DesktopNotificationScheduler(first, () => new LogNotificationDisplay(), () => { starts++; return StartNotifier(_data.Path, bus.Address); }, Registry);
        using var b = new DesktopNotificationScheduler(other, () => new LogNotificationDisplay(), () => { starts++; return StartNotifier(second.Path, bus.Address); }, Registry);
        a.ScheduleNotification("General", 1, 3, "Koralune", "from the first", 1);
        a.ScheduleNotification("General", 2, 3600, "Koralune", "much later", 2);
        b.ScheduleNotification("General", 3, 6, "Koralune", "from the second", 1);

        int notifier = a.HandOver();
        // The second hand-over finds the notifier in the common registry and returns its id
        // without calling its own start function.
        Assert.Equal(notifier, b.HandOver());

        Assert.Equal(1, starts);
        Assert.True(WaitFor(() => service.Shown.Count == 2, TimeSpan.FromSeconds(60)), "the notifier showed " + service.Shown.Count);
        // The texts are sorted before the comparison, so the test does not depend on the order of
        // arrival.
        Assert.Equal(["from the first", "from the second"], service.Shown.Select(n => n.Body).Order());
        // The second folder has nothing left; the first still waits an hour, and its game starting again ends the notifier.
        Assert.True(IsNotifier(notifier));
        a.CancelAllNotifications();
        Assert.True(WaitFor(() => !ProcessRuns(notifier), TimeSpan.FromSeconds(20)), "the notifier still runs");
        // With the last folder gone, the registry must list no files and no notifier, the latter
        // read as 0.
        Assert.Empty(Registry.Read().Files);
        Assert.Equal(0, Registry.Read().Notifier);
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, an entry with nothing but an id, and a list
    /// where an object is expected. Reading gives an empty list and logs a single error instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"notifier\": 0, \"notifications\": [{\"id\": 1}]}")]
    [InlineData("[1, 2]")]
    public void A_damaged_pending_file_counts_as_empty_with_an_error(string text)
    {
        System.IO.File.WriteAllText(File.Path, text);
        Assert.Empty(File.Read().Notifications);
        Assert.Single(_log.Of(LogType.Error));
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which counts as ended;
    /// HasExited covers one that ends between the lookup and the question.
    /// </summary>
    static bool ProcessRuns(int id)
    {
        try
        {
            using Process process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads the command line from /proc, so it works on Linux. Looking for the notifier's option,
    /// not just a live id, rules out an unrelated process that was given the same number.
    /// </summary>
    static bool IsNotifier(int id) =>
        System.IO.File.Exists($"/proc/{id}/cmdline") && System.IO.File.ReadAllText($"/proc/{id}/cmdline").Contains(DetachedNotifier.Option, StringComparison.Ordinal);
}
