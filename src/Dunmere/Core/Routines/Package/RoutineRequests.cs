using System.Collections;

namespace Routines;

/// <summary>
/// The calls a routine runner receives on a thread other than its main one, held until the main thread
/// carries them out in the next frame.
/// </summary>
internal sealed class RoutineRequests
{
    public sealed class PendingInvoke(Action action, float time, float? repeatRate, bool realTime)
    {
        public Action Action { get; } = action;

        public float Time { get; } = time;

        /// <summary>Absent for a one-shot invoke.</summary>
        public float? RepeatRate { get; } = repeatRate;

        public bool RealTime { get; } = realTime;
    }

    readonly List<IEnumerator> _routineStarts = [];
    readonly List<IEnumerator> _routineStops = [];
    readonly List<PendingInvoke> _invokeStarts = [];
    readonly List<Action> _invokeCancels = [];

    public void StartRoutine(IEnumerator routine)
    {
        lock (_routineStarts)
            _routineStarts.Add(routine);
    }

    public void StopRoutine(IEnumerator routine)
    {
        lock (_routineStops)
            _routineStops.Add(routine);
    }

    public void Invoke(Action action, float time, float? repeatRate, bool realTime)
    {
        lock (_invokeStarts)
            _invokeStarts.Add(new PendingInvoke(action, time, repeatRate, realTime));
    }

    public void CancelInvoke(Action action)
    {
        lock (_invokeCancels)
            _invokeCancels.Add(action);
    }

    public void Clear()
    {
        lock (_routineStarts)
            _routineStarts.Clear();
        lock (_routineStops)
            _routineStops.Clear();
        lock (_invokeStarts)
            _invokeStarts.Clear();
        lock (_invokeCancels)
            _invokeCancels.Clear();
    }

    /// <summary>Hands on what is held: starts, then invokes, then stops, then cancels.</summary>
    public void CarryOut(Action<IEnumerator> startRoutine, Action<PendingInvoke> invoke, Action<IEnumerator> stopRoutine, Action<Action> cancelInvoke)
    {
        // Each list is taken whole under its own lock and worked outside it, so a worker thread that
        // appends never waits on the routines and actions that run here.
        foreach (IEnumerator routine in Utilities.TakeAll(_routineStarts))
            startRoutine(routine);
        foreach (PendingInvoke pending in Utilities.TakeAll(_invokeStarts))
            invoke(pending);
        foreach (IEnumerator routine in Utilities.TakeAll(_routineStops))
            stopRoutine(routine);
        foreach (Action action in Utilities.TakeAll(_invokeCancels))
            cancelInvoke(action);
    }
}
