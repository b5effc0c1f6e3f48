namespace VARNE.Scheduling;

/// <summary>
/// Runs a routine of wait statements on a scheduler until the routine hands out a <see cref="CoError{T}"/>
/// of <typeparamref name="TError"/> or ends. Another routine can wait for the task and then read
/// <see cref="CoTaskBase{TError}.Error"/>.
/// </summary>
public class CoTask<TError> : CoTaskBase<TError>, IRoutineTask<TError>
{
    public CoTask(IEnumerator<IYieldStatement?> routine)
        : base(routine)
    {
    }

    public static CoTask<TError> CreateAndStart(IEnumerator<IYieldStatement?> routine, IScheduler scheduler)
    {
        var task = new CoTask<TError>(routine);
        task.Start(scheduler);
        return task;
    }

    public static CoError<TError> Return(TError value) => new(value);
}
