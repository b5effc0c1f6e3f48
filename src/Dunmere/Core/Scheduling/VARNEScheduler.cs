/*
 * Runs wait-statement routines on the game-clock scheduler. `StartRoutine` finds a live scheduler
 * and hands it to a `RoutineHandle`, whose constructor wraps the routine in an adapter and starts
 * it. The adapter passes on each statement's `VARNEYieldable` result, and the handle's running
 * flag tells callers and waiting routines when it has ended.
 */
using System.Collections;
using Stage;

namespace VARNE.Scheduling;

/// <summary>Runs routines of wait statements on the game-clock <see cref="Scheduler"/>.</summary>
public class VARNEScheduler : IScheduler
{
    Scheduler? _scheduler;
    readonly Func<Scheduler?>? _schedulerGetter;

    public VARNEScheduler(Scheduler scheduler)
    {
        _scheduler = scheduler;
    }

    /// <summary>Takes the scheduler from <paramref name="schedulerGetter"/> whenever the one it has is gone.</summary>
    public VARNEScheduler(Func<Scheduler?> schedulerGetter)
    {
        _schedulerGetter = schedulerGetter;
    }

    public IRoutineHandle? StartRoutine(IEnumerator<IYieldStatement?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Checked on each start, so with a getter the scheduler is fetched at the first start and
        // again only once the held one is gone.
        if (!IsAlive(_scheduler))
        {
            if (_schedulerGetter == null)
                return null;
            _scheduler = _schedulerGetter();
            if (!IsAlive(_scheduler))
            {
                Log.Warning("The VARNE scheduler backing this scheduler is null!");
                return null;
            }
        }

        return new RoutineHandle(routine, _scheduler!);
    }

    static bool IsAlive(Scheduler? scheduler) => scheduler;

    /// <summary>A routine started on the game clock; as a wait statement it waits for that routine to end.</summary>
    public sealed class RoutineHandle : IRoutineHandle
    {
        readonly IEnumerator _routine;
        readonly Scheduler _scheduler;
        bool _isRunning;

        internal RoutineHandle(IEnumerator<IYieldStatement?> routine, Scheduler scheduler)
        {
            _scheduler = scheduler;
            // Kept in a field because `StopRoutine` must get the same enumerator that was started.
            _routine = Adapt(routine);
            if (!IsAlive(scheduler))
                return;
            // Set before the start: if the scheduler ran a short routine to its end within that
            // call, setting it afterwards would leave it true.
            _isRunning = true;
            scheduler.StartRoutine(_routine);
        }

        public bool IsRunning => _isRunning;

        public void Stop()
        {
            if (!_isRunning || !IsAlive(_scheduler))
                return;
            _scheduler.StopRoutine(_routine);
            // A stopped adapter doesn't reach its own last line, so the flag is cleared here to
            // release `WaitUntilEnded`.
            _isRunning = false;
        }

        public object? EngineYieldable() => EngineYieldable(null);

        public object? EngineYieldable(Component? runner)
        {
            Log.Warning("A routine of the VARNE scheduler cannot be waited for on the engine scheduler; do not mix the two.");
            return null;
        }

        public object? VARNEYieldable() => WaitUntilEnded();

        IEnumerator WaitUntilEnded()
        {
            while (_isRunning)
                yield return null;
        }

        IEnumerator Adapt(IEnumerator<IYieldStatement?> routine)
        {
            // A null statement is yielded as null; two statements give two yields, and the third
            // `MoveNext` ends the loop.
            while (routine.MoveNext())
                yield return routine.Current?.VARNEYieldable();
            _isRunning = false;
        }
    }
}
