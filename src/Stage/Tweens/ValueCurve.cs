namespace Stage;

/// <summary>
/// A curve through keys of (time, value), eased between neighbouring keys (a Hermite curve with flat
/// tangents: it leaves and reaches every key at rest) and holding the first and last values outside them.
/// </summary>
public sealed class ValueCurve
{
    readonly (float Time, float Value)[] _keys;

    /// <summary>A curve through the keys, given in increasing time.</summary>
    public ValueCurve(params (float Time, float Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>An ease-in-out from (0, start) to (time, end).</summary>
    public static ValueCurve EaseInOut(float time, float start, float end) =>
        time > 0f ? new ValueCurve((0f, start), (time, end)) : new ValueCurve((0f, start));

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    /// <summary>The time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        if (time >= _keys[^1].Time)
            return _keys[^1].Value;
        int i = 1;
        while (_keys[i].Time < time)
            i++;
        (float t0, float v0) = _keys[i - 1];
        (float t1, float v1) = _keys[i];
        float u = (time - t0) / (t1 - t0);
        return v0 + ((v1 - v0) * ((3f * u * u) - (2f * u * u * u)));
    }
}
