using System.Globalization;
using Stage;
using VARNE.Storage;

namespace VARNE.Scheduling;

/// <summary>
/// The game clock: seconds that follow the wall clock, so they run on while the game is closed, at a
/// scale that can make them faster than real time, and moved forward by time jumps. Every deadline that
/// must survive a restart is a time on this clock.
/// </summary>
public class Timing : Component
{
    public const string BaseTimeKey = "BaseTime";
    public const string StartTicksKey = "StartTicks";
    public const string OffsetKey = "Offset";

    const double TicksToSeconds = 1e-7;

    public StorageLifecycle StorageLifecycle = StorageLifecycle.Game;
    public string StorageKey = "Timing";
    public double maximumTimeScale = 5;

    long _baseTime;
    long _startTicks = -1;
    long _offset;
    Dictionary<string, object?> _state = [];
    double _scale = 1;

    public event Action? TimingChangeEnded;

    public static Timing? Instance { get; private set; }

    /// <summary>The game time in seconds.</summary>
    public static double time => RequireInstance().GameTime;

    /// <summary>The current UTC time in seconds (not scaled).</summary>
    public static double UtcNow => WallClock.UtcNow.Ticks * TicksToSeconds;

    public static double scale
    {
        get => RequireInstance().GameScale;
        set => RequireInstance().GameScale = value;
    }

    public double GameTime => GameTimeWithoutOffset + _offset * TicksToSeconds;

    public double t => GameTime;

    public double GameTimeWithoutOffset => (_scale * (WallClock.UtcNow.Ticks - _startTicks) + _baseTime) * TicksToSeconds;

    public double GameScale
    {
        get => _scale;
        set
        {
            SetBuildingScale(value);
            SetAnimationScale(value);
        }
    }

    public double s
    {
        get => GameScale;
        set => GameScale = value;
    }

    public bool TimingChangeActive => _scale != 1;

    /// <summary>The UTC date-time of a game time; exact while the scale is 1.</summary>
    public static DateTime ToUtc(double gameSeconds)
    {
        Timing clock = RequireInstance();
        long ticks = (long)(gameSeconds * 1e7) - clock._offset - clock._baseTime + clock._startTicks;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>UTC seconds of a local date-time written as yyyyMMddHHmmss; 0 (with a warning) when unreadable.</summary>
    public static long ConvertYMDhmsToUtc(string ymdhms)
    {
        try
        {
            int year = Part(ymdhms, 0, 4);
            int month = Part(ymdhms, 4, 2);
            int day = Part(ymdhms, 6, 2);
            int hour = Part(ymdhms, 8, 2);
            int minute = Part(ymdhms, 10, 2);
            int second = Part(ymdhms, 12, 2);
            var local = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
            return TimeZoneInfo.ConvertTimeToUtc(local, WallClock.LocalZone).Ticks / 10_000_000;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Log.Warning("Unable to parse ymdhms format " + ymdhms + ": " + e.Message + ".");
            return 0;
        }
    }

    /// <summary>Sets the game scale and the engine time scale (the game scale times the multiplier).</summary>
    public void SetGameScale(double gameScale, double animationMultiplier)
    {
        SetBuildingScale(gameScale);
        SetAnimationScale(gameScale * animationMultiplier);
    }

    /// <summary>Continues the game time from its current value at a new rate.</summary>
    public void SetBuildingScale(double newScale)
    {
        Rebase();
        _scale = newScale;
        if (newScale == 1)
            TimingChangeEnded?.Invoke();
    }

    public void SetAnimationScale(double value)
    {
        Time.TimeScale = (float)Math.Max(1, Math.Min(maximumTimeScale, value));
    }

    public void MakeTimeJump(long ticks)
    {
        _offset += ticks;
        _state[OffsetKey] = _offset;
        TimingChangeEnded?.Invoke();
    }

    /// <summary>
    /// Folds the time run so far, at the current scale, into the stored base. The store only knows the
    /// base and the ticks of the last rebase, and the scale is not kept across a restart; without a rebase
    /// on pause and quit, time run faster than real time since the last scale change would be lost.
    /// </summary>
    public void Rebase()
    {
        // In ticks rather than through seconds, so the base keeps its last tick however long the game ran.
        long now = WallClock.UtcNow.Ticks;
        _baseTime += (long)(_scale * (now - _startTicks));
        _startTicks = now;
        _state[StartTicksKey] = _startTicks;
        _state[BaseTimeKey] = _baseTime;
    }

    /// <summary>Takes the clock's state from storage, or starts a new clock at game time 0.</summary>
    internal void Load()
    {
        Instance = this;
        _state = StateOf(StorageLifecycle, StorageKey);

        // The speed-up in force when the game closed must reach the stored base before it is read.
        TimingScaleRestore.Restore(_state);
        if (_state.TryGetValue(StartTicksKey, out object? start) && start is long startTicks
            && _state.TryGetValue(BaseTimeKey, out object? basis) && basis is long baseTime)
        {
            _startTicks = startTicks;
            _baseTime = baseTime;
        }
        else
        {
            if (_state.ContainsKey(StartTicksKey) || _state.ContainsKey(BaseTimeKey))
                Log.Error("The stored game clock in \"" + StorageKey + "\" is unreadable; the clock starts again at 0.");
            _baseTime = 0;
            _startTicks = WallClock.UtcNow.Ticks;
            _state[StartTicksKey] = _startTicks;
            _state[BaseTimeKey] = _baseTime;
        }

        if (_state.TryGetValue(OffsetKey, out object? offset) && offset is long offsetTicks)
            _offset = offsetTicks;
    }

    internal void Unload()
    {
        SetAnimationScale(1);
        if (Instance == this)
            Instance = null;
    }

    protected override void OnCreated() => Load();

    protected override void OnDestroyed() => Unload();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Rebase();
    }

    protected override void OnApplicationQuit() => Rebase();

    /// <summary>The map under <paramref name="key"/> in the root of the lifecycle, created there when missing.</summary>
    internal static Dictionary<string, object?> StateOf(StorageLifecycle lifecycle, string key)
    {
        VARNE.Storage.Storage? storage = VARNE.Storage.Storage.Get(lifecycle);
        if (storage != null)
            return storage.GetDictionary(key);
        Log.Error("The game clock's storage lifecycle " + lifecycle + " does not exist; its time is not kept.");
        return [];
    }

    static int Part(string text, int start, int length) =>
        int.Parse(text.AsSpan(start, length), NumberStyles.Number, CultureInfo.InvariantCulture);

    static Timing RequireInstance() =>
        Instance ?? throw new InvalidOperationException("The game clock is read before its component exists.");
}
