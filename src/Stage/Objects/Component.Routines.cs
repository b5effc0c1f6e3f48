using System.Collections;

namespace Stage;

public abstract partial class Component
{
    List<RoutineHandle>? RunningRoutines => _rare?.Routines;

    /// <summary>
    /// Starts a routine on this component; its first step runs before this returns. Routines keep
    /// running while the component is disabled and stop when its object is deactivated or destroyed.
    /// On an inactive or destroyed object nothing starts: an error is logged and the handle returned
    /// has already ended. See <see cref="RoutineHandle"/> for what a routine may yield.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed || _sceneObject is not { _activeInHierarchy: true })
        {
            Log.Error($"Routine cannot start on {this}: its object is inactive or destroyed.");
            var ended = new RoutineHandle(this, routine);
            ended.Stop();
            return ended;
        }
        return RoutineScheduler.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; nothing happens for one that has ended or is another's.</summary>
    public void StopRoutine(RoutineHandle? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    /// <summary>Stops the routine of this component that was started with this enumerator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null || RunningRoutines is null)
            return;
        for (int i = RunningRoutines.Count - 1; i >= 0; i--)
        {
            if (i < RunningRoutines.Count && ReferenceEquals(RunningRoutines[i].Root, routine))
                RunningRoutines[i].Stop();
        }
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (RunningRoutines is null || RunningRoutines.Count == 0)
            return;
        foreach (RoutineHandle r in RunningRoutines.ToArray())
            r.Stop();
    }

    /// <summary>
    /// Calls this component's parameterless method <paramref name="method"/> once, after
    /// <paramref name="delay"/> scaled seconds (in the invoke phase, before routines).
    /// </summary>
    public void Invoke(string method, float delay) => InvokeScheduler.Schedule(this, method, delay, -1f);

    /// <summary>
    /// Calls this component's parameterless method <paramref name="method"/> after
    /// <paramref name="delay"/> scaled seconds and then every <paramref name="repeatRate"/> seconds, at
    /// most once per frame, until cancelled or the component is destroyed.
    /// </summary>
    public void InvokeRepeating(string method, float delay, float repeatRate)
    {
        if (!(repeatRate > 0))
        {
            Log.Warning($"InvokeRepeating of '{method}' on {this} needs a positive repeat rate; it is invoked once.");
            repeatRate = -1f;
        }
        InvokeScheduler.Schedule(this, method, delay, repeatRate);
    }

    /// <summary>Cancels every pending invoke of this component.</summary>
    public void CancelInvoke() => InvokeScheduler.CancelAll(this);

    /// <summary>Cancels the pending invokes of one method of this component.</summary>
    public void CancelInvoke(string method) => InvokeScheduler.Cancel(this, method);

    /// <summary>True while an invoke of that method of this component is pending.</summary>
    public bool IsInvoking(string method) => InvokeScheduler.IsPending(this, method);

    internal void RememberRoutine(RoutineHandle handle) => (More.Routines ??= new List<RoutineHandle>(2)).Add(handle);

    internal void ForgetRoutine(RoutineHandle handle) => RunningRoutines?.Remove(handle);
}
