namespace VARNE.Scheduling;

/// <summary>A resumable task that ends with an error value or without one.</summary>
public interface IRoutineTask<TError>
{
    TError Error { get; }

    void Start(IScheduler scheduler);

    void Stop();

    bool Running { get; }

    bool IsDone { get; }

    void Pause();

    void Unpause();
}
