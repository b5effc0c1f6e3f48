using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class FingerTapAndLimiterTests
{
    // The second finger is the mouse's mirror around where the first went down: it goes down where the
    // first finger stands mirrored, and lifts without moving when the first finger holds still.
    static void PanThenLiftASecondFingerInPlace(InputRig rig, Vector2 start, Vector2 panTo)
    {
        rig.Press(start.X, start.Y);
        rig.MoveTo(panTo.X, panTo.Y);
        rig.Script.PressKey(KeyCode.LeftControl);
        rig.Step();
        rig.Script.ReleaseKey(KeyCode.LeftControl);
        rig.Step();
    }

    [Fact]
    public void A_second_finger_that_lifts_without_moving_taps_even_while_the_first_pans()
    {
        using var rig = new InputRig();
        var start = new Vector2(640f, 360f);
        var panTo = new Vector2(700f, 360f);
        // The pan moves the island with the finger before the second finger lands, so aim the sign at
        // where the mirrored finger will be on the island after the first frame of the pan.
        rig.Press(start.X, start.Y);
        rig.MoveTo(panTo.X, panTo.Y);
        Vector2 mirror = (2f * start) - panTo;
        var sign = new SceneObject("Sign");
        Vector2 world = rig.WorldUnder(mirror);
        sign.Transform.Position = new Vector3(world, 0f);
        sign.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 40f);
        int clicks = 0;
        sign.AddComponent<Clickable>().OnClickEvent += _ => clicks++;
        rig.Script.PressKey(KeyCode.LeftControl);
        rig.Step();
        rig.Script.ReleaseKey(KeyCode.LeftControl);
        rig.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(IslandInput.State.Panning, rig.Input.CurrentState);
    }

    [Fact]
    public void An_unhandled_tap_while_panning_does_not_fire_clicked_nothing()
    {
        using var rig = new InputRig();
        int nothing = 0;
        rig.Input.ClickedNothingEvent += () => nothing++;
        PanThenLiftASecondFingerInPlace(rig, new Vector2(640f, 360f), new Vector2(700f, 360f));
        Assert.Equal(IslandInput.State.Panning, rig.Input.CurrentState);
        Assert.Equal(0, nothing);
        rig.Release();
        Assert.Equal(0, nothing);
    }

    [Fact]
    public void Two_fingers_on_one_spot_do_not_break_the_camera()
    {
        using var rig = new InputRig();
        rig.Press(640f, 360f);
        rig.MoveTo(660f, 360f);
        rig.Script.PressKey(KeyCode.LeftControl);
        rig.MoveTo(680f, 360f);
        rig.MoveTo(640f, 360f); // both fingers now stand on the point where the first went down
        rig.MoveTo(700f, 360f);
        Assert.True(float.IsFinite(rig.Camera.OrthographicSize) && rig.Camera.OrthographicSize > 0f);
        Assert.True(float.IsFinite(rig.CameraXY.X) && float.IsFinite(rig.CameraXY.Y));
    }

    [Fact]
    public void The_frame_rate_is_high_while_any_requester_asks_and_each_requester_counts_once()
    {
        using var rig = new InputRig();
        var other = new object();
        Assert.Equal(FPSLimiter.LowFrameRate, Time.TargetFrameRate);
        rig.Limiter.PushUnlimitedFPSRequest(rig.Input);
        rig.Limiter.PushUnlimitedFPSRequest(rig.Input);
        rig.Limiter.PushUnlimitedFPSRequest(other);
        Assert.Equal(FPSLimiter.HighFrameRate, Time.TargetFrameRate);
        rig.Limiter.PopUnlimitedFPSRequest(rig.Input);
        Assert.Equal(FPSLimiter.HighFrameRate, Time.TargetFrameRate);
        rig.Limiter.PopUnlimitedFPSRequest(other);
        rig.Limiter.PopUnlimitedFPSRequest(other);
        Assert.Equal(FPSLimiter.LowFrameRate, Time.TargetFrameRate);
    }
}
