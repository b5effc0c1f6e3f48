/*
 * Follows a building through construction, upgrade, demolition and reloading, checking state,
 * messages, sounds, happiness and saved data together. Each test makes a BuildingRig, places or
 * loads a house, moves time with Pass, which advances the wall clock and runs one frame, and reads
 * the result. Deadlines are compared with Timing.time, while speed-ups are seen to take effect at
 * the next stepped frame. The saved dictionary is read live from the island's storage root, and
 * tests of loading fill that root in beforeStart, before the rig starts.
 */
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class BuildingLifeTests
{
    static List<string> Heard(Building b) => b.GetComponent<MessageProbe>()!.Heard;

    [Fact]
    public void A_placed_building_constructs_behind_its_site_works_upgrades_and_is_demolished_with_its_messages_and_sounds()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Place("house", 5, 5);
        // The list is fetched now and kept because the house is destroyed before the final check,
        // when its components can no longer be asked for.
        List<string> heard = Heard(house);
        double placedAt = Timing.time;

        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        Assert.Equal(["OnConstructionStarted"], Heard(house));
        Assert.Equal("site", house.Transform.GetChild(0).SceneObject.Name);
        Assert.False(house.tile!.spriteRenderer!.Enabled);
        Assert.Single(rig.Cranes.AllEntries);
        // The save holds the absolute end time, not the time left: placement plus the template's
        // 600 s.
        Assert.Equal(placedAt + 600, (double)BuildingRig.Saved(house)["constructed"]!, 3);

        // 599 s falls just short of the 600 s deadline; the next 2 s bring the total to 601 and
        // cross it.
        rig.Pass(599);
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        rig.Pass(2);
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        Assert.Equal(0, house.Transform.ChildCount);
        Assert.True(house.tile.spriteRenderer.Enabled);
        Assert.Empty(rig.Cranes.AllEntries);
        Assert.Equal(10, house.Happiness);

        Assert.True(house.StartUpgrade());
        Assert.True(house.IsUpgrading);
        Assert.Equal(house.UpgradeTime, house.UpgradeTimeLeft, 3);
        rig.Pass(house.UpgradeTime + 1);
        Assert.Equal(1, house.currentLevel);
        Assert.False(house.IsUpgrading);
        Assert.Equal(11, house.Happiness);

        rig.Destroyer.DestroyBuilding(house);
        Assert.Equal(DUNEnums.BuildingState.Demolishing, house.state);
        // Happiness is withdrawn as demolition starts, not when the building goes.
        Assert.Equal(0, house.Happiness);
        string key = house.StorageKey;
        rig.Pass(61);
        rig.Rig.Run.Step();
        // A destroyed component converts to false although the C# reference is still held, so this
        // checks destruction rather than null.
        Assert.False(house);
        Assert.False(IslandRig.Root.ContainsKey(key));
        Assert.Null(rig.Rig.Grid[5, 5].Tile);

        Assert.Equal(
            ["OnConstructionStarted", "OnConstructionCompleted", "OnUpgradeStarted", "OnUpgradeCompleted", "OnDemolishStarted", "OnDemolishCompleted"],
            heard);
        Assert.Equal(["Construction", "Upgrade", "Demolish"], rig.Sounds);
    }

    [Fact]
    public void A_building_without_construction_time_completes_one_turn_after_placement_without_a_site()
    {
        // The callback edits the template before any copy is placed, so the placed house already
        // has zero construction time.
        using var rig = new BuildingRig(house: b => b.constructionTime = 0);
        HappinessBuilding house = rig.Place("house", 5, 5);
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        Assert.Equal(0, house.Transform.ChildCount);
        rig.Rig.Run.Step();
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
    }

    [Fact]
    public void A_construction_speed_up_completes_at_the_next_turn_with_its_sound()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Place("house", 5, 5);
        // No time passes here: the request leaves the state as it was, and the stepped frame
        // completes the construction long before its 600 s are up.
        house.FinishConstruction();
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        rig.Rig.Run.Step();
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        Assert.Equal(["OnConstructionStarted", "OnSpeedupPurchased", "OnConstructionCompleted"], Heard(house));
        Assert.Equal(["Construction", "SpeedUp"], rig.Sounds);
    }

    [Theory]
    [InlineData(100, DUNEnums.BuildingState.Constructing)]
    [InlineData(700, DUNEnums.BuildingState.Normal)]
    public void A_construction_saved_before_quitting_ends_at_its_stored_deadline_after_a_restart(int closedFor, DUNEnums.BuildingState afterRestart)
    {
        Dictionary<string, object?> saved;
        double deadline;
        using (var first = new BuildingRig())
        {
            HappinessBuilding house = first.Place("house", 5, 5);
            first.Pass(200);
            deadline = (double)BuildingRig.Saved(house)["constructed"]!;
            Storage.SaveAll();
            // Loading straight after saving makes the copy below come from what storage reads
            // back, not from the dictionaries the living house was writing to.
            Storage.Get(StorageLifecycle.Game)!.Load();
            saved = new Dictionary<string, object?>(Storage.Get(StorageLifecycle.Game)!.Root);
        }

        using var again = new BuildingRig(beforeStart: r =>
        {
            // The entries must be in the root before the rig starts, because the grid builds its
            // tiles from them then.
            foreach (var entry in saved)
                IslandRig.Root[entry.Key] = entry.Value;
            BuildingRig.Wall.UtcNow = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).AddSeconds(200 + closedFor);
        });
        again.Clock.Rebase();
        HappinessBuilding loaded = again.Rig.Grid.tiles[new GridIndex(5, 5)].GetComponent<HappinessBuilding>()!;
        again.Rig.Run.Step();
        Assert.Equal(afterRestart, loaded.state);
        if (afterRestart == DUNEnums.BuildingState.Constructing)
        {
            Assert.Equal(deadline - Timing.time, loaded.ConstructionTimeLeft, 3);
            again.Pass(deadline - Timing.time + 1);
            Assert.Equal(DUNEnums.BuildingState.Normal, loaded.state);
        }
        Assert.Equal(10, loaded.Happiness);
    }

    [Fact]
    public void The_saved_dictionary_holds_the_state_its_deadlines_level_and_happiness()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Built(5, 5);
        // This reference stays valid through the later saves: the checks below see the same
        // dictionary gain and lose upgradedTime.
        Dictionary<string, object?> saved = BuildingRig.Saved(house);
        Assert.Equal((int)DUNEnums.BuildingState.Normal, saved["state"]);
        Assert.Equal(false, saved["hasRoad"]);
        Assert.Equal(0, saved["level"]);
        Assert.Equal(10, saved["happiness"]);
        Assert.False(saved.ContainsKey("upgradedTime"));

        house.StartUpgrade();
        Assert.Equal(Timing.time + house.UpgradeTime, (double)saved["upgradedTime"]!, 3);
        house.FinishUpgrade();
        rig.Rig.Run.Step();
        Assert.Equal(1, saved["level"]);
        Assert.Equal(11, saved["happiness"]);
        Assert.False(saved.ContainsKey("upgradedTime"));

        // Another house goes first and occupies the destroyer, so this one has to wait and gets
        // queue spot 2.
        rig.Destroyer.DestroyBuilding(rig.Built(9, 9));
        rig.Destroyer.DestroyBuilding(house);
        Assert.Equal((int)DUNEnums.BuildingState.WaitingForDemolishing, saved["state"]);
        Assert.Equal(2, saved["destroyQueueSpot"]);
    }

    [Fact]
    public void An_upgrade_resumed_after_loading_whose_crane_entry_was_sped_up_completes_at_the_next_turn()
    {
        using var rig = new BuildingRig(beforeStart: r =>
        {
            IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["5,5"] = "house" };
            // The crane entry below carries this same key, which ties it to the house at 5,5.
            IslandRig.Root["TestGrid_Tile(5,5)"] = new Dictionary<string, object?>
            {
                ["state"] = 2, ["hasRoad"] = false, ["level"] = 3, ["upgradedTime"] = 1e12, ["happiness"] = 13,
            };
            // The list is reached by its private name, so renaming _buildings makes GetField
            // return null and fails this test at run time.
            var entries = (List<DUNBuilderManager.BuildInfo>)typeof(DUNBuilderManager)
                .GetField("_buildings", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(r.Cranes)!;
            // With an end time of 1e12 the clock cannot finish the upgrade during the test, so the
            // speedupped flag has to do it, taking level 3 to 4.
            entries.Add(new DUNBuilderManager.BuildInfo { serializationKey = "TestGrid_Tile(5,5)", finishTime = 1e12, speedupped = true });
        });
        HappinessBuilding house = rig.Rig.Grid.tiles[new GridIndex(5, 5)].GetComponent<HappinessBuilding>()!;
        rig.Rig.Run.Step();
        Assert.Equal(4, house.currentLevel);
        Assert.False(house.IsUpgrading);
        Assert.Empty(rig.Cranes.AllEntries);
    }

    [Fact]
    public void A_demolition_started_during_an_upgrade_ends_it_without_a_level_and_the_crane_manager_forgets_it()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Built(5, 5);
        house.StartUpgrade();
        Assert.True(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Upgrading"));
        // No time passes, so the upgrade cannot have run out; the level staying 0 shows it was
        // abandoned.
        rig.Destroyer.DestroyBuilding(house);
        rig.Rig.Run.Step();
        Assert.False(house.IsUpgrading);
        Assert.Equal(0, house.currentLevel);
        Assert.Empty(rig.Cranes.AllEntries);
        Assert.False(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Upgrading"));
    }

    [Fact]
    public void Starting_an_upgrade_at_the_top_level_warns_and_changes_nothing()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Built(5, 5);
        house.currentLevel = 10;
        Assert.False(house.StartUpgrade());
        Assert.False(house.IsUpgrading);
        Assert.Contains("house: Cannot upgrade, since current level is 10 and maximum level is 10", rig.Rig.Log.Of(LogType.Warning));
        Assert.DoesNotContain("Upgrade", rig.Sounds);
    }

    [Fact]
    public void Queueing_a_constructing_building_logs_and_leaves_it_constructing()
    {
        using var rig = new BuildingRig();
        HappinessBuilding house = rig.Place("house", 5, 5);
        // The request is refused with a plain log entry rather than an exception, and the
        // construction goes on.
        house.SetInDemolishingState(1);
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        Assert.Contains("Cant demolish building from state Constructing", rig.Rig.Log.Of(LogType.Log));
    }

    [Fact]
    public void A_building_next_to_a_road_or_bridge_tile_has_its_road_and_loses_the_missing_road_icon()
    {
        using var rig = new BuildingRig(house: b => b.checkForRoad = true);
        HappinessBuilding house = rig.Built(5, 5);
        Assert.False(house.HasRoad);
        Assert.True(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("MissingRoad"));
        rig.Rig.Build("road1", 6, 5);
        // The argument is null, so the answer has to come from the tiles around the house, not
        // from a road handed in.
        house.OnAdjacentRoadsChanged(null);
        Assert.True(house.HasRoad);
        Assert.False(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("MissingRoad"));
        Assert.Equal(true, BuildingRig.Saved(house)["hasRoad"]);
    }
}
