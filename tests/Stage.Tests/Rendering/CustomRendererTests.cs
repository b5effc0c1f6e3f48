/*
 * Shows that a renderer class defined outside the library can take part in drawing. HalfSquare
 * overrides Bounds and Draw, and the test renders one frame with it and reads three pixels. The
 * clip pushed on the device, not the geometry, is what hides its right half.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Rendering;

public class CustomRendererTests
{
    /// <summary>A renderer written outside Stage: a square of its size, clipped to its left half.</summary>
    sealed class HalfSquare : Renderer
    {
        public float Size { get; set; } = 40f;

        public override Bounds Bounds => new(Transform.Position, new Vector3(Size / 2f, Size / 2f, 0f));

        // This test assembly sees Stage's internals, so it keeps the "internal"; the game writes "protected override".
        protected internal override void Draw(DrawContext context)
        {
            Vector3 c = Transform.Position;
            float h = Size / 2f;
            // The clip is h wide from the left edge, half of the square, and is converted from
            // world to device coordinates first. The pop below must match this push, or the clip
            // would stay on the stack for later drawing.
            context.Device.PushClip(context.ToDevice(new Rect(c.X - h, c.Y - h, h, Size)));
            // The quad covers the full square, so a missing right half can only come from the
            // clip.
            context.Quad(c + new Vector3(-h, -h, 0), c + new Vector3(h, -h, 0), c + new Vector3(h, h, 0), c + new Vector3(-h, h, 0), new Rect(0, 0, 1, 1), new Color(1, 0, 0), DrawState.Plain(null));
            context.Device.PopClip();
        }
    }

    [Fact]
    public void A_renderer_outside_Stage_draws_through_the_context_and_clips_with_the_device_stack()
    {
        using var screen = new ScreenSize(200, 100);
        using var t = new TestHost();
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.OrthographicSize = 50;
        cam.BackgroundColor = Color.Black;
        new SceneObject("square").AddComponent<HalfSquare>();
        t.Step();
        SoftwareRenderDevice d = t.Backend.Renderer;
        // A height of 100 units on 100 pixels puts the world origin at pixel (100, 50), and the
        // square covers x 80 to 120 and y 30 to 70. Pixel 90 is in the left half, 110 is clipped
        // away, and y = 80 lies beyond the square.
        Assert.Equal(new Color32(255, 0, 0, 255), d.GetPixel(90, 50));
        Assert.Equal(new Color32(0, 0, 0, 255), d.GetPixel(110, 50));
        Assert.Equal(new Color32(0, 0, 0, 255), d.GetPixel(90, 80));
    }
}
