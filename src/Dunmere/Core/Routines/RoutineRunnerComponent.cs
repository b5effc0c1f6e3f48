/*
 * Forwards delayed and repeating calls to the invoke helpers, passing this component as the
 * target, so cancelling or querying an action concerns only the calls made on this very component.
 */
using DUN.Extensions;
using Routines;

namespace DUN;

/// <summary>The hidden component behind a <see cref="RoutineRunner"/>; it survives scene loads.</summary>
public class RoutineRunnerComponent : RoutineRunnerComponentBase, IRoutineRunner
{
    public void RunInvoke(Action action, float time, bool realTime) => this.Invoke(action, time, realTime);

    public void RunInvokeRepeating(Action action, float time, float repeatRate, bool realTime) =>
        this.InvokeRepeating(action, time, repeatRate, realTime);

    public void CancelInvoke(Action action) => ActionInvoker.CancelInvoke(this, action);

    public bool IsInvoking(Action action) => ActionInvoker.IsInvoking(this, action);
}
