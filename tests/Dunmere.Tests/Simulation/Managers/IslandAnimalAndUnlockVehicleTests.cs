/*
 * Checks two island managers in a test rig: one places a herd of animals on land that has not been
 * bought, the other sends vehicles between a pier and the map edge. The animal tests share a path:
 * Land draws the ground, AddHorse registers and fetches a template, and AddAnimals wires the
 * manager and runs one step, after which the herd and the log are read. The ferry test builds its
 * own template and reports arrivals to the manager by hand. The static random source is replaced
 * by a seeded one around each test, so placement repeats from run to run.
 */
using DunmereTests.Engine;
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Managers;

public sealed class IslandAnimalAndUnlockVehicleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this already holds the earlier shared
    /// source when the constructor replaces it, and Dispose can put it back.
    /// </summary>
    readonly RandomSource _random = RandomSource.Shared;

    public IslandAnimalAndUnlockVehicleTests() => RandomSource.Shared = new RandomSource(23);

    public void Dispose() => RandomSource.Shared = _random;

    /// <summary>
    /// With withList false the horse lacks the element type list, from which the manager learns the
    /// ground it may walk on; otherwise Grass is the one type allowed.
    /// </summary>
    static SceneObject AddHorse(IslandRig rig, bool withList = true)
    {
        const string name = "test_horse";
        Templates.Register(name, () =>
        {
            var o = new SceneObject(name);
            // The object stays inactive until the list and the boid's link to its unit are in
            // place, so nothing wakes half wired.
            o.SetActive(false);
            o.AddComponent<SpriteRenderer>();
            var unit = o.AddComponent<DUNMovingUnit>();
            if (withList)
                o.AddComponent<AttachedElementTypeList>().elementTypes = [DUNEnums.ElementType.Grass];
            o.AddComponent<Boid>().movingUnit = unit;
            o.SetActive(true);
            return o;
        });
        rig.TrackTemplate(name);
        return TemplateObjects.Prototype(name, rig.Holder.Transform)!;
    }

    /// <summary>
    /// The numbers in unlocked are blocks that count as bought from the start. On the Land map 1 is
    /// block (0, 0) and 2 is block (1, 0).
    /// </summary>
    static DUNAnimalManager AddAnimals(IslandRig rig, SceneObject horse, params int[] unlocked)
    {
        var expansions = new SceneObject("Expansions").AddComponent<DUNExpansions>();
        expansions.grid = rig.Grid;
        expansions.initialUnlocks = [.. unlocked];
        var obj = new SceneObject("Animals");
        obj.SetActive(false);
        DUNAnimalManager animals = obj.AddComponent<DUNAnimalManager>();
        animals.grid = rig.Grid;
        animals.expansions = expansions;
        animals.horseTemplates = [horse];
        animals.animalCount = 6;
        // Activation has to follow the assignments above, and the step after it gives the manager
        // its chance to place the herd before a test looks.
        obj.SetActive(true);
        rig.Run.Step();
        return animals;
    }

    // Block (0, 0) grass and bought; block (1, 0) grass; block (2, 0) water.
    static string Land()
    {
        var rows = new List<string>();
        for (int v = 0; v < 8; v++)
            rows.Add(string.Join(",", Enumerable.Range(0, 24).Select(u => u < 16 ? 2 : 4)));
        return string.Join("\n", rows);
    }

    [Fact]
    public void Animals_roam_one_unbought_block_of_their_ground_as_one_herd()
    {
        using var rig = new IslandRig(Land(), 24, 8);
        DUNAnimalManager animals = AddAnimals(rig, AddHorse(rig), 1);

        Assert.Equal(6, animals.Animals.Count);
        Assert.All(animals.Animals, a =>
        {
            // Blocks are 8 elements wide, so u from 8 to 15 is block (1, 0), the one grass block
            // left when block (0, 0) is bought.
            Assert.InRange(a.movingUnit!.position.u, 8f, 15f);
            Assert.Same(animals.Animals, a.animals);
        });
    }

    [Fact]
    public void An_island_whose_unbought_land_is_water_gets_no_animals_and_one_warning()
    {
        using var rig = new IslandRig(Land(), 24, 8);
        // Every grass block is bought.
        DUNAnimalManager animals = AddAnimals(rig, AddHorse(rig), 1, 2);
        Assert.Empty(animals.Animals);
        Assert.Single(rig.Log.Of(LogType.Warning), "No free blocks for animals; no animals");
    }

    [Fact]
    public void A_template_without_walkable_types_gives_no_animals_with_the_error()
    {
        using var rig = new IslandRig(Land(), 24, 8);
        DUNAnimalManager animals = AddAnimals(rig, AddHorse(rig, withList: false), 1);
        Assert.Empty(animals.Animals);
        Assert.Contains("Animal template has no attached element type list, to get the allowed tiles to walk on", rig.Log.Of(LogType.Error));
        // Without a list no ground is allowed, so the search for a block also comes up empty and
        // its own warning follows the error.
        Assert.Contains("No free blocks for animals; no animals", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void An_unlock_vehicle_vanishes_at_the_map_edge_for_its_away_time_and_comes_back_then_waits_docked()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 4), 10, 10);
        const string name = "test_ferry";
        Templates.Register(name, () =>
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            o.AddComponent<SpriteRenderer>();
            UnlockBuildingVehicle ferry = o.AddComponent<UnlockBuildingVehicle>();
            ferry.speed = 10f;
            ferry.awayTime = 2f;
            ferry.dockedTime = 1f;
            o.SetActive(true);
            return o;
        });
        rig.TrackTemplate(name);
        SceneObject template = TemplateObjects.Prototype(name, rig.Holder.Transform)!;
        DUNUnlockBuildingVehicleManager manager = new SceneObject("Ferries").AddComponent<DUNUnlockBuildingVehicleManager>();
        manager.grid = rig.Grid;
        var pier = new SceneObject("pier").AddComponent<DUNUnlockBuilding>();

        manager.SpawnVehicleAt(new DUNUnlockBuilding.SVehicleSpawnInfo(null, pier, [], [], Direction.NE));
        Assert.Contains("Trying to spawn template with value 'null'", rig.Log.Of(LogType.Warning));
        // The route ends at v = 9, the last row of the 10 by 10 map, so its far end is the map
        // edge.
        manager.SpawnVehicleAt(new DUNUnlockBuilding.SVehicleSpawnInfo(template, pier, [new GridPoint(2, 2), new GridPoint(2, 9)], [0f, 0f], Direction.NE));
        UnlockBuildingVehicle vehicle = Assert.Single(manager.Vehicles);
        Assert.True(vehicle.IsLeavingMap);

        // Reporting the arrival directly stands in for the trip. This first one is at the edge, so
        // the ferry is hidden and waits out awayTime.
        manager.OnTargetReached(vehicle);
        Assert.False(vehicle.Renderer!.Enabled);
        Assert.False(vehicle.IsTravelling);
        Assert.False(vehicle.IsLeavingMap);
        rig.Run.StepUntil(() => vehicle.IsTravelling, 200);
        Assert.True(vehicle.Renderer.Enabled);
        Assert.Equal(-1, vehicle.TravelDirection);

        // The second arrival is at the pier. The ferry stays visible and already counts as
        // leaving, but it does not travel until dockedTime has passed.
        manager.OnTargetReached(vehicle);
        Assert.True(vehicle.IsLeavingMap);
        Assert.True(vehicle.Renderer.Enabled);
        rig.Run.StepUntil(() => vehicle.IsTravelling, 200);
        Assert.Equal(1, vehicle.TravelDirection);
    }
}
