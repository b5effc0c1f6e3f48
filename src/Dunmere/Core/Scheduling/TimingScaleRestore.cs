using Stage;
using VARNE.Storage;

namespace VARNE.Scheduling;

/// <summary>
/// Keeps a temporary speed-up of the game clock with its end across restarts, and on the next start turns
/// the part of it that ran while the game was closed into game time.
/// </summary>
public class TimingScaleRestore : Component
{
    public const string StoredScaleKey = "Scale";
    public const string ScaleUntilKey = "ScaleUntilTick";

    public StorageLifecycle StorageLifecycle = StorageLifecycle.Game;
    public string StorageKey = "Timing";

    sealed class RunState
    {
        public TimingScaleRestore? Instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    public static TimingScaleRestore? Instance
    {
        get => InScope.Instance;
        private set => InScope.Instance = value;
    }

    /// <summary>Speeds the game clock up to <paramref name="scale"/> until <paramref name="until"/>, also across a restart.</summary>
    public void SetScaleUntil(double scale, DateTime until)
    {
        DateTime untilUtc = until.Kind == DateTimeKind.Utc
            ? until
            : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(until, DateTimeKind.Unspecified), WallClock.LocalZone);
        Timing? clock = Timing.Instance;
        if (clock == null || WallClock.UtcNow.Ticks >= untilUtc.Ticks)
            return;

        clock.GameScale = scale;
        Dictionary<string, object?> state = Timing.StateOf(StorageLifecycle, StorageKey);
        state[StoredScaleKey] = scale;
        state[ScaleUntilKey] = untilUtc.Ticks;
    }

    public void RestoreTimingScale() => Restore(Timing.StateOf(StorageLifecycle, StorageKey));

    internal void Load()
    {
        Instance = this;
        RestoreTimingScale();
    }

    internal void Unload()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnCreated() => Load();

    protected override void OnDestroyed() => Unload();

    /// <summary>Counts the stored speed-up from the last rebase up to its end (or now) into the stored base.</summary>
    internal static void Restore(Dictionary<string, object?> state)
    {
        if (!(state.TryGetValue(StoredScaleKey, out object? s) && s is double scale
            && state.TryGetValue(Timing.StartTicksKey, out object? st) && st is long startTicks
            && state.TryGetValue(Timing.BaseTimeKey, out object? bt) && bt is long baseTime
            && state.TryGetValue(ScaleUntilKey, out object? ut) && ut is long untilTicks))
            return;

        // At scale 1 the stored base already gives the right time; the clock may also have restored first.
        if (scale == 1)
            return;

        long end = Math.Min(untilTicks, WallClock.UtcNow.Ticks);

        // A speed-up that ended before the clock's last rebase is already in its base; counting it again
        // from that rebase would move the start back and the game time with it.
        if (end > startTicks)
        {
            state[Timing.BaseTimeKey] = (long)(scale * (end - startTicks) + baseTime);
            state[Timing.StartTicksKey] = end;
        }

        state[StoredScaleKey] = 1.0;
    }
}
