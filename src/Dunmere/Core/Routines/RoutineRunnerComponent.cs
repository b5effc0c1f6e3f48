using System.Collections;
using DUN.Extensions;
using Stage;

namespace DUN;

/// <summary>The hidden component behind a <see cref="RoutineRunner"/>; it survives scene loads.</summary>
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

    public void RunInvoke(Action action, float time, bool realTime) => this.Invoke(action, time, realTime);

    public void RunInvokeRepeating(Action action, float time, float repeatRate, bool realTime) =>
        this.InvokeRepeating(action, time, repeatRate, realTime);

    public void CancelInvoke(Action action) => ActionInvoker.CancelInvoke(this, action);

    public bool IsInvoking(Action action) => ActionInvoker.IsInvoking(this, action);
}
