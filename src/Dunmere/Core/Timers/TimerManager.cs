using Stage;
using VARNE.Core;

namespace VARNEEngine;

/// <summary>
/// Calls actions at given times, once or repeatedly: game timers on the engine's frame time, clock timers
/// on the wall clock in UTC or in local time. Due timers fire once per frame.
/// </summary>
public class TimerManager : SingletonComponent<TimerManager>
{
    readonly List<GameTimer> _gameTimers = [];
    bool _gameTimersDirty;
    readonly List<ClockTimer> _utcClockTimers = [];
    readonly List<ClockTimer> _localClockTimers = [];
    bool _utcClockTimersDirty;
    bool _localClockTimersDirty;

    /// <summary>A timer on the engine's frame time (scaled seconds since the start).</summary>
    public sealed class GameTimer : Timer, IComparable<GameTimer>
    {
        readonly TimerManager _manager;
        float _fireTime;
        readonly float _interval;
        readonly bool _repeating;

        internal GameTimer(TimerManager manager, float fireTime, float interval, bool repeating, Action action)
            : base(action)
        {
            _manager = manager;
            _fireTime = fireTime;
            _interval = interval;
            _repeating = repeating;
        }

        public float FireTime
        {
            get => _fireTime;
            set
            {
                _fireTime = value;
                _manager._gameTimersDirty = true;
            }
        }

        public float Interval => _interval;

        public bool Repeating => _repeating;

        public override void Cancel()
        {
            if (!IsCancelled)
                _manager._gameTimers.Remove(this);
            base.Cancel();
        }

        public int CompareTo(GameTimer? other) => other == null ? 1 : _fireTime.CompareTo(other._fireTime);
    }

    /// <summary>A timer on the wall clock; the kind of its fire time (UTC, or local) decides which clock.</summary>
    public sealed class ClockTimer : Timer, IComparable<ClockTimer>
    {
        readonly TimerManager _manager;
        DateTime _fireTime;
        readonly TimeSpan _interval;
        readonly bool _repeating;

        internal ClockTimer(TimerManager manager, DateTime fireTime, TimeSpan interval, bool repeating, Action action)
            : base(action)
        {
            _manager = manager;
            _fireTime = fireTime;
            _interval = interval;
            _repeating = repeating;
        }

        public DateTime FireTime
        {
            get => _fireTime;
            set
            {
                _fireTime = value;
                _manager.MarkClockList(value.Kind);
            }
        }

        public TimeSpan Interval => _interval;

        public bool Repeating => _repeating;

        public override void Cancel()
        {
            if (!IsCancelled)
                _manager.ClockList(_fireTime.Kind).Remove(this);
            base.Cancel();
        }

        public int CompareTo(ClockTimer? other) => other == null ? 1 : _fireTime.Ticks.CompareTo(other._fireTime.Ticks);
    }

    /// <summary>A repeating game timer that first fires one interval from now.</summary>
    public Timer? CreateGameTimer(float interval, Action action) => CreateGameTimer(interval, interval, action);

    /// <summary>A repeating game timer that first fires after <paramref name="delay"/>.</summary>
    public Timer? CreateGameTimer(float delay, float interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IntervalIsPositive(interval))
            return null;
        return AddGameTimer(new GameTimer(this, FrameTime + delay, interval, repeating: true, action));
    }

    /// <summary>A repeating game timer that fires in the next pass; the flag changes nothing.</summary>
    public Timer? CreateGameTimer(float interval, bool fireNow, Action action)
    {
        _ = fireNow;
        return CreateGameTimer(0f, interval, action);
    }

    public Timer CreateOnceGameTimer(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return AddGameTimer(new GameTimer(this, FrameTime + delay, 0f, repeating: false, action));
    }

    /// <summary>A repeating clock timer at midnight plus whole intervals.</summary>
    public Timer? CreateClockTimer(DateTimeKind kind, TimeSpan interval, Action action) =>
        CreateClockTimer(kind, TimeSpan.Zero, interval, action);

    /// <summary>
    /// A repeating clock timer on the series midnight + <paramref name="offset"/> + k × <paramref name="interval"/>,
    /// first firing at the first slot of today's series that is not yet past. Null for an unknown kind.
    /// </summary>
    public Timer? CreateClockTimer(DateTimeKind kind, TimeSpan offset, TimeSpan interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DateTime now;
        switch (kind)
        {
            case DateTimeKind.Utc:
                now = WallClock.UtcNow;
                break;
            case DateTimeKind.Local:
            case DateTimeKind.Unspecified:
                now = WallClock.Now;
                break;
            default:
                return null;
        }

        if (!IntervalIsPositive(interval))
            return null;
        DateTime fireTime = now.Date + offset;
        while (fireTime < now)
            fireTime += interval;
        return AddClockTimer(new ClockTimer(this, fireTime, interval, repeating: true, action));
    }

    /// <summary>A repeating clock timer from <paramref name="fireTime"/>.</summary>
    public Timer? CreateClockTimer(DateTime fireTime, TimeSpan interval, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IntervalIsPositive(interval))
            return null;
        return AddClockTimer(new ClockTimer(this, fireTime, interval, repeating: true, action));
    }

    /// <summary>A one-shot clock timer.</summary>
    public Timer CreateClockTimer(DateTime fireTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return AddClockTimer(new ClockTimer(this, fireTime, TimeSpan.Zero, repeating: false, action));
    }

    /// <summary>Cancels each timer of the list (through a copy, since cancelling removes timers from it).</summary>
    public void CancelTimers(IList<Timer> timers)
    {
        ArgumentNullException.ThrowIfNull(timers);
        foreach (Timer timer in timers.ToArray())
            timer.Cancel();
    }

    /// <summary>Fires every due timer: game timers, then UTC clock timers, then local clock timers.</summary>
    internal void FireTimers()
    {
        if (!FireGameTimers(FrameTime))
            return;
        if (!FireClockTimers(_utcClockTimers, ref _utcClockTimersDirty, WallClock.UtcNow))
            return;
        FireClockTimers(_localClockTimers, ref _localClockTimersDirty, WallClock.Now);
    }

    internal void CancelAll()
    {
        foreach (GameTimer timer in _gameTimers.ToArray())
            timer.Cancel();
        foreach (ClockTimer timer in _utcClockTimers.ToArray())
            timer.Cancel();
        foreach (ClockTimer timer in _localClockTimers.ToArray())
            timer.Cancel();
    }

    internal int Count => _gameTimers.Count + _utcClockTimers.Count + _localClockTimers.Count;

    static float FrameTime => Time.Now;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(InstanceIfAvailable, this))
            return;

        // Kept across scene loads, which works on whole trees: it must be a root of its own.
        Transform.SetParent(null);
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnUpdate() => FireTimers();

    protected override void OnDestroyed()
    {
        CancelAll();
        base.OnDestroyed();
    }

    bool FireGameTimers(float frameTime)
    {
        if (_gameTimersDirty)
        {
            _gameTimers.Sort((a, b) => a.CompareTo(b));
            _gameTimersDirty = false;
        }

        foreach (GameTimer timer in DuePrefix(_gameTimers, t => t.FireTime <= frameTime))
        {
            if (timer.IsCancelled)
                continue;
            Action? action = timer.Action;

            // Moved on before the action runs, so an action that throws does not throw again every frame.
            if (timer.Repeating)
                timer.FireTime = Math.Max(timer.FireTime + timer.Interval, frameTime);
            else
                timer.Cancel();
            if (!Run(action))
                return false;
        }

        return true;
    }

    bool FireClockTimers(List<ClockTimer> list, ref bool dirty, DateTime now)
    {
        if (dirty)
        {
            list.Sort((a, b) => a.CompareTo(b));
            dirty = false;
        }

        foreach (ClockTimer timer in DuePrefix(list, t => t.FireTime.Ticks <= now.Ticks))
        {
            if (timer.IsCancelled)
                continue;
            Action? action = timer.Action;
            if (timer.Repeating)
            {
                // Missed slots are skipped: the next fire is the first slot after now.
                DateTime next = timer.FireTime;
                while (next.Ticks <= now.Ticks)
                    next += timer.Interval;
                timer.FireTime = next;
            }
            else
            {
                timer.Cancel();
            }

            if (!Run(action))
                return false;
        }

        return true;
    }

    // The due timers are taken out first: actions may create and cancel timers, which changes the list.
    static List<T> DuePrefix<T>(List<T> list, Func<T, bool> isDue)
    {
        var due = new List<T>();
        foreach (T timer in list)
        {
            if (!isDue(timer))
                break;
            due.Add(timer);
        }

        return due;
    }

    static bool Run(Action? action)
    {
        if (action == null)
            return true;
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            // The rest of the due timers fire in the next frames.
            Log.Exception(e);
            return false;
        }
    }

    static bool IntervalIsPositive(float interval)
    {
        if (interval > 0)
            return true;
        Log.Error("A repeating timer needs a positive interval; the timer with interval " + interval + " s is not created.");
        return false;
    }

    static bool IntervalIsPositive(TimeSpan interval)
    {
        if (interval > TimeSpan.Zero)
            return true;
        Log.Error("A repeating timer needs a positive interval; the timer with interval " + interval + " is not created.");
        return false;
    }

    GameTimer AddGameTimer(GameTimer timer)
    {
        _gameTimers.Add(timer);
        _gameTimersDirty = true;
        return timer;
    }

    ClockTimer AddClockTimer(ClockTimer timer)
    {
        ClockList(timer.FireTime.Kind).Add(timer);
        MarkClockList(timer.FireTime.Kind);
        return timer;
    }

    List<ClockTimer> ClockList(DateTimeKind kind) => kind == DateTimeKind.Utc ? _utcClockTimers : _localClockTimers;

    void MarkClockList(DateTimeKind kind)
    {
        if (kind == DateTimeKind.Utc)
            _utcClockTimersDirty = true;
        else
            _localClockTimersDirty = true;
    }
}
