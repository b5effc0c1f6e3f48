namespace DunmereServer;

/// <summary>
/// Counts attempts per key in a sliding window and refuses those over the limit. Kept in memory: a
/// restart forgets the counts, which only lets a guesser start afresh once. Memory stays bounded by
/// dropping keys whose attempts all lie outside the window.
/// </summary>
public sealed class AttemptLimiter
{
    const int PruneAbove = 10_000;

    readonly Dictionary<string, Queue<DateTimeOffset>> _attempts = new(StringComparer.Ordinal);
    readonly int _limit;
    readonly TimeSpan _window;
    readonly Lock _lock = new();

    public AttemptLimiter(int limit, TimeSpan window)
    {
        _limit = limit;
        _window = window;
    }

    /// <summary>Counts an attempt; false (and not counted) when the key used up its attempts in the window.</summary>
    public bool TryAttempt(string key, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (_attempts.Count > PruneAbove)
                Prune(now);
            if (!_attempts.TryGetValue(key, out Queue<DateTimeOffset>? times))
                _attempts[key] = times = new Queue<DateTimeOffset>();
            while (times.Count > 0 && now - times.Peek() >= _window)
                times.Dequeue();
            if (times.Count >= _limit)
                return false;
            times.Enqueue(now);
            return true;
        }
    }

    void Prune(DateTimeOffset now)
    {
        foreach (string key in _attempts.Where(e => e.Value.Count == 0 || now - e.Value.Last() >= _window).Select(e => e.Key).ToList())
            _attempts.Remove(key);
    }
}
