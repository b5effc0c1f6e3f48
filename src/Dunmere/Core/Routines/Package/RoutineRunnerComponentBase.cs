using System.Collections;
using Stage;

namespace Routines;

/// <summary>
/// What the game's and the packages' routine-runner components share: a hidden component that survives
/// scene loads, records the main thread it was made on, and runs and stops routines until released.
/// </summary>
public abstract class RoutineRunnerComponentBase : Component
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
