/*
 * Checks the manager that makes sure each special building stands at the place its template names,
 * and the parser for the list of such places. Setup wires a 12 by 12 island with one special
 * building, the hall. A test then arranges the grid, calls CheckSpecialBuildings as a game load
 * would, and looks at the tiles and the log. The check may build, move or destroy a hall, or leave
 * things alone with a warning, depending on what it finds. Changes that involve destroying a tile
 * are read after a step.
 */
using DunmereTests.Engine;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Managers;

public sealed class SpecialBuildingsTests
{
    const string Hall = "special_hall";
    const string House = "players_house";

    /// <summary>
    /// The caller owns the returned rig and has to dispose it, which is why each test wraps its
    /// body in using (rig).
    /// </summary>
    static (IslandRig Rig, DUNSpecialBuildingsManager Manager) Setup()
    {
        var rig = new IslandRig(IslandRig.Uniform(12, 12, 3), 12, 12);
        SceneObject hall = rig.AddTemplate(Hall, 2, 2, extra: o =>
        {
            DUNBuilding b = o.AddComponent<DUNBuilding>();
            // The check looks at activatable templates from the city's list; the two positions
            // below name the place of the building. A tile covers the elements from its index
            // downwards, so this 2 by 2 hall fills u 4 to 5 and v 4 to 5.
            b.activatable = true;
            b.gridPositionU = 5;
            b.gridPositionV = 5;
        });
        rig.AddTemplate("rock", extra: o => o.AddComponent<DUNScenery>());
        rig.AddTemplate(House, 1, 1, extra: o => o.AddComponent<DUNBuilding>());
        var manager = new SceneObject("SpecialBuildings").AddComponent<DUNSpecialBuildingsManager>();
        manager.island = rig.Island;
        manager.grid = rig.Grid;
        Dunmere city = rig.IslandObject.AddComponent<Dunmere>();
        manager.city = city;
        city.island = Island.MainIsland;
        city.communityTemplates = [hall];
        return (rig, manager);
    }

    /// <summary>
    /// A tile larger than one element can turn up once for each element it covers, so Distinct
    /// reduces the result to one entry per building.
    /// </summary>
    static GridTile[] Halls(IslandRig rig) => [.. rig.Grid.Tiles.Where(t => t.SceneObject.Name == Hall).Distinct()];

    [Fact]
    public void A_missing_special_building_is_built_at_its_place()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            manager.CheckSpecialBuildings();
            Assert.Equal(new GridIndex(5, 5), Assert.Single(Halls(rig)).Index);
            // A second check finds the hall in place and must not add another.
            manager.CheckSpecialBuildings();
            Assert.Single(Halls(rig));
        }
    }

    [Fact]
    public void An_activatable_building_without_a_fixed_place_is_left_alone()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            DUNBuilding hall = manager.city!.communityTemplates[0].GetComponent<DUNBuilding>()!;
            // One negative coordinate is enough to mean that there is no fixed place. The change
            // is made on the template itself, which the manager reads at the time of the check.
            hall.gridPositionU = -1;
            manager.CheckSpecialBuildings();
            Assert.Empty(Halls(rig));
            // Guards against -1 being clamped to the corner of the grid.
            Assert.Null(rig.Grid[0, 0].tile);
        }
    }

    [Fact]
    public void A_missing_special_building_waits_while_a_players_building_stands_on_its_place()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            rig.AddTemplate("house", extra: o => o.AddComponent<DUNBuilding>());
            rig.Build("house", 5, 5);
            manager.CheckSpecialBuildings();
            Assert.Empty(Halls(rig));
            Assert.Equal("house", rig.Grid[5, 5].tile!.SceneObject.Name);
            // The warning names the building in the way, here house, and that building is left
            // standing rather than cleared.
            Assert.Contains(rig.Log.Entries, e => e.Type == LogType.Warning && e.Message.EndsWith("where house stands.", StringComparison.Ordinal));

            // The next load after the player moved it away.
            rig.Builder.DestroyTile(rig.Grid[5, 5].tile);
            // The step lets the removal finish, so the second check finds the place free.
            rig.Run.Step();
            manager.CheckSpecialBuildings();
            Assert.Equal(new GridIndex(5, 5), Assert.Single(Halls(rig)).Index);
        }
    }

    [Theory]
    [InlineData("unlock_x,71,43,0,0", true)]
    [InlineData("unlock_x,88,43,0,0", false)]
    [InlineData("unlock_x,-1,43,0,0", false)]
    [InlineData("unlock_x,71,43", false)]
    [InlineData(",71,43,0,0", false)]
    [InlineData("unlock_x,a,43,0,0", false)]
    public void A_place_outside_the_island_or_a_line_short_of_numbers_is_refused_with_the_line(string line, bool good)
    {
        var errors = new List<string>();
        // The comment line and the header row must be skipped without an error, since the good
        // line is expected to leave the list empty. A bad line adds one error and no exception,
        // and the error quotes the line so that it can be found.
        Dictionary<string, SpecialPlaces.Place> places = SpecialPlaces.Parse("# places\nname,u,v,unlockU,unlockV\n" + line + "\n", errors);
        Assert.Equal(good, places.ContainsKey("unlock_x"));
        Assert.Equal(good ? 0 : 1, errors.Count);
        if (!good)
            Assert.Contains(line, errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_building_saved_one_element_off_is_moved_back_past_what_stands_in_the_way()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            // Placed at (6, 5) the hall covers u 5 to 6, so it shares the column u = 5 with its
            // right place at u 4 to 5. The move must not treat the hall as its own obstacle.
            rig.Build(Hall, 6, 5);
            // The building covers half its own place; a rock stands on the other half.
            rig.Build("rock", 4, 4);

            manager.CheckSpecialBuildings();
            rig.Run.Step();

            GridTile hall = Assert.Single(Halls(rig));
            Assert.Equal(new GridIndex(5, 5), hall.Index);
            // Both views of the grid have to agree after the move: the lookup by index and the
            // single elements. The old index and the old element must be empty as well, or the
            // hall would be found twice.
            Assert.Same(hall, rig.Grid.tiles[new GridIndex(5, 5)]);
            Assert.Same(hall, rig.Grid[4, 4].tile);
            Assert.Null(rig.Grid[6, 5].tile);
            Assert.False(rig.Grid.tiles.ContainsKey(new GridIndex(6, 5)));
            Assert.Contains(rig.Log.Of(LogType.Error), m => m.StartsWith("The building special_hall is in a wrong position (", StringComparison.Ordinal) && m.Contains("but there is something (rock) in the way.", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_misplaced_copy_beside_one_at_the_place_is_destroyed_as_a_duplicate()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            // The misplaced copy is built first, so the check cannot simply keep whichever hall it
            // meets first.
            GridTile misplaced = rig.Build(Hall, 8, 8);
            rig.Build(Hall, 5, 5);

            manager.CheckSpecialBuildings();
            rig.Run.Step();

            Assert.Equal(new GridIndex(5, 5), Assert.Single(Halls(rig)).Index);
            // The variable still holds a reference; the comparison is true because a destroyed
            // object compares equal to null.
            Assert.True(misplaced == null);
            Assert.Contains("There is a duplicate of special_hall at position " + new GridIndex(8, 8) + ".", rig.Log.Of(LogType.Error));
        }
    }

    [Fact]
    public void The_island_builds_its_special_building_finished_without_a_construction_or_a_crane()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            manager.CheckSpecialBuildings();
            rig.Run.Step(2);

            DUNBuilding hall = Assert.Single(Halls(rig)).GetComponent<DUNBuilding>()!;
            Assert.Equal(DUNEnums.BuildingState.Normal, hall.state);
            // Finished does not mean activated: the state is Normal, but the building still waits
            // to be activated.
            Assert.False(hall.Activated);
            // Saved as it stands, so the next load does not start a construction either.
            var saved = (Dictionary<string, object?>)IslandRig.Root[hall.GetComponent<Serializing>()!.StorageKey]!;
            // The state is stored as a plain integer, so the enum value is cast before comparing.
            Assert.Equal((int)DUNEnums.BuildingState.Normal, saved[Building.BuildingStateKey]);
        }
    }

    [Fact]
    public void A_special_building_waits_while_a_players_building_stands_in_its_place()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            // The house stands on (4, 5), which the hall would cover but which is not its index.
            // The check therefore has to look at the whole footprint.
            GridTile house = rig.Build(House, 4, 5);

            manager.CheckSpecialBuildings();
            rig.Run.Step();

            Assert.Empty(Halls(rig));
            Assert.Same(house, rig.Grid[4, 5].tile);
            Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("The special building special_hall waits for its place", StringComparison.Ordinal) && m.EndsWith("where players_house stands.", StringComparison.Ordinal));

            rig.Builder.DestroyTile(house);
            rig.Run.Step();
            manager.CheckSpecialBuildings();
            rig.Run.Step();
            Assert.Equal(new GridIndex(5, 5), Assert.Single(Halls(rig)).Index);
        }
    }

    [Fact]
    public void A_special_building_without_a_place_on_the_grid_is_not_built_in_its_corner()
    {
        (IslandRig rig, DUNSpecialBuildingsManager manager) = Setup();
        using (rig)
        {
            DUNBuilding template = manager.city!.communityTemplates[0].GetComponent<DUNBuilding>()!;
            // With both coordinates at -1 the hall is skipped as above, and this test adds that a
            // warning names the building.
            template.gridPositionU = template.gridPositionV = -1;

            manager.CheckSpecialBuildings();

            Assert.Empty(Halls(rig));
            Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("The special building special_hall has no place on the island", StringComparison.Ordinal));
        }
    }
}
