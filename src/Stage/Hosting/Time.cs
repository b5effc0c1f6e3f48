using System.Diagnostics;

namespace Stage;

/// <summary>
/// The engine's frame clock. Values change once per frame, at its start, except
/// <see cref="RealtimeSinceStartup"/>, which reads the back-end's clock whenever it is asked.
/// </summary>
/// <remarks>
/// Scaled time (<see cref="Now"/>, <see cref="DeltaTime"/>) runs at <see cref="TimeScale"/>; unscaled
/// time does not. A frame's delta is capped at <see cref="MaximumDeltaTime"/> so that a stall (a
/// minimised window, a debugger) does not make everything jump; real time is never capped.
/// </remarks>
public static class Time
{
    /// <summary>The largest frame delta, in seconds, that scaled and unscaled time advance by.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static readonly Stopwatch _fallbackClock = Stopwatch.StartNew();

    sealed class RunState
    {
        public float _timeScale = 1f;
        public int _targetFrameRate = 30;
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public int FrameCount;
        public double _now;
        public double _unscaledNow;
        public double _startClock;
        public double _lastClock;
        public float LevelStart;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref float _timeScale => ref InScope._timeScale;
    static ref int _targetFrameRate => ref InScope._targetFrameRate;

    /// <summary>Scaled seconds since the host started, at the start of this frame.</summary>
    public static float Now => (float)_now;

    /// <summary>Scaled seconds since the last single scene load.</summary>
    public static float TimeSinceLevelStart => Now - LevelStart;

    /// <summary>Scaled seconds this frame advanced by.</summary>
    public static float DeltaTime
    {
        get => InScope.DeltaTime;
        private set => InScope.DeltaTime = value;
    }

    /// <summary>Unscaled seconds since the host started, at the start of this frame.</summary>
    public static float UnscaledTime => (float)_unscaledNow;

    /// <summary>Unscaled seconds this frame advanced by.</summary>
    public static float UnscaledDeltaTime
    {
        get => InScope.UnscaledDeltaTime;
        private set => InScope.UnscaledDeltaTime = value;
    }

    /// <summary>Real seconds since the host started, read live from the back-end's clock.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    /// <summary>Real seconds since the host started, in double precision.</summary>
    public static double RealtimeSinceStartupAsDouble
    {
        get
        {
            if (Host.Current is { } host)
                return host.Backend.Clock - _startClock;
            return _fallbackClock.Elapsed.TotalSeconds;
        }
    }

    /// <summary>Frames begun since the host started; 1 during the first frame.</summary>
    public static int FrameCount
    {
        get => InScope.FrameCount;
        private set => InScope.FrameCount = value;
    }

    /// <summary>The speed of scaled time: 1 is real time, 0 stops it. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                Log.Error($"Time scale {value} is not allowed; it stays {_timeScale}.");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the back-end paces to; 30 unless set (the game asks for 60 at times).</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? 30 : value;
    }

    // NOTE: accumulated in double so that hours of play do not erode the per-frame step.
    static ref double _now => ref InScope._now;
    static ref double _unscaledNow => ref InScope._unscaledNow;
    static ref double _startClock => ref InScope._startClock;
    static ref double _lastClock => ref InScope._lastClock;

    internal static float LevelStart
    {
        get => InScope.LevelStart;
        set => InScope.LevelStart = value;
    }

    /// <summary>Scaled time in double precision, the base of scaled routine waits and invokes.</summary>
    internal static double ScaledClock => _now;

    internal static void Reset(double startClock)
    {
        _startClock = startClock;
        _lastClock = startClock;
        _now = 0;
        DeltaTime = 0;
        _unscaledNow = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        LevelStart = 0;
        _timeScale = 1f;
        _targetFrameRate = 30;
    }

    /// <summary>The back-end clock reading the last frame started at.</summary>
    internal static double LastClock => _lastClock;

    internal static void BeginFrame(double clock)
    {
        double elapsed = clock - _lastClock;
        _lastClock = clock;
        float delta = (float)Math.Clamp(elapsed, 0, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = delta;
        _unscaledNow += delta;
        DeltaTime = delta * _timeScale;
        _now += DeltaTime;
    }
}
