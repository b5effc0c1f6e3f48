using System.Numerics;

namespace Stage.Testing;

/// <summary>
/// A scene that checks itself as it runs: it builds its objects, then runs its steps one after another,
/// each for one frame or more: an action (<see cref="AddStep"/>), an assertion (<see cref="AddAssert"/>),
/// a wait until something holds (<see cref="AddUntilStep"/>), a wait of frames or seconds
/// (<see cref="AddWaitStep"/>, <see cref="AddWaitSeconds"/>),
/// a scripted tap (<see cref="AddTap"/>) or drag (<see cref="AddDrag"/>, <see cref="AddDragsUntil"/>), typing (<see cref="AddType"/>) and a look at the drawn frame (<see cref="AddCapture"/>). The
/// same steps run headless under a test and in the window when the scene is opened by name; a step that
/// fails is logged as an error and stops the rest. <see cref="TestSceneRunner"/> runs them.
/// </summary>
public abstract class TestScene : SceneDefinition
{
    /// <summary>Frames a wait-until step waits before it fails (ten seconds at 30 frames a second).</summary>
    public const int DefaultMaxFrames = 300;

    readonly List<TestStep> _steps = [];

    protected internal sealed override void Build(Scene scene)
    {
        _steps.Clear();
        TestSceneRunner runner = new SceneObject("TestSceneRunner").AddComponent<TestSceneRunner>();
        BuildScene(scene);
        runner.Begin(Name, [.. _steps]);
    }

    /// <summary>Builds the scene's objects and adds its steps.</summary>
    protected abstract void BuildScene(Scene scene);

    /// <summary>Adds any step.</summary>
    protected void Add(TestStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Add(step);
    }

    /// <summary>Does something once.</summary>
    protected void AddStep(string description, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(new TestStep(description, _ =>
        {
            action();
            return TestStepState.Passed;
        }));
    }

    /// <summary>Checks something once; the steps stop when it does not hold.</summary>
    protected void AddAssert(string description, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Add(new TestStep(description, _ => condition() ? TestStepState.Passed : TestStepState.Failed));
    }

    /// <summary>Waits until something holds, at most <paramref name="maxFrames"/> frames.</summary>
    protected void AddUntilStep(string description, Func<bool> condition, int maxFrames = DefaultMaxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Add(new TestStep(description, frame =>
            condition() ? TestStepState.Passed : frame >= maxFrames ? TestStepState.Failed : TestStepState.Running));
    }

    /// <summary>Lets <paramref name="frames"/> frames pass before the next step.</summary>
    protected void AddWaitStep(string description, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Add(new TestStep(description, frame => frame >= frames ? TestStepState.Passed : TestStepState.Running));
    }

    /// <summary>Lets <paramref name="seconds"/> of scaled time pass before the next step.</summary>
    protected void AddWaitSeconds(string description, double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        double start = 0;
        Add(new TestStep(description, frame =>
        {
            if (frame == 0)
                start = Time.ScaledClock;
            return Time.ScaledClock - start >= seconds ? TestStepState.Passed : TestStepState.Running;
        }));
    }

    /// <summary>
    /// Taps the screen point (pixels, y up) given when the step begins: the pointer goes down in one
    /// frame and up in the next, read by the game as the window's input would be. No point fails the step.
    /// </summary>
    protected void AddTap(string description, Func<Vector2?> screenPoint)
    {
        ArgumentNullException.ThrowIfNull(screenPoint);
        var script = new ScriptedInputSource();
        Add(new TestStep(description, frame =>
        {
            switch (frame)
            {
                case 0:
                    if (screenPoint() is not Vector2 at)
                        return TestStepState.Failed;
                    script.MoveMouse(at.X, at.Y).PressMouse();
                    Presentation.InputOverride = script;
                    return TestStepState.Running;
                case 1:
                    script.ReleaseMouse();
                    return TestStepState.Running;
                default:
                    Presentation.InputOverride = null;
                    return TestStepState.Passed;
            }
        }));
    }

    /// <summary>
    /// Taps the screen point (pixels, y up) again and again, <paramref name="settleFrames"/> frames
    /// apart, until <paramref name="done"/> holds: for a run of popups that each close with the same
    /// button. More than <paramref name="maxTaps"/> taps, or no point while not done, fails the step.
    /// </summary>
    protected void AddTapsUntil(string description, Func<Vector2?> screenPoint, Func<bool> done, int maxTaps = 20, int settleFrames = 30)
    {
        ArgumentNullException.ThrowIfNull(screenPoint);
        ArgumentNullException.ThrowIfNull(done);
        var script = new ScriptedInputSource();
        int taps = 0, waited = 0;
        bool down = false;
        Add(new TestStep(description, _ =>
        {
            if (down)
            {
                script.ReleaseMouse();
                down = false;
                return TestStepState.Running;
            }
            Presentation.InputOverride = null;
            if (done())
                return TestStepState.Passed;
            if (++waited < settleFrames)
                return TestStepState.Running;
            if (taps++ >= maxTaps || screenPoint() is not Vector2 at)
                return TestStepState.Failed;
            waited = 0;
            script.MoveMouse(at.X, at.Y).PressMouse();
            Presentation.InputOverride = script;
            down = true;
            return TestStepState.Running;
        }));
    }

    /// <summary>
    /// Drags with the pointer from one screen point to another (pixels, y up): down at the start, moved
    /// in <paramref name="frames"/> even steps, up at the end. No point fails the step.
    /// </summary>
    protected void AddDrag(string description, Func<Vector2?> from, Func<Vector2?> to, int frames = 10)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var script = new ScriptedInputSource();
        Vector2 start = default, end = default;
        int steps = Math.Max(1, frames);
        Add(new TestStep(description, frame =>
        {
            if (frame == 0)
            {
                if (from() is not Vector2 a || to() is not Vector2 b)
                    return TestStepState.Failed;
                (start, end) = (a, b);
                script.MoveMouse(start.X, start.Y).PressMouse();
                Presentation.InputOverride = script;
                return TestStepState.Running;
            }
            if (frame <= steps)
            {
                Vector2 p = Vector2.Lerp(start, end, (float)frame / steps);
                script.MoveMouse(p.X, p.Y);
                return TestStepState.Running;
            }
            if (frame == steps + 1)
            {
                script.ReleaseMouse();
                return TestStepState.Running;
            }
            Presentation.InputOverride = null;
            return TestStepState.Passed;
        }));
    }

    /// <summary>
    /// Drags from one screen point to another (as <see cref="AddDrag"/>), again and again,
    /// <paramref name="settleFrames"/> frames apart, until <paramref name="done"/> holds: for a list
    /// scrolled until a row shows. More than <paramref name="maxDrags"/> drags, or no point while not done,
    /// fails the step.
    /// </summary>
    protected void AddDragsUntil(string description, Func<Vector2?> from, Func<Vector2?> to, Func<bool> done, int maxDrags = 10, int frames = 10, int settleFrames = 30)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(done);
        var script = new ScriptedInputSource();
        int drags = 0, waited = 0, moved = -1;
        Vector2 start = default, end = default;
        int steps = Math.Max(1, frames);
        Add(new TestStep(description, _ =>
        {
            if (moved >= 0)
            {
                // A drag in progress: moved in even steps, then let go.
                if (++moved <= steps)
                {
                    Vector2 p = Vector2.Lerp(start, end, (float)moved / steps);
                    script.MoveMouse(p.X, p.Y);
                }
                else
                {
                    script.ReleaseMouse();
                    moved = -1;
                }
                return TestStepState.Running;
            }
            Presentation.InputOverride = null;
            if (done())
                return TestStepState.Passed;
            if (++waited < settleFrames)
                return TestStepState.Running;
            if (drags++ >= maxDrags || from() is not Vector2 a || to() is not Vector2 b)
                return TestStepState.Failed;
            (start, end, waited, moved) = (a, b, 0, 0);
            script.MoveMouse(a.X, a.Y).PressMouse();
            Presentation.InputOverride = script;
            return TestStepState.Running;
        }));
    }

    /// <summary>
    /// Types <paramref name="text"/> on the keyboard in one frame, read by the game as the window's typed
    /// text: it goes to the text field selected (tapped) before.
    /// </summary>
    protected void AddType(string description, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var script = new ScriptedInputSource();
        Add(new TestStep(description, frame =>
        {
            if (frame == 0)
            {
                script.Type(text);
                Presentation.InputOverride = script;
                return TestStepState.Running;
            }
            Presentation.InputOverride = null;
            return TestStepState.Passed;
        }));
    }

    /// <summary>
    /// Reads back the next drawn frame (rows bottom-up) and checks it; fails when the check does not
    /// hold, or when the render device cannot read frames back.
    /// </summary>
    protected void AddCapture(string description, Func<Texture2D, bool> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        Add(new TestStep(description, frame =>
        {
            if (frame == 0)
            {
                TestSceneRunner.Current?.RequestCapture();
                return TestStepState.Running;
            }
            if (TestSceneRunner.Current?.TakeCapture() is not { } captured)
                return frame > 2 ? TestStepState.Failed : TestStepState.Running;
            return check(captured) ? TestStepState.Passed : TestStepState.Failed;
        }));
    }
}
