using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Rendering;

/// <summary>
/// The headless device records frames and rasterises one only when its pixels are read: unread
/// frames cost no rasterising, and what is read is what was drawn, even when a texture changes later.
/// </summary>
public sealed class RecordedFrameTests : IDisposable
{
    static readonly Color32 Red = new(255, 0, 0), Blue = new(0, 0, 255);
    readonly ScreenSize _screen = new(64, 48);
    readonly TestHost _host = new();

    public RecordedFrameTests()
    {
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 24;
    }

    public void Dispose()
    {
        _host.Dispose();
        _screen.Dispose();
    }

    static Texture2D Square(Color32 color)
    {
        var texture = new Texture2D(10, 10, color);
        new SceneObject("square").AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(texture);
        return texture;
    }

    [Fact]
    public void Frames_nobody_reads_are_not_rasterised_and_a_read_gives_the_last_frame()
    {
        Square(Red);
        SoftwareRenderDevice device = _host.Backend.Renderer;
        _host.Step(20);
        Assert.Equal(20, device.FrameCount);
        Assert.Equal(0, device.RasterisedFrames);
        Assert.Equal(Red, device.GetPixel(32, 24));
        Assert.Equal(Red, device.GetPixel(28, 20));
        Assert.Equal(1, device.RasterisedFrames);
        _host.Step(5);
        Assert.Equal(1, device.RasterisedFrames);
        Assert.NotNull(device.Capture());
        Assert.Equal(2, device.RasterisedFrames);
    }

    // Every way of changing a texture after the frame that drew it, before the frame is read.
    [Theory]
    [InlineData("apply")]
    [InlineData("set pixel")]
    [InlineData("set pixels")]
    [InlineData("write the pixels")]
    public void A_texture_changed_after_its_frame_was_drawn_is_read_as_it_was_drawn(string change)
    {
        Texture2D texture = Square(Red);
        _host.Step();
        SoftwareRenderDevice device = _host.Backend.Renderer;
        Assert.Equal(0, device.RasterisedFrames);
        switch (change)
        {
            case "apply":
                texture.Pixels.Fill(Blue);
                texture.Apply();
                break;
            case "set pixel":
                for (int y = 0; y < 10; y++)
                {
                    for (int x = 0; x < 10; x++)
                        texture.SetPixel(x, y, Blue);
                }
                break;
            case "set pixels":
                texture.SetPixels32(Enumerable.Repeat(Blue, 100).ToArray());
                break;
            default:
                texture.Pixels.Fill(Blue);
                break;
        }
        // Kept as drawn, not rasterised at the change: the frame is still never read until here.
        Assert.Equal(0, device.RasterisedFrames);
        Assert.Equal(Red, device.GetPixel(32, 24));
        // The next frame draws the changed texture.
        _host.Step();
        Assert.Equal(Blue, device.GetPixel(32, 24));
    }

    [Fact]
    public void A_texture_drawn_changed_drawn_again_and_changed_again_in_one_frame_shows_each_picture_where_it_was_drawn()
    {
        var device = new SoftwareRenderDevice();
        device.BeginFrame();
        device.BeginCamera(new PixelRect(0, 0, 64, 48), Color.Black);
        var texture = new Texture2D(4, 4, Red);
        device.DrawTriangles(Quad(0, 0), DrawState.Plain(texture));
        texture.Pixels.Fill(Blue);
        device.DrawTriangles(Quad(20, 0), DrawState.Plain(texture));
        texture.Pixels.Fill(Green);
        device.DrawTriangles(Quad(40, 0), DrawState.Plain(texture));
        texture.Pixels.Fill(new Color32(255, 255, 255));

        Assert.Equal([Red, Blue, Green], new[] { 5, 25, 45 }.Select(x => device.GetPixel(x, 43)));
    }

    static readonly Color32 Green = new(0, 255, 0);

    // A 10-pixel square from (x, y) in device pixels (y down), the whole texture on it.
    static DrawVertex[] Quad(float x, float y)
    {
        DrawVertex V(float dx, float dy) => new(new Vector2(x + dx, y + dy), new Vector2(dx / 10f, 1f - (dy / 10f)), Color.White);
        return [V(0, 0), V(10, 0), V(10, 10), V(0, 0), V(10, 10), V(0, 10)];
    }

    [Fact]
    public void A_screenshot_of_an_unread_frame_holds_its_pixels()
    {
        Square(Red);
        string path = Path.Combine(Path.GetTempPath(), $"recorded-{Environment.ProcessId}.png");
        try
        {
            Screen.CaptureScreenshot(path);
            _host.Step();
            Texture2D shot = Texture2D.LoadImage(File.ReadAllBytes(path), "shot")!;
            Assert.Equal(Red, shot.GetPixel(32, 24));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
