/*
 * Tests small scene helpers: scene paths, moving children between objects, a deliberate delayed
 * crash, and placing a child on its parent's sprite. Each test opens a HostScope before it creates
 * scene objects and keeps it open to the end. The crash test steps frames and reads what
 * LogCapture collected, while the others call the helper directly and check its return value or
 * the transforms it leaves.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DunmereTests.Core;

public class SceneDebugAidsTests
{
    [Fact]
    public void The_scene_path_names_every_object_from_the_root_down()
    {
        using var host = new HostScope();
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Obj", middle.Transform);

        Assert.Equal("/Root", root.GetScenePath());
        Assert.Equal("/Root/Middle/Obj", leaf.GetScenePath());
        // This works on a null reference because GetScenePath is an extension method; an instance
        // method would throw before returning any text.
        Assert.Equal("(null)", ((SceneObject?)null).GetScenePath());
        // The variable still holds a reference after this, yet the path must read the same as for
        // a real null.
        SceneObject.DestroyImmediate(leaf);
        Assert.Equal("(null)", leaf.GetScenePath());
    }

    [Fact]
    public void DoMove_moves_every_child_in_order_at_scale_one()
    {
        using var host = new HostScope();
        var from = new SceneObject("From");
        var to = new SceneObject("To");
        // A child already in the target shows that moved children are appended after it.
        new SceneObject("Existing", to.Transform);
        // The scale differs from one on each axis, so the scale check at the end passes only if
        // the move resets it.
        foreach (string name in new[] { "A", "B", "C" })
            new SceneObject(name, from.Transform).Transform.LocalScale = new Vector3(2, 3, 4);
        var mover = new SceneObject("Mover").AddComponent<MoveSceneObjects>();
        mover.MoveFrom = from;
        mover.MoveTo = to;

        mover.DoMove();

        Assert.True(mover.IsMoveCompleted);
        Assert.Equal(0, from.Transform.ChildCount);
        Assert.Equal(["Existing", "A", "B", "C"], Enumerable.Range(0, to.Transform.ChildCount).Select(i => to.Transform.GetChild(i).SceneObject.Name));
        // Indices 1 to 3 are A, B and C; index 0 is "Existing", which was not moved.
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(Vector3.One, to.Transform.GetChild(i).LocalScale));
    }

    [Fact]
    public void DoMove_from_an_empty_object_only_marks_the_move_done()
    {
        using var host = new HostScope();
        var to = new SceneObject("To");
        var mover = new SceneObject("Mover").AddComponent<MoveSceneObjects>();
        mover.MoveFrom = new SceneObject("Empty");
        mover.MoveTo = to;

        mover.DoMove();

        Assert.True(mover.IsMoveCompleted);
        Assert.Equal(0, to.Transform.ChildCount);
    }

    [Fact]
    public void CrashOnPurpose_raises_an_unhandled_null_reference_ten_seconds_after_it_starts()
    {
        using var log = new LogCapture();
        using var host = new HostScope(frameStep: 0.25);
        new SceneObject("Crasher").AddComponent<CrashOnPurpose>();

        // 39 frames of 0.25 s make 9.75 s, just short of ten. The two frames after the check bring
        // it to 10.25 s.
        host.Step(39);
        Assert.Empty(log.Of(LogType.Exception));
        host.Step(2);

        LogEntry crash = Assert.Single(log.Entries, e => e.Type == LogType.Exception);
        Assert.StartsWith("System.NullReferenceException", crash.Message);
        Assert.True(ExceptionReporter.IsUncaught(crash.StackTrace));
    }

    /// <summary>
    /// Offsets are measured from the bottom centre of the 64 by 32 sprite: x runs from -32 to 32
    /// and y from 0 to 32, so Center is (0, 16). The undefined value 42 gives the same offset as
    /// BottomCenter.
    /// </summary>
    [Theory]
    [InlineData(Alignment.Center, 0, 16)]
    [InlineData(Alignment.TopLeft, -32, 32)]
    [InlineData(Alignment.TopCenter, 0, 32)]
    [InlineData(Alignment.TopRight, 32, 32)]
    [InlineData(Alignment.LeftCenter, -32, 16)]
    [InlineData(Alignment.RightCenter, 32, 16)]
    [InlineData(Alignment.BottomLeft, -32, 0)]
    [InlineData(Alignment.BottomCenter, 0, 0)]
    [InlineData(Alignment.BottomRight, 32, 0)]
    [InlineData((Alignment)42, 0, 0)]
    public void An_attached_child_sits_at_its_point_of_the_parent_sprite_just_in_front(Alignment alignment, float x, float y)
    {
        using var host = new HostScope();
        var parent = new SceneObject("Building");
        // The parent stands away from the origin to show that its own position does not leak into
        // the child's local one.
        parent.Transform.LocalPosition = new Vector3(100, 50, 3);
        parent.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(new Texture2D(64, 32));
        var child = new SceneObject("Icon");

        parent.Transform.AttachChildTransform(child.Transform, alignment);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(x, y, -0.0001f), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_child_attached_to_a_parent_without_a_sprite_sits_at_its_origin()
    {
        using var host = new HostScope();
        var parent = new SceneObject("Empty");
        var child = new SceneObject("Icon");
        // This position must be overwritten, not added to, even when there is no sprite to
        // measure.
        child.Transform.LocalPosition = new Vector3(7, 8, 9);

        parent.Transform.AttachChildTransform(child.Transform, Alignment.TopRight);

        Assert.Equal(new Vector3(0, 0, -0.0001f), child.Transform.LocalPosition);
    }
}
