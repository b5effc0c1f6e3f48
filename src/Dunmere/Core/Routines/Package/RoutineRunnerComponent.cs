using System.Collections;
using Stage;

namespace Routines;

/// <summary>The component that runs a <see cref="RoutineRunner"/>'s routines; it survives scene loads.</summary>
public class RoutineRunnerComponent : Component, IRoutineRunner
{
    bool _released;

    public bool Destroyed => _released || !this;

    public int ThreadId { get; private set; }

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        ThreadId = Environment.CurrentManagedThreadId;
    }

    public void Release()
    {
        if (!this)
        {
            Log.Warning("RoutineRunnerComponent has already been destroyed.");
            return;
        }
        StopAllRoutines();
        Destroy(SceneObject);
        _released = true;
    }

    public void RunRoutine(IEnumerator routine) => StartRoutine(routine);

    public void CancelRoutine(IEnumerator routine) => StopRoutine(routine);
}
