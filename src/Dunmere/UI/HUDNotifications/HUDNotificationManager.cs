using Stage;
using VARNE.Core;

namespace HUDNotifications;

/// <summary>
/// The HUD's notifications, filed per island and id: showing an existing one updates it. The HUD's
/// notification list and its buttons come with the user interface.
/// </summary>
public class HUDNotificationManager : SingletonComponent<HUDNotificationManager>
{
    /// <summary>One notification.</summary>
    public sealed class Notification
    {
        public int island;
        public string id = string.Empty;
        public SceneObject? icon;
        public int priority;
        public Action? action;
    }

    readonly List<Notification> _notifications = [];

    public IReadOnlyList<Notification> Notifications => _notifications;

    public Notification ShowNotification(Dunmere? controller, string id, SceneObject? icon, int priority, Action? action)
    {
        if (id == null)
            throw new ArgumentNullException(nameof(id), "ID can't be null");
        int island = controller != null && controller.island is { } named && named.IsValid() ? (int)named : -1;
        Notification? existing = _notifications.Find(n => n.island == island && n.id == id);
        if (existing == null)
        {
            existing = new Notification { island = island, id = id };
            _notifications.Add(existing);
        }
        existing.icon = icon;
        existing.priority = priority;
        existing.action = action;
        _notifications.Sort((a, b) => b.priority.CompareTo(a.priority));
        return existing;
    }

    public void HideNotification(Dunmere? controller, string id)
    {
        int island = controller != null && controller.island is { } named && named.IsValid() ? (int)named : -1;
        _notifications.RemoveAll(n => n.island == island && n.id == id);
    }
}
