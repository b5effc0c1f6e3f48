namespace Stage;

/// <summary>
/// A seedable source of random numbers. The same seed gives the same sequence on every run, so a test
/// or a bug report can replay one. An integer range excludes its upper end; a float range includes both.
/// </summary>
/// <remarks>Safe to use from several threads; each call takes a short lock.</remarks>
public sealed class RandomSource
{
    // 2^24 + 1 evenly spaced steps from 0 to 1 inclusive: every step is exact in a float.
    const int FloatSteps = 1 << 24;

    sealed class RunState
    {
        public RandomSource _shared = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref RandomSource _shared => ref InScope._shared;

    readonly object _lock = new();
    readonly Random _random;

    /// <summary>A source seeded from the system's entropy.</summary>
    public RandomSource()
    {
        _random = new Random(System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue));
    }

    /// <summary>A source whose sequence is fixed by the seed.</summary>
    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The process-wide source that game code draws from; tests replace it with a seeded one and restore it.</summary>
    public static RandomSource Shared
    {
        get => Volatile.Read(ref _shared);
        set => Volatile.Write(ref _shared, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The seed given to the constructor, or null for an entropy-seeded source.</summary>
    public int? Seed { get; }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value
    {
        get
        {
            lock (_lock)
                return _random.Next(FloatSteps + 1) / (float)FloatSteps;
        }
    }

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        lock (_lock)
            return _random.Next(min, max);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included (in either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float value = min + ((max - min) * t);
        // Rounding in the sum may step just past an end; the ends themselves must stay reachable.
        float low = Math.Min(min, max);
        float high = Math.Max(min, max);
        return t >= 1f ? max : Math.Clamp(value, low, high);
    }
}
