/*
 * Runs the playable main island headless, once left alone and once with the demo suffix, where the
 * scene moves its own camera and taps. Both tests take readings after a few steps, run on, and
 * compare, so the first steps must come before the readings. Each test has its own storage folder
 * and run, disposed at its end.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class IslandPlaySceneTests
{
    [Fact]
    public void The_playable_island_fills_its_sea_dresses_its_buildings_and_its_sheep_roam_the_locked_land()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load("MainIsland" + IslandPlayScene.PlaySuffix);
        run.Step(3);

        var dressing = SceneObject.FindObjectOfType<IslandPlayDressing>()!;
        Assert.Equal(2 * IslandPlayDressing.HerdSize, dressing.Animals.Count);
        Assert.True(SceneObject.Find("Sea")!.Transform.ChildCount > 100);
        Assert.Equal(5, SceneObject.Find("Shoals")!.Transform.ChildCount);
        Assert.NotEmpty(SceneObject.FindObjectsOfType<TapFlash>());
        // ToArray takes the positions now; a lazy query would be read only after the later steps
        // and would match the second reading.
        GridPoint[] before = dressing.Animals.Select(a => a.movingUnit!.position).ToArray();

        run.Step(30);

        IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
        GridPoint[] after = dressing.Animals.Select(a => a.movingUnit!.position).ToArray();
        // One animal that moved is enough, since others may be standing still, but the next check
        // holds for every animal.
        Assert.Contains(Enumerable.Range(0, before.Length), i => !before[i].Equals(after[i]));
        Assert.All(after, p => Assert.False(grid[new GridIndex(p)].unlocked));
        Assert.Equal([], run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Exception)).ToArray());
    }

    [Fact]
    public void The_demo_drags_zooms_and_taps_a_building_by_itself()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load("MainIsland" + IslandPlayScene.PlaySuffix + IslandPlayScene.DemoSuffix);
        run.Step(2);
        Camera camera = IsometricIsland.Current!.islandCamera!;
        System.Numerics.Vector3 start = camera.Transform.Position;
        float size = camera.OrthographicSize;

        run.Step(26);

        Assert.NotEqual(start.X, camera.Transform.Position.X);
        Assert.True(camera.OrthographicSize < size);
        // The sum runs over all the flashes, so it is 1 only if a single building was tapped once.
        Assert.Equal(1, SceneObject.FindObjectsOfType<TapFlash>().Sum(f => f.Taps));
    }
}
