/*
 * Sends scripted mouse input through the headless host and checks the touches seen by a
 * component's OnUpdate or left after a step. Each Then callback supplies the input of one frame,
 * so the number of callbacks and of steps must agree.
 */
using System.Numerics;

namespace Stage.Tests.Input;

public sealed class HostInputTests : IDisposable
{
    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class TouchRecorder : Component
    {
        public List<string> Frames { get; } = new();

        /// <summary>
        /// A frame without touches records an empty string, so it still takes its place in the
        /// list.
        /// </summary>
        protected override void OnUpdate() =>
            Frames.Add(string.Join(" ", Stage.Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
    }

    [Fact]
    public void Components_see_the_scripted_mouse_as_touches_frame_by_frame_including_a_pinch()
    {
        var rec = new SceneObject("rec").AddComponent<TouchRecorder>();
        _host.Step(); // the recorder starts
        rec.Frames.Clear();
        _host.Backend.Input
            .Then(s => s.MoveMouse(200, 100).PressMouse())
            .Then(s => s.MoveMouse(210, 100))
            .Then(s => s.PressMouse(MouseButton.Right))
            .Then(s => s.MoveMouse(230, 100))
            .Then(s => s.ReleaseMouse(MouseButton.Right).ReleaseMouse())
            .Then(s => { });
        // Six steps use up the six callbacks; the empty last one shows that ended touches are gone
        // a frame later.
        _host.Step(6);
        Assert.Equal(new[]
        {
            "0:Began",
            "0:Moved",
            "0:Stationary 1:Began",
            "0:Moved 1:Moved",
            "1:Ended 0:Ended",
            "",
        }, rec.Frames);
    }

    [Fact]
    public void Losing_focus_in_the_host_cancels_the_touch()
    {
        _host.Backend.Input.MoveMouse(5, 5).PressMouse();
        _host.Step();
        _host.Backend.SimulateFocus(false);
        _host.Step();
        // The cancelled touch is still listed for this one frame, and the mouse position survives
        // the loss of focus.
        Assert.Equal(TouchPhase.Cancelled, Assert.Single(Stage.Input.Touches).Phase);
        Assert.Equal(new Vector2(5, 5), Stage.Input.MousePosition);
    }
}
