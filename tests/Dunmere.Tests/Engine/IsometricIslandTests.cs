/*
 * Covers an island scene from activation to play: validation of camera and bounds, the static
 * Current and IslandLoadedEvent, world bounds, the building list and the first centring of the
 * view. The first three tests assemble a bare island with MakeIsland, while the last two use an
 * IslandRig whose stored grid is filled before Start. Current and the event are static and outlive
 * a test, so handlers are removed in a finally block.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class IsometricIslandTests
{
    static IsometricIsland MakeIsland(bool camera, Bounds bounds)
    {
        var o = new SceneObject("Island");
        // Camera child and bounds must be in place before activation, since that is when the
        // island checks them and either becomes current or logs an exception.
        o.SetActive(false);
        if (camera)
            new SceneObject("Camera", o.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
        var island = o.AddComponent<IsometricIsland>();
        island.islandBounds = bounds;
        o.SetActive(true);
        return island;
    }

    [Theory]
    [InlineData(false, 10f, 10f, "No camera was set and no main camera was found.")]
    [InlineData(true, 0f, 10f, "bounds.extents.x")]
    [InlineData(true, 10f, -1f, "bounds.extents.y")]
    public void A_broken_island_scene_fails_loudly_and_does_not_become_current(bool camera, float ex, float ey, string message)
    {
        using var run = new HeadlessRun();
        // Clears what an earlier test may have left, so the null check below speaks for this
        // failed load alone.
        IsometricIsland.Current = null;
        int loaded = 0;
        // Held in a variable so that the finally block removes the very delegate that was added.
        Action<IsometricIsland> count = _ => loaded++;
        IsometricIsland.IslandLoadedEvent += count;
        try
        {
            MakeIsland(camera, new Bounds(Vector3.Zero, new Vector3(ex, ey, 1f)));
            // The failure surfaces as a logged exception, not as one thrown out of SetActive, so
            // the test searches the log.
            Assert.Contains(run.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains(message));
            Assert.Null(IsometricIsland.Current);
            Assert.Equal(0, loaded);
        }
        finally
        {
            IsometricIsland.IslandLoadedEvent -= count;
        }
    }

    [Fact]
    public void A_sound_island_becomes_current_announces_itself_and_reads_the_screen_density()
    {
        using var run = new HeadlessRun();
        var heard = new List<IsometricIsland>();
        Action<IsometricIsland> add = heard.Add;
        IsometricIsland.IslandLoadedEvent += add;
        try
        {
            IsometricIsland island = MakeIsland(true, IsometricIsland.DefaultBounds);
            Assert.Same(island, IsometricIsland.Current);
            Assert.Equal([island], heard);
            Assert.True(island.dpi > 0f);
            Assert.Same(island, IsometricIsland.GetParent(new SceneObject("child", island.Transform).Transform));
        }
        finally
        {
            IsometricIsland.IslandLoadedEvent -= add;
        }
    }

    [Fact]
    public void World_bounds_follow_the_island_transform()
    {
        using var run = new HeadlessRun();
        IsometricIsland island = MakeIsland(true, new Bounds(new Vector3(10, 0, 0), new Vector3(100, 50, 5)));
        island.Transform.Position = new Vector3(1000, 200, 0);
        island.Transform.LocalScale = new Vector3(2, 2, 1);
        Bounds moved = island.islandWorldBounds;
        // The local centre is scaled before it is moved: 10 * 2 + 1000 = 1020 along x, and 0 * 2 +
        // 200 = 200 along y.
        Assert.Equal(new Vector3(1020, 200, 0), moved.Center);
        Assert.Equal(new Vector3(100, 50, 5), moved.Extents);
        // A quarter turn swaps the x and y extents, 100 by 50 becoming 50 by 100; three decimals
        // leave room for float rounding in the rotation.
        island.Transform.RotationZ = 90f;
        Bounds turned = island.islandWorldBounds;
        Assert.Equal(50f, turned.Extents.X, 3);
        Assert.Equal(100f, turned.Extents.Y, 3);
    }

    [Fact]
    public void After_loading_the_island_lists_its_buildings_and_follows_builds_and_demolitions()
    {
        // Start is held back so that templates and the stored grid exist when the island loads;
        // keys have the form "u,v".
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10, start: false);
        rig.AddTemplate("house", extra: o => o.AddComponent<Building>());
        rig.AddTemplate("tree", extra: o => o.AddComponent<Scenery>());
        rig.AddTemplate("road1");
        IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["1,1"] = "tree", ["2,2"] = "house", ["3,3"] = "road1" };
        rig.Start();
        // Scenery is listed along with buildings, whereas road1 carries neither component and
        // stays out.
        Assert.Equal(["tree", "house"], rig.Island.BuildingsOnIsland.Select(b => b.SceneObject.Name));
        rig.Run.Step(3);
        Assert.True(rig.Island.HasCenteredViewOnce);

        GridTile more = rig.Build("house", 5, 5);
        Assert.Equal(3, rig.Island.BuildingsOnIsland.Count);
        rig.Builder.DestroyTile(more);
        // Removing a road must leave the list alone: 3 buildings less the demolished house gives
        // 2, and no warning about the list is logged.
        rig.Builder.DestroyTile(rig.Grid.tiles[new GridIndex(3, 3)]);
        Assert.Equal(2, rig.Island.BuildingsOnIsland.Count);
        Assert.DoesNotContain(rig.Log.Of(LogType.Warning), w => w.Contains("buildings list"));
    }

    [Fact]
    public void Only_an_active_building_that_is_not_scenery_gets_the_camera()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10, start: false);
        rig.AddTemplate("tree", extra: o => o.AddComponent<Scenery>());
        // The farm is activatable but never activated here, and the tree is scenery, so no
        // candidate for centring remains and the flag stays false.
        rig.AddTemplate("farm", extra: o => o.AddComponent<ActivatableBuilding>().activatable = true);
        IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["1,1"] = "tree", ["2,2"] = "farm" };
        rig.Start();
        rig.Run.Step(2);
        Assert.False(rig.Island.HasCenteredViewOnce);
    }
}
