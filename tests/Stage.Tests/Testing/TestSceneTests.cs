/*
 * Drives the test scene runner from end to end on a headless host. Each test describes a Square
 * scene with a callback that queues steps; Run registers and loads it, then steps frames until the
 * runner reports that it has finished. The tests then check the runner's failure text and passed
 * count, along with the errors the host captured. One test covers a run in which the steps pass,
 * the other a first step that fails in one of four ways.
 */
using System.Numerics;
using Stage.Testing;

namespace Stage.Tests.Testing;

public class TestSceneTests : IDisposable
{
    readonly TestHost _stage = new();
    /// <summary>
    /// Names that Run has added to the static build list, kept so that Dispose can take them out
    /// again.
    /// </summary>
    readonly List<string> _scenes = [];

    public void Dispose()
    {
        _stage.Dispose();
        // Other tests count the build list's places.
        foreach (string name in _scenes)
            Scenes.RemoveFromBuild(name);
    }

    /// <summary>A scene of a camera over a red square, whose steps the test gives.</summary>
    sealed class Square(string name, Action<Square> steps) : TestScene
    {
        public override string Name => name;

        public List<string> Journal { get; } = [];

        public TapCounter? Counter { get; private set; }

        /// <summary>
        /// The capture step needs the red square to cover the middle of the frame and leave pixel
        /// (2, 2) to the blue background, so the camera's size, the sprite's scale and the colours
        /// must be changed together.
        /// </summary>
        protected override void BuildScene(Scene scene)
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
            camera.OrthographicSize = 100f;
            var texture = new Texture2D(8, 8, new Color32(255, 0, 0, 255), "red");
            var square = new SceneObject("Square");
            square.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 0.05f, "red");
            Counter = square.AddComponent<TapCounter>();
            // Only queues the steps; their lambdas read Counter later, when each step runs.
            steps(this);
        }

        /// <summary>
        /// This and the forwards below let the callback, written outside the class, queue steps
        /// through the base scene.
        /// </summary>
        public void Step(string description, Action action) => AddStep(description, action);

        public void Assert(string description, Func<bool> condition) => AddAssert(description, condition);

        public void Until(string description, Func<bool> condition, int maxFrames) => AddUntilStep(description, condition, maxFrames);

        public void Wait(string description, int frames) => AddWaitStep(description, frames);

        public void Tap(string description, Func<Vector2?> at) => AddTap(description, at);

        public void Capture(string description, Func<Texture2D, bool> check) => AddCapture(description, check);
    }

    /// <summary>
    /// Presses and releases are counted apart, so a tap that never lets go, or is seen twice, fails
    /// the check for one of each.
    /// </summary>
    sealed class TapCounter : Component
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        protected override void OnUpdate()
        {
            if (Stage.Input.GetMouseButtonDown(MouseButton.Left))
                Downs++;
            if (Stage.Input.GetMouseButtonUp(MouseButton.Left))
                Ups++;
        }
    }

    TestSceneRunner Run(Square scene, int frames = 60)
    {
        Scenes.AddToBuild(scene);
        _scenes.Add(scene.Name);
        Scenes.Load(scene.Name);
        // The pattern is false while Current is null, so stepping goes on until a runner exists
        // and has finished, with frames as the limit.
        _stage.Backend.StepUntil(() => TestSceneRunner.Current is { Finished: true }, frames);
        return TestSceneRunner.Current!;
    }

    [Fact]
    public void Steps_run_in_order_a_frame_at_a_time_and_a_tap_and_a_captured_frame_reach_the_scene()
    {
        int frame = 0;
        var scene = new Square("Steps", s =>
        {
            s.Step("note the start", () => frame = Time.FrameCount);
            s.Wait("let three frames pass", 3);
            // With the start noted in frame 10, three waited frames put this step in frame 14 at
            // the earliest, a difference of 4.
            s.Assert("the wait took its frames", () => Time.FrameCount - frame >= 4);
            s.Until("the counter exists", () => s.Counter != null, 10);
            s.Tap("tap the middle", () => new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            s.Assert("the tap went down and up once", () => s.Counter!.Downs == 1 && s.Counter.Ups == 1);
            s.Capture("red in the middle, blue at the corner", f =>
                f.GetPixel(f.Width / 2, f.Height / 2).R > 200 && f.GetPixel(2, 2).B > 200);
        });

        TestSceneRunner runner = Run(scene);

        Assert.Null(runner.Failure);
        Assert.Equal(7, runner.PassedSteps);
        Assert.Empty(_stage.Errors);
        // The override is static, so one left behind by the tap would carry over into later tests.
        Assert.Null(Presentation.InputOverride);
    }

    [Theory]
    [InlineData("assert", "the sky is green")]
    [InlineData("until", "wait for a miracle")]
    [InlineData("capture", "the frame is green")]
    [InlineData("throw", "a step that throws")]
    public void A_failing_step_stops_the_steps_and_is_logged_by_its_description(string kind, string description)
    {
        bool after = false;
        var scene = new Square("Failing" + kind, s =>
        {
            switch (kind)
            {
                case "assert":
                    s.Assert(description, () => false);
                    break;
                case "until":
                    // The limit of 5 frames is well below Run's 60, so the step gives up while the
                    // host is still being stepped.
                    s.Until(description, () => false, 5);
                    break;
                case "capture":
                    // The scene holds only red and blue, so green stays at 0 and the check fails.
                    s.Capture(description, f => f.GetPixel(2, 2).G > 200);
                    break;
                default:
                    s.Step(description, () => throw new InvalidOperationException("no"));
                    break;
            }
            s.Step("never reached", () => after = true);
        });

        TestSceneRunner runner = Run(scene);

        Assert.Equal(description, runner.Failure);
        // The failing step is the first one queued, so nothing can have passed before it.
        Assert.Equal(0, runner.PassedSteps);
        Assert.False(after);
        Assert.Contains(_stage.Errors, e => e.Message.Contains(description, StringComparison.Ordinal));
    }
}
