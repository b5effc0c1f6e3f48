/*
 * Tests ScrollView by setting positions directly and through simulated drags, flicks, taps and
 * wheel turns. Scrolling moves the panel's transform and shifts its clip offset the opposite way,
 * so the visible window stays put while the content slides. Most tests use the vertical list built
 * by List, whose panel y runs from 0 at the top to 200 at the end (300 of content less 100 of
 * view). A WorldTapProbe counts presses that get past the UI.
 */
using System.Numerics;
using Stage.Widgets;

namespace Stage.Tests.Widgets;

public class ScrollViewTests
{
    /// <summary>A vertical list 100 high showing rows of 30 (ten rows: 300 of content) from its top.</summary>
    static (ScrollView View, Panel Panel, List<SpriteWidget> Rows) List(UiScene ui, List<string>? clicks = null)
    {
        Panel panel = ui.AddPanel("list", null, 1, new Rect(-50, -50, 100, 100));
        ScrollView view = panel.SceneObject.AddComponent<ScrollView>();
        var rows = new List<SpriteWidget>();
        for (int i = 0; i < 10; i++)
        {
            // Row 0 is centred at 35 and so spans 20 to 50, flush with the view's top edge; the
            // rows below follow without gaps.
            SpriteWidget row = ui.AddBox("row " + i, panel.Transform, 0, 35 - (i * 30), 100, 30, Color.White);
            row.SceneObject.AddComponent<DragScrollView>();
            // Only row 1 gets a button, and only when the caller wants clicks. Its centre is at y
            // = 5, where the tap and drag start.
            if (clicks is not null && i == 1)
            {
                Button b = row.SceneObject.AddComponent<Button>();
                string name = row.Name;
                b.Clicked.Add(() => clicks.Add(name));
            }
            rows.Add(row);
        }
        return (view, panel, rows);
    }

    [Fact]
    public void Content_starts_at_its_top_and_the_position_reads_and_sets_as_zero_to_one()
    {
        using var ui = new UiScene();
        var (view, panel, _) = List(ui);
        ui.Step();
        view.ResetPosition();
        Assert.Equal(Vector2.Zero, view.ScrollAmount);
        Assert.Equal(Vector2.Zero, view.ConstrainOffset());

        view.SetScrollAmount(0f, 1f);
        Assert.Equal(1f, view.ScrollAmount.Y, 3);
        // The last row's bottom (-270 + 35 - 15 = -250 in content) sits on the view's bottom edge.
        Assert.Equal(200f, panel.Transform.LocalPosition.Y, 2);
        // The exact opposite of the panel's y, which keeps the clip region fixed on screen.
        Assert.Equal(-200f, panel.ClipOffset.Y, 2);

        view.SetScrollAmount(0f, 0.5f);
        Assert.Equal(100f, panel.Transform.LocalPosition.Y, 2);
        var bar = ui.AddBox("bar", null, 80, 0, 10, 100, Color.White).SceneObject.AddComponent<ScrollBar>();
        // Assigning the bar copies the view's position and proportion into it at once, without a
        // frame in between.
        view.VerticalScrollBar = bar;
        Assert.Equal(0.5f, bar.Value, 3);
        // 100 of view over 300 of content.
        Assert.Equal(1f / 3f, bar.BarSize, 3);
        // The link works both ways: setting the bar scrolls the view back to the top.
        bar.Value = 0f;
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_drag_past_the_top_springs_back_inside_the_panel()
    {
        using var ui = new UiScene();
        var (view, panel, _) = List(ui);
        ui.Step();
        ui.Drag(new Vector2(0, 0), new Vector2(0, -60));
        // The content may be pulled past its edge during a drag; the spring brings it back
        // afterwards.
        Assert.True(panel.Transform.LocalPosition.Y < -1f);
        ui.Test.Backend.StepUntil(() => !view.IsMoving, 200);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 1);
        Assert.Equal(Vector2.Zero, view.ConstrainOffset());
    }

    [Fact]
    public void A_flick_keeps_moving_then_stops_and_never_leaves_the_content_past_its_end()
    {
        using var ui = new UiScene();
        var (view, panel, _) = List(ui);
        ui.Step();
        // Two steps for 40 units make the drag fast enough to leave momentum on release.
        ui.Drag(new Vector2(0, -20), new Vector2(0, 20), steps: 2);
        float released = panel.Transform.LocalPosition.Y;
        Assert.True(view.IsMoving);
        ui.Step(5);
        Assert.True(panel.Transform.LocalPosition.Y > released);
        // StepUntil returns whether the condition was met within the 300 frames, so this fails if
        // the view does not come to rest.
        Assert.True(ui.Test.Backend.StepUntil(() => !view.IsMoving, 300));
        float rest = panel.Transform.LocalPosition.Y;
        ui.Step(10);
        Assert.Equal(rest, panel.Transform.LocalPosition.Y);
        // The range is the 200 of travel, with 0.01 allowed for float error.
        Assert.InRange(rest, 0f, 200.01f);
    }

    [Fact]
    public void Dragging_from_a_button_in_the_list_scrolls_and_does_not_click_but_a_tap_does()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var (view, panel, rows) = List(ui, clicks);
        var world = new SceneObject("island").AddComponent<WorldTapProbe>();
        ui.Step();
        ui.Tap(0, 5);
        Assert.Equal(["row 1"], clicks);

        ui.Drag(new Vector2(0, 5), new Vector2(0, 45));
        // Still the one click from the tap: moving 40 turned this press into a scroll.
        Assert.Single(clicks);
        Assert.True(panel.Transform.LocalPosition.Y > 20f);
        // Covers both the tap and the drag: neither gets through to the world behind the list.
        Assert.Equal(0, world.Presses);
        Assert.NotEqual(ButtonState.Pressed, rows[1].SceneObject.GetComponent<Button>()!.State);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_mouse_within_bounds()
    {
        using var ui = new UiScene();
        var (view, panel, _) = List(ui);
        Vector2 p = ui.ScreenOf(0, 0);
        ui.Input.MoveMouse(p.X, p.Y);
        ui.Step();
        ui.Input.Scroll(-2f);
        ui.Step();
        Assert.Equal(80f, panel.Transform.LocalPosition.Y, 2);
        // Two units moved the list by 80, so twenty more would go far beyond the end; the view
        // stops at 200.
        ui.Input.Scroll(-20f);
        ui.Step();
        Assert.Equal(200f, panel.Transform.LocalPosition.Y, 2);
        // The hover follows the content under the mouse.
        ui.Step();
        // With the list moved up by 200, the mouse at y = 0 is over content y = -200. Row 8 is
        // centred at 35 - 240 = -205 and spans -220 to -190.
        Assert.Equal("row 8", UIInput.HoveredWidget?.Name);
    }

    [Fact]
    public void A_horizontal_list_scrolls_sideways_only_and_its_hidden_rows_are_not_hit()
    {
        using var ui = new UiScene();
        var world = new SceneObject("island").AddComponent<WorldTapProbe>();
        Panel panel = ui.AddPanel("strip", null, 1, new Rect(-50, -20, 100, 40));
        ScrollView view = panel.SceneObject.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Horizontal;
        var clicks = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            SpriteWidget cell = ui.AddBox("cell " + i, panel.Transform, -20 + (i * 60), 0, 60, 40, Color.White);
            string name = cell.Name;
            cell.SceneObject.AddComponent<Button>().Clicked.Add(() => clicks.Add(name));
        }
        ui.Step();
        view.ResetPosition();
        Assert.Equal(0f, panel.Transform.LocalPosition.X, 2);
        // Asks for the end on both axes, to show that the vertical part is ignored by a horizontal
        // view.
        view.SetScrollAmount(1f, 1f);
        // Content spans -50..250; its right end now meets the view's right edge, and y never moves.
        Assert.Equal(-200f, panel.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y);
        Assert.Equal(new Vector2(1f, 0f), view.ScrollAmount);
        ui.Step();

        // "cell 0" now lies left of the clip region: a tap where it is drawn unclipped reaches the world.
        ui.Tap(-80, 0);
        // After the shift of -200, x = -80 falls on cell 2 (-130 to -70), but the clip region
        // starts at -50, so no button takes the tap.
        Assert.Empty(clicks);
        Assert.Equal(1, world.Presses);
        // Cell 4 now spans -10 to 50, inside the clip region, so it receives this tap.
        ui.Tap(30, 0);
        Assert.Equal(["cell 4"], clicks);
    }
}
