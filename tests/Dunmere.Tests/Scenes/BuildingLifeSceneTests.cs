/*
 * Loads the building life island in one headless run, ends that run, moves the test clock on by 30
 * seconds and loads the same scene in a second run over the same data folder. All five buildings
 * are under construction at first. Afterwards one must still be counting down and another must be
 * finished, which shows that building time passes while no game is running.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class BuildingLifeSceneTests
{
    [Fact]
    public void The_building_life_island_places_its_houses_and_a_restart_finds_them_counting_down()
    {
        using var storage = new StorageFolder();
        using (var run = new HeadlessRun())
        {
            ShowcaseScenes.RegisterAll();
            Stage.Scenes.Load(BuildingLifeScene.SceneName);
            run.Step(3);
            IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
            Assert.Equal(5, grid.tiles.Count);
            Assert.All(grid.Tiles, t => Assert.Equal(DUNEnums.BuildingState.Constructing, t.GetComponent<Building>()!.state));
            Assert.Empty(run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Exception)));
            // Ends the first game before the clock moves, so the 30 seconds fall entirely between
            // the two runs.
            run.Host.Dispose();
        }

        storage.Clock.Advance(TimeSpan.FromSeconds(30));
        Storage.UseDataFolder(storage.Root);
        using var again = new HeadlessRun();
        try
        {
            Stage.Scenes.Load(BuildingLifeScene.SceneName);
            again.Step(3);
            IsometricGrid loaded = SceneObject.FindObjectOfType<IsometricGrid>()!;
            Assert.Equal(5, loaded.tiles.Count);
            Building longBuild = loaded.tiles[new GridIndex(2, 8)].GetComponent<Building>()!;
            Assert.Equal(DUNEnums.BuildingState.Constructing, longBuild.state);
            // With 30 seconds gone, 25 to 31 left means that about 55 to 61 remained when the
            // first run ended. The width of the range leaves room for the frames stepped.
            Assert.InRange(longBuild.ConstructionTimeLeft, 25, 31);
            // This building was under construction in the first run as well, but its time ran out
            // during the 30 seconds away.
            Assert.Equal(DUNEnums.BuildingState.Normal, loaded.tiles[new GridIndex(5, 8)].GetComponent<Building>()!.state);
            Assert.Null(TestSceneRunner.Current!.Failure);
        }
        finally
        {
            // The loaded island shows the level badges, a switch shared by every island.
            UpgradableBuilding.SetLevelIconsHidden(true, null);
        }
    }
}
