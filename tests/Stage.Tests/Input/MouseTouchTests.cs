/*
 * Checks how Input turns scripted mouse and keyboard state into touches and into down, held and up
 * answers, with no host involved. Each call to Frame makes Input poll the source once, and a
 * touch's phase depends on the frame before, so the order of calls matters. Input is static, so it
 * is reset both before and after each test.
 */
using System.Numerics;

namespace Stage.Tests.Input;

public sealed class MouseTouchTests : IDisposable
{
    readonly ScriptedInputSource _source = new();

    public MouseTouchTests() => Stage.Input.Reset();

    public void Dispose() => Stage.Input.Reset();

    Touch[] Frame(bool focused = true)
    {
        Stage.Input.Update(_source, focused);
        // ToArray keeps this frame's touches apart from whatever the next Update produces.
        return Stage.Input.Touches.ToArray();
    }

    [Fact]
    public void A_left_drag_goes_through_began_stationary_moved_and_ended()
    {
        _source.MoveMouse(100, 200).PressMouse();
        Touch began = Assert.Single(Frame());
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), began);

        // Nothing was scripted since the last frame, so the held finger reports Stationary.
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame()).Phase);

        _source.MoveMouse(110, 190);
        Touch moved = Assert.Single(Frame());
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is the change since the previous frame: (110 - 100, 190 - 200) = (10, -10).
        Assert.Equal(new Vector2(10, -10), moved.DeltaPosition);

        _source.ReleaseMouse();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame()).Phase);
        // Ended is reported for a single frame, after which the touch is gone.
        Assert.Empty(Frame());
    }

    [Fact]
    public void Holding_the_right_button_adds_a_second_finger_mirrored_around_the_first_touch_point()
    {
        // A scripted pinch: press at (400, 300), spread 50 px to the right, hold, let go.
        _source.Then(s => s.MoveMouse(400, 300).PressMouse(MouseButton.Right))
            .Then(s => s.MoveMouse(450, 300))
            .Then(s => { })
            .Then(s => s.ReleaseMouse(MouseButton.Right));

        // The right button alone puts down both fingers. They begin at the same point because the
        // mouse is still on the pivot, (400, 300).
        Touch[] first = Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, first.Select(t => t.Phase));
        Assert.Equal(first[0].Position, first[1].Position);

        Touch[] spread = Frame();
        Assert.Equal(new Vector2(450, 300), spread[0].Position);
        // The second finger is the mouse mirrored through the pivot: 2 x 400 - 450 = 350, so a 50
        // px move opens a 100 px gap.
        Assert.Equal(new Vector2(350, 300), spread[1].Position);
        Assert.Equal(100f, Vector2.Distance(spread[0].Position, spread[1].Position));
        Assert.All(spread, t => Assert.Equal(TouchPhase.Moved, t.Phase));

        Assert.All(Frame(), t => Assert.Equal(TouchPhase.Stationary, t.Phase));

        Touch[] last = Frame();
        // The order is part of the check: the mirrored finger is listed as ended before the first
        // one.
        Assert.Equal(new[] { (1, TouchPhase.Ended), (0, TouchPhase.Ended) }, last.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Ctrl_during_a_left_drag_adds_the_mirror_finger_until_it_is_let_go()
    {
        _source.MoveMouse(0, 0).PressMouse();
        Frame();
        // The pivot is where the left button went down, (0, 0), not where Ctrl was pressed. With
        // the mouse at 20 the mirrored finger therefore begins at -20.
        _source.MoveMouse(20, 0).PressKey(KeyCode.LeftControl);
        Touch[] withCtrl = Frame();
        Assert.Equal((1, TouchPhase.Began, new Vector2(-20, 0)), (withCtrl[1].FingerId, withCtrl[1].Phase, withCtrl[1].Position));
        _source.ReleaseKey(KeyCode.LeftControl);
        Touch[] after = Frame();
        // The left button is still down and the mouse has not moved, so finger 0 stays while
        // finger 1 ends.
        Assert.Equal(new[] { (0, TouchPhase.Stationary), (1, TouchPhase.Ended) }, after.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Losing_focus_cancels_held_fingers()
    {
        _source.MoveMouse(5, 5).PressMouse();
        Frame();
        Assert.Equal(TouchPhase.Cancelled, Assert.Single(Frame(focused: false)).Phase);
        // The button was never released, so regaining focus begins a new touch without a new
        // press.
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame()).Phase);
    }

    [Fact]
    public void Keys_and_buttons_report_down_held_and_up_and_escape_is_the_back_button()
    {
        _source.PressKey(KeyCode.Escape).PressMouse().Scroll(2f);
        Frame();
        Assert.True(Stage.Input.GetKeyDown(KeyCode.Escape) && Stage.Input.BackButtonPressed);
        Assert.True(Stage.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(2f, Stage.Input.MouseScrollDelta.Y);
        // With no new input the key stays held, but the back button, which follows the press and
        // not the hold, and the scroll delta both fall back.
        Frame();
        Assert.True(Stage.Input.GetKey(KeyCode.Escape));
        Assert.False(Stage.Input.BackButtonPressed);
        Assert.Equal(0f, Stage.Input.MouseScrollDelta.Y);
        _source.ReleaseKey(KeyCode.Escape).ReleaseMouse();
        Frame();
        Assert.True(Stage.Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Stage.Input.GetMouseButtonUp(MouseButton.Left));
    }
}
