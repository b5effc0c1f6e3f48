namespace VARNE.Scheduling;

/// <summary>
/// Runs a routine of wait statements on a scheduler until the routine hands out a <see cref="CoError{T}"/>
/// of <typeparamref name="TError"/> or ends. Another routine can wait for the task and then read
/// <see cref="Error"/>.
/// </summary>
public class CoTask<TError> : IRoutineTask<TError>, IYieldStatement
{
    bool _running;
    bool _paused;
    TError _error = default!;
    readonly IEnumerator<IYieldStatement?> _routine;
    IRoutineHandle? _onComplete;

    public CoTask(IEnumerator<IYieldStatement?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _routine = Run(routine);
    }

    public static CoTask<TError> CreateAndStart(IEnumerator<IYieldStatement?> routine, IScheduler scheduler)
    {
        var task = new CoTask<TError>(routine);
        task.Start(scheduler);
        return task;
    }

    public static CoError<TError> Return(TError value) => new(value);

    public virtual TError Error => _running
        ? throw new InvalidOperationException(this + ".Error was read before return error was set!")
        : _error;

    public virtual bool Running => _running;

    public virtual bool IsDone => !_running;

    public virtual void Start(IScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        _running = true;
        _onComplete = scheduler.StartRoutine(_routine);
    }

    public virtual void Stop()
    {
        _running = false;
        _onComplete?.Stop();
    }

    public virtual void Pause() => _paused = true;

    public virtual void Unpause() => _paused = false;

    public virtual object? EngineYieldable() => _onComplete?.EngineYieldable();

    public virtual object? EngineYieldable(Stage.Component? runner) => _onComplete?.EngineYieldable(runner);

    public virtual object? VARNEYieldable() => _onComplete?.VARNEYieldable();

    IEnumerator<IYieldStatement?> Run(IEnumerator<IYieldStatement?> routine)
    {
        while (_running)
        {
            while (_paused)
                yield return null;

            if (!routine.MoveNext())
            {
                _running = false;
                yield break;
            }

            IYieldStatement? statement = routine.Current;
            switch (statement)
            {
                case CoError<TError> error:
                    _error = error.Value;
                    _running = false;
                    yield break;
                case CoReturn:
                    throw new InvalidOperationException(
                        "Type missmatch! " + routine + " returned a wrong value " + statement + " to " + this + "!");
                default:
                    yield return statement;
                    break;
            }
        }
    }
}
