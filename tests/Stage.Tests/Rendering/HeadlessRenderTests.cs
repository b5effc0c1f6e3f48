/*
 * Renders small scenes into memory and checks pixels, draw counts, texture uploads, text, a
 * screenshot file and memory use. The constructor sets up the main camera, and a test then adds
 * objects, calls Frame to draw, and reads the returned device, mostly through At, which turns
 * world positions into pixels. Changes to the scene show only after another Frame.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Rendering;

/// <summary>
/// Small scenes drawn by the headless back-end's rasteriser and checked pixel by pixel. The screen is
/// 64 × 48 and the camera shows 48 world units high, so one world unit is one pixel and world (0, 0)
/// is screen pixel (32, 24).
/// </summary>
public sealed class HeadlessRenderTests : IDisposable
{
    static readonly Color32 Background = new(10, 20, 30);
    static readonly Color32 Red = new(255, 0, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0);
    /// <summary>
    /// The screen size must be in place before the host starts, so the order of these two fields
    /// matters.
    /// </summary>
    readonly ScreenSize _screen = new(64, 48);
    readonly TestHost _host = new();

    public HeadlessRenderTests()
    {
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.OrthographicSize = 24;
        cam.BackgroundColor = Background.ToColor();
    }

    public void Dispose()
    {
        _host.Dispose();
        _screen.Dispose();
    }

    SoftwareRenderDevice Frame()
    {
        _host.Step();
        return _host.Backend.Renderer;
    }

    /// <summary>
    /// Floor keeps negative positions apart from positive ones: -0.5 goes to pixel 31 and 0.5 to
    /// pixel 32, where a plain cast would put both on 32.
    /// </summary>
    static Color32 At(SoftwareRenderDevice d, float worldX, float worldY) => d.GetPixel(32 + (int)MathF.Floor(worldX), 24 + (int)MathF.Floor(worldY));

    static SpriteRenderer Square(string name, Color32 color, float x, float y, int order = 0, float z = 0f, int size = 10)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(new Texture2D(size, size, color));
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Sprites_land_where_the_camera_says_with_y_up_and_the_background_around_them()
    {
        Square("red", Red, 0, 10);
        SoftwareRenderDevice d = Frame();
        Assert.Equal(Red, At(d, 0, 10));     // above the centre on screen too
        // The square centred on (0, 10) covers pixels x -5 to 4 and y 5 to 14. The two background
        // checks below sit one pixel beyond its left and lower edges.
        Assert.Equal(Red, At(d, -5, 5));     // lower-left corner pixel of the 10 × 10 square
        Assert.Equal(Background, At(d, -6, 10));
        Assert.Equal(Background, At(d, 0, 4));
        Assert.Equal(Background, d.GetPixel(0, 0));
    }

    [Fact]
    public void Order_then_depth_then_creation_decide_what_covers_what()
    {
        // Three pairs stand 20 units apart so that they don't touch one another. The squares of a
        // pair are shifted by 4, and the pixels checked lie where both overlap.
        Square("high order", Red, 0, 0, order: 2);
        Square("low order", Blue, 4, 0, order: 1);
        Square("near", Green, -20, 0, order: 0, z: -1f);
        Square("far", Blue, -16, 0, order: 0, z: 1f);
        Square("first", Red, 20, 0, order: 0);
        Square("second", Green, 24, 0, order: 0);
        SoftwareRenderDevice d = Frame();
        Assert.Equal(Red, At(d, 2, 0));      // higher order covers the blue one
        Assert.Equal(Green, At(d, -18, 0));  // nearer z covers the farther one, whatever was created first
        Assert.Equal(Green, At(d, 22, 0));   // on a full tie the later-created one draws last
    }

    [Fact]
    public void A_sorting_layer_beats_any_sorting_order()
    {
        // The orders are set against the layers on purpose: by order alone the ground, with 1000,
        // would cover the world square. At x = 1 the two overlap.
        SpriteRenderer ground = Square("ground", Blue, 0, 0, order: 1000);
        ground.SortingLayerName = SortingLayers.Ground;
        Square("world", Red, 3, 0, order: -1000);
        Assert.Equal(Red, At(Frame(), 1, 0));
    }

    [Fact]
    public void The_greyscale_material_draws_a_sprite_in_its_brightness()
    {
        SpriteRenderer r = Square("locked", new Color32(255, 0, 0), 0, 0);
        r.Material = Material.SpriteGreyscale;
        Color32 p = At(Frame(), 0, 0);
        // Pure red carries a weight of about 0.3 in brightness, and 0.3 × 255 is about 76.
        Assert.InRange(p.R, 75, 77);
        Assert.Equal(p.R, p.G);
        Assert.Equal(p.R, p.B);
    }

    [Fact]
    public void Tint_alpha_and_flip_change_the_pixels()
    {
        var tex = new Texture2D(10, 10, Red);
        // The left half stays red and the right half turns blue, so a mirrored sprite shows blue
        // on the left.
        for (int y = 0; y < 10; y++)
        {
            for (int x = 5; x < 10; x++)
                tex.SetPixel(x, y, Blue);
        }
        var o = new SceneObject("flipped");
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(tex);
        r.FlipX = true;
        // A mirrored tile is a negative x scale: the triangles turn round and must still be drawn.
        var mirrored = new SceneObject("mirrored");
        mirrored.Transform.Position = new Vector3(0, 15, 0);
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        mirrored.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(tex);
        // Half opacity mixes equal parts of sprite and background: red becomes 10 / 2 = 5, green
        // about 127.5 + 20 / 2 = 137.5. The ranges allow for rounding.
        Square("half", Green, 20, 0).Color = new Color(1, 1, 1, 0.5f);
        SoftwareRenderDevice d = Frame();
        Assert.Equal(Blue, At(d, -3, 0));
        Assert.Equal(Red, At(d, 3, 0));
        Assert.Equal(Blue, At(d, -3, 15));
        Assert.Equal(Red, At(d, 3, 15));
        Color32 blended = At(d, 20, 0);
        Assert.InRange(blended.R, (Background.R / 2) - 1, (Background.R / 2) + 1);
        Assert.InRange(blended.G, 127 + (Background.G / 2), 129 + (Background.G / 2));
    }

    [Fact]
    public void Off_screen_and_disabled_renderers_are_not_drawn()
    {
        // One sprite is in view and enabled. The others drop out for different reasons: outside
        // the view, component disabled, object inactive.
        Square("visible", Red, 0, 0);
        Square("far away", Red, 500, 0);
        Square("disabled", Red, 10, 10).Enabled = false;
        SpriteRenderer inactive = Square("inactive", Red, -10, -10);
        inactive.SceneObject.SetActive(false);
        SoftwareRenderDevice d = Frame();
        Assert.Equal(1, Graphics.DrawnLastFrame);
        Assert.Equal(Background, At(d, 10, 10));
    }

    [Fact]
    public void The_overlay_quad_colours_each_cell_from_its_table_and_uploads_once_per_frame()
    {
        // A 4 × 2 grid over x -20..20, y 0..20: each cell 10 world units.
        var colors = new Texture2D(4, 2) { FilterMode = FilterMode.Point };
        colors.Apply();
        var tile = new Texture2D(4, 4, new Color32(255, 255, 255));
        var material = new Material(Shader.Find("Engine/GridOverlay")!) { MainTexture = tile };
        material.SetTexture("_ColorsTex", colors);
        material.SetFloat("_GridU", 4);
        material.SetFloat("_GridV", 2);
        var o = new SceneObject("Overlay");
        o.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = [new(-20, 0, 0), new(20, 0, 0), new(20, 20, 0), new(-20, 20, 0)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 2, 3, 0],
        };
        o.AddComponent<MeshRenderer>().Material = material;
        // This frame gets the first upload out of the way, so the count taken next is a baseline
        // for the changes below.
        Frame();
        int uploads = colors.UploadCount;

        // Three rounds of SetPixel and Apply before a single frame must end in one upload that
        // carries all three colours.
        colors.SetPixel(1, 0, Red);
        colors.Apply();
        colors.SetPixel(2, 1, Green);
        colors.Apply();
        colors.SetPixel(3, 1, Blue);
        colors.Apply();
        SoftwareRenderDevice d = Frame();
        Assert.Equal(uploads + 1, colors.UploadCount);
        // Cell (1, 0) covers x -10 to 0 and y 0 to 10, so its middle is (-5, 5). In the same way
        // (2, 1) has its middle at (5, 15) and (3, 1) at (15, 15).
        Assert.Equal(Red, At(d, -5, 5));
        Assert.Equal(Green, At(d, 5, 15));
        Assert.Equal(Blue, At(d, 15, 15));
        Assert.Equal(Background, At(d, -15, 5));   // transparent cells show nothing
        Frame();
        Assert.Equal(uploads + 1, colors.UploadCount); // nothing changed, nothing uploaded
    }

    [Fact]
    public void Text_draws_ink_inside_its_bounds_and_an_outline_adds_more()
    {
        var font = Font.Load(TestAssets.Font)!;
        var o = new SceneObject("label");
        var t = o.AddComponent<TextRenderer>();
        t.Font = font;
        t.FontSize = 20;
        t.Text = "Hi";
        t.Color = new Color(1, 1, 1, 1);
        // Counts the pixels of the whole screen that pass the test, so the background colour must
        // fail it.
        int Inked(SoftwareRenderDevice d, Func<Color32, bool> test)
        {
            int n = 0;
            for (int y = 0; y < d.Height; y++)
            {
                for (int x = 0; x < d.Width; x++)
                    n += test(d.GetPixel(x, y)) ? 1 : 0;
            }
            return n;
        }
        int white = Inked(Frame(), p => p.R > 200 && p.G > 200);
        // The bounds are wide because the exact ink depends on the glyph shapes. They rule out an
        // empty result and a solid block.
        Assert.InRange(white, 30, 400);
        Bounds b = t.Bounds;
        Assert.True(b.Extents.X > 5 && b.Extents.Y > 5);
        t.OutlineWidth = 1.5f;
        t.OutlineColor = new Color(0, 0, 0, 1);
        // The background's (10, 20, 30) is too bright for this test, so the pixels counted come
        // from the black outline.
        int dark = Inked(Frame(), p => p.R < 5 && p.G < 5 && p.B < 5);
        Assert.True(dark > 20, $"{dark} outline pixels");
    }

    [Fact]
    public void Two_cameras_draw_in_depth_order_and_an_overlay_camera_keeps_what_is_under_it()
    {
        Square("world", Red, 0, 0);
        var ui = new SceneObject("ui camera").AddComponent<Camera>();
        // At x = 1000 neither camera sees the other's square.
        ui.Transform.Position = new Vector3(1000, 0, -10);
        ui.OrthographicSize = 24;
        // The greater depth draws this camera second. As it clears nothing, the first camera's
        // picture stays wherever it draws no pixel.
        ui.Depth = 1;
        ui.ClearFlags = CameraClearFlags.Nothing;
        ui.Viewport = new Rect(0.5f, 0f, 0.5f, 1f);
        Square("button", Green, 1000, 0);
        SoftwareRenderDevice d = Frame();
        Assert.Equal(Red, At(d, 0, 0));
        // The right half shows the UI camera's view centred on its own middle (pixel 48), over the world.
        Assert.Equal(Green, d.GetPixel(48, 24));
        // This pixel is inside the UI camera's half but beside the button, so the first camera's
        // background must still be there.
        Assert.Equal(Background, d.GetPixel(60, 40));
    }

    [Fact]
    public void A_screenshot_writes_the_drawn_frame_as_a_png()
    {
        Square("red", Red, 0, 0);
        string path = Path.Combine(Path.GetTempPath(), $"stage-shot-{Guid.NewGuid():N}.png");
        try
        {
            // The request comes before the frame it captures, and the file must be complete when
            // that frame's step returns.
            Screen.CaptureScreenshot(path);
            Frame();
            Texture2D shot = Texture2D.LoadImageFile(path)!;
            Assert.Equal((64, 48), (shot.Width, shot.Height));
            Assert.Equal(Red, shot.GetPixel(32, 24));
            Assert.Equal(Background, shot.GetPixel(1, 1));
        }
        finally
        {
            // Deleting a file that was never written doesn't throw, so a failed capture still
            // shows its own error.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_steady_frame_with_cameras_and_sprites_allocates_nothing()
    {
        Square("a", Red, -5, 0);
        Square("b", Blue, 5, 0, order: 1);
        // The first frames may allocate for one-time work such as growing lists, so 30 of them run
        // before the measurement starts. The counter covers this thread alone, so tests running
        // beside this one don't disturb it.
        _host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
