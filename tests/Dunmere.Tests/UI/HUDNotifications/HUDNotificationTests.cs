/*
 * Checks the notification manager together with the icon grid the HUD draws from it. The manager
 * keeps a full list and a list for the current island, and reports changes to each through its own
 * event. The constructor records both events as text such as "Insertion 0", so a test can compare
 * the exact changes and their order. Icons passes a frame and reads the grid, which shows whether
 * the HUD followed the current island's list.
 */
using HUDNotifications;
using Stage;
using Stage.Widgets;

namespace DunmereTests.UI.HUDNotifications;

public sealed class HUDNotificationTests : IDisposable
{
    readonly HUDRig _rig = new();
    readonly List<string> _all = [];
    readonly List<string> _current = [];
    readonly SceneObject _icon;

    public HUDNotificationTests()
    {
        HUDBuilder.RegisterIcons();
        _icon = Templates.Instantiate(HUDBuilder.DestroyerQueueIcon)!;
        _icon.SetActive(false);
        // An island change raises RefreshAll on the current list, so it comes before the handlers
        // are attached and stays out of the records.
        Manager.HandleIslandChangedEvent(Island.MainIsland, false);
        Manager.NotificationsChangedEvent += (t, i, n) => _all.Add(t + " " + i);
        Manager.CurrentIslandNotificationsChangedEvent += (t, i, n) => _current.Add(t + " " + i);
    }

    public void Dispose() => _rig.Dispose();

    HUDNotificationManager Manager => _rig.Notifications;

    /// <summary>
    /// Moves the clock on a second after each notification, so that those of equal priority differ
    /// in age and their order is settled.
    /// </summary>
    HUDNotification Show(string id, int priority, Island island = Island.None, Action? action = null)
    {
        HUDNotification n = Manager.ShowNotification(island, id, _icon, priority, action);
        _rig.City.AdvanceSeconds(1);
        return n;
    }

    /// <summary>The grid's icons after the frame's layout: the names of the live ones in name order.</summary>
    List<string> Icons()
    {
        // The grid follows the list only once a frame has passed. Each name starts with its
        // two-digit place, so sorting by name gives the order of the list.
        _rig.Pass();
        Transform grid = _rig.View.NotificationsGrid!.Transform;
        return [.. Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild).Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal)];
    }

    static string[] Ids(IEnumerable<HUDNotification> list) => [.. list.Select(n => n.ID)];

    [Fact]
    public void Higher_priority_comes_first_then_the_older_and_extreme_priorities_do_not_overflow_the_order()
    {
        Show("a", 0);
        Show("b", 100);
        Show("c", 0);
        Assert.Equal(["b", "a", "c"], Ids(Manager.Notifications));

        // A difference of these two does not fit an int; subtracted, the lowest would come first.
        Show("low", int.MinValue);
        Show("high", int.MaxValue);
        Assert.Equal(["high", "b", "a", "c", "low"], Ids(Manager.Notifications));
        // A negative result means that a notification sorts ahead of null.
        Assert.Equal(int.MinValue, Manager.Notifications[0].CompareTo(null));
    }

    [Fact]
    public void Raising_the_last_to_the_top_moves_it_on_both_lists_and_the_grid_renumbers_its_icons()
    {
        Show("a", 100);
        Show("b", 0);
        HUDNotification c = Show("c", HUDNotification.LowPriority);
        Assert.Equal(["00:a:None", "01:b:None", "02:c:None"], Icons());
        // Drops the three insertions from the setup, leaving only what the priority change raises.
        _all.Clear();
        _current.Clear();

        c.Priority = HUDNotification.HighestPriority;

        // A move is reported as a deletion at the old index, then an insertion at the new one.
        // Whoever replays the events must keep that order: with c gone from 2, a and b stay at 0
        // and 1, and the insertion at 0 pushes them to 1 and 2.
        Assert.Equal(["Deletion 2", "Insertion 0"], _all);
        Assert.Equal(["Deletion 2", "Insertion 0"], _current);
        Assert.Equal(["00:c:None", "01:a:None", "02:b:None"], Icons());
    }

    [Fact]
    public void Showing_again_updates_in_place_and_the_hud_remakes_the_icon_with_the_new_action_but_a_new_action_alone_does_not()
    {
        var taps = new List<string>();
        HUDNotification first = Show("queue", 0, action: () => taps.Add("old"));
        // Makes the icon with the old action first, so that the click further down proves it was
        // remade.
        Icons();
        _all.Clear();
        _current.Clear();

        // The same island and ID find the existing notification, which is changed and reported as
        // a single refresh, with no deletion or insertion.
        HUDNotification again = Manager.ShowNotification(Island.None, "queue", _icon, 0, () => taps.Add("new"));
        Assert.Same(first, again);
        Assert.Equal(["RefreshSingle 0"], _all);
        Assert.Equal(["RefreshSingle 0"], _current);
        Assert.Equal(["00:queue:None"], Icons());
        // The check above found one icon, so the last child is the remade one.
        Button button = _rig.View.NotificationsGrid!.Transform.GetChild(_rig.View.NotificationsGrid.Transform.ChildCount - 1).GetComponent<Button>()!;
        button.Click();
        Assert.Equal(["new"], taps);

        // The button keeps the action it was given when its icon was made, so the second click
        // adds "new" again and not "newer".
        again.Action = () => taps.Add("newer");
        button.Click();
        Assert.Equal(["new", "new"], taps);
    }

    [Fact]
    public void Another_islands_notification_waits_in_the_full_list_until_the_player_travels_there()
    {
        Show("snowy", 0, Island.Snow);
        Assert.Equal(["Insertion 0"], _all);
        Assert.Empty(_current);
        Assert.Empty(Manager.CurrentIslandNotifications);

        Manager.HandleIslandChangedEvent(Island.Snow, false);
        // Travelling rebuilds the island's list in one go; the index is -1 because no single entry
        // is meant.
        Assert.Equal(["RefreshAll -1"], _current);
        Assert.Equal(["snowy"], Ids(Manager.CurrentIslandNotifications));
        Assert.Equal(["00:snowy:Snow"], Icons());
    }

    [Fact]
    public void A_visit_empties_the_island_list_and_the_grid_and_keeps_new_ones_out_until_the_player_is_home()
    {
        Show("home", 0, Island.MainIsland);
        Show("everywhere", 0);
        Assert.Equal(2, Icons().Count);

        // The second argument marks a visit. It empties the list even though the island itself
        // stays the same.
        Manager.HandleIslandChangedEvent(Island.MainIsland, true);
        Assert.Empty(Manager.CurrentIslandNotifications);
        Assert.Empty(Icons());

        // While visiting, neither a notification for every island nor one for the island shown joins it.
        _current.Clear();
        Show("later", 0);
        Show("visited", 0, Island.MainIsland);
        Assert.Empty(Manager.CurrentIslandNotifications);
        Assert.Empty(_current);
        Assert.Empty(Icons());

        // Back home the list is filled again from the full one. All four have equal priority, so
        // they stand by age and the two added during the visit come last.
        Manager.HandleIslandChangedEvent(Island.MainIsland, false);
        Assert.Equal(["home", "everywhere", "later", "visited"], Ids(Manager.CurrentIslandNotifications));
        Assert.Equal(4, Icons().Count);
    }

    [Fact]
    public void Islands_out_of_range_count_as_every_island_a_null_id_is_refused_and_hiding_what_is_not_there_says_nothing()
    {
        // A value outside the enum is stored as None, so the notification also shows on the
        // current island.
        HUDNotification odd = Show("odd", 0, (Island)42);
        Assert.Equal(Island.None, odd.Island);
        Assert.Same(odd, Manager.FindNotification("odd"));
        Assert.Single(Manager.CurrentIslandNotifications);

        var e = Assert.Throws<ArgumentNullException>(() => Manager.ShowNotification(Island.None, null!, _icon, 0, null));
        Assert.Equal("id", e.ParamName);
        Assert.StartsWith("ID can't be null", e.Message, StringComparison.Ordinal);
        // Looking up a null ID answers null and index -1, where showing one throws.
        Assert.Null(Manager.FindNotification(Island.None, null, out int index));
        Assert.Equal(-1, index);

        _all.Clear();
        // The notification is stored under None, so asking for it on Snow finds no match and
        // raises no event.
        Manager.HideNotification(Island.Snow, "odd");
        Manager.HideNotification("missing");
        Assert.Empty(_all);
        Manager.HideNotification(odd);
        Assert.Equal(["Deletion 0"], _all);
        Assert.Empty(Icons());
    }

    [Fact]
    public void A_notification_without_icon_keeps_its_place_in_the_numbering()
    {
        // The number in an icon's name is the place in the list, not a count of icons: "silent"
        // takes 00 without drawing anything, so "shown" gets 01.
        Manager.ShowNotification(Island.None, "silent", null, 100, null);
        Show("shown", 0);
        Assert.Equal(["01:shown:None"], Icons());
    }

    [Fact]
    public void Past_a_hundred_icons_the_grid_makes_no_more_and_says_so()
    {
        // Falling priorities put n000 first and n101 last without moving the clock. With 102
        // entries, places 100 and 101 get no icon.
        for (int i = 0; i < HUDState.MaxNotificationIcons + 2; i++)
            Manager.ShowNotification(Island.None, "n" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), _icon, -i, null);
        List<string> icons = Icons();
        Assert.Equal(HUDState.MaxNotificationIcons, icons.Count);
        Assert.Equal("99:n099:None", icons[^1]);
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m.Contains("n101", StringComparison.Ordinal));

        // A new first one pushes the last icon out instead of giving it a third digit.
        Manager.ShowNotification(Island.None, "top", _icon, HUDNotification.HighestPriority, null);
        // Every entry moves down one place: n098 goes from 98 to 99 and keeps an icon, n099 goes
        // to 100 and loses its own.
        icons = Icons();
        Assert.Equal(HUDState.MaxNotificationIcons, icons.Count);
        Assert.Equal(["00:top:None", "01:n000:None"], icons.Take(2));
        Assert.Equal("99:n098:None", icons[^1]);
    }
}
