using System.Collections;

namespace Routines;

/// <summary>Stands in for the component while the application is not playing: it never runs anything.</summary>
public class RoutineRunnerStub : IRoutineRunner
{
    public bool Destroyed => false;

    public int ThreadId { get; } = Environment.CurrentManagedThreadId;

    public void Release()
    {
    }

    public void RunRoutine(IEnumerator routine)
    {
    }

    public void CancelRoutine(IEnumerator routine)
    {
    }
}
