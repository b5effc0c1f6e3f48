/*
 * Checks that the culling notices changes made to sprites after they were drawn once. A test
 * places squares, draws a frame through Centre, changes something and draws again, then judges by
 * the centre pixel and by Graphics.DrawnLastFrame. The count shows what the pixel can't: whether a
 * sprite was left out or merely covered. The last test compares that count with a plain search
 * over 2000 sprites.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Rendering;

/// <summary>
/// The culling keeps copies of what it needs of every sprite (bounds, key, whether it shows): every
/// kind of change must reach them, or a sprite would vanish, linger or draw in the wrong order. The
/// screen is 64 × 48 with one world unit a pixel, world (0, 0) at pixel (32, 24).
/// </summary>
public sealed class CullingTests : IDisposable
{
    static readonly Color32 Background = new(10, 20, 30);
    static readonly Color32 Red = new(255, 0, 0), Blue = new(0, 0, 255);
    /// <summary>
    /// Initialisers run in this order, so the screen has its size before the host is created.
    /// Dispose goes the other way.
    /// </summary>
    readonly ScreenSize _screen = new(64, 48);
    readonly TestHost _host = new();
    readonly Camera _camera;

    public CullingTests()
    {
        _camera = new SceneObject("camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
        // The size is half the visible height: 24 up and 24 down fill the 48 pixels, which makes a
        // unit a pixel.
        _camera.OrthographicSize = 24;
        _camera.BackgroundColor = Background.ToColor();
    }

    public void Dispose()
    {
        _host.Dispose();
        _screen.Dispose();
    }

    static SpriteRenderer Square(Color32 color, float x, float y, int size = 10)
    {
        var o = new SceneObject("square");
        o.Transform.Position = new Vector3(x, y, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(new Texture2D(size, size, color));
        return r;
    }

    /// <summary>
    /// Each call draws a new frame, so a change made between two calls must show in the second.
    /// </summary>
    Color32 Centre()
    {
        _host.Step();
        return _host.Backend.Renderer.GetPixel(32, 24);
    }

    public static TheoryData<string> Changes => new()
    {
        "move", "move the parent", "reparent", "scale", "rotate", "new sprite", "flip", "enable", "activate the parent", "camera layer",
    };

    // Each sprite is first drawn (so its copies are cached) where the view does not see it, or hidden;
    // the change brings it to the centre of the view, where the next frame must show it.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_brings_a_cached_sprite_into_view_shows_in_the_next_frame(string change)
    {
        var parent = new SceneObject("parent");
        SpriteRenderer s = Square(Red, 900, 0);
        s.Transform.SetParent(parent.Transform);
        // An arm wrapped in Prepared runs its set-up right here and hands back only the change, to
        // be run after the first frame. In "scale" the square at x = -40 is one unit wide, left of
        // the view's edge at -32; at ten times its size it reaches from -90 to 10. In "rotate" it
        // stands on its pivot from y = 30 to 70, above the top edge at 24; turned by 180 degrees
        // it hangs from 30 down to -10.
        Action bring = change switch
        {
            "move" => () => s.Transform.Position = Vector3.Zero,
            "move the parent" => Prepared(() => { s.Transform.Position = Vector3.Zero; parent.Transform.Position = new Vector3(0, 900, 0); }, () => parent.Transform.Position = Vector3.Zero),
            "reparent" => Prepared(() => { parent.Transform.Position = new Vector3(900, 0, 0); s.Transform.LocalPosition = Vector3.Zero; }, () => s.Transform.SetParent(new SceneObject("origin").Transform, worldPositionStays: false)),
            "scale" => Prepared(() => { s.Transform.Position = new Vector3(-40, 0, 0); s.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f); }, () => s.Transform.LocalScale = new Vector3(10f, 10f, 1f)),
            "rotate" => Prepared(() => { s.Sprite = PivotAt(0.5f, 0f); s.Transform.Position = new Vector3(0, 30, 0); s.Transform.LocalScale = new Vector3(1f, 4f, 1f); }, () => s.Transform.RotationZ = 180f),
            "new sprite" => Prepared(() => { s.Sprite = PivotAt(5f, 0.5f); s.Transform.Position = Vector3.Zero; }, () => s.Sprite = PivotAt(0.5f, 0.5f)),
            "flip" => Prepared(() => { _camera.Transform.Position = new Vector3(25, 0, -10); s.Sprite = PivotAt(3f, 0.5f); s.Transform.Position = Vector3.Zero; }, () => s.FlipX = true),
            "enable" => Prepared(() => { s.Enabled = false; s.Transform.Position = Vector3.Zero; }, () => s.Enabled = true),
            "activate the parent" => Prepared(() => { parent.SetActive(false); s.Transform.Position = Vector3.Zero; }, () => parent.SetActive(true)),
            "camera layer" => Prepared(() => { _camera.CullingMask = 1; s.CameraLayer = 3; s.Transform.Position = Vector3.Zero; }, () => s.CameraLayer = 0),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // The count must be zero as well: a sprite outside the view or hidden is not to be
        // submitted at all.
        Assert.Equal(Background, Centre());
        Assert.Equal(0, Graphics.DrawnLastFrame);
        bring();
        Assert.Equal(Red, Centre());
        Assert.Equal(1, Graphics.DrawnLastFrame);
        Assert.Empty(_host.Errors);
    }

    static Action Prepared(Action setUp, Action change)
    {
        setUp();
        return change;
    }

    /// <summary>
    /// The pivot is a fraction of the sprite's size and may lie outside it. With a pivot x of 5 the
    /// 10-unit square spans -50 to -40 from its object. With 3 it spans -30 to -20, and flipping
    /// mirrors that to 20 to 30, around the camera at x = 25 in the "flip" case.
    /// </summary>
    static Sprite PivotAt(float x, float y) => new(new Texture2D(10, 10, Red), new Rect(0, 0, 10, 10), new Vector2(x, y));

    [Fact]
    public void Hiding_or_destroying_a_drawn_sprite_takes_it_out_of_the_next_frame()
    {
        // The three lie exactly on top of each other, so the background returns only when all of
        // them are gone. The count of 3 shows that covered sprites are still drawn.
        SpriteRenderer a = Square(Red, 0, 0), b = Square(Red, 0, 0), c = Square(Red, 0, 0);
        Assert.Equal(Red, Centre());
        Assert.Equal(3, Graphics.DrawnLastFrame);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        SceneObject.Destroy(c.SceneObject);
        Assert.Equal(Background, Centre());
        Assert.Equal(0, Graphics.DrawnLastFrame);
    }

    [Fact]
    public void Order_changes_after_drawing_decide_what_covers_what()
    {
        SpriteRenderer a = Square(Red, 0, 0), b = Square(Blue, 0, 0);
        // On equal layer, order and depth the later-created sprite covers the earlier one.
        Assert.Equal(Blue, Centre());
        a.SortingOrder = 5;
        Assert.Equal(Red, Centre());
        // The layer outranks the sorting order, so b with order 0 covers a with order 5.
        b.SortingLayerName = SortingLayers.UI;
        Assert.Equal(Blue, Centre());
        // With both in one layer again a's order of 5 decides, and b's greater depth also puts it
        // behind.
        a.SortingLayerName = SortingLayers.UI;
        b.Transform.Position = new Vector3(0, 0, 3f);
        Assert.Equal(Red, Centre());
    }

    [Fact]
    public void A_camera_layer_change_after_drawing_moves_the_sprite_out_of_the_cameras_mask()
    {
        SpriteRenderer a = Square(Red, 0, 0);
        // The mask holds one bit per camera layer. Bit 0 admits the layer a new sprite starts on,
        // while layer 3 would need bit 3.
        _camera.CullingMask = 1 << 0;
        Assert.Equal(Red, Centre());
        a.CameraLayer = 3;
        Assert.Equal(Background, Centre());
        Assert.Equal(0, Graphics.DrawnLastFrame);
    }

    [Fact]
    public void Many_sprites_over_a_wide_world_draw_exactly_those_in_view_whatever_their_size()
    {
        // Small ones in buckets, huge ones beside them, spread far beyond the view both ways.
        var random = new Random(7);
        var placed = new List<(float X, float Y, float Half)>();
        for (int i = 0; i < 2000; i++)
        {
            // Of the 2000 sprites 21 are 3000 units wide, far larger than the view, and can show
            // although their centres are well outside it.
            int size = i % 97 == 0 ? 3000 : 8;
            float x = random.Next(-20_000, 20_000), y = random.Next(-20_000, 20_000);
            Square(Red, x, y, size);
            placed.Add((x, y, size / 2f));
        }
        // The last place lies near the corner of the populated area, so the view reaches past x =
        // -20,000 and y = 20,000 into empty space.
        foreach (Vector2 at in new[] { Vector2.Zero, new Vector2(15_000, -15_000), new Vector2(-19_990, 19_990) })
        {
            _camera.Transform.Position = new Vector3(at, -10);
            _host.Step();
            // The expected count tests each sprite against half the view, 32 by 24. Positions and
            // half sizes are whole numbers, so a sprite can touch the border exactly, and that
            // counts as in view.
            int inView = placed.Count(p => p.X + p.Half >= at.X - 32 && p.X - p.Half <= at.X + 32 && p.Y + p.Half >= at.Y - 24 && p.Y - p.Half <= at.Y + 24);
            Assert.Equal(inView, Graphics.DrawnLastFrame);
        }
    }
}
