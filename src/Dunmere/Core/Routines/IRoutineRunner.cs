using System.Collections;

namespace DUN;

/// <summary>What a <see cref="RoutineRunner"/> needs of the component that runs its work.</summary>
public interface IRoutineRunner
{
    /// <summary>True once released (or once its object is gone).</summary>
    bool Destroyed { get; }

    /// <summary>The managed id of the main thread, recorded when the runner was created.</summary>
    int ThreadId { get; }

    void Release();

    void RunRoutine(IEnumerator routine);

    void CancelRoutine(IEnumerator routine);

    void RunInvoke(Action action, float time, bool realTime);

    void RunInvokeRepeating(Action action, float time, float repeatRate, bool realTime);

    void CancelInvoke(Action action);

    bool IsInvoking(Action action);
}
