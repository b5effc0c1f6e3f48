namespace VARNE.Core;

/// <summary>
/// Typed publish-and-subscribe bus. A message reaches the callbacks subscribed for exactly the type it
/// is published under, in subscription order, before <see cref="Invoke{T}"/> returns. Main thread only.
/// </summary>
public class Messenger
{
    // Keyed by the static type argument, so a message published as a derived class never reaches the
    // subscribers of its base class or interfaces. An entry whose callbacks were all removed stays (null).
    readonly Dictionary<Type, Action<object>?> events;

    // Typed callback -> the untyped wrapper made for it; delegates compare equal when they call the same
    // method on the same target, which is what lets a subscriber unsubscribe with a fresh method group.
    readonly Dictionary<Delegate, Action<object>> lookupTable;

    public Messenger()
    {
        events = new Dictionary<Type, Action<object>?>();
        lookupTable = new Dictionary<Delegate, Action<object>>();
    }

    /// <summary>Adds a callback for messages of type <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The callback is subscribed already.</exception>
    public void Subscribe<T>(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (lookupTable.ContainsKey(callback))
            throw new ArgumentException(
                "The callback " + callback.Method.Name + " is already subscribed for " + typeof(T).FullName + ".",
                nameof(callback));

        Action<object> wrapper = message => callback((T)message);
        events[typeof(T)] = events.TryGetValue(typeof(T), out Action<object>? existing)
            ? existing + wrapper
            : wrapper;
        lookupTable.Add(callback, wrapper);
    }

    /// <summary>Removes a callback; a callback that is not subscribed is ignored.</summary>
    public void Unsubscribe<T>(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!events.TryGetValue(typeof(T), out Action<object>? combined)
            || !lookupTable.TryGetValue(callback, out Action<object>? wrapper))
            return;

        events[typeof(T)] = combined - wrapper;
        lookupTable.Remove(callback);
    }

    /// <summary>
    /// Calls every callback of <typeparamref name="T"/> with the message. A callback that throws stops the
    /// delivery and the exception reaches the publisher.
    /// </summary>
    public void Invoke<T>(T message)
    {
        if (events.TryGetValue(typeof(T), out Action<object>? combined) && combined != null)
            combined(message!);
    }
}
