/*
 * Checks messages that are sent by method name: SendMessage reaches the components of one object,
 * BroadcastMessage also those of its descendants. The handlers are ordinary private methods
 * matched by their names, so renaming one breaks the strings in the tests. They write to a static
 * list, which the constructor empties. An exception in a handler, or an argument that does not
 * fit, ends up in the log and does not reach the sender.
 */
namespace Stage.Tests.Objects;

public class MessageTests : IDisposable
{
    readonly TestHost _stage = new();
    static readonly List<string> _heard = new();

    public MessageTests() => _heard.Clear();

    public void Dispose() => _stage.Dispose();

    class Listener : Component
    {
        void OnPing() => _heard.Add($"{Name}:ping");

        void OnValue(int value) => _heard.Add($"{Name}:value {value}");

        void OnText(string? text) => _heard.Add($"{Name}:text {text ?? "null"}");

        /// <summary>
        /// Taking int? makes a null argument arrive as null, where OnValue's plain int receives 0.
        /// The returned value plays no part in delivery.
        /// </summary>
        int OnCount(int? value)
        {
            _heard.Add($"{Name}:count {value?.ToString() ?? "none"}");
            return 1;
        }

        bool OnAsk()
        {
            _heard.Add($"{Name}:ask");
            return true;
        }

        /// <summary>
        /// A span cannot be boxed, so no object argument can carry one; with a null argument the
        /// handler gets an empty span of length 0.
        /// </summary>
        void OnSpan(ReadOnlySpan<char> text) => _heard.Add($"{Name}:span {text.Length}");
    }

    /// <summary>
    /// Declares no handler of its own, so a message arrives only if the lookup also covers private
    /// methods of the base class, which plain reflection on the derived type does not list.
    /// </summary>
    sealed class DerivedListener : Listener
    {
    }

    sealed class Deaf : Component
    {
    }

    sealed class Thrower : Component
    {
        void OnPing() => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void A_message_reaches_every_component_with_a_handler_and_skips_the_rest()
    {
        var o = new SceneObject("o");
        o.AddComponent<Listener>();
        o.AddComponent<Deaf>();
        // Placed before DerivedListener, so the second ping proves that delivery goes on after the
        // exception.
        o.AddComponent<Thrower>();
        o.AddComponent<DerivedListener>();

        o.SendMessage("OnPing");
        // A name without any handler adds no entry and does not throw.
        o.SendMessage("NobodyListens");

        Assert.Equal(new[] { "o:ping", "o:ping" }, _heard);
        Assert.Contains(_stage.Logged, e => e.Message.Contains("handler broke"));
    }

    /// <summary>
    /// The cases cover a matching argument, null for value, reference and nullable parameters, an
    /// argument dropped by a handler that takes none, and handlers that return a value.
    /// </summary>
    [Theory]
    [InlineData("OnValue", 7, "o:value 7")]
    [InlineData("OnValue", null, "o:value 0")]
    [InlineData("OnText", "hi", "o:text hi")]
    [InlineData("OnText", null, "o:text null")]
    [InlineData("OnPing", "ignored", "o:ping")]
    [InlineData("OnCount", 3, "o:count 3")]
    [InlineData("OnCount", null, "o:count none")]
    [InlineData("OnAsk", null, "o:ask")]
    [InlineData("OnSpan", null, "o:span 0")]
    public void The_argument_is_passed_when_the_handler_takes_one(string message, object? arg, string expected)
    {
        var o = new SceneObject("o");
        o.AddComponent<Listener>();
        o.SendMessage(message, arg);
        Assert.Equal(new[] { expected }, _heard);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_is_logged_and_not_delivered()
    {
        var o = new SceneObject("o");
        o.AddComponent<Listener>();
        // The text is not converted to a number; the call is dropped and an error names the
        // message.
        o.SendMessage("OnValue", "seven");
        Assert.Empty(_heard);
        Assert.Contains(_stage.Errors, e => e.Message.Contains("OnValue"));
    }

    [Fact]
    public void A_broadcast_reaches_the_object_and_all_descendants_in_tree_order_inactive_ones_too()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        foreach (SceneObject o in new[] { root, a, a1, b })
            o.AddComponent<Listener>();
        b.SetActive(false);
        var unrelated = new SceneObject("unrelated");
        unrelated.AddComponent<Listener>();

        // Sent through a component, the broadcast starts at that component's object, so root and b
        // hear nothing.
        a.GetComponent<Listener>()!.BroadcastMessage("OnPing");
        Assert.Equal(new[] { "a:ping", "a1:ping" }, _heard);

        _heard.Clear();
        root.BroadcastMessage("OnPing");
        // Each branch is finished before the next one, so a1 comes before b, and b is reached
        // although it is inactive.
        Assert.Equal(new[] { "root:ping", "a:ping", "a1:ping", "b:ping" }, _heard);
    }

    // Only this test names it, so its table of handlers is first made here.
    sealed class Greeted : Component
    {
        void OnGreet() => _heard.Add("greet");
    }

    [Fact]
    public void A_type_s_first_named_calls_from_many_threads_at_once_all_find_its_handlers()
    {
        // Types are shared by every scope of the process; the table is made at the first named call.
        const int Threads = 16;
        // Holds the threads back until all 16 are ready, so that their first lookups overlap as
        // closely as possible.
        using var start = new Barrier(Threads);
        bool[][] found = new bool[Threads][];
        Thread[] threads = [.. Enumerable.Range(0, Threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            ComponentTypeInfo info = ComponentTypeInfo.Of(typeof(Greeted));
            // Each thread writes only its own slot, so no lock is needed, and the array is read
            // only after every thread has been joined.
            found[i] = [info.HasParameterless("OnGreet"), info.HasParameterless("OnMissing")];
        }))];
        foreach (Thread t in threads)
            t.Start();
        foreach (Thread t in threads)
            t.Join();
        Assert.All(found, f => Assert.Equal([true, false], f));

        var o = new SceneObject("o");
        o.AddComponent<Greeted>();
        // Sends a real message afterwards, to show that the handler can still be called once the
        // concurrent lookups are over.
        o.SendMessage("OnGreet");
        Assert.Equal(["greet"], _heard);
    }
}
