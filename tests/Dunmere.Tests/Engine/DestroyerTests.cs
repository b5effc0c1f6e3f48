/*
 * Exercises the Destroyer's queue: numbering, timing, cancelling, finishing at once, saving and
 * loading, and choosing what to demolish. Buildings are made with BuildingRig and handed to
 * DestroyBuilding; the first is demolished at once as CurrentlyDestroying, while later ones wait
 * in DestroyQueue until the one before is gone or cancelled. Time moves through the wall clock,
 * and a stepped frame then ends demolitions that are due. Tests that look at the badge or the
 * notification go through WithHud, which adds those objects before the island starts.
 */
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Engine;

public class DestroyerTests
{
    static BuildingRig WithHud(out HUDState hud)
    {
        // An out parameter cannot be captured by a lambda, so the HUD goes through this local; the
        // rig's constructor runs the callback, so it is set before the assignment below.
        HUDState? made = null;
        var rig = new BuildingRig(beforeStart: r =>
        {
            made = new SceneObject("HUD").AddComponent<HUDState>();
            new SceneObject("Notifications").AddComponent<HUDNotifications.HUDNotificationManager>();
            // The island controller's class shares its name with the tests' namespace.
            Type controller = typeof(Destroyer).Assembly.GetType("Dunmere")!;
            Component added = r.Rig.IslandObject.AddComponent(controller)!;
            // The class and its field are found by name, so renaming either shows up here at run
            // time, not when compiling.
            controller.GetField("island")!.SetValue(added, (Island)0);
        });
        hud = made!;
        return rig;
    }

    [Fact]
    public void Queued_buildings_are_numbered_in_turn_and_demolished_one_after_another_with_badge_and_notification()
    {
        using BuildingRig rig = WithHud(out HUDState hud);
        // Each Built lets over 600 s pass, so the houses must be finished before the first
        // demolition is ordered.
        HappinessBuilding a = rig.Built(3, 3), b = rig.Built(6, 6), c = rig.Built(9, 9);
        var notifications = HUDNotifications.HUDNotificationManager.Instance!;

        rig.Destroyer.DestroyBuilding(a);
        rig.Destroyer.DestroyBuilding(b);
        rig.Destroyer.DestroyBuilding(c);
        Assert.Equal([1, 2, 3], new[] { a.SpotInDestroyQueue, b.SpotInDestroyQueue, c.SpotInDestroyQueue });
        Assert.Equal(DUNEnums.BuildingState.Demolishing, a.state);
        Assert.Equal(DUNEnums.BuildingState.WaitingForDemolishing, b.state);
        // The badge counts the house being demolished as well as the two waiting.
        Assert.Equal(3, hud.BulldozerBadge);
        Assert.Single(notifications.Notifications, n => n.ID == "DestroyerQueue");

        var badges = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Demolitions of 60 s follow on from each other and end 60, 120 and 180 s after the
            // start; the passes reach 61, 122 and 183, so one falls due in each.
            rig.Pass(61);
            badges.Add(hud.BulldozerBadge);
        }
        Assert.Equal([2, 1, 0], badges);
        Assert.False(a);
        Assert.False(c);
        Assert.Empty(notifications.Notifications);
    }

    [Fact]
    public void Time_till_destroyed_adds_what_is_left_of_the_current_demolition_to_each_queued_one()
    {
        using var rig = new BuildingRig();
        HappinessBuilding a = rig.Built(3, 3), b = rig.Built(6, 6), c = rig.Built(9, 9);
        b.demolishTime = 60;
        c.demolishTime = 30;
        rig.Destroyer.DestroyBuilding(a);
        rig.Destroyer.DestroyBuilding(b);
        rig.Destroyer.DestroyBuilding(c);
        rig.Pass(20);

        Assert.Equal(40, rig.Destroyer.GetTimeTillDestroyed(a), 3);
        // After 20 s, a has 40 s left; b's 60 and c's own 30 make 130.
        Assert.Equal(130, rig.Destroyer.GetTimeTillDestroyed(c), 3);
        Assert.Equal(130, rig.Destroyer.GetTimeTillFinished(), 3);

        // This house was never queued, so the zero below comes with an error log and does not mean
        // it is due now.
        HappinessBuilding stranger = rig.Built(12, 12);
        Assert.Equal(0, rig.Destroyer.GetTimeTillDestroyed(stranger));
        Assert.Contains("The Building is not in the destroyQueue", rig.Rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void Cancelling_the_current_demolition_starts_the_next_at_once_and_cancelling_a_queued_one_only_removes_it()
    {
        using var rig = new BuildingRig();
        HappinessBuilding a = rig.Built(3, 3), b = rig.Built(6, 6), c = rig.Built(9, 9);
        rig.Destroyer.DestroyBuilding(a);
        rig.Destroyer.DestroyBuilding(b);
        rig.Destroyer.DestroyBuilding(c);

        c.CancelDemolishment();
        Assert.Equal(DUNEnums.BuildingState.Normal, c.state);
        Assert.False(c.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Demolish"));
        // A queued house had not begun its demolition, so it goes back to normal within the call
        // and hears no cancel message.
        Assert.DoesNotContain("OnDemolishCancelled", c.GetComponent<MessageProbe>()!.Heard);
        Assert.Equal([b], rig.Destroyer.DestroyQueue);

        a.CancelDemolishment();
        // No frame lies between the cancel and this check: b is promoted within the call, while a
        // is checked only after the next step.
        Assert.Same(b, rig.Destroyer.CurrentlyDestroying);
        Assert.Equal(DUNEnums.BuildingState.Demolishing, b.state);
        rig.Rig.Run.Step();
        Assert.Equal(DUNEnums.BuildingState.Normal, a.state);
        Assert.Equal(10, a.Happiness);
        Assert.Contains("OnDemolishCancelled", a.GetComponent<MessageProbe>()!.Heard);
        rig.Pass(61);
        Assert.False(b);
        Assert.True(a);
    }

    [Fact]
    public void A_cancelled_demolition_gives_the_happiness_back_and_leaves_no_withdrawn_happiness_in_the_save()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Built(3, 3);
        rig.Destroyer.DestroyBuilding(house);
        // The save records the 10 withdrawn when demolition started, apart from the current
        // happiness.
        Assert.Equal(10, BuildingRig.Saved(house)["happinessWhenDemolishStarted"]);
        house.CancelDemolishment();
        rig.Rig.Run.Step();
        Assert.Equal(10, house.Happiness);
        house.serializing!.Serialize();
        // The dictionary is reused between saves: a stale value would come back on the next load.
        Assert.False(BuildingRig.Saved(house).ContainsKey("happinessWhenDemolishStarted"));
        Assert.Equal(10, BuildingRig.Saved(house)["happiness"]);
    }

    [Fact]
    public void A_cancelled_demolition_is_saved_with_what_it_gave_back_and_a_fresh_start_reads_it()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Built(3, 3);
        rig.Destroyer.DestroyBuilding(house);
        Assert.Equal(DUNEnums.BuildingState.Demolishing, house.state);
        house.CancelDemolishment();
        rig.Rig.Run.Step();
        Assert.Equal(10, house.Happiness);
        // The game writes its files later (pausing, quitting) without asking the building again.
        VARNE.Storage.Storage.SaveAll();

        // The loader is given the storage path and returns the values as text, so the checks see
        // what was saved rather than the live dictionary.
        Dictionary<string, string>? saved = DunmereTests.Persistence.FreshProcess.LoadGameMap(VARNE.Storage.Storage.StoragePath, house.StorageKey);

        Assert.NotNull(saved);
        Assert.Equal("10", saved["happiness"]);
        Assert.False(saved.ContainsKey("happinessWhenDemolishStarted"));
        Assert.Equal(((int)DUNEnums.BuildingState.Normal).ToString(System.Globalization.CultureInfo.InvariantCulture), saved[Building.BuildingStateKey]);
    }

    [Fact]
    public void A_queue_that_came_due_while_the_game_was_closed_is_worked_off_after_loading()
    {
        Dictionary<string, object?> saved;
        DateTime closedUntil;
        using (var first = new BuildingRig())
        {
            HappinessBuilding a = first.Built(3, 3), b = first.Built(6, 6), c = first.Built(9, 9);
            first.Destroyer.DestroyBuilding(a);
            first.Destroyer.DestroyBuilding(b);
            first.Destroyer.DestroyBuilding(c);
            // Three demolitions of 60 s need 180 s, so after 1000 s the whole queue is overdue.
            closedUntil = BuildingRig.Wall.UtcNow.AddSeconds(1000);
            VARNE.Storage.Storage.SaveAll();
            saved = new Dictionary<string, object?>(IslandRig.Root);
        }

        using var again = new BuildingRig(beforeStart: r =>
        {
            foreach (var entry in saved)
                IslandRig.Root[entry.Key] = entry.Value;
            BuildingRig.Wall.UtcNow = closedUntil;
        });
        // The clock is not moved again; these four frames have to work through all three overdue
        // demolitions.
        again.Rig.Run.Step(4);
        Assert.Empty(again.Rig.Grid.tiles);
        Assert.Null(again.Destroyer.CurrentlyDestroying);
        Assert.Empty(again.Destroyer.DestroyQueue);
    }

    [Fact]
    public void A_building_loaded_in_the_queue_rejoins_it_under_its_number_with_its_demolition_sign_and_waits()
    {
        using var rig = new BuildingRig(beforeStart: r =>
        {
            IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["6,6"] = "house" };
            IslandRig.Root["TestGrid_Tile(6,6)"] = new Dictionary<string, object?> { ["state"] = 4, ["destroyQueueSpot"] = 7, ["level"] = 0 };
        });
        Building queued = rig.Rig.Grid.tiles[new GridIndex(6, 6)].GetComponent<Building>()!;
        rig.Rig.Run.Step(3);
        Assert.Equal([queued], rig.Destroyer.DestroyQueue);
        // The house keeps its saved number although it is alone in the queue; it is not renumbered
        // to 1.
        Assert.Equal(7, queued.SpotInDestroyQueue);
        Assert.Equal(DUNEnums.BuildingState.WaitingForDemolishing, queued.state);
        Assert.Equal("Demolish", queued.GetComponent<GridTileIcon>()!.currentIconInfo!.Key);
    }

    [Fact]
    public void A_demolition_due_long_ago_ends_at_the_first_turn_and_the_next_one_starts_in_the_past()
    {
        using var rig = new BuildingRig();
        HappinessBuilding a = rig.Built(3, 3), b = rig.Built(6, 6);
        b.demolishTime = 3600;
        rig.Destroyer.DestroyBuilding(a);
        rig.Destroyer.DestroyBuilding(b);
        double aEnds = Timing.time + 60;
        BuildingRig.Wall.Advance(TimeSpan.FromSeconds(660));
        rig.Rig.Run.Step();
        Assert.False(a);
        Assert.Same(b, rig.Destroyer.CurrentlyDestroying);
        // The demolition of b is counted from the moment a's ended, not from the frame that
        // noticed it: 660 s after the order a has been over for 600 s, which leaves b 3000 of its
        // 3600.
        Assert.Equal(aEnds + 3600, b.demolishedTime, 3);
        Assert.Equal(3000, b.DemolishTimeLeft, 0);
    }

    [Fact]
    public void Finishing_everything_leaves_no_building_and_an_empty_queue_after_the_next_turn()
    {
        using BuildingRig rig = WithHud(out HUDState hud);
        HappinessBuilding a = rig.Built(3, 3), b = rig.Built(6, 6), c = rig.Built(9, 9);
        rig.Destroyer.DestroyBuilding(a);
        rig.Destroyer.DestroyBuilding(b);
        rig.Destroyer.DestroyBuilding(c);
        rig.Destroyer.FinishAll();
        rig.Rig.Run.Step();
        Assert.False(a);
        Assert.False(b);
        Assert.False(c);
        Assert.Null(rig.Destroyer.CurrentlyDestroying);
        Assert.Empty(rig.Destroyer.DestroyQueue);
        Assert.Equal(0, hud.BulldozerBadge);
        Assert.Empty(HUDNotifications.HUDNotificationManager.Instance!.Notifications);
        // Two such warnings belong to the expected course of finishing three houses; the match is
        // on the ending because other text precedes it.
        Assert.Equal(2, rig.Rig.Log.Of(LogType.Warning).Count(w => w.EndsWith(": Cannot demolish in state Demolishing", StringComparison.Ordinal)));
    }

    [Fact]
    public void Selection_marks_only_normal_demolishable_buildings_and_confirming_removes_roads_at_once_but_queues_buildings()
    {
        using var rig = new BuildingRig();
        HappinessBuilding built = rig.Built(3, 3);
        // Placed after the built house, because Built lets 601 s pass and would finish this one's
        // construction too.
        HappinessBuilding constructing = rig.Place("house", 9, 9);
        GridTile road = rig.Rig.Build("road1", 6, 6);
        rig.Destroyer.StartSelecting();
        rig.Destroyer.ClickedBuilding(constructing);
        rig.Destroyer.ClickedBuilding(built);
        rig.Destroyer.ClickedRoad(road.GetComponent<ROVA.Road>()!);
        // Clicks on a road toggle it: the second undoes the first, and the third selects it again
        // for the demolition below.
        rig.Destroyer.ClickedRoad(road.GetComponent<ROVA.Road>()!);
        Assert.Equal(Color.White, road.spriteRenderer!.Color);
        rig.Destroyer.ClickedRoad(road.GetComponent<ROVA.Road>()!);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), built.tile!.spriteRenderer!.Color);
        // The house under construction was clicked too but is not in the list.
        Assert.Equal([built], rig.Destroyer.SelectedBuildings);

        rig.Destroyer.DestroySelection();
        Assert.Null(rig.Rig.Grid[6, 6].Tile);
        Assert.Equal(DUNEnums.BuildingState.Demolishing, built.state);
        Assert.Equal(Color.White, built.tile.spriteRenderer.Color);
        Assert.False(rig.Destroyer.IsSelecting);
        // DestroySelection has already ended the selecting, so this cancel has nothing to do but
        // warn.
        rig.Destroyer.CancelSelecting();
        Assert.Contains("Cant cancel selecting when not selecting", rig.Rig.Log.Of(LogType.Warning));
    }
}
