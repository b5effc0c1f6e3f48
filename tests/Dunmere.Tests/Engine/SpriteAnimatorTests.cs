/*
 * Checks how SpriteAnimator steps through a clip's frames, when it stops, and how it mirrors its
 * renderer. The helper starts a three-frame clip by hand, and the tests move time on with Advance
 * instead of waiting for real frames. What is shown is read back from the renderer's sprite.
 */
using ROVA.Components;
using Stage;

namespace DunmereTests.Engine;

public sealed class SpriteAnimatorTests : IDisposable
{
    readonly DunmereTests.Core.HeadlessRun _run = new();

    public void Dispose() => _run.Dispose();

    static SpriteAnimator Animator(int mode, bool flip = false)
    {
        var o = new SceneObject("animated");
        o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<SpriteAnimator>();
        animator.playOnStart = false;
        animator.Play(new SpriteAnimation { frames = RoadKit.Masks[..3], fps = 4f, playMode = mode, flipHorizontal = flip });
        return animator;
    }

    [Theory]
    [InlineData(SpriteAnimation.Loop, new[] { 0, 1, 2, 0, 1, 2, 0 }, true)]
    [InlineData(SpriteAnimation.PlayOnce, new[] { 0, 1, 2, 2, 2, 2, 2 }, false)]
    [InlineData(SpriteAnimation.PlayOnceToo, new[] { 0, 1, 2, 2, 2, 2, 2 }, false)]
    [InlineData(SpriteAnimation.HoldLast, new[] { 0, 1, 2, 2, 2, 2, 2 }, true)]
    [InlineData(SpriteAnimation.PingPong, new[] { 0, 1, 2, 0, 2, 1, 0 }, true)]
    public void Each_play_mode_walks_the_frames_its_own_way(int mode, int[] frames, bool stillPlaying)
    {
        SpriteAnimator animator = Animator(mode);
        var stopped = 0;
        animator.SpriteAnimatorStoppedEvent += _ => stopped++;
        var shown = new List<int>();
        foreach (int _ in frames)
        {
            // At 4 frames per second one frame lasts 0.25 s, so each call moves one frame. The
            // first call shows frame 0, not frame 1.
            animator.Advance(0.25f);
            // The clip holds the first three masks, so a sprite's index in the full array is also
            // its frame number.
            shown.Add(Array.IndexOf(RoadKit.Masks, animator.Renderer!.Sprite));
        }
        Assert.Equal(frames, shown);
        Assert.Equal(stillPlaying, animator.isPlaying);
        // Modes that end playback raise the event once, even though Advance keeps being called
        // afterwards; HoldLast rests on its last frame but still counts as playing.
        Assert.Equal(stillPlaying ? 0 : 1, stopped);
    }

    [Fact]
    public void Playing_a_flipped_clip_mirrors_the_renderer_and_a_clip_without_frames_stops_playback()
    {
        SpriteAnimator animator = Animator(SpriteAnimation.Loop, flip: true);
        Assert.Equal(-1f, animator.Transform.LocalScale.X);
        animator.Play(new SpriteAnimation { frames = RoadKit.Masks[..1] });
        Assert.Equal(1f, animator.Transform.LocalScale.X);
        // Replaces the clip without calling Play, so Advance itself has to cope with a clip that
        // has no frames.
        animator.clip = new SpriteAnimation();
        animator.Advance(0.1f);
        Assert.False(animator.isPlaying);
        animator.Hide();
        Assert.False(animator.IsVisible);
    }
}
