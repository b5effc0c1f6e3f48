namespace VARNE.Scheduling;

/// <summary>
/// What the two kinds of <c>CoTask</c> share: runs a routine of wait statements on a scheduler until the
/// routine hands out a return statement the task takes (a <see cref="CoError{T}"/> of
/// <typeparamref name="TError"/>, or what <see cref="TakeReturn"/> accepts) or ends. A return statement of
/// another type is a mistake in the routine and throws.
/// </summary>
public abstract class CoTaskBase<TError> : IYieldStatement
{
    bool _running;
    bool _paused;
    TError _error = default!;
    readonly IEnumerator<IYieldStatement?> _routine;
    IRoutineHandle? _onComplete;

    protected CoTaskBase(IEnumerator<IYieldStatement?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _routine = Run(routine);
    }

    public virtual TError Error => _running
        ? throw new InvalidOperationException(this + ".Error was read before return error was set!")
        : _error;

    public virtual bool Running => _running;

    public virtual bool IsDone => !_running;

    /// <summary>True until the routine has ended or the task was stopped, whatever <see cref="Running"/> is overridden to say.</summary>
    private protected bool IsRunningNow => _running;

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

    /// <summary>
    /// Takes a return statement other than the task's error; true when it is one the task ends with. The
    /// task then stops running.
    /// </summary>
    private protected virtual bool TakeReturn(CoReturn statement) => false;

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
                case CoReturn taken when TakeReturn(taken):
                    _running = false;
                    yield break;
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
