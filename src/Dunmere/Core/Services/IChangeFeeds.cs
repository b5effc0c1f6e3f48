namespace VARNE.Core;

/// <summary>
/// The game's change feeds: each watch subscribes to the source that exists now, and ends when the
/// returned subscription is disposed; null when there is no such source.
/// </summary>
public interface IChangeFeeds
{
    /// <summary>The game state's value changes (key, old value, new value).</summary>
    IDisposable? WatchGameState(Action<string, object?, object?> changed);

    /// <summary>The statistics' value changes (key, old value, new value).</summary>
    IDisposable? WatchGameStats(Action<string, object?, object?> changed);

    /// <summary>The goals' achieved changes (the goal's title, else its text form; achieved).</summary>
    IDisposable? WatchGoals(Action<string, bool> changed);
}
