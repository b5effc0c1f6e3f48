/*
 * Checks two kinds of vehicle that follow a given path: a ScriptedVehicle that goes out along
 * directions, waits and returns, and an UnlockBuildingVehicle that flies along grid points with
 * optional heights. Vehicles are advanced by hand with Step, on a rig from Dock. The scripted one
 * measures its wait on the wall clock, which the test sets separately from the frame time.
 */
using System.Numerics;
using DunmereTests.Core;
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class VehiclePathTests
{
    static IslandRig Dock() => new(IslandRig.Uniform(12, 12, 4), 12, 12);

    [Fact]
    public void A_scripted_vehicle_drives_out_waits_on_utc_time_drives_back_and_rests_facing_its_idle_direction()
    {
        using IslandRig rig = Dock();
        using var clock = new SettableWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        rig.AddRoad("River", RoadType.Canal);
        rig.Lay("River", (2, 2), (3, 2), (4, 2), (4, 3));
        var o = new SceneObject("ship");
        o.AddComponent<SpriteRenderer>();
        var ship = o.AddComponent<ScriptedVehicle>();
        ship.roadType = RoadType.Canal;
        ship.minSpeed = ship.maxSpeed = 1f;
        // SE raises u and SW raises v, so the path leads from (2, 2) over (3, 2) and (4, 2) to (4,
        // 3), along the river laid above.
        ship.path = [Direction.SE, Direction.SE, Direction.SW];
        ship.idleDirection = Direction.NW;
        ship.waitTime = 5;
        ship.SpawnAt("Port", null, rig.Grid, new GridPoint(2, 2));
        Assert.True(ship.IsIdle);
        Assert.Equal(Direction.NW, ship.CurrentDirection);

        ship.Launch();
        // Three elements at speed 1 take three seconds; the four seconds here leave a margin, and
        // the vehicle must stay at the end.
        for (int i = 0; i < 40; i++)
            ship.Step(0.1f);
        Assert.Equal(ScriptedVehicle.State.Waiting, ship.CurrentState);
        Assert.Equal(new GridPoint(4.5f, 3.5f), ship.CurrentLocation);

        // Exactly waitTime seconds have passed on the clock and the ship still waits: the wait
        // ends only once more than that has passed. The ten steps also show that frame time does
        // not count towards it.
        clock.UtcNow = clock.UtcNow.AddSeconds(5);
        for (int i = 0; i < 10; i++)
            ship.Step(0.1f);
        Assert.Equal(ScriptedVehicle.State.Waiting, ship.CurrentState);

        clock.UtcNow = clock.UtcNow.AddSeconds(0.5);
        ship.Step(0.1f);
        Assert.Equal(ScriptedVehicle.State.MovingBackwards, ship.CurrentState);
        // The step before only changed the state; this one begins the way back, against the last
        // direction SW.
        ship.Step(0.1f);
        Assert.Equal(Direction.NE, ship.CurrentDirection);
        for (int i = 0; i < 40; i++)
            ship.Step(0.1f);
        Assert.True(ship.IsIdle);
        Assert.False(ship.IsStuck);
        Assert.Equal(new GridPoint(2.5f, 2.5f), ship.CurrentLocation);
        Assert.Equal(Direction.NW, ship.CurrentDirection);
    }

    /// <summary>
    /// The sprites are split evenly over four directions, so their number should be a multiple of
    /// 4: 4 gives one frame per direction, 8 gives two. Speed is in island units per second.
    /// </summary>
    static UnlockBuildingVehicle Plane(IslandRig rig, GridPoint[] path, float[] heights, int sprites = 4)
    {
        var o = new SceneObject("plane");
        o.AddComponent<SpriteRenderer>();
        var plane = o.AddComponent<UnlockBuildingVehicle>();
        plane.sprites = RoadKit.Masks[..sprites];
        plane.spriteSheetSize = sprites / 4;
        plane.speed = 100f;
        plane.SpawnAt(rig.Grid, null, path, heights, Direction.SW);
        return plane;
    }

    [Fact]
    public void A_frame_spanning_short_segments_carries_the_leftover_at_constant_island_speed()
    {
        using IslandRig rig = Dock();
        // Segments of about 55.9, 55.9 and 111.8 island units.
        GridPoint[] path = [new(1, 1), new(2, 1), new(3, 1), new(5, 1)];
        UnlockBuildingVehicle plane = Plane(rig, path, []);
        float unit = Vector2.Distance(rig.Grid.GetPositionForGridPoint(path[0]), rig.Grid.GetPositionForGridPoint(path[1]));
        // Enough time for 2.5 short segments: two are used up and half a unit is left. The third
        // segment is twice as long, so that moves the plane a quarter of it, from u 3 to 3.5.
        // Carrying the leftover as a share of a segment would give 4.
        plane.Step(2.5f * unit / 100f);
        Assert.Equal(2, plane.CurrentSegment);
        Assert.Equal(3.5f, plane.Location.u, 3);

        var reached = new List<UnlockBuildingVehicle>();
        plane.OnTargetReachedEvent += reached.Add;
        // Far more time than the path needs. The plane stops on the last point, raises the event
        // once and reports the index of that point as its segment.
        plane.Step(10f);
        Assert.Equal([plane], reached);
        Assert.Equal(new GridPoint(5, 1), plane.Location);
        Assert.Equal(3, plane.CurrentSegment);

        plane.StopTravelling();
        plane.ReverseTravelDirection();
        plane.StartTravelling();
        // After the reversal the same path runs from its end, so half a unit leads from u 5 to
        // 4.5.
        plane.Step(0.5f * unit / 100f);
        Assert.Equal(4.5f, plane.Location.u, 3);
        plane.Step(10f);
        Assert.Equal(new GridPoint(1, 1), plane.Location);
        Assert.Equal(2, reached.Count);
    }

    [Fact]
    public void A_vehicle_with_fewer_than_five_sprites_shows_the_first_frame_of_its_direction_and_rises_along_its_heights()
    {
        using IslandRig rig = Dock();
        // Falling v means heading NE, whose sprites form the third group. With one frame per
        // direction that is index 2.
        UnlockBuildingVehicle plane = Plane(rig, [new(1, 5), new(1, 3)], [0f, 10f]);
        plane.Step(0.1f);
        Assert.Equal(0f, plane.spriteAnimationIndex);
        Assert.Same(RoadKit.Masks[2], plane.Renderer!.Sprite);
        Assert.InRange(plane.FlyingHeight, 0.01f, 10f);
        Assert.Equal(rig.Grid.GetPositionForGridPoint(plane.Location).Y + plane.FlyingHeight, plane.Transform.LocalPosition.Y, 3);

        UnlockBuildingVehicle grand = Plane(rig, [new(1, 5), new(1, 3)], [0f, 10f], sprites: 8);
        grand.Step(0.1f);
        // With two frames per direction the NE group starts at index 4, and 5 is its second frame.
        // Stopping returns to the first, index 4.
        Assert.Same(RoadKit.Masks[5], grand.Renderer!.Sprite);

        grand.StopTravelling();
        grand.Step(0.1f);
        Assert.Same(RoadKit.Masks[2 * 2], grand.Renderer!.Sprite);
    }

    [Fact]
    public void A_path_of_one_point_never_travels()
    {
        using IslandRig rig = Dock();
        // One point makes no segment, so the plane stays where it was placed and no arrival is
        // reported.
        UnlockBuildingVehicle plane = Plane(rig, [new(3, 3)], [5f]);
        var reached = 0;
        plane.OnTargetReachedEvent += _ => reached++;
        plane.Step(1f);
        Assert.Equal(new GridPoint(3, 3), plane.Location);
        Assert.Equal(0, reached);
        Assert.False(plane.SegmentWithinPath(0, 1));
    }
}
