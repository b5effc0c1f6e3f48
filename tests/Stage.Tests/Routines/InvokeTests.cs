/*
 * Checks calls scheduled by method name on a component: delayed, repeating, cancelled and
 * impossible ones. The host advances 0.1 seconds a frame, and the target records the frame number
 * of each call, so a delay can be read off as a frame.
 */
namespace Stage.Tests.Routines;

public class InvokeTests : IDisposable
{
    readonly TestHost _stage = new(frameStep: 0.1);
    readonly Target _target;

    public InvokeTests() => _target = new SceneObject("target").AddComponent<Target>();

    public void Dispose() => _stage.Dispose();

    sealed class Target : Component
    {
        public List<int> Rings { get; } = new();

        public List<int> Ticks { get; } = new();

        /// <summary>
        /// Reached by its name as a string, so renaming it means changing the strings in the tests
        /// too.
        /// </summary>
        void Ring() => Rings.Add(Time.FrameCount);

        void Tick() => Ticks.Add(Time.FrameCount);

        void NeedsArgument(int value) => Rings.Add(value);
    }

    [Fact]
    public void A_delayed_invoke_runs_once_after_its_scaled_delay_even_on_a_disabled_component()
    {
        _target.Invoke("Ring", 0.25f);
        _target.Enabled = false;
        Assert.True(_target.IsInvoking("Ring"));

        // Frames end at 0.1, 0.2 and 0.3 seconds; 0.25 is first passed on frame 3, and the further
        // steps show that the call does not repeat.
        _stage.Step(6);

        Assert.Equal(new[] { 3 }, _target.Rings);
        Assert.False(_target.IsInvoking("Ring"));
    }

    [Fact]
    public void A_repeating_invoke_runs_at_its_rate_until_cancelled_by_name()
    {
        _target.InvokeRepeating("Tick", 0.1f, 0.2f);
        _target.Invoke("Ring", 10f);
        _stage.Step(5);
        _target.CancelInvoke("Tick");
        _stage.Step(4);

        // Calls fall due at 0.1, 0.3 and 0.5 seconds, and the four frames after the cancel add
        // nothing.
        Assert.Equal(new[] { 1, 3, 5 }, _target.Ticks);
        Assert.False(_target.IsInvoking("Tick"));
        Assert.True(_target.IsInvoking("Ring"));
    }

    [Fact]
    public void Cancel_all_and_destroying_the_component_end_every_pending_invoke()
    {
        _target.Invoke("Ring", 0.1f);
        _target.InvokeRepeating("Tick", 0.1f, 0.1f);
        _target.CancelInvoke();
        _stage.Step(2);
        Assert.Empty(_target.Rings);
        Assert.Empty(_target.Ticks);

        _target.InvokeRepeating("Tick", 0.1f, 0.1f);
        SceneObject.DestroyImmediate(_target);
        _stage.Step(2);
        // The destroyed component's list is still readable as an ordinary object, which lets the
        // test see that no call arrived.
        Assert.Empty(_target.Ticks);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("NeedsArgument")]
    public void Invoking_a_method_that_is_not_there_or_takes_arguments_logs_an_error(string method)
    {
        _target.Invoke(method, 0f);
        _stage.Step();
        Assert.False(_target.IsInvoking(method));
        Assert.Contains(_stage.Errors, e => e.Message.Contains(method));
    }
}
