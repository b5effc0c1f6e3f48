/*
 * Checks the island maps against the code's own list of ground kinds, and the fixture buildings
 * against the maps. The theory builds a bare grid from each island's table and a fixture save,
 * while the second test loads a whole showcase scene and looks at its grid, ground, overlay and
 * storage.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Engine;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class IslandScenesTests
{
    public static TheoryData<Island> AllIslands => new(IslandExtensions.GetIslands());

    [Theory]
    [MemberData(nameof(AllIslands))]
    public void Each_island_map_has_the_ground_kinds_of_the_island_list_and_its_fixture_stands_on_land(Island island)
    {
        IslandLayout layout = IslandLayout.For(island);
        string table = TextAssets.Load("islands/" + island.GetSceneName() + ".csv")!;
        // The rig is held back from starting because the building prototypes and the fixture save
        // must be in place before the grid reads them.
        using var rig = new IslandRig(table, layout.SizeU, layout.SizeV, start: false);
        FixtureTemplates.Register();
        foreach (string name in FixtureTemplates.Names)
            rig.Manager.Register(TemplateObjects.Prototype(name, rig.Holder.Transform)!);
        Dictionary<string, object?> fixture = FixtureSave.GridOf(island);
        IslandRig.Root[IslandRig.GridKey] = fixture;
        rig.Start();

        Assert.Equal(88, rig.Grid.sizeU);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Type is LogType.Warning or LogType.Error or LogType.Exception);
        // Type 0 is left out. The bound covers types 1 to 8 even when the array is shorter: with a
        // length of 6, types 6, 7 and 8 count as absent and the list must agree.
        for (int type = 1; type < Math.Max(9, rig.Grid.AvailableElementTypes.Length); type++)
        {
            bool present = type < rig.Grid.AvailableElementTypes.Length && rig.Grid.AvailableElementTypes[type];
            Assert.True(present == IslandExtensions.IslandsWithElementType(type).Contains(island), "element type " + type);
        }
        Assert.True(fixture.Count > 10);
        // Equal counts show that no fixture entry was dropped while the grid was loaded.
        Assert.Equal(fixture.Count, rig.Grid.tiles.Count);
        foreach (GridTile tile in rig.Grid.Tiles)
        {
            GridSize s = tile.CurrentSize;
            // A tile's index is its highest corner, and the tile reaches back from there: size 2
            // by 3 at (10, 20) covers u 9 to 10 and v 18 to 20.
            for (int v = tile.Index.v - s.v + 1; v <= tile.Index.v; v++)
            {
                for (int u = tile.Index.u - s.u + 1; u <= tile.Index.u; u++)
                    Assert.NotEqual(0, rig.Grid[u, v].type);
            }
        }
    }

    [Fact]
    public void The_showcase_scene_draws_its_island_from_the_fixture_without_touching_the_game()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Assert.True(Stage.Scenes.IsInBuild("Desert"));
        Stage.Scenes.Load("Desert" + FixtureIslandScene.FixtureSuffix);
        run.Step(3);

        IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
        Assert.Equal(FixtureSave.GridOf(Island.Desert).Count, grid.tiles.Count);
        Assert.True(grid.HasGridDeserialized);
        Assert.NotEmpty(SceneObject.FindObjectOfType<IslandGround>()!.Chunks);
        Assert.NotEqual(GridOverlay.TransparentColor, grid[44, 44].Color);
        // The fixture must not leak into the player's save, so the game storage may hold no grid
        // for this island.
        Assert.False(Storage.Get(StorageLifecycle.Game)!.Root.ContainsKey(IslandLayout.GridKey(Island.Desert)));
        Assert.Same(SceneObject.FindObjectOfType<IsometricIsland>(), IsometricIsland.Current);
        Assert.Equal([], run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Warning)).Concat(run.Log.Of(LogType.Exception)).ToArray());
    }
}
