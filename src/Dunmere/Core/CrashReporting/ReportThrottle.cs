/// <summary>
/// Keeps the crash reporter from flooding the server when the same error is logged every frame: one report
/// in flight per distinct message, and no more than a few reports started per minute.
/// </summary>
public sealed class ReportThrottle
{
    /// <summary>The most reports started in any minute.</summary>
    public const int DefaultMaxReportsPerMinute = 10;

    const double WindowSeconds = 60;

    readonly int _maxReportsPerMinute;
    readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    readonly Queue<double> _recentStarts = new();

    public ReportThrottle(int maxReportsPerMinute = DefaultMaxReportsPerMinute)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxReportsPerMinute);
        _maxReportsPerMinute = maxReportsPerMinute;
    }

    /// <summary>Reports now in flight.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>
    /// True, and the report counts as started, when no report with this message is in flight and fewer
    /// than the cap were started in the minute up to <paramref name="now"/> (seconds of real time).
    /// </summary>
    public bool TryBegin(string message, double now)
    {
        while (_recentStarts.Count > 0 && now - _recentStarts.Peek() >= WindowSeconds)
            _recentStarts.Dequeue();
        if (_inFlight.Contains(message) || _recentStarts.Count >= _maxReportsPerMinute)
            return false;
        _inFlight.Add(message);
        _recentStarts.Enqueue(now);
        return true;
    }

    /// <summary>The report with this message has finished, whether it reached the server or not.</summary>
    public void End(string message) => _inFlight.Remove(message);
}
