/*
 * Pins down the delivery rules of Messenger, where callbacks are subscribed per message type and
 * Invoke runs them on the caller's stack. Each test builds its own Messenger, so no subscriptions
 * carry over. Callbacks append to a list, whose final content shows who was called, in which order
 * and how often. Two rules run through the tests: a callback is identified by its method together
 * with its target, and a message is matched by the type argument of Invoke, not by its runtime
 * type.
 */
using VARNE.Core;

namespace DunmereTests.Core;

public class MessengerTests
{
    class BaseMessage
    {
        public int Value { get; init; }
    }

    sealed class DerivedMessage : BaseMessage
    {
    }

    /// <summary>
    /// Listeners write into one shared list, so the order between them can be seen. Each mention of
    /// OnBase creates a new delegate, but delegates with the same target and method are equal,
    /// which is why unsubscribing by method name works.
    /// </summary>
    sealed class Listener(List<string> calls, string name)
    {
        public void OnBase(BaseMessage m) => calls.Add(name + ":" + m.Value);
    }

    [Fact]
    public void Publishing_with_no_subscriber_does_nothing()
    {
        var messenger = new Messenger();
        messenger.Invoke(new BaseMessage());
        // A value type can be published as a message too.
        messenger.Invoke(42);
    }

    [Fact]
    public void Callbacks_run_in_subscription_order_and_unsubscribing_the_first_leaves_the_second()
    {
        var calls = new List<string>();
        var first = new Listener(calls, "first");
        var second = new Listener(calls, "second");
        var messenger = new Messenger();
        messenger.Subscribe<BaseMessage>(first.OnBase);
        messenger.Subscribe<BaseMessage>(second.OnBase);

        messenger.Invoke(new BaseMessage { Value = 1 });
        messenger.Unsubscribe<BaseMessage>(first.OnBase);
        messenger.Invoke(new BaseMessage { Value = 2 });
        messenger.Unsubscribe<BaseMessage>(second.OnBase);
        // Both callbacks are gone by now, so no entry with the value 3 may appear.
        messenger.Invoke(new BaseMessage { Value = 3 });

        Assert.Equal(["first:1", "second:1", "second:2"], calls);
    }

    [Fact]
    public void Subscribing_the_same_callback_twice_is_refused_and_it_still_runs_once_per_message()
    {
        var calls = new List<string>();
        var listener = new Listener(calls, "l");
        var messenger = new Messenger();
        messenger.Subscribe<BaseMessage>(listener.OnBase);

        // The refusal must leave the first subscription in place, which the single entry below
        // confirms.
        Assert.Throws<ArgumentException>(() => messenger.Subscribe<BaseMessage>(listener.OnBase));
        messenger.Invoke(new BaseMessage { Value = 5 });

        Assert.Equal(["l:5"], calls);
    }

    [Fact]
    public void The_same_method_on_two_targets_counts_as_two_callbacks()
    {
        var calls = new List<string>();
        var messenger = new Messenger();
        // The method is the same but the targets differ, so the second call is not refused as a
        // duplicate.
        messenger.Subscribe<BaseMessage>(new Listener(calls, "a").OnBase);
        messenger.Subscribe<BaseMessage>(new Listener(calls, "b").OnBase);

        messenger.Invoke(new BaseMessage { Value = 0 });

        Assert.Equal(["a:0", "b:0"], calls);
    }

    [Fact]
    public void Unsubscribing_a_callback_that_is_not_subscribed_does_nothing()
    {
        var calls = new List<string>();
        var subscribed = new Listener(calls, "s");
        var messenger = new Messenger();
        // At this point nothing has been subscribed for the type. The later call covers the other
        // case, the same method on a different target, which must not remove the subscribed one.
        messenger.Unsubscribe<BaseMessage>(subscribed.OnBase);
        messenger.Subscribe<BaseMessage>(subscribed.OnBase);
        messenger.Unsubscribe<BaseMessage>(new Listener(calls, "other").OnBase);

        messenger.Invoke(new BaseMessage { Value = 9 });

        Assert.Equal(["s:9"], calls);
    }

    [Fact]
    public void A_message_reaches_only_the_subscribers_of_the_exact_type_it_is_published_as()
    {
        var calls = new List<string>();
        var messenger = new Messenger();
        messenger.Subscribe<BaseMessage>(m => calls.Add("base"));
        messenger.Subscribe<DerivedMessage>(m => calls.Add("derived"));
        messenger.Subscribe<object>(m => calls.Add("object"));

        // The type argument is inferred as DerivedMessage here and given as BaseMessage in the
        // next call. Each reaches just its own subscriber, and the one for object hears neither.
        messenger.Invoke(new DerivedMessage());
        messenger.Invoke<BaseMessage>(new DerivedMessage());

        Assert.Equal(["derived", "base"], calls);
    }

    [Fact]
    public void A_throwing_callback_stops_delivery_and_the_exception_reaches_the_publisher()
    {
        var calls = new List<string>();
        var messenger = new Messenger();
        messenger.Subscribe<BaseMessage>(m => calls.Add("before"));
        messenger.Subscribe<BaseMessage>(m => throw new InvalidOperationException("boom"));
        messenger.Subscribe<BaseMessage>(m => calls.Add("after"));

        // The exception arrives unwrapped, so a publisher can catch the callback's own type.
        // Callbacks later in the order do not hear the message.
        var error = Assert.Throws<InvalidOperationException>(() => messenger.Invoke(new BaseMessage()));

        Assert.Equal("boom", error.Message);
        Assert.Equal(["before"], calls);
    }

    [Fact]
    public void A_callback_can_be_subscribed_again_after_it_was_unsubscribed()
    {
        var calls = new List<string>();
        var listener = new Listener(calls, "l");
        var messenger = new Messenger();
        messenger.Subscribe<BaseMessage>(listener.OnBase);
        messenger.Unsubscribe<BaseMessage>(listener.OnBase);
        // The duplicate check must look at current subscriptions only, or this call would throw.
        messenger.Subscribe<BaseMessage>(listener.OnBase);

        messenger.Invoke(new BaseMessage { Value = 4 });

        Assert.Equal(["l:4"], calls);
    }
}
