using System.Numerics;
using Stage;

namespace Dunmere.Tests.Core;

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
        Assert.Equal("(null)", ((SceneObject?)null).GetScenePath());
        SceneObject.DestroyImmediate(leaf);
        Assert.Equal("(null)", leaf.GetScenePath());
    }

    [Fact]
    public void DoMove_moves_every_child_in_order_at_scale_one()
    {
        using var host = new HostScope();
        var from = new SceneObject("From");
        var to = new SceneObject("To");
        new SceneObject("Existing", to.Transform);
        foreach (string name in new[] { "A", "B", "C" })
            new SceneObject(name, from.Transform).Transform.LocalScale = new Vector3(2, 3, 4);
        var mover = new SceneObject("Mover").AddComponent<MoveSceneObjects>();
        mover.MoveFrom = from;
        mover.MoveTo = to;

        mover.DoMove();

        Assert.True(mover.IsMoveCompleted);
        Assert.Equal(0, from.Transform.ChildCount);
        Assert.Equal(["Existing", "A", "B", "C"], Enumerable.Range(0, to.Transform.ChildCount).Select(i => to.Transform.GetChild(i).SceneObject.Name));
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

        host.Step(39);
        Assert.Empty(log.Of(LogType.Exception));
        host.Step(2);

        LogEntry crash = Assert.Single(log.Entries, e => e.Type == LogType.Exception);
        Assert.StartsWith("System.NullReferenceException", crash.Message);
        Assert.True(ExceptionReporter.IsUncaught(crash.StackTrace));
    }
}
