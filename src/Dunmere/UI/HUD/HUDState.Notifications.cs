using System.Globalization;
using HUDNotifications;
using Stage;
using Stage.Widgets;
using ChangeType = HUDNotifications.HUDNotificationManager.NotificationChangeType;

public partial class HUDState
{
    /// <summary>The icons' names begin with their list position in two digits, so the grid's name order is the list's; 100 icons at most keep it.</summary>
    public const int MaxNotificationIcons = 100;

    Grid? Grid => HudView?.NotificationsGrid;

    public void OnNotificationsChanged(ChangeType type, int index, HUDNotification? notification)
    {
        switch (type)
        {
            case ChangeType.RefreshAll:
                RefreshNotificationsGrid();
                break;
            case ChangeType.RefreshSingle:
                RefreshNotification(index, notification);
                break;
            case ChangeType.Insertion:
                InsertNotification(index, notification);
                break;
            case ChangeType.Deletion:
                DeleteNotification(index, notification);
                break;
        }
    }

    /// <summary>Makes every icon again from the current island's list.</summary>
    public void RefreshNotificationsGrid()
    {
        if (!HUDNotificationManager.IsAvailable || Grid is not { } grid)
            return;
        foreach (Transform child in LiveIcons(grid))
            Remove(child);
        IReadOnlyList<HUDNotification> list = HUDNotificationManager.Instance!.CurrentIslandNotifications;
        for (int i = 0; i < list.Count; i++)
            CreateNotificationIcon(i, list[i]);
        grid.Reposition();
    }

    public void RefreshNotification(int index, HUDNotification? notification)
    {
        DeleteNotification(index, notification);
        InsertNotification(index, notification);
    }

    public void InsertNotification(int index, HUDNotification? notification)
    {
        if (Grid is not { } grid)
            return;
        foreach (Transform child in LiveIcons(grid))
        {
            if (Position(child) is not { } n || n < index)
                continue;
            // The icon pushed past the last place leaves the grid rather than take a third digit.
            if (n + 1 >= MaxNotificationIcons)
                Remove(child);
            else
                child.SceneObject.Name = TwoDigits(n + 1) + child.SceneObject.Name[2..];
        }
        if (notification != null)
            CreateNotificationIcon(index, notification);
        grid.Reposition();
    }

    public void DeleteNotification(int index, HUDNotification? notification = null)
    {
        if (Grid is not { } grid)
            return;
        Transform? removed = null;
        foreach (Transform child in LiveIcons(grid))
        {
            if (Position(child) is not { } n)
                continue;
            if (n == index)
                removed = child;
            else if (n > index)
                child.SceneObject.Name = TwoDigits(n - 1) + child.SceneObject.Name[2..];
        }
        if (removed != null)
            Remove(removed);
        grid.Reposition();
    }

    /// <summary>A copy of the notification's icon under the grid, named by position, id and island; a tap runs its action.</summary>
    public SceneObject? CreateNotificationIcon(int index, HUDNotification notification)
    {
        if (notification?.IconPrefab is not { } template || Grid is not { } grid)
            return null;
        // A third digit would break the name order the grid lays the icons out by.
        if (index >= MaxNotificationIcons)
        {
            Log.Warning("The HUD shows " + MaxNotificationIcons + " notification icons at most; " + notification.ID + " gets none.");
            return null;
        }
        // An icon template is a registered template's prototype: the copy is built from its factory.
        if (Templates.Instantiate(template.Name, grid.Transform) is not { } icon)
            return null;
        icon.Name = TwoDigits(index) + ":" + notification.ID + ":" + (notification.Island == Island.None ? "None" : notification.Island.ToString());
        icon.SetActive(true);
        if (notification.Action is { } action && icon.GetComponent<Button>() is { } button)
            button.Clicked.Add(action);
        return icon;
    }

    const string RemovedPrefix = "removed";

    /// <summary>The icons not being removed: a destroyed object leaves only at the end of the frame.</summary>
    static List<Transform> LiveIcons(Grid grid)
    {
        var icons = new List<Transform>(grid.Transform.ChildCount);
        for (int i = 0; i < grid.Transform.ChildCount; i++)
        {
            Transform child = grid.Transform.GetChild(i);
            if (!child.SceneObject.Name.StartsWith(RemovedPrefix, StringComparison.Ordinal))
                icons.Add(child);
        }
        return icons;
    }

    // Renamed and hidden at once, so the rest of this frame's renumbering and the layout skip it.
    static void Remove(Transform icon)
    {
        icon.SceneObject.Name = RemovedPrefix + icon.SceneObject.Name;
        icon.SceneObject.SetActive(false);
        SceneObject.Destroy(icon.SceneObject);
    }

    static int? Position(Transform child)
    {
        string name = child.SceneObject.Name;
        return name.Length >= 2 && int.TryParse(name.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
