namespace Device.AnalyticsService;

/// <summary>One call the game made into the analytics service: its kind ("event", "user_property", ...), name and values.</summary>
public sealed record ServiceCall(string Kind, string? Name, IReadOnlyList<KeyValuePair<string, object?>> Values)
{
    /// <summary>The value under a name; none when the call has no such value.</summary>
    public object? this[string key] => Values.FirstOrDefault(v => v.Key == key).Value;

    public IEnumerable<string> Keys => Values.Select(v => v.Key);
}
