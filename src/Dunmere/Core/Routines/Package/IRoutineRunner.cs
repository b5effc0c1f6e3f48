using System.Collections;

namespace Routines;

/// <summary>What a <see cref="RoutineRunner"/> needs of the thing that runs its routines.</summary>
public interface IRoutineRunner
{
    bool Destroyed { get; }

    int ThreadId { get; }

    void Release();

    void RunRoutine(IEnumerator routine);

    void CancelRoutine(IEnumerator routine);
}
