/*
 * Checks the tween helpers that flash or move a scene object, and the component that mirrors a
 * walker by its animator's direction. Each test owns a HeadlessRun whose steps advance the frames,
 * so results are read after enough steps for a tween to end. Finished tweens remove their
 * component.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public sealed class TweenHelperAndMirrorTests : IDisposable
{
    readonly HeadlessRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_flash_scales_up_and_back_then_leaves_the_original_scale_and_no_tween()
    {
        var o = new SceneObject("house");
        o.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        TweenScale tween = TweenHelper.FlashScale(o, 1.5f, 0.4f, Ease.Linear)!;
        // A second flash during the first is refused with null. Were it accepted, it would take
        // the half-grown scale as the one to return to.
        Assert.Null(TweenHelper.FlashScale(o, 1.5f, 0.4f, Ease.Linear));

        _run.Step(3);
        Assert.True(o.Transform.LocalScale.X > 2f);
        _run.Step(30);
        Assert.Equal(new Vector3(2f, 2f, 1f), o.Transform.LocalScale);
        Assert.Null(o.GetComponent<TweenScale>());
        // The variable still holds a reference; the engine's equality reports the destroyed
        // component as null.
        Assert.True(tween == null);
    }

    [Fact]
    public void The_fixed_tree_never_flashes_and_a_running_move_is_kept()
    {
        Assert.Null(TweenHelper.FlashScale(new SceneObject(TweenHelper.NoFlashName), 2f, 1f, Ease.Linear));

        var o = new SceneObject("crane");
        bool done = false;
        TweenPosition move = TweenHelper.AnimateTo(o, new Vector2(30f, 40f), 0.2f, Ease.Linear, () => done = true);
        // The running tween is returned and the new target, duration and callback are dropped,
        // which is why the object still ends at (30, 40) and done becomes true.
        Assert.Same(move, TweenHelper.AnimateTo(o, new Vector2(0f, 0f), 1f, Ease.Linear, null));
        _run.Step(20);
        Assert.True(done);
        Assert.Equal(new Vector3(30f, 40f, 0f), o.Transform.LocalPosition);
        Assert.Null(o.GetComponent<TweenPosition>());
    }

    [Fact]
    public void A_walker_is_mirrored_only_when_its_direction_changes()
    {
        var o = new SceneObject("walker");
        // The object stays inactive until the animator and controller are assigned, so the mirror
        // does not start without them.
        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(0.8f, 1f, 1f);
        Animator animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("walk").AddInt(MirrorWalkAnimator.DirectionParameter).AddState("walk", null);
        MirrorWalkAnimator mirror = o.AddComponent<MirrorWalkAnimator>();
        mirror.animator = animator;
        o.SetActive(true);

        _run.Step();
        Assert.Equal(-0.8f, o.Transform.LocalScale.X);

        // A scale set by someone else stays while the direction does not change.
        o.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        _run.Step();
        Assert.Equal(3f, o.Transform.LocalScale.X);

        // The result is 0.8 and not 3: the mirror applies the width it started with and ignores
        // the one set in between.
        animator.SetInteger(MirrorWalkAnimator.DirectionParameter, 2);
        _run.Step();
        Assert.Equal(0.8f, o.Transform.LocalScale.X);
    }
}
