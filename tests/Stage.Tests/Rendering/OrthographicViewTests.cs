/*
 * Checks that an orthographic view's conversions between world, screen and viewport agree with one
 * another and with its pixel rectangle. Two theories share one table of cameras and rectangles,
 * testing round trips and then the visible edges; a last test pins exact values for a simple view.
 */
using System.Numerics;

namespace Stage.Tests.Rendering;

public class OrthographicViewTests
{
    /// <summary>
    /// The last two rows start their rectangle away from the origin, so a mapping that dropped the
    /// rectangle's offset would miss the expected edges.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Views => new()
    {
        // camera x, camera y, size, rect x, rect y, rect w, rect h
        { 0f, 0f, 5f, 0f, 0f, 1280f, 720f },
        { 250f, -400f, 320f, 0f, 0f, 800f, 600f },
        { -10f, 30f, 0.5f, 100f, 50f, 400f, 300f },
        { 1000f, 1000f, 2000f, 640f, 0f, 640f, 720f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_back_returns_the_same_point(float cx, float cy, float size, float rx, float ry, float rw, float rh)
    {
        var view = new OrthographicView(new Vector3(cx, cy, -10f), size, new Rect(rx, ry, rw, rh));
        // Points may lie outside the view: in the third row the half-width is 0.5 * 400 / 300,
        // about 0.67, yet the second point is 3.5 to the right, so clamping would break the round
        // trip.
        foreach (var world in new[] { new Vector3(cx, cy, 0f), new Vector3(cx + 3.5f, cy - 7.25f, 1f), new Vector3(cx - size, cy + size, -1f) })
        {
            Vector3 back = view.ScreenToWorld(view.WorldToScreen(world));
            Assert.Equal(world.X, back.X, 3);
            Assert.Equal(world.Y, back.Y, 3);
            // Holds only if the screen point carries depth through its Z.
            Assert.Equal(world.Z, back.Z, 3);
            Vector3 viaViewport = view.ViewportToWorld(view.WorldToViewport(world));
            Assert.Equal(world.X, viaViewport.X, 3);
            Assert.Equal(world.Y, viaViewport.Y, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_visible_edges_land_on_the_pixel_rectangle_edges(float cx, float cy, float size, float rx, float ry, float rw, float rh)
    {
        var view = new OrthographicView(new Vector3(cx, cy, -10f), size, new Rect(rx, ry, rw, rh));
        // Size is half the visible height; the rectangle's aspect gives the width.
        float halfWidth = size * rw / rh;
        Vector3 lowerLeft = view.WorldToScreen(new Vector3(cx - halfWidth, cy - size, 0f));
        Vector3 upperRight = view.WorldToScreen(new Vector3(cx + halfWidth, cy + size, 0f));
        Assert.Equal(rx, lowerLeft.X, 2);
        Assert.Equal(ry, lowerLeft.Y, 2);
        Assert.Equal(rx + rw, upperRight.X, 2);
        Assert.Equal(ry + rh, upperRight.Y, 2);
    }

    [Fact]
    public void Screen_y_grows_upwards_like_world_y()
    {
        var view = new OrthographicView(Vector3.Zero, 10f, new Rect(0, 0, 200, 100));
        Assert.True(view.WorldToScreen(new Vector3(0, 5, 0)).Y > view.WorldToScreen(Vector3.Zero).Y);
        Assert.Equal(new Vector3(100f, 50f, 0f), view.WorldToScreen(Vector3.Zero));
        Assert.Equal(2f, view.Aspect);
        // Half-height 10 at aspect 2 gives half-width 20, hence 40 by 20 around the origin.
        Assert.Equal(new Rect(-20, -10, 40, 20), view.WorldRect);
    }
}
