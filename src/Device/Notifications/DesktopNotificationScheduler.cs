using System.Globalization;
using Stage;

namespace Device.Notifications;

/// <summary>
/// The desktop's notification scheduler, in place of the phone's: it keeps the channels (the desktop has
/// no settings page for them, so they are only logged), keeps the scheduled notifications in the pending
/// file, shows a due one while the game runs and, when the game quits with some still pending, hands them
/// to a detached notifier that shows each at its time. Main thread only.
/// </summary>
public sealed class DesktopNotificationScheduler : IDisposable
{
    readonly PendingNotificationsFile _file;
    readonly Func<INotificationDisplay> _openDisplay;
    readonly Func<int>? _startNotifier;
    readonly Dictionary<string, (string Name, string Description)> _channels = new(StringComparer.Ordinal);
    INotificationDisplay? _display;

    /// <param name="file">Where the pending notifications are kept.</param>
    /// <param name="openDisplay">Opens the display when the first notification is due.</param>
    /// <param name="startNotifier">Starts the detached notifier and returns its process id (0 when it could not start); none to never start one.</param>
    public DesktopNotificationScheduler(PendingNotificationsFile file, Func<INotificationDisplay> openDisplay, Func<int>? startNotifier)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(openDisplay);
        _file = file;
        _openDisplay = openDisplay;
        _startNotifier = startNotifier;
    }

    public IReadOnlyDictionary<string, (string Name, string Description)> Channels => _channels;

    public IReadOnlyList<PendingNotification> Pending => _file.Read().Notifications;

    public void CreateNotificationChannel(string id, string name, string description)
    {
        _channels[id] = (name, description);
        Log.Info($"Notification channel '{id}': {name}: {description}");
    }

    public void DeleteNotificationChannel(string id)
    {
        if (_channels.Remove(id))
            Log.Info($"Notification channel '{id}' deleted.");
    }

    /// <summary>Keeps the notification to be shown <paramref name="seconds"/> from now.</summary>
    public void ScheduleNotification(string channelId, int id, int seconds, string title, string text, int badge)
    {
        if (!_channels.ContainsKey(channelId))
            Log.Warning($"Notification {id} is scheduled on the channel '{channelId}', which was never created.");
        (List<PendingNotification> pending, int notifier) = _file.Read();
        DateTime due = WallClock.UtcNow.AddSeconds(seconds);
        pending.Add(new PendingNotification(id, channelId, due, title, text, badge));
        _file.Write(pending, notifier);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Notification {0} scheduled on '{1}' for {2:O} (in {3} s, badge {4}).", id, channelId, due, seconds, badge));
    }

    /// <summary>Forgets every pending notification and ends the detached notifier, if one runs.</summary>
    public void CancelAllNotifications()
    {
        (List<PendingNotification> pending, int notifier) = _file.Read();
        if (notifier != 0)
            DetachedNotifier.Stop(notifier);
        _file.Write([], 0);
        if (pending.Count > 0)
            Log.Info($"{pending.Count} pending notification(s) cancelled.");
    }

    /// <summary>Shows every notification whose time has come and drops it from the pending ones.</summary>
    public void ShowDue()
    {
        (List<PendingNotification> pending, int notifier) = _file.Read();
        DateTime now = WallClock.UtcNow;
        List<PendingNotification> due = pending.Where(n => n.DueUtc <= now).ToList();
        if (due.Count == 0)
            return;
        _file.Write(pending.Except(due), notifier);
        _display ??= _openDisplay();
        foreach (PendingNotification notification in due)
            _ = _display.ShowAsync(notification);
    }

    /// <summary>
    /// At quit: starts the detached notifier when notifications are still pending and records its process
    /// id with them; returns that id, 0 when nothing was pending or it could not start.
    /// </summary>
    public int HandOver()
    {
        (List<PendingNotification> pending, int notifier) = _file.Read();
        if (pending.Count == 0 || _startNotifier == null)
            return 0;
        if (notifier != 0)
            DetachedNotifier.Stop(notifier);
        int id = _startNotifier();
        _file.Write(pending, id);
        if (id == 0)
            Log.Error($"The notifier did not start; {pending.Count} notification(s) wait for the next start of the game.");
        else
            Log.Info($"{pending.Count} notification(s) handed to the notifier (process {id}).");
        return id;
    }

    public void Dispose() => _display?.Dispose();
}
