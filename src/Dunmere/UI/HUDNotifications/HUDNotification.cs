using Stage;

namespace HUDNotifications;

/// <summary>
/// One HUD notification: what it concerns (an island, or every island), its identifier, the icon it shows,
/// its priority and what a tap on its icon does. Ordered higher priority first, then older first.
/// </summary>
public class HUDNotification : IComparable<HUDNotification>
{
    public const int HighestPriority = 200;
    public const int HighPriority = 100;
    public const int NormalPriority = 0;
    public const int LowPriority = -100;

    readonly DateTime _timestamp;
    readonly Island _island;
    readonly string _id;
    SceneObject? _iconPrefab;
    int _priority;
    Action? _action;

    public HUDNotification(Island island, string id, SceneObject? iconPrefab, int priority, Action? action)
    {
        _timestamp = Stage.WallClock.UtcNow;
        _island = island;
        _id = id;
        _iconPrefab = iconPrefab;
        _priority = priority;
        _action = action;
    }

    public DateTime Timestamp => _timestamp;

    public Island Island => _island;

    public string ID => _id;

    /// <summary>The icon's template; none shows no icon. A change re-sorts the manager's lists.</summary>
    public SceneObject? IconPrefab
    {
        get => _iconPrefab;
        set
        {
            if (ReferenceEquals(_iconPrefab, value))
                return;
            _iconPrefab = value;
            if (HUDNotificationManager.InstanceIfAvailable is { } manager)
                manager.OnNotificationChanged(this);
        }
    }

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value)
                return;
            _priority = value;
            if (HUDNotificationManager.InstanceIfAvailable is { } manager)
                manager.OnNotificationChanged(this);
        }
    }

    /// <summary>What a tap runs; an icon already shown keeps the action it was made with.</summary>
    public Action? Action
    {
        get => _action;
        set => _action = value;
    }

    /// <remarks>
    /// Compared, never subtracted: the priorities are any ints, and their difference can overflow and
    /// turn the order round.
    /// </remarks>
    public int CompareTo(HUDNotification? other)
    {
        if (other is null)
            return int.MinValue;
        int byPriority = other._priority.CompareTo(_priority);
        return byPriority != 0 ? byPriority : _timestamp.CompareTo(other._timestamp);
    }
}
