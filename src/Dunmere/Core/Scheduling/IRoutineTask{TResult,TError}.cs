namespace VARNE.Scheduling;

/// <summary>A resumable task that ends with a result or an error value.</summary>
public interface IRoutineTask<TResult, TError>
{
    TResult Result { get; }

    TError Error { get; }

    void Start(IScheduler scheduler);

    void Stop();

    bool Running { get; }

    bool IsDone { get; }

    void Pause();

    void Unpause();
}
