/*
 * Tests the helpers that place, size or animate widgets, and how panels take charge of widgets and
 * draw them. Each test builds its objects in its own UiScene, steps frames so that layout, drawing
 * and input run, then reads transforms, sizes or pixels. Coordinates have y going up and boxes are
 * placed by their centre. Input is simulated through the scene, so a press or release takes effect
 * in the frames stepped after it.
 */
using System.Numerics;
using Stage.Widgets;

namespace Stage.Tests.Widgets;

public class LayoutWidgetTests
{
    /// <summary>
    /// Cells are 100 apart. Four children at three per line put the last at the start of a second
    /// line, (0, -100). Centred, three span -100 to 100. With 0 per line the line does not wrap,
    /// and TopRight puts the last of two at 0.
    /// </summary>
    [Theory]
    [InlineData(Pivot.TopLeft, 3, 4, 0f, 0f, 0f, -100f)]
    [InlineData(Pivot.Center, 3, 3, -100f, 0f, 100f, 0f)]
    [InlineData(Pivot.TopRight, 0, 2, -100f, 0f, 0f, 0f)]
    public void A_grid_places_its_children_in_cells_by_its_pivot(Pivot pivot, int perLine, int children, float firstX, float firstY, float lastX, float lastY)
    {
        using var ui = new UiScene();
        var o = new SceneObject("grid", ui.Root.Transform);
        Grid grid = o.AddComponent<Grid>();
        grid.CellWidth = 100;
        grid.CellHeight = 100;
        grid.MaxPerLine = perLine;
        grid.Pivot = pivot;
        for (int i = 0; i < children; i++)
            ui.AddBox("cell " + i, o.Transform, 999, 999, 50, 50, Color.White);
        ui.Step();
        Assert.Equal(new Vector3(firstX, firstY, 0), o.Transform.GetChild(0).LocalPosition);
        Assert.Equal(new Vector3(lastX, lastY, 0), o.Transform.GetChild(children - 1).LocalPosition);

        // Hidden children keep no cell; the grid lays out again when asked.
        o.Transform.GetChild(0).SceneObject.SetActive(false);
        // Hiding a child does not move the others by itself; the new layout is asked for here.
        grid.Reposition();
        ui.Step();
        // The second child now comes first. TopLeft gives it the first cell again; centred, two
        // cells start at -50, which is -100 + 50; at TopRight the one remaining cell is at 0,
        // which is -100 + 100.
        if (pivot == Pivot.TopLeft)
            Assert.Equal(new Vector3(firstX, firstY, 0), o.Transform.GetChild(1).LocalPosition);
        else
            Assert.Equal(firstX + (pivot == Pivot.Center ? 50f : 100f), o.Transform.GetChild(1).LocalPosition.X);
    }

    [Fact]
    public void Showing_a_popup_through_the_toolkit_lays_it_out_before_its_first_frame()
    {
        using var ui = new UiScene();
        var popup = new SceneObject("popup", ui.Root.Transform);
        SpriteWidget back = ui.AddBox("back", popup.Transform, 0, 0, 10, 10, Color.White);
        // Offsets of 20 inward on all four sides make the width the root's less 40, as checked
        // below.
        back.SetAnchor(ui.Root.Transform, 20, 20, -20, -20);
        var rows = new SceneObject("rows", popup.Transform);
        Grid grid = rows.AddComponent<Grid>();
        grid.CellWidth = 50;
        ui.AddBox("a", rows.Transform, 99, 99, 10, 10, Color.White);
        ui.AddBox("b", rows.Transform, 99, 99, 10, 10, Color.White);
        UITools.SetActive(popup, false);
        ui.Step();
        // No Step follows before the checks, so the anchors and the grid must have been applied
        // within this call.
        UITools.SetActive(popup, true);
        Assert.Equal(ui.Width - 40, back.Width);
        Assert.Equal(new Vector3(50, 0, 0), rows.Transform.GetChild(1).LocalPosition);
    }

    [Fact]
    public void Envelop_content_covers_the_widgets_under_its_target_with_padding()
    {
        using var ui = new UiScene();
        var row = new SceneObject("row", ui.Root.Transform);
        ui.AddBox("a", row.Transform, -50, 0, 100, 40, Color.White);
        ui.AddBox("b", row.Transform, 100, 10, 50, 20, Color.White);
        SpriteWidget back = ui.AddBox("back", null, 0, 0, 1, 1, Color.Black);
        EnvelopContent env = back.SceneObject.AddComponent<EnvelopContent>();
        env.Target = row.Transform;
        env.PadLeft = env.PadRight = 10;
        env.PadBottom = env.PadTop = 5;
        ui.Step();
        // Box a spans x -100 to 0 and b spans 75 to 125, together 225 wide, plus 10 on both sides
        // is 245. Their heights join to -20 to 20, so 40 plus 5 twice is 50.
        Assert.Equal(245, back.Width);
        Assert.Equal(50, back.Height);
        // The middle of -100 to 125; equal padding on opposite sides does not shift it.
        Assert.Equal(new Vector3(12.5f, 0f, 0f), back.Transform.LocalPosition);
        Bounds b = WidgetBounds.Calculate(ui.Root.Transform, row.Transform);
        Assert.Equal(new Vector3(-100, -20, 0), b.Min);
        Assert.Equal(new Vector3(125, 20, 0), b.Max);
    }

    [Fact]
    public void A_spring_arrives_and_reports_it_and_a_long_press_fires_once_per_held_press()
    {
        using var ui = new UiScene();
        SpriteWidget s = ui.AddBox("s", null, 0, 0, 40, 40, Color.White);
        int arrived = 0;
        SpringPosition spring = SpringPosition.Begin(s.SceneObject, new Vector3(100, 0, 0), 12f);
        spring.Finished.Add(() => arrived++);
        // The 200 limits the number of frames, so a spring that never arrives fails the checks
        // below instead of hanging the test.
        ui.Test.Backend.StepUntil(() => arrived > 0, 200);
        Assert.Equal(new Vector3(100, 0, 0), s.Transform.LocalPosition);
        Assert.False(spring.Enabled);

        s.MouseFilter = MouseFilter.Stop;
        LongPress lp = s.SceneObject.AddComponent<LongPress>();
        lp.PressTimeRequired = 0.5f;
        int fired = 0;
        lp.LongPressed.Add(() => fired++);
        // The spring has left the sprite at (100, 0), so that is where it must be pressed.
        Vector2 p = ui.ScreenOf(100, 0);
        ui.Input.MoveMouse(p.X, p.Y).PressMouse();
        // Holds long enough to pass the required 0.5 s; the count stays at one while the button is
        // still down.
        ui.Step(30);
        Assert.Equal(1, fired);
        ui.Input.ReleaseMouse();
        ui.Step();
        // A short press, released after 5 frames. The 30 frames after it show that time no longer
        // counts once the button is up.
        ui.Input.PressMouse();
        ui.Step(5);
        ui.Input.ReleaseMouse();
        ui.Step(30);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_row_built_on_its_own_and_then_parented_into_a_list_is_drawn_by_the_list()
    {
        using var ui = new UiScene();
        Panel list = ui.AddPanel("list", null, 1, new Rect(-50, -50, 100, 100));
        var row = new SceneObject("row");
        SpriteWidget face = row.AddComponent<SpriteWidget>();
        face.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        face.SetSize(40, 20);
        face.Color = new Color(1, 0, 0);
        // A frame passes with no panel above the widget, so the later parenting must make it look
        // for one again.
        ui.Step();
        Assert.Null(face.Panel);
        // Keeping the local position puts the row at the list's origin, where the pixel is read.
        row.Transform.SetParent(list.Transform, worldPositionStays: false);
        ui.Step();
        Assert.Same(list, face.Panel);
        Assert.Equal(new Color32(255, 0, 0, 255), ui.PixelAt(0, 0));
        // Moves the row to y = 80, outside the list's clip region of -50 to 50, so a red pixel
        // there can only come from the root panel.
        row.Transform.SetParent(ui.Root.Transform, worldPositionStays: false);
        row.Transform.LocalPosition = new Vector3(0, 80, 0);
        ui.Step();
        Assert.Same(ui.Root.Panel, face.Panel);
        Assert.Equal(new Color32(255, 0, 0, 255), ui.PixelAt(0, 80));
        Assert.Equal(0, list.DrawnWidgets);
    }

    [Fact]
    public void A_world_space_panel_draws_in_the_world_camera_and_takes_taps_there()
    {
        using var ui = new UiScene();
        var camObject = new SceneObject("world camera");
        Camera cam = camObject.AddComponent<Camera>();
        // World x = -100 is later read back at UI x = -100, so this size must keep both coordinate
        // systems at the same scale.
        cam.OrthographicSize = 150;
        var overlay = new SceneObject("overlay");
        overlay.Transform.Position = new Vector3(-100, 0, 0);
        Panel p = overlay.AddComponent<Panel>();
        // A panel outside the UI root takes layer 0, which the world camera draws.
        Assert.Equal(0, p.CameraLayer);
        var box = new SceneObject("plate", overlay.Transform).AddComponent<SpriteWidget>();
        box.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        box.SetSize(40, 40);
        box.Color = new Color(0, 1, 0);
        var clicks = 0;
        box.SceneObject.AddComponent<Button>().Clicked.Add(() => clicks++);
        // A world sprite at the same place draws under the overlay, and the screen's UI over both.
        var ground = new SceneObject("ground").AddComponent<SpriteRenderer>();
        ground.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        ground.Transform.LocalScale = new Vector3(100, 100, 1);
        ground.Transform.Position = new Vector3(-100, 0, 0);
        // Even a high sorting order must not lift a sprite above the panel.
        ground.SortingOrder = 1000;
        // Covers y -30 to -10, overlapping only the lower part of the plate, which covers -20 to
        // 20.
        ui.AddBox("screen ui", null, -100, -20, 20, 20, new Color(0, 0, 1)).Depth = 1;
        ui.Step();
        // Three points, three layers: at y = 0 the plate covers the ground, at -15 the screen box
        // covers the plate, and at 40 only the ground is left.
        Assert.Equal(new Color32(0, 255, 0, 255), ui.PixelAt(-100, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), ui.PixelAt(-100, -15));
        Assert.Equal(new Color32(255, 255, 255, 255), ui.PixelAt(-100, 40));
        // Taps above the screen box's top edge of -10, so the plate's button is what lies under
        // the pointer.
        ui.Tap(-100, 0);
        Assert.Equal(1, clicks);
    }
}
