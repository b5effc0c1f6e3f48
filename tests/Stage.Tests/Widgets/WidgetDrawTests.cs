/*
 * Builds small widget trees in a headless UiScene and checks what the software renderer drew, what
 * the panels counted and where layout put things. Each test creates a scene, adds widgets or
 * panels, steps frames, then reads pixels, rebuild counters or layout values. UI coordinates have
 * (0, 0) at the centre of the screen, and PixelAt reads the last drawn frame, so a change must be
 * followed by a Step before a pixel check means anything. Disposing the scene resets the shared
 * label fonts and ends the test host, so each test starts with its own scene.
 */
using System.Numerics;
using Stage.Tests.Text;
using Stage.Widgets;

namespace Stage.Tests.Widgets;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here, because the
/// screen size and Label.DefaultFonts are static and a parallel test would see them change.
/// </summary>
[Collection(SharedFonts.Name)]
public class WidgetDrawTests
{
    /// <summary>
    /// Pixels are compared exactly, so pure channel values are used. Black is the colour the tests
    /// expect where no widget shows.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), Black = new(0, 0, 0, 255);

    /// <summary>A 12 × 12 picture with 4-pixel red corners, green edges and a blue middle, sliced at 4.</summary>
    static Sprite SlicedPicture()
    {
        var t = new Texture2D(12, 12, default, "sliced");
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                // Columns and rows 0 to 3 and 8 to 11 are edge, 4 to 7 middle. Texel (2, 2) is
                // edge both ways and gets red, (5, 2) only in y and gets green, (5, 5) in neither
                // and gets blue.
                bool edgeX = x < 4 || x >= 8, edgeY = y < 4 || y >= 8;
                t.SetPixel(x, y, edgeX && edgeY ? Red : edgeX || edgeY ? Green : Blue);
            }
        }
        t.Apply();
        // The border of 4 matches the colour boundaries, so each of the nine slices is a single
        // colour and a pixel check tells which slice was drawn there.
        return new Sprite(t, new Rect(0, 0, 12, 12), new Vector2(0.5f, 0.5f), 1f, "sliced", SpriteBorder.All(4));
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_edges_and_middle()
    {
        using var ui = new UiScene();
        SpriteWidget s = ui.Add<SpriteWidget>("panel", null, 0, 0, 120, 60);
        s.Sprite = SlicedPicture();
        s.Type = SpriteType.Sliced;
        ui.Step();
        // Widget spans x -60..60, y -30..30: corners are 4 units, edges between.
        Assert.Equal(Red, ui.PixelAt(-58, -28));
        // 8 units in from the left and 2 up from the bottom: past the 4-unit corner, but still in
        // the bottom edge.
        Assert.Equal(Green, ui.PixelAt(-52, -28));
        Assert.Equal(Green, ui.PixelAt(-58, 0));
        Assert.Equal(Blue, ui.PixelAt(0, 0));
        Assert.Equal(Red, ui.PixelAt(58, 28));

        // Stretched plainly the corner would cover ten times as much.
        s.Type = SpriteType.Simple;
        ui.Step();
        // Now 12 texels stretch over 120 by 60 units, so the red corner covers 40 by 20. The point
        // 8 and 2 units in, green while sliced, falls inside it.
        Assert.Equal(Red, ui.PixelAt(-52, -28));
    }

    /// <summary>
    /// The box spans -50 to 50. At half fill the horizontal cases expect the left half, or the
    /// right one when inverted, and the vertical cases the lower half. For the radial cases 0.3 of
    /// a turn is 108 degrees: (10, 30) and (-10, 30) lie about 18 degrees either side of straight
    /// up, while (-20, -20) points to the lower left.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, -30f, 0f, true)]
    [InlineData(FillDirection.Horizontal, false, 30f, 0f, false)]
    [InlineData(FillDirection.Horizontal, true, 30f, 0f, true)]
    [InlineData(FillDirection.Vertical, false, 0f, -30f, true)]
    [InlineData(FillDirection.Vertical, false, 0f, 30f, false)]
    [InlineData(FillDirection.Radial360, false, 10f, 30f, true)]
    [InlineData(FillDirection.Radial360, false, -20f, -20f, false)]
    [InlineData(FillDirection.Radial360, true, -10f, 30f, true)]
    public void A_filled_sprite_shows_its_share(FillDirection direction, bool invert, float x, float y, bool drawn)
    {
        using var ui = new UiScene();
        SpriteWidget s = ui.AddBox("bar", null, 0, 0, 100, 100, Color.White);
        s.Type = SpriteType.Filled;
        s.FillDirection = direction;
        s.Invert = invert;
        s.FillAmount = direction == FillDirection.Radial360 ? 0.3f : 0.5f;
        ui.Step();
        // The box is white, so any colour but black means the fill reached this point.
        Assert.Equal(drawn, ui.PixelAt(x, y) != Black);
    }

    [Fact]
    public void A_clipping_panel_cuts_a_row_at_its_edge_and_reports_what_is_visible()
    {
        using var ui = new UiScene();
        // The clip window is x and y from -50 to 50. The three boxes lie wholly inside it, across
        // its top edge (y 30 to 70) and wholly above it (y 100 to 140).
        Panel list = ui.AddPanel("list", null, 1, new Rect(-50, -50, 100, 100));
        SpriteWidget inside = ui.AddBox("inside", list.Transform, 0, 0, 40, 20, Color.White);
        SpriteWidget straddling = ui.AddBox("straddling", list.Transform, 0, 50, 80, 40, new Color(1, 0, 0));
        SpriteWidget outside = ui.AddBox("outside", list.Transform, 0, 120, 80, 40, new Color(0, 1, 0));
        ui.Step();

        Assert.True(list.IsVisible(inside));
        Assert.True(list.IsVisible(straddling));
        Assert.False(list.IsVisible(outside));
        // Both points are in the straddling box, 5 units either side of the clip edge at y 50. One
        // widget is therefore cut in two, not kept or dropped whole.
        Assert.Equal(Red, ui.PixelAt(0, 45));
        Assert.Equal(Black, ui.PixelAt(0, 55));
        Assert.Equal(Black, ui.PixelAt(0, 120));
        Assert.Equal(2, list.DrawnWidgets);

        // Moving the clip offset moves what shows.
        list.ClipOffset = new Vector2(0, 100);
        ui.Step();
        // The offset shifts the window to y 50 to 150 while the widgets stay put. The inside box
        // (y -10 to 10) drops out and the outside one comes in.
        Assert.False(list.IsVisible(inside));
        Assert.True(list.IsVisible(outside));
        Assert.Equal(Green, ui.PixelAt(0, 120));
        Assert.Equal(Black, ui.PixelAt(0, 0));
    }

    [Fact]
    public void Nested_clipping_panels_intersect_and_soft_edges_fade()
    {
        using var ui = new UiScene();
        Panel outer = ui.AddPanel("outer", null, 1, new Rect(-50, -50, 100, 100));
        // The outer clip allows x -50 to 50 and the inner one x 0 to 200, which leaves 0 to 50.
        // The box is wider than both, so the black at 55 is due to the outer panel alone and the
        // black at -5 to the inner one.
        Panel inner = ui.AddPanel("inner", outer.Transform, 2, new Rect(0, -100, 200, 200));
        ui.AddBox("wide", inner.Transform, 0, 0, 300, 20, Color.White);
        ui.Step();
        Assert.NotEqual(Black, ui.PixelAt(45, 0));
        Assert.Equal(Black, ui.PixelAt(55, 0));
        Assert.Equal(Black, ui.PixelAt(-5, 0));

        Panel soft = ui.AddPanel("soft", null, 3, new Rect(-150, -100, 60, 60));
        // AddPanel has already set a hard clip along with the region. Only the mode changes here,
        // and the region of x -150 to -90, y -100 to -40 stays.
        soft.Clipping = PanelClipping.SoftClip;
        soft.ClipSoftness = new Vector2(30, 30);
        ui.AddBox("fading", soft.Transform, -120, -70, 60, 60, Color.White);
        ui.Step();
        // The middle is 30 units from every edge, just past the fade, so it is close to full
        // white. The second point is only 4 units into the 30-unit fade at the left.
        Color32 middle = ui.PixelAt(-120, -70), near = ui.PixelAt(-146, -70);
        Assert.True(middle.R > 200);
        Assert.True(near.R < middle.R / 2);
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(6f, 6f)]
    [InlineData(30f, 30f)]
    public void A_box_across_a_soft_edge_keeps_every_part_inside_the_clip(float softX, float softY)
    {
        // Cutting a triangle along the fade lines makes more corners than the widget had: the first pieces
        // must survive the growth of the widget's vertex store.
        using var ui = new UiScene();
        // The clip ends at y 80 and the card reaches from y 10 to 90, so its top crosses the fade.
        // With a softness of 30 the fade starts at y 50 and at x 70 either way.
        Panel list = ui.AddPanel("list", null, 2, new Rect(-100, -80, 200, 160));
        list.Clipping = PanelClipping.SoftClip;
        list.ClipSoftness = new Vector2(softX, softY);
        ui.AddBox("card", list.Transform, 0, 50, 160, 80, Color.White);
        ui.Step();
        // The points stop at y 45 and x 60 so that they lie outside the fade in all three cases. A
        // dark pixel here means a lost triangle, not a soft edge.
        foreach ((float x, float y) in new[] { (-60f, 15f), (60f, 15f), (-60f, 45f), (60f, 45f), (0f, 30f) })
            Assert.True(ui.PixelAt(x, y).R > 200, $"the card is drawn at ({x}, {y})");
        // Inside the card but 5 units above the clip, so nothing may be drawn.
        Assert.Equal(Black, ui.PixelAt(0, 85));
    }

    [Fact]
    public void Colour_and_alpha_multiply_down_the_tree()
    {
        using var ui = new UiScene();
        SpriteWidget parent = ui.AddBox("parent", null, 0, 0, 100, 100, new Color(1, 1, 1, 0.5f));
        SpriteWidget child = ui.AddBox("child", parent.Transform, 0, 0, 10, 10, new Color(1, 0, 0, 1));
        ui.Root.Panel.Alpha = 0.5f;
        ui.Step();
        // Root panel 0.5 times parent 0.5 times child 1 gives 0.25. The parent's white leaves the
        // child's red as it is. With the parent back at 1 only the panel's 0.5 remains.
        Assert.Equal(new Color(1, 0, 0, 0.25f), child.FinalColor);
        parent.Alpha = 1f;
        ui.Step();
        Assert.Equal(0.5f, child.FinalColor.A);
    }

    [Fact]
    public void An_unchanged_frame_rebuilds_nothing_and_a_change_rebuilds_only_what_changed_in_its_panel()
    {
        using var ui = new UiScene();
        Panel other = ui.AddPanel("other", null, 2);
        SpriteWidget a = ui.AddBox("a", null, 0, 0, 10, 10, Color.White);
        ui.AddBox("b", other.Transform, 20, 0, 10, 10, Color.White);
        // The first frames build everything, so the baselines are taken after them. The counters
        // only grow, and each later check is a difference from these values.
        ui.Step(2);
        int root = ui.Root.Panel.Rebuilds, second = other.Rebuilds;
        int built = ui.Root.Panel.WidgetsBuilt, builtOther = other.WidgetsBuilt;
        // Fonts are shared by every panel: text elsewhere taking another fallback leaves these alone.
        new FontSet(TextFonts.Regular).AddFallback(new FontSet(TextFonts.Bold), "ja");
        ui.Step(3);
        Assert.Equal(root, ui.Root.Panel.Rebuilds);
        Assert.Equal(second, other.Rebuilds);
        Assert.Equal(built, ui.Root.Panel.WidgetsBuilt);
        // Box a spans -5 to 5, so x 8 is still empty. At a width of 20 it spans -10 to 10 and the
        // same point turns white below.
        Assert.Equal(Black, ui.PixelAt(8, 0));

        // The same shape, larger: written over its old triangles, the panel not assembled again.
        a.Width = 20;
        ui.Step();
        Assert.Equal(built + 1, ui.Root.Panel.WidgetsBuilt);
        Assert.Equal(root, ui.Root.Panel.Rebuilds);
        Assert.Equal(builtOther, other.WidgetsBuilt);
        Assert.Equal(second, other.Rebuilds);
        Assert.Equal(new Color32(255, 255, 255, 255), ui.PixelAt(8, 0));
        a.Transform.LocalPosition = new Vector3(-15, 0, 0);
        ui.Step();
        // A move also costs one widget build and no panel rebuild. The box now spans -25 to -5,
        // which clears x 8 and covers -22.
        Assert.Equal(built + 2, ui.Root.Panel.WidgetsBuilt);
        Assert.Equal(Black, ui.PixelAt(8, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), ui.PixelAt(-22, 0));
    }

    /// <summary>
    /// Both sizes expect the same counts, which is the point: the work for one changed label must
    /// not grow with the number of cells.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(400)]
    public void One_changed_label_rebuilds_one_widget_whatever_the_panel_holds(int cells)
    {
        using var ui = new UiScene();
        Label.DefaultFonts = new FontSet(TextFonts.Regular, TextFonts.Bold);
        var labels = new List<Label>();
        for (int i = 0; i < cells; i++)
        {
            // Twenty cells to a row, 19 units apart, with rows 14 apart going down: cell 21 sits
            // at (-171, 126). Cells are 18 by 13, so they never overlap, and 400 of them still fit
            // the 400 by 300 screen.
            SpriteWidget back = ui.AddBox("cell " + i, null, -190 + (i % 20 * 19), 140 - (i / 20 * 14), 18, 13, new Color(0.2f, 0.2f, 0.6f));
            Label l = ui.Add<Label>("text", back.Transform, 0, 0, 18, 13);
            l.FontSize = 10;
            l.AutoWidth = true;
            l.Text = "ab";
            labels.Add(l);
        }
        ui.Step(2);
        Panel panel = ui.Root.Panel;
        int built = panel.WidgetsBuilt, rebuilds = panel.Rebuilds;

        // The same number of letters: the label alone is laid out and written over its old triangles.
        labels[cells / 2].Text = "xy";
        ui.Step();
        // The cell's background is a separate widget, the label's parent, so a count of one shows
        // that it was not rebuilt along with its label.
        Assert.Equal(built + 1, panel.WidgetsBuilt);
        Assert.Equal(rebuilds, panel.Rebuilds);

        // More letters than before: the panel is assembled again, still with only that label rebuilt.
        labels[cells / 2].Text = "xyz";
        ui.Step();
        Assert.Equal(built + 2, panel.WidgetsBuilt);
        Assert.Equal(rebuilds + 1, panel.Rebuilds);
    }

    [Fact]
    public void A_widget_follows_a_move_of_a_plain_object_above_it_and_a_colour_given_to_the_widget_above()
    {
        using var ui = new UiScene();
        SpriteWidget parent = ui.AddBox("parent", null, -100, 0, 20, 20, Color.White);
        // The holder carries no widget, so its move can reach the child only through the
        // transforms: -100 + 150 puts the child at x 50.
        var holder = new SceneObject("holder", parent.Transform);
        SpriteWidget child = ui.AddBox("child", holder.Transform, 0, 0, 10, 10, Color.White);
        ui.Step();
        Assert.Equal(new Color32(255, 255, 255, 255), ui.PixelAt(-100, 0));

        holder.Transform.LocalPosition = new Vector3(150, 0, 0);
        ui.Step();
        Assert.Equal(new Color32(255, 255, 255, 255), ui.PixelAt(50, 0));

        parent.Color = new Color(1, 0, 0);
        ui.Step();
        // The child's own colour is still white. The red comes from multiplying by the parent's
        // colour, through the plain holder between them.
        Assert.Equal(Red, ui.PixelAt(50, 0));
        Assert.Equal(Red, ui.PixelAt(-95, 0));
        Assert.Equal(new Color(1, 0, 0), child.FinalColor);
    }

    [Fact]
    public void A_widget_changed_and_then_moved_to_another_panel_is_drawn_there_alone()
    {
        using var ui = new UiScene();
        Panel other = ui.AddPanel("other", null, 2);
        other.Transform.LocalPosition = new Vector3(100, 0, 0);
        SpriteWidget a = ui.AddBox("a", null, 0, 0, 10, 10, Color.White);
        SpriteWidget gone = ui.AddBox("gone", null, 40, 0, 10, 10, Color.White);
        ui.Step();

        // Both boxes are changed while still in the root panel, then one leaves it and the other
        // is destroyed before any frame runs. The old panel must not draw either of them
        // afterwards.
        a.Color = new Color(0, 1, 0);
        // The local position (0, 0) is kept, so the box lands at the other panel's x 100. Keeping
        // the world position would leave it at x 0, where black is expected.
        a.Transform.SetParent(other.Transform, worldPositionStays: false);
        gone.Color = new Color(0, 0, 1);
        StageObject.Destroy(gone.SceneObject);
        ui.Step(2);
        Assert.Equal(Green, ui.PixelAt(100, 0));
        Assert.Equal(Black, ui.PixelAt(0, 0));
        Assert.Equal(Black, ui.PixelAt(40, 0));
        Assert.Same(other, a.Panel);
    }

    [Fact]
    public void Anchors_follow_the_screen_when_the_window_changes_size()
    {
        using var ui = new UiScene(400, 300);
        ui.Root.Scaling = UIScaling.Flexible;
        ui.Root.MinimumHeight = 100;
        SpriteWidget bar = ui.AddBox("top bar", null, 0, 0, 10, 10, Color.White);
        bar.Pivot = Pivot.Top;
        bar.SetAnchor(ui.Root.Transform, left: 10, bottom: 0, right: -10, top: 0);
        // The bottom follows the top edge: a bar 40 high, whatever the screen.
        bar.BottomAnchor.Set(ui.Root.Transform, 1f, -40f);
        ui.Step();
        // 400 less 10 at each side is 380. With the pivot at the top, the position is the screen's
        // top edge, 150 units above the centre.
        Assert.Equal(380, bar.Width);
        Assert.Equal(40, bar.Height);
        Assert.Equal(new Vector3(0, 150, 0), bar.Transform.LocalPosition);

        // Subscribed after the first frame, so only the change to 600 by 400 is counted.
        int resized = 0;
        ui.Root.Resized.Add(() => resized++);
        Screen.SetSize(600, 400);
        ui.Step();
        Assert.Equal(580, bar.Width);
        Assert.Equal(new Vector3(0, 200, 0), bar.Transform.LocalPosition);
        Assert.Equal(1, resized);
        Assert.Equal(200f, ui.Root.Camera.OrthographicSize);
    }

    [Fact]
    public void Constrained_scaling_keeps_the_manual_height_whatever_the_window()
    {
        using var ui = new UiScene(400, 300);
        ui.Root.ManualHeight = 600;
        ui.Step();
        Assert.Equal(600f, ui.Root.ActiveHeight);
        // 600 units over 300 pixels make two units a pixel, so the 400-pixel width becomes 800
        // units.
        Assert.Equal(new Vector2(800, 600), ui.Root.Size);
        Screen.SetSize(800, 900);
        ui.Step();
        // The orthographic size is half the visible height: still 300 for 600 units, although the
        // window is now 900 pixels high.
        Assert.Equal(300f, ui.Root.Camera.OrthographicSize);
        ui.Root.FitWidth = true;
        ui.Root.ManualWidth = 1200;
        ui.Step();
        // At 800 by 900 a height of 600 would show only about 533 units across. Fitting a width of
        // 1200 needs 1200 * 900 / 800 = 1350.
        Assert.Equal(1350f, ui.Root.ActiveHeight);
    }

    [Fact]
    public void Stage_tweens_fade_a_widget_by_factor_with_delay_and_events()
    {
        using var ui = new UiScene();
        SpriteWidget s = ui.AddBox("fading", null, 0, 0, 10, 10, Color.White);
        TweenAlpha fade = s.SceneObject.AddComponent<TweenAlpha>();
        fade.FromAlpha = 1f;
        fade.ToAlpha = 0f;
        fade.Duration = 1f;
        fade.Delay = 0.5f;
        int finished = 0, updates = 0;
        fade.Finished += _ => finished++;
        fade.Updated += (_, _) => updates++;
        fade.PlayForward();
        Assert.True(fade.IsRunning);
        ui.Step(15); // 0.5 s at 30 frames a second: still in the delay
        Assert.Equal(1f, s.Alpha, 3);
        ui.Step(15);
        // Half of the one-second fade has passed. A frame moves alpha by about 0.033, so the range
        // allows for being one frame off.
        Assert.InRange(s.Alpha, 0.45f, 0.55f);
        // The fade ends 45 frames after the start and 60 have now run, so the spare frames also
        // show that Finished is not raised again.
        ui.Step(30);
        Assert.Equal(0f, s.Alpha);
        Assert.Equal(1, finished);
        Assert.False(fade.IsRunning);
        // The fade itself lasts only 30 frames, so a count of 45 shows that Updated is not limited
        // to the frames in which alpha moves.
        Assert.True(updates >= 45);

        fade.PlayBackward();
        ui.Step(60);
        Assert.Equal(1f, s.Alpha);
        // The same handler counts both directions, hence two.
        Assert.Equal(2, finished);
    }
}
