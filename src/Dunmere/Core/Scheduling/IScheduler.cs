namespace VARNE.Scheduling;

/// <summary>Runs routines whose waits are <see cref="IYieldStatement"/>s; registered as a service.</summary>
public interface IScheduler
{
    /// <summary>Starts the routine; null when the scheduler has nothing to run it on (logged).</summary>
    IRoutineHandle? StartRoutine(IEnumerator<IYieldStatement?> routine);
}
