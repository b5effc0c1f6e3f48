/*
 * Checks roads, bridges and vehicles from three sides: a showcase scene with joined ways, traffic
 * and a building preview that follows the mouse; the registered templates on their own; and the
 * parser for vehicle path lines. The scene test reads the grid first, then drives the pointer, and
 * last lets the scene's runner finish its own steps.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using ROVA;
using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class RoadShowcaseSceneTests
{
    [Fact]
    public void The_showcase_joins_its_roads_bridges_every_crossing_and_puts_traffic_on_each_kind_of_way()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load(RoadShowcaseScene.SceneName);
        run.Step(3);

        IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
        string NameAt(int u, int v) => grid[u, v].Tile!.SceneObject.Name;
        Road RoadAt(int u, int v) => grid[u, v].Tile!.GetComponent<Road>()!;
        Assert.Equal(RoadTemplates.RoadBridge, NameAt(5, RoadShowcaseScene.CanalRow));
        Assert.Equal(RoadTemplates.RoadBridge, NameAt(9, RoadShowcaseScene.CanalRow));
        Assert.Equal(RoadTemplates.WalkwayBridge, NameAt(12, RoadShowcaseScene.CanalRow));
        Assert.Equal(RoadTemplates.Footbridge, NameAt(12, 6));
        // Read as four bits, 15 has all of them set, 10 is 8 + 2 and 2 | 4 is 6, which fits the
        // sixteen pictures each way carries.
        Assert.Equal(15, RoadAt(5, RoadShowcaseScene.CanalRow).SpriteIndex);
        Assert.Equal(10, RoadAt(7, 6).SpriteIndex);
        Assert.Equal(2 | 4, RoadAt(5, 6).SpriteIndex);
        // The renderer must show the very object held in the road's picture list, not merely a
        // similar one.
        Assert.Same(RoadAt(0, RoadShowcaseScene.CanalRow).sprites[2], RoadAt(0, RoadShowcaseScene.CanalRow).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(RoadAt(3, RoadShowcaseScene.CanalRow).ForegroundRenderer);

        var vehicles = SceneObject.FindObjectsOfType<Vehicle>().ToList();
        Assert.Equal(11, vehicles.Count(v => v.RoadType == RoadType.Road));
        Assert.Equal(4, vehicles.Count(v => v.RoadType == RoadType.Walkway));
        Assert.Equal(3, vehicles.Count(v => v.RoadType == RoadType.Canal));
        Assert.All(vehicles, v => Assert.False(v.IsStuck));

        Builder builder = SceneObject.FindObjectOfType<Builder>()!;
        Assert.True(builder.IsBuilding);
        Assert.True(builder.CanBuild());
        // White at half opacity marks a preview that can be built where it stands; red at the same
        // opacity marks one that cannot.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), builder.CurrentTile!.spriteRenderer!.Color);
        Assert.NotNull(SceneObject.FindObjectOfType<UnlockBuildingVehicle>());

        // The preview follows the pointer once it moves: red over grass, white again on the beach.
        Camera camera = Camera.Main!;
        // Goes from cell to grid position to world to screen. The added 0.5 aims at the middle of
        // the cell, away from the borders where rounding could pick a neighbour, and the step lets
        // the builder see the new pointer position.
        void PointAt(int u, int v)
        {
            System.Numerics.Vector2 local = grid.GetPositionForGridPoint(new GridPoint(u + 0.5f, v + 0.5f));
            System.Numerics.Vector3 screen = camera.WorldToScreenPoint(grid.Transform.TransformPoint(new System.Numerics.Vector3(local, 0f)));
            run.Backend.Input.MoveMouse(screen.X, screen.Y);
            run.Step(1);
        }
        PointAt(14, 10);
        PointAt(15, 3);
        Assert.Equal(new GridIndex(15, 3), builder.CurrentTile.Index);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), builder.CurrentTile.spriteRenderer!.Color);
        PointAt(15, 11);
        Assert.Equal(new GridIndex(15, 11), builder.CurrentTile.Index);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), builder.CurrentTile.spriteRenderer!.Color);

        run.Step(60);
        // The pattern also fails when no runner is current, so a missing runner cannot pass for a
        // finished one.
        Assert.True(TestSceneRunner.Current is { Finished: true, Failure: null });
        Assert.Equal([], run.Log.Of(LogType.Error).ToArray());
        Assert.Empty(run.Log.Of(LogType.Exception));
    }

    [Fact]
    public void Way_templates_carry_sixteen_pictures_and_bridges_their_fronts_and_vehicles_a_clip_per_heading()
    {
        using var run = new HeadlessRun();
        RoadTemplates.Register();
        VehicleTemplates.Register();
        foreach (string name in RoadTemplates.Names)
        {
            SceneObject o = Templates.Instantiate(name)!;
            Road road = o.GetComponent<Road>()!;
            Assert.Equal(16, road.sprites.Length);
            Assert.All(road.sprites, Assert.NotNull);
            // Without a Bridge component the left-out front compares as null, so this holds only
            // if bridges have a front and other ways have none.
            Assert.Equal(road.IsBridge, o.GetComponent<Bridge>()?.front != null);
            // Rivers and bridges need every foreground picture, while any other way must lack at
            // least one. All is true for an empty array, so an empty foreground would fail for a
            // plain road.
            Assert.Equal(name is RoadTemplates.River || road.IsBridge, road.foreground.All(f => f != null));
        }
        foreach (string name in VehicleTemplates.Names)
        {
            SceneObject o = Templates.Instantiate(name)!;
            // A template without a Vehicle must be an unlocking vehicle, which carries four
            // sprites instead of animation clips.
            if (o.GetComponent<Vehicle>() is { } vehicle)
                Assert.All(vehicle.graphics, g => Assert.NotEmpty(g.animation!.frames));
            else
                Assert.Equal(4, o.GetComponent<UnlockBuildingVehicle>()!.sprites.Length);
        }
        var ship = Templates.Instantiate(VehicleTemplates.PortShip)!.GetComponent<ScriptedVehicle>()!;
        Assert.Equal([Direction.SE, Direction.SE, Direction.SE, Direction.SE, Direction.SW, Direction.SW], ship.path);
        Assert.Equal(Direction.NW, ship.idleDirection);
        Assert.Empty(run.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_path_line_that_cannot_be_read_is_skipped_with_a_warning()
    {
        using var log = new LogCapture();
        var scripted = new Dictionary<string, VehiclePaths.Scripted>();
        var unlock = new Dictionary<string, VehiclePaths.Unlock>();
        // UP is no heading and x is no number, so the Ship and Plane lines are dropped with one
        // warning each. Ferry is kept: its first point has no @ and gets height 0, its second gets
        // 5. The # line adds no warning.
        VehiclePaths.Parse("scripted Ship: SE UP | idle NW\nunlock Plane: 0,0@0 4,x@2 | idle SE\nunlock Ferry: 0,0 3,1@5 | idle SW\n# done", scripted, unlock);
        Assert.Empty(scripted);
        Assert.Equal(["Ferry"], unlock.Keys);
        Assert.Equal([0f, 5f], unlock["Ferry"].Heights);
        Assert.Equal(2, log.Of(LogType.Warning).Count(m => m.Contains("cannot be read")));
    }
}
