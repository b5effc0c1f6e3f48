/*
 * Checks the camera control of IslandInput: panning, flinging, pinching, wheel zoom, bounds and
 * animated centring. An InputRig scripts the mouse, and its Press, MoveTo and Release calls run
 * one frame each, so the component sees every step of a gesture in order. Frames last 1/30 second
 * and the screen has 50 dpi, which turns the component's inch and second limits into the pixel and
 * frame counts used here. Several tests also check the frame-rate limiter, which must hold a
 * request while the camera moves and none once it rests. The rig resets the screen and the static
 * input settings on disposal.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class IslandInputTests
{
    // The rig's island: extents (1800, 1200) about (0, -750) on a 1280 x 720 screen, so the widest view
    // that fits is 1800 / (1280 / 720) high, and the largest camera size 0.65 of that.
    const float WidestHalfHeight = 1800f / (1280f / 720f);
    /// <summary>
    /// 1012.5 * 0.65 = 658.1, and MinSize is half of that, 329.1. The camera starts midway at about
    /// 493.6, which is 877.5 in half-width.
    /// </summary>
    const float MaxSize = WidestHalfHeight * 0.65f;
    const float MinSize = MaxSize * 0.5f;

    [Fact]
    public void The_zoom_range_spans_a_factor_of_two_and_the_camera_starts_in_its_middle_over_the_island_centre()
    {
        using var rig = new InputRig();
        Assert.Equal(rig.Input.MaxPixelsPerInch * 0.5f, rig.Input.MinPixelsPerInch, 4);
        // More sprite pixels per inch means a larger view, so the highest value belongs to the
        // largest camera size, zoomed out.
        Assert.Equal(MaxSize, rig.SizeFor(rig.Input.MaxPixelsPerInch), 2);
        Assert.Equal((MinSize + MaxSize) * 0.5f, rig.Camera.OrthographicSize, 2);
        Assert.Equal(new Vector2(0f, -750f), rig.CameraXY);
    }

    [Theory]
    [InlineData(7.5f, false)] // exactly 0.15 inch at 50 dpi has not moved
    [InlineData(7.6f, true)]
    public void A_touch_pans_only_once_it_has_travelled_more_than_the_threshold(float distance, bool pans)
    {
        using var rig = new InputRig();
        Vector2 before = rig.CameraXY;
        rig.Press(640f, 360f);
        rig.MoveTo(640f + distance, 360f);
        Assert.Equal(pans ? IslandInput.State.Panning : IslandInput.State.Idle, rig.Input.CurrentState);
        Assert.Equal(pans, rig.CameraXY != before);
    }

    [Theory]
    [InlineData(5.9f, false)]
    [InlineData(6.0f, true)] // the mouse counts as moved at exactly 0.12 inch
    public void The_mouse_without_touches_pans_from_its_own_threshold_and_never_flings(float distance, bool pans)
    {
        using var rig = new InputRig();
        // Takes the mouse's own path through the component instead of the simulated touch.
        Stage.Input.SimulateTouchesWithMouse = false;
        rig.Press(640f, 360f);
        rig.MoveTo(640f + distance, 360f);
        Assert.Equal(pans ? IslandInput.State.Panning : IslandInput.State.Idle, rig.Input.CurrentState);
        // Moves of 40 pixels a frame are 1200 pixels a second, twice the speed that flings a touch
        // below, so a missing fling is not due to a slow hand. They also start the pan in the 5.9
        // row.
        for (int i = 0; i < 5; i++)
            rig.MoveTo(660f + (i * 40f), 360f);
        rig.Release();
        Assert.Equal(IslandInput.CameraAnimation.None, rig.Input.CurrentCameraAnimation);
        Assert.Equal(0, rig.Limiter.RequestCount);
    }

    [Fact]
    public void A_drag_moves_the_camera_so_the_island_follows_the_finger()
    {
        using var rig = new InputRig();
        rig.Press(600f, 300f);
        rig.MoveTo(620f, 310f);
        // Taken once the pan is running, so the way spent on passing the threshold does not enter
        // the comparison.
        Vector2 grabbed = rig.WorldUnder(new Vector2(620f, 310f));
        rig.MoveTo(700f, 350f);
        Assert.Equal(grabbed.X, rig.WorldUnder(new Vector2(700f, 350f)).X, 2);
        Assert.Equal(grabbed.Y, rig.WorldUnder(new Vector2(700f, 350f)).Y, 2);
        Assert.True(rig.Limiter.IsRequesting(rig.Input));
    }

    [Fact]
    public void A_fast_release_flings_and_the_fling_decays_by_a_factor_of_twenty_a_second_until_it_stops()
    {
        using var rig = new InputRig();
        rig.Press(640f, 360f);
        for (int i = 1; i <= 5; i++)
            rig.MoveTo(640f + (20f * i), 360f);
        rig.Release();

        // Four samples of 600 px/s and the release frame's standstill.
        Assert.Equal(IslandInput.CameraAnimation.Deceleration, rig.Input.CurrentCameraAnimation);
        // The mean of the five samples is (4 * 600 + 0) / 5 = 480, negative because the camera
        // moves against the finger.
        Assert.Equal(new Vector2(-480f, 0f), rig.Input.FlingVelocity);
        float x = rig.CameraXY.X;
        // Thirty frames are one second, so the speed drops to 480 / 20 = 24.
        rig.Step(30);
        Assert.Equal(-24f, rig.Input.FlingVelocity.X, 1);
        Assert.True(rig.CameraXY.X < x, "the camera carries on the way the finger pushed it");
        Assert.True(rig.Limiter.IsRequesting(rig.Input));

        // A further third of a second would bring 24 down to about 8.8, by which time the fling
        // must have stopped and given up its frame-rate request.
        rig.Step(10);
        Assert.Equal(IslandInput.CameraAnimation.None, rig.Input.CurrentCameraAnimation);
        Assert.True(rig.Input.FlingVelocity.Length() < IslandInput.FlingStopSpeed);
        Assert.Equal(0, rig.Limiter.RequestCount);
    }

    [Fact]
    public void A_slow_release_does_not_fling_and_gives_back_the_high_frame_rate()
    {
        using var rig = new InputRig();
        rig.Press(640f, 360f);
        // Eight pixels pass the 7.5 pixel threshold, so a pan is really running. That jump alone
        // is 240 pixels a second; the slow moves after it must outweigh it at release.
        rig.MoveTo(648f, 360f);
        for (int i = 1; i <= 5; i++)
            rig.MoveTo(648f + (0.1f * i), 360f); // 3 px/s, well under 0.2 inch a second
        rig.Release();
        Assert.Equal(IslandInput.State.Idle, rig.Input.CurrentState);
        Assert.Equal(IslandInput.CameraAnimation.None, rig.Input.CurrentCameraAnimation);
        Assert.Equal(0, rig.Limiter.RequestCount);
    }

    [Fact]
    public void A_new_touch_stops_a_fling()
    {
        using var rig = new InputRig();
        rig.Press(640f, 360f);
        for (int i = 1; i <= 5; i++)
            rig.MoveTo(640f + (20f * i), 360f);
        rig.Release();
        // Three frames leave the fling at roughly 355 pixels a second, so it is the touch that
        // ends it and not the decay.
        rig.Step(3);
        rig.Press(500f, 300f);
        Assert.Equal(IslandInput.CameraAnimation.None, rig.Input.CurrentCameraAnimation);
        Vector2 held = rig.CameraXY;
        // With the finger down but still, any leftover fling speed would show as camera movement
        // over these frames.
        rig.Step(5);
        Assert.Equal(held, rig.CameraXY);
    }

    [Theory]
    [InlineData(100f, true)] // spread far apart: zooms in to the smallest size
    [InlineData(5f, false)] // pinched close together: zooms out to the largest
    public void A_pinch_stops_exactly_at_the_zoom_limit_and_keeps_the_point_under_its_midpoint(float spread, bool zoomsIn)
    {
        using var rig = new InputRig();
        // The second finger is the mouse's mirror around where the first went down (Ctrl held).
        rig.Press(400f, 200f);
        // Starts an ordinary pan with one finger first; the second finger joins it when Ctrl goes
        // down.
        rig.MoveTo(420f, 200f);
        rig.Script.PressKey(KeyCode.LeftControl);
        rig.MoveTo(430f, 200f);
        Assert.Equal(2, rig.Input.FingerCount);
        // Both fingers lie the same distance from (400, 200), so that is their midpoint through
        // the whole pinch.
        Vector2 under = rig.WorldUnder(new Vector2(400f, 200f));

        // At mouse x 430 the fingers are 60 pixels apart; now the gap becomes 200 or 10. Both
        // changes exceed what the twofold zoom range allows, so the size must stop at a limit
        // without the midpoint slipping.
        rig.MoveTo(400f + spread, 200f);
        Assert.Equal(IslandInput.State.Pinching, rig.Input.CurrentState);
        Assert.Equal(zoomsIn ? MinSize : MaxSize, rig.Camera.OrthographicSize, 2);
        Vector2 after = rig.WorldUnder(new Vector2(400f, 200f));
        Assert.Equal(under.X, after.X, 1);
        Assert.Equal(under.Y, after.Y, 1);

        rig.Script.ReleaseKey(KeyCode.LeftControl);
        rig.MoveTo(400f + spread, 200f);
        // Losing one of two fingers falls back to panning with the other, not to idle.
        Assert.Equal(IslandInput.State.Panning, rig.Input.CurrentState);
    }

    [Theory]
    [InlineData(1f, -1f)] // one notch up zooms in by 1.5 x frame time x the island's half-height
    [InlineData(-1f, 1f)]
    [InlineData(100f, 0f)]
    [InlineData(-100f, 0f)]
    public void The_wheel_zooms_about_the_island_within_the_limits(float notches, float direction)
    {
        using var rig = new InputRig();
        float size = rig.Camera.OrthographicSize;
        rig.Script.Scroll(notches);
        rig.Step();
        // One notch changes the size by 1.5 / 30 * 1200 = 60, from 493.6 to 433.6 or 553.6, inside
        // the limits. A direction of 0 marks the rows where 100 notches overshoot and the limit is
        // expected.
        float expected = direction != 0f ? size + (direction * 1.5f * (1f / 30f) * 1200f) : notches > 0f ? MinSize : MaxSize;
        Assert.Equal(expected, rig.Camera.OrthographicSize, 1);
    }

    [Theory]
    [InlineData(5000f, 5000f, false)]
    [InlineData(-5000f, -5000f, false)]
    [InlineData(100f, -700f, true)]
    public void The_camera_bounds_keep_the_view_inside_the_island(float x, float y, bool untouched)
    {
        using var rig = new InputRig();
        rig.Camera.Transform.Position = new Vector3(x, y, -10f);
        rig.Input.ApplyCameraBounds();
        // With s = 493.6 and w = 877.5 the camera's centre may lie within 922.5 either side of x =
        // 0 and from -1456.4 to -43.6 in y. The point (100, -700) is inside and must come back
        // unchanged.
        float s = rig.Camera.OrthographicSize, w = s * rig.Camera.Aspect;
        Vector3 p = rig.Camera.Transform.Position;
        if (untouched)
        {
            Assert.Equal(new Vector3(x, y, -10f), p);
            return;
        }
        Assert.Equal(x > 0 ? 1800f - w : -1800f + w, p.X, 2);
        Assert.Equal(y > 0 ? -750f + 1200f - s : -750f - 1200f + s, p.Y, 2);
        Assert.Equal(-10f, p.Z);
    }

    [Fact]
    public void When_the_view_is_wider_than_the_island_panning_leaves_the_camera_centred_on_its_x()
    {
        using var rig = new InputRig();
        Screen.SetSize(4000, 720); // the zoom limits stay those of the narrower screen the island loaded on
        // 493.6 * 4000 / 720 is about 2742, more than the island's 1800, so no x position could
        // keep both edges inside.
        Assert.True(rig.Camera.OrthographicSize * rig.Camera.Aspect > 1800f);
        Assert.Equal(0f, rig.CameraXY.X);
        rig.Press(640f, 360f);
        // The drag goes along both axes, so the changed Y proves that the pan worked while X was
        // held at the centre.
        rig.MoveTo(700f, 420f);
        rig.MoveTo(760f, 480f);
        Assert.Equal(IslandInput.State.Panning, rig.Input.CurrentState);
        Assert.Equal(0f, rig.CameraXY.X);
        Assert.NotEqual(-750f, rig.CameraXY.Y);
    }

    [Fact]
    public void Centring_jumps_at_once_or_eases_over_half_a_second_and_stays_inside_the_island()
    {
        using var rig = new InputRig();
        rig.Input.CenterViewOn(200f, -600f, false);
        Assert.Equal(new Vector2(200f, -600f), rig.CameraXY);

        rig.Input.CenterViewOn(5000f, -600f, true);
        float w = rig.Camera.OrthographicSize * rig.Camera.Aspect;
        Assert.Equal(IslandInput.CameraAnimation.Target, rig.Input.CurrentCameraAnimation);
        Assert.True(rig.Limiter.IsRequesting(rig.Input));
        rig.Step(6); // 0.2 s: 3s^2 - 2s^3 of 0.4 is 0.352
        // The target is limited before the easing starts: 200 + 722.5 * 0.352 = 454.3. Easing
        // towards 5000 and limiting each frame would already sit at the edge, 922.5.
        Assert.Equal(200f + ((1800f - w - 200f) * 0.352f), rig.CameraXY.X, 1);
        // Fifteen frames in all make up the half second.
        rig.Step(9);
        Assert.Equal(1800f - w, rig.CameraXY.X, 2);
        Assert.Equal(IslandInput.CameraAnimation.None, rig.Input.CurrentCameraAnimation);
        Assert.Equal(0, rig.Limiter.RequestCount);
    }

    [Fact]
    public void A_centring_request_during_a_pan_is_ignored_and_a_new_touch_stops_a_running_one()
    {
        using var rig = new InputRig();
        rig.Press(640f, 360f);
        rig.MoveTo(660f, 360f);
        Vector2 panned = rig.CameraXY;
        // The request is dropped even without animation, because the finger owns the camera during
        // a pan.
        rig.Input.CenterViewOn(300f, -500f, false);
        Assert.Equal(panned, rig.CameraXY);
        rig.Release();

        rig.Input.CenterViewOn(300f, -500f, true);
        rig.Step(3);
        rig.Press(100f, 100f);
        Assert.Equal(IslandInput.CameraAnimation.None, rig.Input.CurrentCameraAnimation);
        Vector2 stopped = rig.CameraXY;
        // Longer than the 15 frames a centring lasts, so one that was merely paused would have
        // moved the camera by now.
        rig.Step(20);
        Assert.Equal(stopped, rig.CameraXY);
    }

    [Fact]
    public void Centring_on_an_element_uses_its_middle()
    {
        using var rig = new InputRig();
        rig.Input.CenterViewOn(new GridIndex(10, 12), false);
        // Cell (10, 12) runs from 10 to 11 and 12 to 13 in grid points, hence the added halves.
        // The point lies within the bounds, so the camera reaches it exactly.
        Vector2 expected = rig.Island.Grid.GetPositionForGridPoint(new GridPoint(10.5f, 12.5f));
        Assert.Equal(expected, rig.CameraXY);
    }

    [Fact]
    public void A_mouse_release_that_was_never_seen_ends_the_mouse_finger_and_resets_the_gauge()
    {
        using var rig = new InputRig();
        Stage.Input.SimulateTouchesWithMouse = false;
        rig.Press(640f, 360f);
        Assert.Equal(1, rig.Input.FingerCount);
        // The button comes up between frames the component does not see (another component's frame).
        rig.Input.Enabled = false;
        rig.Release();
        rig.Input.Enabled = true;
        rig.Step();
        Assert.Equal(0, rig.Input.FingerCount);
        Assert.DoesNotContain("fingerIndex of MouseFingerID < 0", rig.Island.Log.Of(LogType.Error));
    }
}
