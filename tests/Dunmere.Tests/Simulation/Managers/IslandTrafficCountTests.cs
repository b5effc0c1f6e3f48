/*
 * Checks how the vehicle manager turns the size of a road network into a preferred count for each
 * vehicle type, and when it recounts. AddManager builds a manager from a list of templates, which
 * it groups into registrations by road type and vehicle type. Most tests then write the network's
 * Area directly, call SetPreferredCounts and read the registrations back, so no road has to be
 * built. The last test builds real roads instead and follows the flag that says a recount is due.
 * The expected numbers fit a budget of one vehicle for every 7 road elements, rounded down.
 */
using DunmereTests.Engine;
using ROVA;
using Stage;

namespace DunmereTests.Simulation.Managers;

public sealed class IslandTrafficCountTests
{
    /// <summary>
    /// Each entry becomes one vehicle template on the rig. Two entries with the same road and
    /// vehicle type are allowed and end up in one registration.
    /// </summary>
    static DUNVehicleManager AddManager(IslandRig rig, params (string Name, RoadType Road, VehicleType Type)[] templates)
    {
        var list = new List<SceneObject>();
        foreach ((string name, RoadType road, VehicleType type) in templates)
            list.Add(rig.AddVehicle(name, road, extra: o => o.GetComponent<Vehicle>()!.type = type));
        var obj = new SceneObject("Traffic", rig.IslandObject.Transform);
        // The manager must stay inactive until grid and vehicleTemplates are set: the
        // registrations are there as soon as this method returns, without a step, so they are
        // built on activation.
        obj.SetActive(false);
        var manager = obj.AddComponent<DUNVehicleManager>();
        manager.grid = rig.Grid;
        manager.vehicleTemplates = list;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The building is not handed to the manager or tied to the rig; the manager finds it by
    /// itself. Only its vehicle type and state matter here, so it gets no tile on the grid.
    /// </summary>
    static void AddServiceBuilding(VehicleType type, DUNEnums.BuildingState state = DUNEnums.BuildingState.Normal)
    {
        var obj = new SceneObject("service");
        var building = obj.AddComponent<DUNBuilding>();
        building.spawnsVehicleType = type;
        building.state = state;
    }

    /// <summary>
    /// The order here is not the order in which the budget is spent; that follows from the vehicle
    /// type.
    /// </summary>
    static readonly (string, RoadType, VehicleType)[] RoadFleet =
    [
        ("ambulance", RoadType.Road, VehicleType.Ambulance),
        ("police", RoadType.Road, VehicleType.Police),
        ("taxi", RoadType.Road, VehicleType.Taxi),
        ("car", RoadType.Road, VehicleType.Civilian),
    ];

    [Theory]
    [InlineData(70, 2, 1, 2, 1, 1, 6)]
    [InlineData(140, 0, 0, 0, 0, 2, 18)]
    [InlineData(63, 5, 5, 5, 4, 0, 0)]
    public void The_road_budget_goes_to_service_vehicles_first_then_taxis_then_civilians(
        int elements, int ambulanceBuildings, int policeBuildings, int ambulances, int police, int taxis, int civilians)
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 3), 8, 8);
        DUNVehicleManager manager = AddManager(rig, RoadFleet);
        for (int i = 0; i < ambulanceBuildings; i++)
            AddServiceBuilding(VehicleType.Ambulance);
        for (int i = 0; i < policeBuildings; i++)
            AddServiceBuilding(VehicleType.Police);
        // A building still under construction calls for nothing.
        AddServiceBuilding(VehicleType.Ambulance, DUNEnums.BuildingState.Constructing);
        manager.GetStatsForRoadType((int)RoadType.Road).Area = elements;

        manager.SetPreferredCounts();

        int road = (int)RoadType.Road;
        Assert.Equal(ambulances, manager.FindRegistration(road, VehicleType.Ambulance)!.PreferredCount);
        Assert.Equal(police, manager.FindRegistration(road, VehicleType.Police)!.PreferredCount);
        Assert.Equal(taxis, manager.FindRegistration(road, VehicleType.Taxi)!.PreferredCount);
        Assert.Equal(civilians, manager.FindRegistration(road, VehicleType.Civilian)!.PreferredCount);
        // The civilians absorb whatever is left, so no leftover is reported, not even when the
        // budget runs out early.
        Assert.Empty(rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_small_walkway_zeroes_service_vehicles_keeps_the_others_and_logs_nothing()
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 3), 8, 8);
        DUNVehicleManager manager = AddManager(rig,
            ("medic", RoadType.Walkway, VehicleType.Ambulance),
            ("walker", RoadType.Walkway, VehicleType.Civilian),
            ("cab", RoadType.Walkway, VehicleType.Taxi));
        AddServiceBuilding(VehicleType.Ambulance);
        int walkway = (int)RoadType.Walkway;
        // The counts are set by hand to values a recount would not produce, which shows which of
        // them SetPreferredCounts writes to and which it leaves as they were.
        manager.FindRegistration(walkway, VehicleType.Ambulance)!.PreferredCount = 3;
        manager.FindRegistration(walkway, VehicleType.Civilian)!.PreferredCount = 4;
        manager.FindRegistration(walkway, VehicleType.Taxi)!.PreferredCount = 1;
        // 6 elements are fewer than the 7 needed for one vehicle, so the budget is zero.
        manager.GetStatsForRoadType(walkway).Area = 6;

        manager.SetPreferredCounts();

        Assert.Equal(0, manager.FindRegistration(walkway, VehicleType.Ambulance)!.PreferredCount);
        Assert.Equal(4, manager.FindRegistration(walkway, VehicleType.Civilian)!.PreferredCount);
        Assert.Equal(1, manager.FindRegistration(walkway, VehicleType.Taxi)!.PreferredCount);
        Assert.Empty(rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_leftover_budget_without_civilians_is_logged_with_the_road_type_and_the_rest()
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 3), 8, 8);
        DUNVehicleManager manager = AddManager(rig, ("cab", RoadType.Road, VehicleType.Taxi));
        // 35 elements give 5 vehicles. One goes to the taxi and, with no civilian registration to
        // take the rest, 4 are left over, as the warning says.
        manager.GetStatsForRoadType((int)RoadType.Road).Area = 35;

        manager.SetPreferredCounts();

        Assert.Equal(1, manager.FindRegistration((int)RoadType.Road, VehicleType.Taxi)!.PreferredCount);
        Assert.Contains("Unable to fill preferred counts for roadType Road; have 4 vehicles leftover.", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Templates_of_one_road_and_vehicle_type_share_one_registration()
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 3), 8, 8);
        DUNVehicleManager manager = AddManager(rig,
            ("red", RoadType.Road, VehicleType.Civilian),
            ("blue", RoadType.Road, VehicleType.Civilian),
            ("boat", RoadType.Canal, VehicleType.Civilian));
        // Three templates make two registrations, because red and blue share road and vehicle
        // type. The boat is civilian too, but runs on a canal.
        Assert.Equal(2, manager.Registrations.Count);
        Assert.Equal(2, manager.FindRegistration((int)RoadType.Road, VehicleType.Civilian)!.Templates.Length);
    }

    [Fact]
    public void Dragging_a_road_of_twenty_elements_schedules_one_recount_after_the_drag()
    {
        using var rig = new IslandRig(IslandRig.Uniform(24, 8, 3), 24, 8);
        rig.AddRoad("Road", RoadType.Road);
        DUNVehicleManager manager = AddManager(rig, ("car", RoadType.Road, VehicleType.Civilian));
        rig.Island.vehicleManager = manager;
        // These steps let the recount that the setup may have caused run out, so the flag checked
        // below can only come from the drag.
        rig.Run.Step(2);
        Assert.False(manager.WillUpdateCounts);

        // Between the begin and finish calls a new road element does not schedule a recount; the
        // finish call schedules a single one for the whole drag.
        manager.WillBeginBuildingRoads((int)RoadType.Road);
        for (int u = 0; u < 20; u++)
            rig.Build("Road", u, 3);
        Assert.False(manager.WillUpdateCounts);
        manager.DidFinishBuildingRoads((int)RoadType.Road);
        Assert.True(manager.WillUpdateCounts);

        rig.Run.Step(2);
        Assert.False(manager.WillUpdateCounts);
        // 20 elements divided by 7 is 2.86, rounded down to 2, and all of it goes to the only type
        // registered.
        Assert.Equal(2, manager.FindRegistration((int)RoadType.Road, VehicleType.Civilian)!.PreferredCount);
    }
}
