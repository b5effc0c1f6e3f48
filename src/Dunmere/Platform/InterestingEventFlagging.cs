using System.Collections;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// Counts the game's rating triggers by type, clears each count after its time-out on the game clock and
/// lets the subclass decide which trigger earns a delayed notice to the rating request manager. Only the
/// last scheduled notice fires: a new one replaces a pending one.
/// </summary>
public abstract partial class InterestingEventFlagging<T>
    where T : struct, Enum
{
    protected readonly Scheduler _scheduler;

    protected readonly IRatingRequestManager _rrm;

    protected readonly Dictionary<T, TimeOutInfo> _timeOutInfo = [];

    readonly Dictionary<T, int> _flags = [];

    IEnumerator? _delayedNotice;
    bool _noClockWarned;

    protected InterestingEventFlagging(Messenger messenger, Scheduler scheduler, IRatingRequestManager rrm)
    {
        ArgumentNullException.ThrowIfNull(messenger);
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(rrm);
        _scheduler = scheduler;
        _rrm = rrm;
        messenger.Subscribe<InterestingRatingTriggerEvent<T>>(HandleInterestingRatingTriggerEvent);
    }

    /// <summary>How many triggers of the type are counted now (0 when never).</summary>
    public int FlagsRaised(T type) => _flags.GetValueOrDefault(type);

    public bool FlagRaised(T type) => FlagsRaised(type) > 0;

    /// <summary>True while a notice waits for its time.</summary>
    public bool NoticePending => _delayedNotice != null;

    protected abstract void HandleFlagAdd(T type);

    /// <summary>Notifies the rating request manager once the game clock has run <paramref name="seconds"/> further, replacing a pending notice.</summary>
    protected void DelayedNotice(double seconds)
    {
        if (_delayedNotice != null)
            _scheduler.StopRoutine(_delayedNotice);
        _delayedNotice = Notice(seconds);
        _scheduler.StartRoutine(_delayedNotice);
    }

    void HandleInterestingRatingTriggerEvent(InterestingRatingTriggerEvent<T> message)
    {
        T type = message.EventType;
        AddFlag(type);
        // The routines wait on the game clock; without one (a scene set up without it) the trigger is only
        // counted, as a publisher's level-up or spending must never fail over a rating notice.
        if (Timing.Instance == null)
        {
            if (!_noClockWarned)
                Log.Warning("InterestingEventFlagging: there is no game clock; rating triggers are counted but give no notice.");
            _noClockWarned = true;
            return;
        }
        HandleFlagAdd(type);
        if (_timeOutInfo.ContainsKey(type))
            StartTimer(type);
    }

    void AddFlag(T type) => _flags[type] = FlagsRaised(type) + 1;

    void StartTimer(T type)
    {
        if (!_timeOutInfo.TryGetValue(type, out TimeOutInfo? info))
        {
            Log.Warning("Can not start time since there is no timeoutinfo for the " + type + "event.");
            return;
        }
        _scheduler.StartRoutine(TimeOut(type, info));
    }

    IEnumerator TimeOut(T type, TimeOutInfo info)
    {
        yield return Timing.time + info.TimeOutDuration;
        if (info.TimeOutStyle == TimeOutStyle.Decrement && FlagsRaised(type) > 0)
            _flags[type] = FlagsRaised(type) - 1;
        else
            _flags[type] = 0;
    }

    IEnumerator Notice(double seconds)
    {
        IEnumerator? self = _delayedNotice;
        yield return Timing.time + seconds;
        if (ReferenceEquals(_delayedNotice, self))
            _delayedNotice = null;
        _rrm.NotifyInterestingEvent();
    }
}
