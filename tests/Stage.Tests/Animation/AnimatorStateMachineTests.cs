/*
 * Drives AnimatorStateMachine without a scene or host, so each test hands in the passing time
 * through Update. Creature builds a fresh controller from the clips Clip makes; the tests set
 * parameters, update, then read the state or sprite name. Moving starts true, so a test that needs
 * idle to last must clear it first.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Animation;

public class AnimatorStateMachineTests
{
    static readonly Texture2D Sheet = new(40, 10);

    /// <summary>
    /// Frames are named by clip name and index ("jump2"), which tells the tests the frame shown;
    /// the 40-pixel sheet has room for four.
    /// </summary>
    static SpriteClip Clip(string name, int frames, float fps, bool loop = true) =>
        new(name, Enumerable.Range(0, frames).Select(i => new Sprite(Sheet, new Rect(i * 10, 0, 10, 10), new Vector2(0.5f, 0f), 1f, $"{name}{i}")).ToArray(), fps, loop);

    // Walk directions as the animals use them: int "Direction" and bool "Moving".
    static AnimatorController Creature() => new AnimatorController("creature")
        .AddInt("Direction")
        .AddBool("Moving", true)
        .AddTrigger("Jump")
        .AddState("idle", Clip("idle", 2, 4))
        .AddState("walk_ne", Clip("ne", 4, 8))
        .AddState("walk_sw", Clip("sw", 4, 8))
        .AddState("jump", Clip("jump", 3, 10, loop: false))
        .AddTransition(null, "jump", new AnimatorCondition("Jump", AnimatorConditionMode.If))
        .AddTransition("idle", "walk_ne", new("Moving", AnimatorConditionMode.If), new("Direction", AnimatorConditionMode.Equals, 0))
        .AddTransition("idle", "walk_sw", new("Moving", AnimatorConditionMode.If), new("Direction", AnimatorConditionMode.Equals, 2))
        .AddTransition("walk_ne", "idle", new AnimatorCondition("Moving", AnimatorConditionMode.IfNot))
        .AddTransition("walk_ne", "walk_sw", new AnimatorCondition("Direction", AnimatorConditionMode.Equals, 2))
        .AddTransition(new AnimatorTransition("jump", "idle", [], ExitTime: 1f));

    [Fact]
    public void Parameters_drive_the_transitions_in_the_order_they_were_added()
    {
        var m = new AnimatorStateMachine(Creature());
        Assert.Equal("idle", m.Current!.Name);

        m.Update(0.1f);
        Assert.Equal("walk_ne", m.Current!.Name); // Moving defaults to true, Direction 0

        m.SetInteger("Direction", 2);
        m.Update(0.1f);
        Assert.Equal("walk_sw", m.Current!.Name);

        m.SetBool("Moving", false);
        m.Update(0.1f);
        Assert.Equal("walk_sw", m.Current!.Name); // walk_sw has no way back to idle
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up_and_exit_time_waits_for_the_clip()
    {
        var m = new AnimatorStateMachine(Creature());
        // With Moving left true, idle's transition to walk_ne would hold too, and the machine
        // could leave idle again after the jump.
        m.SetBool("Moving", false);
        m.SetTrigger("Jump");
        // An update of no time still takes a transition, and leaves the jump clip at 0 s.
        m.Update(0f);
        Assert.Equal("jump", m.Current!.Name);
        Assert.False(m.IsTriggerSet("Jump"));

        m.Update(0.2f); // 0.2 s of a 0.3 s clip: stays
        Assert.Equal("jump", m.Current!.Name);
        Assert.Equal("jump2", m.CurrentSprite!.Name);
        // The clip reaches 0.35 s, past the 0.3 s that exit time 1 waits for; the next update
        // gives the transitions another look without moving the clip.
        m.Update(0.15f);
        m.Update(0f);
        Assert.Equal("idle", m.Current!.Name);
    }

    [Fact]
    public void Playback_speed_scales_the_clip_and_a_one_shot_clip_holds_its_last_frame()
    {
        var m = new AnimatorStateMachine(Creature()) { Speed = 0.5f };
        m.SetBool("Moving", false);
        m.Update(0.5f); // idle at 4 fps, half speed: 0.25 s of clip time is frame 1
        Assert.Equal("idle1", m.CurrentSprite!.Name);
        // 5 s at 10 fps is frame 50, held at the last index, 2; the looping clip's frame 4 wraps
        // to 4 % 3 = 1.
        Assert.Equal(2, Clip("x", 3, 10, loop: false).FrameAt(5f));
        Assert.Equal(1, Clip("x", 3, 10).FrameAt(0.4f));
    }

    [Fact]
    public void An_unknown_parameter_is_warned_about_once_and_changes_nothing()
    {
        using var log = new CapturedLog();
        var m = new AnimatorStateMachine(Creature());
        m.SetInteger("Speed", 3);
        m.SetInteger("Speed", 4);
        m.SetBool("Direction", true); // wrong kind
        Assert.Equal(0, m.GetInteger("Direction"));
        // One warning for "Speed", though set twice, and one for setting the int "Direction" as a
        // bool.
        Assert.Equal(2, log.Warnings.Count());
    }
}
