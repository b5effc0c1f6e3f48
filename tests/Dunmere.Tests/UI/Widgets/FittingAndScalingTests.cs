/*
 * These tests cover small UI helpers that fit sprites, scale the root, inset anchors for a safe
 * area, swap toggle images and link drag areas. Most build a few scene objects by hand and call
 * _run.Step() to let the components act, while the sprite and toggle tests call the code directly.
 * Screen size and SafeAreaSource are static, so Dispose puts them back for the tests that follow.
 */
using System.Numerics;
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Widgets;
using VARNEEngine;
using VelmoraNativeBindings;

namespace DunmereTests.UI.Widgets;

public sealed class FittingAndScalingTests : IDisposable
{
    readonly HeadlessRun _run = new();
    /// <summary>
    /// Taken when the test object is built, before a test body can change the size.
    /// </summary>
    readonly (int W, int H) _screen = (Screen.Width, Screen.Height);

    public void Dispose()
    {
        Screen.SetSize(_screen.W, _screen.H);
        // The lambda reads Screen on each call, so the default area follows later size changes.
        SafeAreaInset.SafeAreaSource = static () => new Rect(0, 0, Screen.Width, Screen.Height);
        _run.Dispose();
    }

    static Sprite Picture(int width, int height) => new(new Texture2D(width, height), new Rect(0, 0, width, height), new Vector2(0.5f, 0f));

    /// <summary>
    /// The fit keeps the picture's proportions. A 160x80 picture in a 200 wide canvas grows by 200
    /// / 160 = 1.25 to 200x100. A 160x350 one is limited by the height, 300 / 350, which gives
    /// 137x300, and the result is -1 because the canvas did not shrink. A 400x50 one shrinks to a
    /// quarter, and its height of 12.5 becomes 12.
    /// </summary>
    [Theory]
    // canvas, front size, result, front widget size
    [InlineData(200, 300, 160, 80, 100, 200, 100)]
    [InlineData(200, 300, 160, 350, -1, 137, 300)]
    [InlineData(100, 100, 400, 50, 100, 100, 12)]
    public void The_one_picture_form_fits_the_main_sprite_and_shrinks_a_tall_canvas_to_the_picture(int canvasW, int canvasH, int w, int h, int result, int fitW, int fitH)
    {
        EngineSpriteWidget front = new SceneObject("front").AddComponent<EngineSpriteWidget>();
        Assert.Equal(result, SpriteAligner.SetupSprites(Picture(w, h), null, new Vector2(canvasW, canvasH), front, null));
        Assert.Equal((fitW, fitH), (front.Width, front.Height));
    }

    [Fact]
    public void The_two_picture_form_scales_both_alike_and_turns_the_back_off_without_a_bottom_sprite()
    {
        EngineSpriteWidget front = new SceneObject("front").AddComponent<EngineSpriteWidget>();
        EngineSpriteWidget back = new SceneObject("back").AddComponent<EngineSpriteWidget>();
        int r = SpriteAligner.SetupSprites(Picture(100, 150), Picture(200, 100), new Vector2(100, 300), front, back);
        // The canvas shrinks to the front (150), then to the lower bottom picture (100, the least); the wider bottom sets the scale: 200 / 100.
        Assert.Equal(100, r);
        Assert.True(back.Enabled);
        // Both pictures are halved: the canvas is 100 wide and the wider picture 200.
        Assert.Equal((50, 75), (front.Width, front.Height));
        Assert.Equal((100, 50), (back.Width, back.Height));
        Assert.Equal(Vector3.Zero, back.Transform.LocalPosition);

        // The same widgets are used again, so this call has to undo the earlier scale and turn off
        // a back that was on. With only the front to fit, 100x150 fills the shrunken canvas at
        // scale 1.
        SpriteAligner.SetupSprites(Picture(100, 150), null, new Vector2(100, 300), front, back);
        Assert.False(back.Enabled);
        Assert.Equal((100, 150), (front.Width, front.Height));
    }

    /// <summary>
    /// The height is pixels divided by density, and a phone gets a quarter more: 1920 / 3 = 640,
    /// times 1.25 is 800. A tablet has no such extra: 1536 / 2 = 768. Without native bindings the
    /// pixels are used as they are.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 720, 720)]
    [InlineData(DeviceFormFactor.Desktop, 1f, 900, 900)]
    [InlineData(DeviceFormFactor.Tablet, 2f, 1536, 768)]
    [InlineData(DeviceFormFactor.Phone, 3f, 1920, 800)]
    [InlineData(DeviceFormFactor.Phone, 2f, 1080, 675)]
    public void The_ui_scaler_sets_the_root_height_from_pixels_density_and_device_and_follows_a_resize(DeviceFormFactor? kind, float density, int pixels, int height)
    {
        using var bindings = new FakeNativeBindings();
        Screen.SetSize(pixels * 16 / 9, pixels);
        var o = new SceneObject("UI Root");
        UIRoot root = o.AddComponent<UIRoot>();
        // Starts in another mode, so that the change to Constrained is seen to come from the
        // scaler.
        root.Scaling = UIScaling.Flexible;
        UserInterfaceScaler scaler = o.AddComponent<UserInterfaceScaler>();
        if (kind is { } k)
        {
            bindings.DeviceFormFactor = k;
            bindings.Density = density;
        }
        else
        {
            NativeBindings.Instance = null;
        }
        _run.Step();
        Assert.Equal(UIScaling.Constrained, root.Scaling);
        Assert.Equal(height, root.ManualHeight);
        // Only the height doubles; the width stays, so the result depends on the height alone.
        Screen.SetSize(pixels * 16 / 9, pixels * 2);
        _run.Step();
        Assert.Equal(height * 2, root.ManualHeight);
        // The scaler writes only after the screen size has changed, so a height set by hand
        // survives a step without a resize.
        root.ManualHeight = 5;
        _run.Step();
        Assert.Equal(5, root.ManualHeight);
    }

    [Fact]
    public void The_ui_scaler_without_a_root_warns_and_does_nothing()
    {
        new SceneObject("lonely").AddComponent<UserInterfaceScaler>();
        _run.Step(2);
        Assert.Contains(_run.Log.Of(LogType.Warning), m => m.Contains("UserInterfaceScaler") && m.Contains("UIRoot"));
    }

    /// <summary>
    /// The left and bottom edges hang on the target's near side (0) and the right and top edges on
    /// its far side (1). Moving inwards is therefore positive for the first two and negative for
    /// the others.
    /// </summary>
    SpriteWidget Anchored(out Transform target)
    {
        target = new SceneObject("screen").Transform;
        var o = new SceneObject("hud");
        SpriteWidget w = o.AddComponent<SpriteWidget>();
        w.LeftAnchor.Set(target, 0f, 10f);
        w.BottomAnchor.Set(target, 0f, 20f);
        w.RightAnchor.Set(target, 1f, -30f);
        w.TopAnchor.Set(target, 1f, -40f);
        return w;
    }

    /// <summary>
    /// The order is left, bottom, right, top, as in the expected tuples.
    /// </summary>
    static (float, float, float, float) Offsets(Widget w) => (w.LeftAnchor.Absolute, w.BottomAnchor.Absolute, w.RightAnchor.Absolute, w.TopAnchor.Absolute);

    [Fact]
    public void The_safe_area_inset_leaves_a_window_without_cut_outs_as_set_and_insets_a_notched_screen_again_when_it_turns()
    {
        Screen.SetSize(1280, 720);
        SpriteWidget w = Anchored(out _);
        SafeAreaInset inset = w.SceneObject.AddComponent<SafeAreaInset>();
        inset._container = w;
        // Enabled again so the component takes the container set after it was added.
        inset.Enabled = false;
        inset.Enabled = true;
        _run.Step();
        Assert.Equal((10f, 20f, -30f, -40f), Offsets(w));

        // A wide screen loses 44 at the left and right and 30 at the top; a tall one loses 34 at
        // the bottom and 44 at the top.
        SafeAreaInset.SafeAreaSource = static () => Screen.Width > Screen.Height ? new Rect(44, 0, Screen.Width - 88, Screen.Height - 30) : new Rect(0, 34, Screen.Width, Screen.Height - 78);
        Screen.SetSize(720, 1280);
        _run.Step();
        // Bottom is 20 + 34 and top is -40 - 44.
        Assert.Equal((10f, 54f, -30f, -84f), Offsets(w));
        Screen.SetSize(1280, 720);
        _run.Step();
        // The insets are added to the offsets first set, not to the last result: left is 10 + 44,
        // right -30 - 44, top -40 - 30, and bottom is back at 20.
        Assert.Equal((54f, 20f, -74f, -70f), Offsets(w));
    }

    [Fact]
    public void Toggle_images_swaps_the_sprite_and_shows_the_target_exactly_while_enabled()
    {
        SpriteWidget target = new SceneObject("icon").AddComponent<SpriteWidget>();
        ToggleImages toggle = new SceneObject("toggle").AddComponent<ToggleImages>();
        toggle.target = target;
        toggle.normalSprite = "sound_on";
        toggle.toggledSprite = "sound_off";
        toggle.Toggle(true);
        Assert.Equal("sound_off", target.SpriteName);
        toggle.Toggle(false);
        Assert.Equal("sound_on", target.SpriteName);
        // The component's own Enabled drives that of the target, in both directions.
        toggle.Enabled = false;
        Assert.False(target.Enabled);
        toggle.Enabled = true;
        Assert.True(target.Enabled);
    }

    [Fact]
    public void A_drag_area_is_linked_to_the_nearest_scroll_view_above_it_or_warns()
    {
        var list = new SceneObject("list");
        list.AddComponent<Panel>();
        ScrollView view = list.AddComponent<ScrollView>();
        var row = new SceneObject("row", list.Transform);
        var cell = new SceneObject("cell", row.Transform);
        // The drag area lies outside the list, so it can get its view only through the link on the
        // cell, which searches upwards past the row.
        DragScrollView drag = new SceneObject("drag area").AddComponent<DragScrollView>();
        LinkDragScrollView link = cell.AddComponent<LinkDragScrollView>();
        link.dragScrollView = drag;
        new SceneObject("alone").AddComponent<LinkDragScrollView>();
        _run.Step();
        Assert.Same(view, drag.ScrollView);
        Assert.Contains("No scroll view was found in the object 'alone' or any of its parents.", _run.Log.Of(LogType.Warning));
    }
}
