using System.Collections;

namespace Routines;

/// <summary>What a <see cref="RoutineRunner"/> needs of the thing that runs its routines.</summary>
public interface IRoutineRunner
{
    /// <summary>True once released (or once its object is gone).</summary>
    bool Destroyed { get; }

    /// <summary>The managed id of the main thread, recorded when the runner was created.</summary>
    int ThreadId { get; }

    void Release();

    void RunRoutine(IEnumerator routine);

    void CancelRoutine(IEnumerator routine);
}
