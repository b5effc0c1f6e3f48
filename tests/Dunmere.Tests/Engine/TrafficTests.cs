/*
 * Checks how single vehicles move, turn, sort and hide on roads, and how a VehicleManager fills,
 * trims and repairs the vehicle population. Movement tests place a vehicle with Spawn and advance
 * it by hand through Step, so distances follow from the seconds passed in. Population tests attach
 * a manager with AddTraffic, set PreferredCount on a registration and let rig.Run.Step carry out
 * the refresh. The tests share the static RandomSource.Shared, which is seeded before each test
 * and put back afterwards.
 */
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public sealed class TrafficTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the source that was
    /// shared before the seeded one replaces it. Moving the assignment below the replacement would
    /// make Dispose restore the seeded source.
    /// </summary>
    readonly RandomSource _random = RandomSource.Shared;

    public TrafficTests() => RandomSource.Shared = new RandomSource(7);

    public void Dispose() => RandomSource.Shared = _random;

    /// <summary>
    /// Attaches a manager to an island whose roads may already stand. Those earlier roads are not
    /// in its Area counts, so a test that depends on Area must set it or build afterwards.
    /// </summary>
    static VehicleManager AddTraffic(IslandRig rig)
    {
        var manager = rig.IslandObject.AddComponent<VehicleManager>();
        manager.grid = rig.Grid;
        rig.Island.vehicleManager = manager;
        return manager;
    }

    /// <summary>
    /// With the default null manager the vehicle belongs to no population, and the test advances it
    /// itself. A whole-number grid point lands in the middle of its element: (5, 5) becomes
    /// location (5.5, 5.5).
    /// </summary>
    static Vehicle Spawn(IslandRig rig, string template, int u, int v, VehicleManager? manager = null)
    {
        Vehicle vehicle = TemplateObjects.Copy(rig.Prototype(template))!.GetComponent<Vehicle>()!;
        vehicle.SpawnAt("Traffic", manager, rig.Grid, new GridPoint(u, v));
        return vehicle;
    }

    /// <summary>
    /// Lays a straight road along u at a fixed v, both ends included, so Street(2, 4) has three
    /// elements with dead ends at 2 and 4.
    /// </summary>
    static IslandRig Street(int from, int to, int v = 5)
    {
        var rig = new IslandRig(IslandRig.Uniform(12, 12, 3), 12, 12);
        rig.AddRoad("Road", RoadType.Road);
        rig.AddVehicle("car", RoadType.Road);
        for (int u = from; u <= to; u++)
            rig.Build("Road", u, v);
        return rig;
    }

    [Fact]
    public void A_long_frame_carries_a_vehicle_over_several_elements_without_turning_back()
    {
        using IslandRig rig = Street(1, 10);
        Vehicle car = Spawn(rig, "car", 5, 5);
        Direction heading = car.CurrentDirection;
        Assert.False(car.IsStuck);
        // At one element per second, one call covers 2.25 elements and ends at u 7.75 or 3.25.
        // Both lie inside the road from 1 to 10, so no dead end can force a turn.
        car.Step(2.25f);
        float du = heading == Direction.SE ? 2.25f : -2.25f;
        Assert.Equal(5.5f + du, car.CurrentLocation.u, 4);
        Assert.Equal(5.5f, car.CurrentLocation.v, 4);
        Assert.Equal(heading, car.CurrentDirection);
    }

    [Fact]
    public void At_a_dead_end_the_only_way_is_back()
    {
        using IslandRig rig = Street(2, 4);
        Vehicle car = Spawn(rig, "car", 3, 5);
        Direction heading = car.CurrentDirection;
        // From 3.5 the car reaches the middle of the last element after one second and spends the
        // other half second going back. Heading SE it goes 3.5 to 4.5 to 4.0; the other way it
        // goes 3.5 to 2.5 to 3.0.
        car.Step(1.5f);
        Assert.Equal(DirectionHelper.InvertDirection(heading), car.CurrentDirection);
        Assert.Equal(heading == Direction.SE ? 4f : 3f, car.CurrentLocation.u, 4);
    }

    [Fact]
    public void On_a_loop_with_junctions_a_vehicle_never_turns_back()
    {
        using var rig = new IslandRig(IslandRig.Uniform(12, 12, 3), 12, 12);
        rig.AddRoad("Road", RoadType.Road);
        rig.AddVehicle("car", RoadType.Road);
        // Builds a square ring from 2 to 8 with a crossbar at u = 5, which makes junctions at (5,
        // 2) and (5, 8) and leaves no dead end. Corners and crossbar ends are built twice by this
        // loop.
        for (int i = 2; i <= 8; i++)
        {
            rig.Build("Road", i, 2);
            rig.Build("Road", i, 8);
            rig.Build("Road", 2, i);
            rig.Build("Road", 8, i);
            rig.Build("Road", 5, i);
        }
        Vehicle car = Spawn(rig, "car", 5, 2);
        var seen = new HashSet<Direction>();
        Direction last = car.CurrentDirection;
        // 2000 frames of 0.05 seconds make 100 elements of travel, enough to pass corners and
        // junctions many times. Comparing with the heading of the frame before catches a reversal
        // at the frame it happens.
        for (int frame = 0; frame < 2000; frame++)
        {
            car.Step(0.05f);
            Assert.False(car.IsStuck);
            Assert.False(DirectionHelper.DirectionsAreOpposite(last, car.CurrentDirection), "turned back at " + car.CurrentLocation);
            last = car.CurrentDirection;
            seen.Add(last);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Vehicles_heading_sw_or_nw_sort_one_step_above_those_heading_ne_or_se()
    {
        using IslandRig rig = Street(1, 10);
        Vehicle car = Spawn(rig, "car", 5, 5);
        var renderer = car.GetComponent<SpriteRenderer>()!;
        // The order of the bare element is the baseline, so the list below holds only what the
        // direction adds. The car does not move between the calls, which keeps the baseline valid.
        int baseOrder = GridTile.GetSortingOrder(new GridIndex(car.CurrentLocation), new GridSize(1, 1));
        var orders = new List<int>();
        foreach (Direction d in new[] { Direction.NE, Direction.SE, Direction.SW, Direction.NW })
        {
            car.SetDirection(d);
            orders.Add(renderer.SortingOrder - baseOrder);
        }
        Assert.Equal([0, 0, 1, 1], orders);
        // NW was set last, so the renderer must still show the sprite for that direction.
        Assert.Same(RoadKit.Masks[3], renderer.Sprite);
    }

    [Fact]
    public void Removing_the_road_under_a_vehicle_replaces_it_with_one_elsewhere_after_the_frame()
    {
        using IslandRig rig = Street(1, 10);
        // A lone road with no neighbour, which must not be picked when the replacement is placed.
        rig.Build("Road", 5, 8);
        VehicleManager traffic = AddTraffic(rig);
        // The roads were built before the manager was attached, so their number is entered by
        // hand: 10 in the street plus the lone one.
        traffic.GetStatsForRoadType(1).Area = 11;
        VehicleManager.VehicleRegistration cars = traffic.GetStatsForRoadType(1).RegisterVehicle(VehicleType.Civilian, [rig.Prototype("car")]);
        cars.PreferredCount = 1;
        rig.Run.Step();
        Vehicle first = Assert.Single(cars.Instances);
        rig.Builder.DestroyTile(rig.Grid[first.CurrentIndex].Tile);
        rig.Run.Step();
        Vehicle second = Assert.Single(cars.Instances);
        Assert.NotSame(first, second);
        // The removed vehicle is already replaced in Instances but its object still exists during
        // this frame. Only after the next step does it compare equal to null, through the engine's
        // own equality for destroyed objects.
        Assert.True(first.IsStuck);
        rig.Run.Step();
        Assert.True(first == null);
        Assert.NotEqual(new GridIndex(5, 8), second.CurrentIndex);
    }

    [Fact]
    public void Preferred_counts_store_no_negatives_and_an_unchanged_count_asks_for_no_refresh()
    {
        using IslandRig rig = Street(1, 3);
        VehicleManager traffic = AddTraffic(rig);
        VehicleManager.VehicleRegistration cars = traffic.GetStatsForRoadType(1).RegisterVehicle(VehicleType.Taxi, []);
        cars.PreferredCount = 0;
        Assert.False(traffic.needsRefresh);
        // The stored count is already 0, yet the request for -4 raises the refresh flag: the value
        // is compared as given and clamped to 0 for storage.
        cars.PreferredCount = -4;
        Assert.Equal(0, cars.PreferredCount);
        Assert.True(traffic.needsRefresh);
        Assert.Equal("Taxi", cars.ToString());
    }

    [Fact]
    public void Road_building_counts_area_per_type_and_a_finished_drag_asks_for_a_refresh()
    {
        using IslandRig rig = Street(1, 1);
        VehicleManager traffic = AddTraffic(rig);
        rig.Builder.BeginRoad(rig.Manager.GetTemplateWithName("Road")!);
        rig.Builder.UpdateRoad(new GridIndex(2, 5));
        rig.Builder.UpdateRoad(new GridIndex(3, 5));
        // Only the two dragged elements count, as (1, 5) was laid before the manager existed. Area
        // follows the drag at once, while the refresh waits for FinishRoad, so vehicles are not
        // redistributed at each dragged element.
        Assert.Equal(2, traffic.GetStatsForRoadType(1).Area);
        Assert.False(traffic.needsRefresh);
        rig.Builder.FinishRoad();
        Assert.True(traffic.needsRefresh);
        rig.Builder.DestroyTile(rig.Grid[3, 5].Tile);
        Assert.Equal(1, traffic.GetStatsForRoadType(1).Area);
    }

    [Fact]
    public void Dead_ends_and_lone_roads_never_receive_vehicles()
    {
        using IslandRig rig = Street(1, 2);
        rig.Build("Road", 8, 8);
        VehicleManager traffic = AddTraffic(rig);
        VehicleManager.VehicleRegistration cars = traffic.GetStatsForRoadType(1).RegisterVehicle(VehicleType.Civilian, [rig.Prototype("car")]);
        cars.PreferredCount = 3;
        rig.Run.Step();
        Assert.Empty(cars.Instances);
        // The third element gives (2, 5) a neighbour on both sides, making it the one place that
        // is neither a dead end nor alone. Hence the three cars share location (2.5, 5.5).
        rig.Build("Road", 3, 5);
        traffic.SetNeedsRefresh();
        rig.Run.Step();
        Assert.Equal(3, cars.Instances.Count);
        Assert.All(cars.Instances, c => Assert.Equal(new GridPoint(2.5f, 5.5f), c.CurrentLocation));
        // Lowering the count removes the surplus in the next step, without a call to
        // SetNeedsRefresh.
        cars.PreferredCount = 1;
        rig.Run.Step();
        Assert.Single(cars.Instances);
    }

    [Fact]
    public void Templates_that_give_no_vehicle_end_the_attempt_with_a_warning_and_later_registrations_still_spawn()
    {
        using IslandRig rig = Street(1, 10);
        VehicleManager traffic = AddTraffic(rig);
        VehicleManager.RoadStats roads = traffic.GetStatsForRoadType(1);
        // A road template copies well but carries no Vehicle, so each attempt fails and logs an
        // error.
        VehicleManager.VehicleRegistration broken = roads.RegisterVehicle(VehicleType.Police, [rig.Manager.GetTemplateWithName("Road")!]);
        VehicleManager.VehicleRegistration empty = roads.RegisterVehicle(VehicleType.Ambulance, []);
        VehicleManager.VehicleRegistration cars = roads.RegisterVehicle(VehicleType.Civilian, [rig.Prototype("car")]);
        broken.PreferredCount = 2;
        empty.PreferredCount = 1;
        cars.PreferredCount = 2;
        rig.Run.Step();
        Assert.Empty(broken.Instances);
        Assert.Equal(2, cars.Instances.Count);
        // Two vehicles were wanted, but the errors number MaxFailedSpawnAttempts in total: the
        // limit covers the registration's whole attempt, not each missing vehicle.
        Assert.Equal(VehicleManager.MaxFailedSpawnAttempts, rig.Log.Of(LogType.Error).Count(m => m.Contains("is not a vehicle")));
        Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("Gave up spawning vehicles for registration Police", StringComparison.Ordinal));
        Assert.Contains("Vehicle registration Ambulance has no templates.", rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_boat_is_hidden_while_it_passes_under_a_road_bridge()
    {
        using var rig = new IslandRig(IslandRig.Uniform(12, 12, 4), 12, 12);
        rig.AddRoad("River", RoadType.Canal);
        rig.AddRoad("Road", RoadType.Road);
        rig.AddRoad("RoadBridge", RoadType.RoadOverWater);
        rig.AddVehicle("boat", RoadType.Canal);
        for (int u = 1; u <= 10; u++)
            rig.Build(u == 5 ? "RoadBridge" : "River", u, 5);
        // Road on both sides of the bridge at (5, 5) makes the road cross the river there.
        rig.Lay("Road", (5, 4), (5, 6));
        Vehicle boat = Spawn(rig, "boat", 2, 5);
        if (boat.CurrentDirection != Direction.SE)
            boat.SetDirection(Direction.SE);
        var renderer = boat.GetComponent<SpriteRenderer>()!;
        var hiddenAt = new List<int>();
        // Going from 2.5 to 9 at 0.1 per frame takes about 65 frames, so the limit of 100 only
        // stops a boat that gets stuck or turns. Stopping before the river's end at 10 keeps the
        // boat from turning back under the bridge.
        for (int frame = 0; frame < 100 && boat.CurrentLocation.u < 9f; frame++)
        {
            boat.Step(0.1f);
            if (!renderer.Enabled)
                hiddenAt.Add(boat.CurrentIndex.u);
        }
        Assert.NotEmpty(hiddenAt);
        Assert.All(hiddenAt, u => Assert.Equal(5, u));
        Assert.True(renderer.Enabled);
    }
}
