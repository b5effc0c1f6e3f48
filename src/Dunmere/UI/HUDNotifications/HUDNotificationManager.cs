using System.Collections.ObjectModel;
using Stage;
using VARNE.Core;

namespace HUDNotifications;

/// <summary>
/// The HUD's notifications (scene singleton): any part of the game shows, updates and hides one by island
/// and identifier. All of them stand in one list and those of the island on screen in a second, both
/// ordered by priority and then age; every change of either list is announced with its kind and place,
/// so the HUD can keep one icon per notification in the same order.
/// </summary>
public class HUDNotificationManager : SingletonComponent<HUDNotificationManager>
{
    /// <summary>What changed in a list.</summary>
    public enum NotificationChangeType
    {
        /// <summary>The list was rebuilt (index -1, no notification).</summary>
        RefreshAll = 0,

        /// <summary>The notification at the index changed and kept its place.</summary>
        RefreshSingle = 1,

        /// <summary>A notification now stands at the index.</summary>
        Insertion = 2,

        /// <summary>The notification at the index was removed.</summary>
        Deletion = 3,
    }

    public delegate void NotificationsChangedHandler(NotificationChangeType type, int index, HUDNotification? notification);

    NotificationsChangedHandler? _notificationsChanged;
    NotificationsChangedHandler? _currentIslandNotificationsChanged;
    List<HUDNotification> _notifications = [];
    ReadOnlyCollection<HUDNotification> _readOnlyNotifications;
    List<HUDNotification> _currentIslandNotifications = [];
    ReadOnlyCollection<HUDNotification> _readOnlyCurrentIslandNotifications;
    HUDNotification? _ignoreOnNotificationChanged;
    DUNIslandsManager? _islands;

    // Set while another player's island is on screen: none of the player's notifications belong there.
    bool _visiting;

    // The island the last island change named; until one is told, the islands manager's.
    Island? _shownIsland;

    public HUDNotificationManager()
    {
        _readOnlyNotifications = _notifications.AsReadOnly();
        _readOnlyCurrentIslandNotifications = _currentIslandNotifications.AsReadOnly();
    }

    public event NotificationsChangedHandler? NotificationsChangedEvent
    {
        add => Exchange(ref _notificationsChanged, value, true);
        remove => Exchange(ref _notificationsChanged, value, false);
    }

    public event NotificationsChangedHandler? CurrentIslandNotificationsChangedEvent
    {
        add => Exchange(ref _currentIslandNotificationsChanged, value, true);
        remove => Exchange(ref _currentIslandNotificationsChanged, value, false);
    }

    public IReadOnlyList<HUDNotification> Notifications => _readOnlyNotifications;

    public IReadOnlyList<HUDNotification> CurrentIslandNotifications => _readOnlyCurrentIslandNotifications;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        _notifications = [];
        _readOnlyNotifications = _notifications.AsReadOnly();
        _currentIslandNotifications = [];
        _readOnlyCurrentIslandNotifications = _currentIslandNotifications.AsReadOnly();
        _ignoreOnNotificationChanged = null;
        _islands = DUNIslandsManager.InstanceIfAvailable;
        if (_islands != null)
            _islands.IslandChangedEvent += HandleIslandChangedEvent;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_islands != null && DUNIslandsManager.IsAvailable)
            _islands.IslandChangedEvent -= HandleIslandChangedEvent;
        _islands = null;
    }

    public HUDNotification ShowNotification(string id, SceneObject? iconPrefab, int priority, Action? action) =>
        ShowNotification(Island.None, id, iconPrefab, priority, action);

    public HUDNotification ShowNotification(Dunmere? controller, string id, SceneObject? iconPrefab, int priority, Action? action) =>
        ShowNotification(IslandOf(controller), id, iconPrefab, priority, action);

    /// <summary>Shows a new notification, or updates the one of that island and id in place (same object, same age).</summary>
    public HUDNotification ShowNotification(Island island, string id, SceneObject? iconPrefab, int priority, Action? action)
    {
        if (id == null)
            throw new ArgumentNullException(nameof(id), "ID can't be null");
        island = Normalise(island);
        HUDNotification? notification = FindNotification(island, id, out int oldIndex);
        int oldCurrentIndex;
        if (notification == null)
        {
            notification = new HUDNotification(island, id, iconPrefab, priority, action);
            _notifications.Add(notification);
            if (BelongsToCurrentIsland(notification))
                _currentIslandNotifications.Add(notification);
            oldCurrentIndex = -1;
        }
        else
        {
            oldCurrentIndex = _currentIslandNotifications.IndexOf(notification);
            _ignoreOnNotificationChanged = notification;
            notification.IconPrefab = iconPrefab;
            notification.Priority = priority;
            notification.Action = action;
            _ignoreOnNotificationChanged = null;
        }
        Sort(_notifications);
        Sort(_currentIslandNotifications);
        int newIndex = _notifications.IndexOf(notification);
        int newCurrentIndex = _currentIslandNotifications.IndexOf(notification);

        if (oldIndex == newIndex)
        {
            FireNotificationsChangedEvent(NotificationChangeType.RefreshSingle, newIndex, notification);
        }
        else
        {
            if (oldIndex >= 0)
                FireNotificationsChangedEvent(NotificationChangeType.Deletion, oldIndex, notification);
            if (newIndex >= 0)
                FireNotificationsChangedEvent(NotificationChangeType.Insertion, newIndex, notification);
        }
        if (oldCurrentIndex == newCurrentIndex && oldCurrentIndex >= 0)
        {
            FireCurrentIslandNotificationsChangedEvent(NotificationChangeType.RefreshSingle, newCurrentIndex, notification);
        }
        else
        {
            if (oldCurrentIndex >= 0)
                FireCurrentIslandNotificationsChangedEvent(NotificationChangeType.Deletion, oldCurrentIndex, notification);
            if (newCurrentIndex >= 0)
                FireCurrentIslandNotificationsChangedEvent(NotificationChangeType.Insertion, newCurrentIndex, notification);
        }
        return notification;
    }

    public void HideNotification(string id) => HideNotification(Island.None, id);

    public void HideNotification(Dunmere? controller, string id) => HideNotification(IslandOf(controller), id);

    public void HideNotification(HUDNotification? notification)
    {
        if (notification != null)
            HideNotification(notification.Island, notification.ID);
    }

    public void HideNotification(Island island, string id)
    {
        HUDNotification? notification = FindNotification(island, id, out int index);
        if (notification == null)
            return;
        int currentIndex = _currentIslandNotifications.IndexOf(notification);
        _notifications.RemoveAt(index);
        if (currentIndex >= 0)
            _currentIslandNotifications.RemoveAt(currentIndex);
        FireNotificationsChangedEvent(NotificationChangeType.Deletion, index, notification);
        if (currentIndex >= 0)
            FireCurrentIslandNotificationsChangedEvent(NotificationChangeType.Deletion, currentIndex, notification);
    }

    public HUDNotification? FindNotification(string id) => FindNotification(Island.None, id, out _);

    public HUDNotification? FindNotification(string id, out int index) => FindNotification(Island.None, id, out index);

    public HUDNotification? FindNotification(Dunmere? controller, string id) => FindNotification(IslandOf(controller), id, out _);

    public HUDNotification? FindNotification(Dunmere? controller, string id, out int index) => FindNotification(IslandOf(controller), id, out index);

    public HUDNotification? FindNotification(Island island, string id) => FindNotification(island, id, out _);

    /// <summary>The notification of that island and id and its place in <see cref="Notifications"/>; none and -1 when there is none.</summary>
    public HUDNotification? FindNotification(Island island, string? id, out int index)
    {
        index = -1;
        if (id == null)
            return null;
        island = Normalise(island);
        for (int i = 0; i < _notifications.Count; i++)
        {
            HUDNotification n = _notifications[i];
            if (n.Island == island && string.Equals(n.ID, id, StringComparison.Ordinal))
            {
                index = i;
                return n;
            }
        }
        return null;
    }

    /// <summary>Re-sorts after a notification's icon or priority changed, and says where it went.</summary>
    public void OnNotificationChanged(HUDNotification notification)
    {
        if (notification == null || ReferenceEquals(notification, _ignoreOnNotificationChanged))
            return;
        int oldIndex = _notifications.IndexOf(notification);
        if (oldIndex < 0)
            return;
        int oldCurrentIndex = _currentIslandNotifications.IndexOf(notification);
        Sort(_notifications);
        Sort(_currentIslandNotifications);
        Moved(oldIndex, _notifications.IndexOf(notification), notification, FireNotificationsChangedEvent);
        if (oldCurrentIndex >= 0)
            Moved(oldCurrentIndex, _currentIslandNotifications.IndexOf(notification), notification, FireCurrentIslandNotificationsChangedEvent);
    }

    /// <summary>Rebuilds the current island's list for the island now on screen; empty during a visit.</summary>
    public void HandleIslandChangedEvent(Island island, bool isVisiting)
    {
        _visiting = isVisiting;
        _shownIsland = Normalise(island);
        _currentIslandNotifications.Clear();
        if (!isVisiting)
        {
            foreach (HUDNotification n in _notifications)
            {
                if (BelongsToCurrentIsland(n))
                    _currentIslandNotifications.Add(n);
            }
            Sort(_currentIslandNotifications);
        }
        FireCurrentIslandNotificationsChangedEvent(NotificationChangeType.RefreshAll, -1, null);
    }

    public void FireNotificationsChangedEvent(NotificationChangeType type, int index, HUDNotification? notification) =>
        _notificationsChanged?.Invoke(type, index, notification);

    public void FireCurrentIslandNotificationsChangedEvent(NotificationChangeType type, int index, HUDNotification? notification) =>
        _currentIslandNotificationsChanged?.Invoke(type, index, notification);

    static void Moved(int oldIndex, int newIndex, HUDNotification n, Action<NotificationChangeType, int, HUDNotification?> fire)
    {
        if (oldIndex == newIndex)
        {
            fire(NotificationChangeType.RefreshSingle, oldIndex, n);
            return;
        }
        fire(NotificationChangeType.Deletion, oldIndex, n);
        fire(NotificationChangeType.Insertion, newIndex, n);
    }

    bool BelongsToCurrentIsland(HUDNotification n) =>
        !_visiting && (n.Island == Island.None || n.Island == CurrentIsland);

    Island CurrentIsland => _shownIsland ?? DUNIslandsManager.CurrentIsland;

    static Island IslandOf(Dunmere? controller) => controller != null ? controller.island : Island.None;

    static Island Normalise(Island island) => island.IsValid() ? island : Island.None;

    /// <remarks>
    /// Stable, so notifications of equal priority and equal creation time (two in one clock tick) keep
    /// the order they came in and the icons do not swap places on every change.
    /// </remarks>
    static void Sort(List<HUDNotification> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            HUDNotification n = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].CompareTo(n) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = n;
        }
    }

    static void Exchange(ref NotificationsChangedHandler? field, NotificationsChangedHandler? value, bool add)
    {
        NotificationsChangedHandler? old, now = field;
        do
        {
            old = now;
            var next = (NotificationsChangedHandler?)(add ? Delegate.Combine(old, value) : Delegate.Remove(old, value));
            now = Interlocked.CompareExchange(ref field, next, old);
        }
        while (!ReferenceEquals(now, old));
    }
}
