/*
 * Checks the map camera's zoom and the parallax layers' movement by their positions. The
 * transition tests use MapRig, where CameraTransition slides the root container and changes the
 * orthographic size: a zoom in ends with the target moved to the origin and a size of zero, a zoom
 * out with the container at the negated camera position and the size back at 300. The parallax
 * tests use an IslandRig and compare a layer's position for different camera positions or sizes.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Engine;

public class CameraTransitionAndParallaxTests
{
    sealed class MapRig : IDisposable
    {
        public MapRig()
        {
            Run = new HeadlessRun();
            new SceneObject("Scheduler").AddComponent<Scheduler>();
            Container = new SceneObject("Map");
            var cameraObject = new SceneObject("MapCamera");
            cameraObject.Transform.LocalPosition = new Vector3(10f, 20f, -10f);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.OrthographicSize = 300f;
            Transition = cameraObject.AddComponent<CameraTransition>();
            Transition.rootContainer = Container.Transform;
            Target = new SceneObject("IslandButton", Container.Transform);
            Target.Transform.LocalPosition = new Vector3(200f, 100f, 0f);
        }

        public HeadlessRun Run { get; }

        public SceneObject Container { get; }

        public Camera Camera { get; }

        public CameraTransition Transition { get; }

        public SceneObject Target { get; }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Zooming_in_at_once_hides_the_map_and_zooming_out_restores_the_normal_view()
    {
        using var rig = new MapRig();
        rig.Transition.ZoomInOnInstant(rig.Target);
        Assert.Equal(new Vector3(-200f, -100f, 0f), rig.Container.Transform.LocalPosition);
        Assert.Equal(0f, rig.Camera.OrthographicSize);

        rig.Transition.ZoomOutInstant();
        Assert.Equal(new Vector3(-10f, -20f, 10f), rig.Container.Transform.LocalPosition);
        Assert.Equal(300f, rig.Camera.OrthographicSize);
    }

    [Fact]
    public void A_zoom_out_started_halfway_through_a_zoom_in_starts_from_where_that_one_got()
    {
        using var rig = new MapRig();
        rig.Transition.ZoomInOn(rig.Target, 1f);
        // Fifteen frames make half of the one-second zoom: size 300 to 0 is at 150, and the
        // container's x, on its way from 0 to -200, is at -100.
        rig.Run.Step(15);
        Assert.Equal(150f, rig.Camera.OrthographicSize, 1);
        Assert.Equal(-100f, rig.Container.Transform.LocalPosition.X, 1);

        rig.Transition.ZoomOut(1f);
        Vector3 from = rig.Container.Transform.LocalPosition;
        rig.Run.Step(15);
        Assert.Equal(225f, rig.Camera.OrthographicSize, 1);
        // From -100 towards -10, half the way is -55; starting from the zoom in's end at -200
        // would give -105 instead.
        Assert.Equal(from.X + ((-10f - from.X) * 0.5f), rig.Container.Transform.LocalPosition.X, 1);
        rig.Run.Step(20);
        Assert.Equal(300f, rig.Camera.OrthographicSize);
        Assert.False(rig.Transition.IsTransitioning);
    }

    [Fact]
    public void A_zoom_of_no_duration_completes_in_its_first_step()
    {
        using var rig = new MapRig();
        rig.Transition.ZoomInOn(rig.Target, 0f);
        // No frame is stepped between the call and these checks, so the zoom has to finish inside
        // ZoomInOn itself.
        Assert.Equal(0f, rig.Camera.OrthographicSize);
        Assert.Equal(new Vector3(-200f, -100f, 0f), rig.Container.Transform.LocalPosition);
        Assert.False(rig.Transition.IsTransitioning);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.75f)]
    public void A_parallax_layer_moves_by_one_minus_its_speed_of_the_camera_movement(float sx, float sy)
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 2), 10, 10);
        Camera camera = rig.Island.islandCamera!;
        camera.OrthographicSize = 200f;
        var cloud = new SceneObject("Cloud");
        cloud.Transform.Position = new Vector3(50f, 60f, 5f);
        var parallax = cloud.AddComponent<Parallax>();
        parallax.island = rig.Island;
        parallax.speed = new Vector2(sx, sy);
        // This frame lets the layer take its place for the current camera, so that the later
        // difference comes from the camera's move alone.
        rig.Run.Step();
        Vector3 before = cloud.Transform.Position;

        Vector3 c = camera.Transform.Position;
        camera.Transform.Position = c + new Vector3(100f, 40f, 0f);
        rig.Run.Step();

        Vector3 moved = cloud.Transform.Position - before;
        Assert.Equal((1f - sx) * 100f, moved.X, 3);
        Assert.Equal((1f - sy) * 40f, moved.Y, 3);
        Assert.Equal(5f, cloud.Transform.Position.Z);
    }

    [Fact]
    public void Zoomed_out_past_the_island_a_parallax_layer_uses_the_islands_half_height()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 2), 10, 10);
        Camera camera = rig.Island.islandCamera!;
        Vector3 e = rig.Island.islandWorldBounds.Extents;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var parallax = new SceneObject("Hills").AddComponent<Parallax>();
        parallax.speed = Vector2.Zero;
        parallax.pivot = Vector2.Zero;
        parallax.defaultPosition = new Vector3(1f, 2f, 3f);

        camera.OrthographicSize = e.Y * 3f;
        Vector3 far = parallax.PositionFor(e, camera);
        camera.OrthographicSize = e.Y;
        Vector3 atHalfHeight = parallax.PositionFor(e, camera);

        Assert.Equal(atHalfHeight, far);
        // With speed and pivot at zero and the camera at the origin, the layer sits at its default
        // position less half the view's width and height, the height being held to the island's.
        Assert.Equal(1f - (camera.Aspect * e.Y), far.X, 2);
        Assert.Equal(2f - e.Y, far.Y, 2);
    }
}
