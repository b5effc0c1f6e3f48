/*
 * Checks that an Animator drives the SpriteRenderer on the same scene object as the host's frames
 * pass, 0.05 s a step.
 */
using System.Numerics;

namespace Stage.Tests.Animation;

public sealed class AnimatorComponentTests : IDisposable
{
    readonly TestHost _host = new(frameStep: 0.05);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_animator_shows_its_states_frames_in_the_sprite_renderer_and_freezes_when_disabled()
    {
        var sheet = new Texture2D(40, 10);
        Sprite[] frames = Enumerable.Range(0, 4).Select(i => new Sprite(sheet, new Rect(i * 10, 0, 10, 10), new Vector2(0.5f, 0), 1, $"f{i}")).ToArray();
        var controller = new AnimatorController("bird")
            .AddBool("Flying")
            .AddState("sit", new SpriteClip("sit", frames[..1], 10))
            .AddState("fly", new SpriteClip("fly", frames, 10))
            .AddTransition("sit", "fly", new AnimatorCondition("Flying", AnimatorConditionMode.If));
        var o = new SceneObject("bird");
        var renderer = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        // No step has run yet, so setting the controller must by itself show the start state's
        // first frame.
        Assert.Equal("f0", renderer.Sprite!.Name);

        animator.SetBool("Flying", true);
        _host.Step(); // transition, then 0.05 s in: frame 0
        _host.Step(3); // 0.2 s: frame 2
        Assert.Equal(("fly", "f2"), (animator.CurrentState, renderer.Sprite!.Name));

        animator.Enabled = false;
        // Five steps are 0.25 s, over two frames at 10 fps, so a clip still running would have
        // left f2; after enabling, the clip goes on from 0.2 s.
        _host.Step(5);
        Assert.Equal("f2", renderer.Sprite!.Name);
        animator.Enabled = true;
        _host.Step(2); // 0.3 s: frame 3
        Assert.Equal("f3", renderer.Sprite!.Name);
    }
}
