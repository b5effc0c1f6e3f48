namespace VARNE.Scheduling;

/// <summary>A resumable task that ends with a result or an error value.</summary>
public interface IRoutineTask<TResult, TError> : IRoutineTask<TError>
{
    TResult Result { get; }
}
