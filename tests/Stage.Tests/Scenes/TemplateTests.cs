/*
 * Covers the static template registry: registering factories by name, painting their pictures
 * ahead on worker threads, and instantiating them. Painters run apart from the factories, at most
 * once per name here, and a failure in either is logged and does not reach the caller. Errors from
 * workers reach the log's listeners only at the next frame, so tests wait for the task and then
 * step the host before they read the log.
 */
using System.Numerics;

namespace Stage.Tests.SceneLoading;

public class TemplateTests : IDisposable
{
    readonly TestHost _stage = new();

    /// <summary>
    /// The registry outlives a test, so each name a test registers has to be removed here; a new
    /// test with another name must extend the list.
    /// </summary>
    public void Dispose()
    {
        Templates.Unregister("House (Small)");
        Templates.Unregister("Broken");
        Templates.Unregister("Hut");
        Templates.Unregister("Shed");
        Templates.Unregister("Barn");
        _stage.Dispose();
    }

    sealed class Marker : Component
    {
    }

    [Fact]
    public void Registering_names_once_keeps_the_factories_already_there_and_builds_the_others_by_name()
    {
        Templates.Register("Hut", () => new SceneObject("first hut"));
        Templates.RegisterOnce(["Hut", "Shed"], name => new SceneObject("made for " + name) { Tag = name });

        // The default tag proves that the earlier factory made the object, since the later one
        // would have set the tag to "Hut".
        Assert.Equal("Untagged", Templates.Instantiate("Hut")!.Tag);
        Assert.Equal("Shed", Templates.Instantiate("Shed")!.Tag);
        Assert.DoesNotContain(_stage.Logged, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void Painting_ahead_draws_each_named_templates_pictures_once_and_a_failing_painter_is_logged()
    {
        // Painters may run at the same time on different threads, so the counts need a concurrent
        // dictionary.
        var painted = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        void Paint(string name)
        {
            // Counted before the throw, so a failed attempt shows as one painting too.
            painted.AddOrUpdate(name, 1, (_, n) => n + 1);
            if (name == "Broken")
                throw new InvalidOperationException("no paint");
        }
        Templates.RegisterOnce(["Hut", "Shed", "Broken"], name => new SceneObject(name), Paint);
        Templates.Register("Barn", () => new SceneObject("barn"));

        // "Barn" has no painter and "Nowhere" is not registered; neither may disturb the others.
        Task painting = Templates.PaintAheadInBackground(["Hut", "Shed", "Broken", "Barn", "Nowhere"]);
        // The time limit turns a painter that never ends into a failed test and not a hang.
        Assert.True(SpinWait.SpinUntil(() => painting.IsCompleted, TimeSpan.FromSeconds(30)));
        // Asks again for names already painted, whose counts must stay at 1, as must that of the
        // failed one.
        _ = Templates.PaintAheadInBackground(["Hut", "Shed"]);
        // The error was logged on a worker: it reaches the log's listeners at the next frame.
        _stage.Step();

        Assert.Equal(1, painted["Hut"]);
        Assert.Equal(1, painted["Shed"]);
        Assert.Equal(1, painted["Broken"]);
        Assert.Contains(_stage.Logged, e => e.Type == LogType.Error && e.Message.Contains("'Broken'", StringComparison.Ordinal));
        // A failed painter does not spoil the template: its factory still works.
        Assert.NotNull(Templates.Instantiate("Broken"));
    }

    [Fact]
    public void Painting_ahead_in_the_background_returns_at_once_draws_each_picture_once_and_logs_a_failing_painter()
    {
        var painted = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        // Holds every painter back until the test has looked at the state right after the call.
        using var gate = new ManualResetEventSlim();
        void Paint(string name)
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            painted.AddOrUpdate(name, 1, (_, n) => n + 1);
            if (name == "Broken")
                throw new InvalidOperationException("no paint");
        }
        Templates.RegisterOnce(["Hut", "Shed", "Broken"], name => new SceneObject(name), Paint);

        Task painting = Templates.PaintAheadInBackground(["Hut", "Shed", "Broken", "Nowhere"]);
        // The painters wait for the gate: the caller has its answer before any picture is drawn.
        Assert.False(painting.IsCompleted);
        Assert.Empty(painted);
        // The first call has already claimed these names, so the second has nothing to do and is
        // complete at once. A completed task therefore does not mean that the pictures are drawn,
        // as the gate is still shut.
        Assert.True(Templates.PaintAheadInBackground(["Hut", "Shed"]).IsCompleted);
        // Must come after the checks above, since painters may finish at any moment from here on.
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => painting.IsCompleted, TimeSpan.FromSeconds(30)));
        // The error was logged on a worker: it reaches the log's listeners at the next frame.
        _stage.Step();

        Assert.Equal(1, painted["Hut"]);
        Assert.Equal(1, painted["Shed"]);
        Assert.Equal(1, painted["Broken"]);
        Assert.Contains(_stage.Logged, e => e.Type == LogType.Error && e.Message.Contains("'Broken'", StringComparison.Ordinal));
        Assert.NotNull(Templates.Instantiate("Broken"));
    }

    [Fact]
    public void An_instance_is_a_fresh_object_that_carries_the_templates_exact_name()
    {
        // The name holds a space and brackets and differs from the one the factory gives, so the
        // result shows that the registered name wins unchanged.
        Templates.Register("House (Small)", () =>
        {
            var o = new SceneObject("whatever the factory says");
            o.Transform.LocalPosition = new Vector3(1, 2, 0);
            o.AddComponent<Marker>();
            return o;
        });
        var parent = new SceneObject("island");
        parent.Transform.Position = new Vector3(10, 0, 0);

        SceneObject? first = Templates.Instantiate("House (Small)");
        SceneObject? second = Templates.Instantiate("House (Small)", parent.Transform);

        Assert.True(Templates.Exists("House (Small)"));
        // Names are matched with regard to case.
        Assert.False(Templates.Exists("house (small)"));
        Assert.Equal("House (Small)", first!.Name);
        Assert.Equal("House (Small)", second!.Name);
        Assert.NotSame(first, second);
        Assert.NotSame(first.GetComponent<Marker>(), second.GetComponent<Marker>());
        Assert.Same(parent.Transform, second.Transform.Parent);
        // The factory's position is kept as local to the parent: (10, 0, 0) + (1, 2, 0) = (11, 2,
        // 0).
        Assert.Equal(new Vector3(11, 2, 0), second.Transform.Position);
    }

    [Fact]
    public void An_unknown_or_failing_template_logs_an_error_and_gives_null()
    {
        Templates.Register("Broken", () => throw new InvalidOperationException("factory broke"));

        Assert.Null(Templates.Instantiate("Nowhere"));
        // The factory's exception is caught and logged, so callers must check for null instead of
        // catching.
        Assert.Null(Templates.Instantiate("Broken"));
        Assert.Contains(_stage.Errors, e => e.Message.Contains("'Nowhere'"));
        Assert.Contains(_stage.Logged, e => e.Message.Contains("factory broke"));
    }
}
