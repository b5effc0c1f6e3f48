/*
 * Adapts routines that yield wait statements to the engine, which only understands its own wait
 * objects. StartRoutine makes sure an executor component exists, records the routine as started
 * and wraps it in a RoutineWrapper, whose Run loop advances it and translates each statement. The
 * wrapper reports back when the routine ends or is stopped, and the record is then dropped. The
 * scheduler may replace a destroyed executor, but each wrapper stays bound to the one it started
 * on.
 */
using System.Collections;
using System.Globalization;
using Stage;

namespace VARNE.Scheduling;

/// <summary>
/// Runs routines of wait statements as the engine's own routines, on a hidden object kept across scene
/// loads. This is the scheduler registered as the <see cref="IScheduler"/> service at start-up.
/// </summary>
public class EngineScheduler : IScheduler
{
    /// <summary>
    /// Compared by reference, so two separate enumerators of the same method count as different
    /// routines. An entry lasts from the start until the routine ends or is stopped.
    /// </summary>
    readonly HashSet<IEnumerator<IYieldStatement?>> _runningRoutines = new(ReferenceEqualityComparer.Instance);
    Component? _executor;
    readonly string _executorName;

    /// <summary>Creates the hidden executor object at once.</summary>
    public EngineScheduler()
    {
        _executorName = MakeExecutorName();
        CreateExecutor();
    }

    /// <summary>Runs the routines on <paramref name="executor"/>.</summary>
    public EngineScheduler(Component executor)
    {
        _executorName = MakeExecutorName();
        _executor = executor;
    }

    /// <summary>The component the routines run on; made again (with an error) when it was destroyed.</summary>
    public Component? Executor
    {
        get
        {
            if (!_executor)
            {
                Log.Error("The executor of " + this + " was destroyed; a second executor object is created, and routines "
                    + "that were running on the first may not have completed.");
                CreateExecutor();
            }

            return _executor;
        }
    }

    public IRoutineHandle? StartRoutine(IEnumerator<IYieldStatement?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!_executor)
            CreateExecutor();
        if (!_executor)
        {
            Log.Error("The schedule executor backing this scheduler is null! Can't start " + routine);
            return null;
        }

        if (!_runningRoutines.Add(routine))
            throw new SchedulerException("You are calling StartRoutine on a routine '" + routine + "' that was already started.");
        return new RoutineWrapper(routine, this);
    }

    /// <summary>Forgets the routine (it may then be started again); it does not stop it.</summary>
    public void StopRoutine(IEnumerator<IYieldStatement?> routine) => _runningRoutines.Remove(routine);

    public override string ToString() => "EngineScheduler(" + _executorName + ")";

    /// <summary>
    /// Looks the holder up by name before making one, and adopts its first component other than the
    /// Transform. A new component is added only when the holder has none to adopt.
    /// </summary>
    void CreateExecutor()
    {
        if (_executor)
            return;
        SceneObject? holder = SceneObject.Find(_executorName);
        if (holder is null)
        {
            holder = new SceneObject(_executorName);
            SceneObject.KeepAcrossLoads(holder);
        }

        Component? first = null;
        foreach (Component c in holder.GetComponents<Component>())
        {
            if (c is not Transform)
            {
                first = c;
                break;
            }
        }

        _executor = first ?? holder.AddComponent<EngineSchedulerComponent>();
    }

    static string MakeExecutorName() =>
        string.Format(CultureInfo.InvariantCulture, "__ScheduleExecutor{0}", RandomSource.Shared.Range(1000, 9999));

    /// <summary>The component that hidden executor objects carry.</summary>
    public sealed class EngineSchedulerComponent : Component
    {
    }

    /// <summary>A routine running on the engine; as a wait statement, engine routines can wait for it.</summary>
    public sealed class RoutineWrapper : IRoutineHandle
    {
        /// <summary>
        /// Stays null when there was no live executor at construction; waiting on this handle then
        /// means waiting one frame.
        /// </summary>
        readonly RoutineHandle? _engineRoutine;
        bool _isRunning;
        readonly IEnumerator<IYieldStatement?> _innerRoutine;
        readonly EngineScheduler _scheduler;
        readonly Component? _executor;

        internal RoutineWrapper(IEnumerator<IYieldStatement?> routine, EngineScheduler scheduler)
        {
            _innerRoutine = routine;
            _scheduler = scheduler;
            _executor = scheduler._executor;
            if (!_executor)
                return;
            // Set before the engine gets the routine: should the first step run inside that call
            // and end the routine, Run clears the flag, and setting it afterwards would wrongly
            // mark it as running.
            _isRunning = true;
            _engineRoutine = _executor!.StartRoutine(Run());
        }

        /// <summary>
        /// Also false once the executor is destroyed, since Run then gets no further step in which
        /// to clear the flag.
        /// </summary>
        public bool IsRunning => _isRunning && _executor;

        public void Stop()
        {
            if (!_isRunning || !_executor)
                return;
            _executor!.StopRoutine(_engineRoutine);
            _scheduler.StopRoutine(_innerRoutine);
            _isRunning = false;
        }

        /// <summary>
        /// The routine is already running, so both overloads give the engine's handle and need no
        /// runner.
        /// </summary>
        public object? EngineYieldable() => _engineRoutine;

        public object? EngineYieldable(Component? runner) => _engineRoutine;

        public object? VARNEYieldable()
        {
            Log.Error("The routine " + _innerRoutine + " runs on the engine scheduler and cannot be waited for on the "
                + "VARNE scheduler; do not mix the two.");
            return null;
        }

        /// <summary>
        /// Each turn advances the inner routine once and yields one engine wait. For example,
        /// CoYield.On(2f) arrives here as a WaitForSeconds of 2, and the inner routine moves on
        /// only after the engine has waited it out.
        /// </summary>
        IEnumerator Run()
        {
            while (true)
            {
                if (!_innerRoutine.MoveNext())
                {
                    _scheduler.StopRoutine(_innerRoutine);
                    _isRunning = false;
                    yield break;
                }

                IYieldStatement? statement = _innerRoutine.Current;
                if (statement == null)
                {
                    yield return null;
                    continue;
                }

                // Passing the executor lets a nested routine start on the same component, which
                // turns the wait into a RoutineHandle. A CoReturn throws here instead.
                object? wait = statement.EngineYieldable(_executor);
                // An unsupported object only causes a warning; it is still yielded to the engine
                // below.
                if (wait is not (null or AsyncOperation or WaitForSeconds or WaitForSecondsRealtime or WaitForEndOfFrame
                    or CustomWait or RoutineHandle))
                {
                    Log.Warning("The routine " + _innerRoutine + " handed over " + wait + ", which " + _scheduler
                        + " does not support.");
                }

                yield return wait;
            }
        }
    }
}
