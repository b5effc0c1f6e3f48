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
    readonly NotifierRegistry? _registry;
    readonly Dictionary<string, (string Name, string Description)> _channels = new(StringComparer.Ordinal);
    readonly List<PendingNotification> _pending;
    int _notifier;
    INotificationDisplay? _display;
    readonly List<Task> _showing = [];

    /// <param name="file">Where the pending notifications are kept.</param>
    /// <param name="openDisplay">Opens the display when the first notification is due.</param>
    /// <param name="startNotifier">Starts the detached notifier and returns its process id (0 when it could not start); none to never start one.</param>
    /// <param name="registry">The user's one notifier and the files it serves; this user's when none is given and a notifier may start.</param>
    public DesktopNotificationScheduler(PendingNotificationsFile file, Func<INotificationDisplay> openDisplay, Func<int>? startNotifier, NotifierRegistry? registry = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(openDisplay);
        _file = file;
        _openDisplay = openDisplay;
        _startNotifier = startNotifier;
        _registry = registry ?? (startNotifier == null ? null : NotifierRegistry.ForUser());
        // Read once: while the game runs it is the file's only writer (its start cancels the notifier), so
        // the frames look at the list in memory.
        (_pending, _notifier) = file.Read();
    }

    public IReadOnlyDictionary<string, (string Name, string Description)> Channels => _channels;

    public IReadOnlyList<PendingNotification> Pending => _pending;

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
    public void ScheduleNotification(string channelId, int id, int seconds, string title, string text, int badge, bool sound = true)
    {
        if (!_channels.ContainsKey(channelId))
            Log.Warning($"Notification {id} is scheduled on the channel '{channelId}', which was never created.");
        if (_pending.Count >= PendingNotificationsFile.MaxNotifications)
        {
            Log.Warning($"Notification {id} is not scheduled: {_pending.Count} are pending already.");
            return;
        }
        DateTime due = WallClock.UtcNow.AddSeconds(seconds);
        _pending.Add(new PendingNotification(id, channelId, due, title, text, badge, sound));
        _pending.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        _file.Write(_pending, _notifier);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Notification {0} scheduled on '{1}' for {2:O} (in {3} s, badge {4}).", id, channelId, due, seconds, badge));
    }

    /// <summary>
    /// Forgets every pending notification of this data folder. The user's notifier goes on for the other
    /// folders it serves and ends when this was the last; a notifier of an older run that served this
    /// file alone is ended.
    /// </summary>
    public void CancelAllNotifications()
    {
        (List<PendingNotification> onFile, int notifier) = _file.Read();
        int shared = _registry?.Read().Notifier ?? 0;
        foreach (int id in new[] { notifier, _notifier }.Distinct())
        {
            if (id != 0 && id != shared)
                DetachedNotifier.Stop(id);
        }
        int count = Math.Max(onFile.Count, _pending.Count);
        _pending.Clear();
        _notifier = 0;
        if (_registry != null)
            _registry.Unregister(_file.Path, () => _file.Write([], 0));
        else
            _file.Write([], 0);
        if (count > 0)
            Log.Info($"{count} pending notification(s) cancelled.");
    }

    /// <summary>Shows every notification whose time has come and drops it from the pending ones.</summary>
    public void ShowDue()
    {
        if (_pending.Count == 0 || _pending[0].DueUtc > WallClock.UtcNow)
            return;
        DateTime now = WallClock.UtcNow;
        List<PendingNotification> due = _pending.Where(n => n.DueUtc <= now).ToList();
        _pending.RemoveAll(n => n.DueUtc <= now);
        _file.Write(_pending, _notifier);
        _display ??= _openDisplay();
        _showing.RemoveAll(t => t.IsCompleted);
        foreach (PendingNotification notification in due)
            _showing.Add(_display.ShowAsync(notification));
    }

    /// <summary>
    /// At quit: starts the detached notifier when notifications are still pending and records its process
    /// id with them; returns that id, 0 when nothing was pending or it could not start.
    /// </summary>
    public int HandOver()
    {
        if (_pending.Count == 0 || _startNotifier == null)
            return 0;
        _file.Write(_pending, _notifier);
        // The user's one notifier: the one that runs already takes this file on, or one starts.
        _notifier = _registry != null ? _registry.Register(_file.Path, _startNotifier) : _startNotifier();
        _file.Write(_pending, _notifier);
        if (_notifier == 0)
            Log.Error($"The notifier did not start; {_pending.Count} notification(s) wait for the next start of the game.");
        else
            Log.Info($"{_pending.Count} notification(s) handed to the notifier (process {_notifier}).");
        return _notifier;
    }

    /// <summary>Lets notifications on their way reach the desktop (two seconds at most), then closes the display.</summary>
    public void Dispose()
    {
        try
        {
            Task.WaitAll([.. _showing], TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // Each failure was logged where it happened.
        }
        _showing.Clear();
        _display?.Dispose();
        _display = null;
    }
}
