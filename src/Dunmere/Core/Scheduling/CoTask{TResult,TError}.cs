namespace VARNE.Scheduling;

/// <summary>
/// Runs a routine of wait statements on a scheduler until the routine hands out a
/// <see cref="CoResult{T}"/> of <typeparamref name="TResult"/>, a <see cref="CoError{T}"/> of
/// <typeparamref name="TError"/>, or ends. Another routine can wait for the task and then read
/// <see cref="Result"/> or <see cref="CoTaskBase{TError}.Error"/>.
/// </summary>
public class CoTask<TResult, TError> : CoTaskBase<TError>, IRoutineTask<TResult, TError>
{
    TResult _result = default!;

    public CoTask(IEnumerator<IYieldStatement?> routine)
        : base(routine)
    {
    }

    public static CoTask<TResult, TError> CreateAndStart(IEnumerator<IYieldStatement?> routine, IScheduler scheduler)
    {
        var task = new CoTask<TResult, TError>(routine);
        task.Start(scheduler);
        return task;
    }

    public static CoError<TError> Return(TError value) => new(value);

    public static CoResult<TResult> Return(TResult value) => new(value);

    public virtual TResult Result => IsRunningNow
        ? throw new InvalidOperationException(this + ".Result was read before return value was set!")
        : _result;

    private protected override bool TakeReturn(CoReturn statement)
    {
        if (statement is not CoResult<TResult> result)
            return false;
        _result = result.Value;
        return true;
    }
}
