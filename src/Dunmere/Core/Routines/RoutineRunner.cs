using System.Collections;
using Stage;

namespace DUN;

/// <summary>
/// Runs routines and delayed or repeating actions on a hidden component that survives scene loads.
/// Callable from any thread: a call from another thread is queued and carried out on the main thread in
/// the next frame (starts, then invokes, then stops, then cancels).
/// </summary>
public class RoutineRunner
{
    volatile IRoutineRunner? _runner;
    readonly Dictionary<IEnumerator, IEnumerator> _routines;
    readonly Routines.RoutineRequests _pending = new();

    // Set while the component is being made on the main thread for a runner built on another one; the
    // runner counts as usable meanwhile, and every request waits in the pending lists.
    volatile bool _creationPending;
    volatile bool _released;

    /// <summary>
    /// Makes the runner's object and component when the application is playing. Built on another
    /// thread, it makes them on the main thread at the start of the next frame.
    /// </summary>
    public RoutineRunner(string name)
    {
        _routines = new Dictionary<IEnumerator, IEnumerator>();
        if (!Host.IsPlaying)
            return;
        if (MainThread.IsMainThread)
        {
            Create(name);
        }
        else
        {
            // Scene objects belong to the main thread, and the component's creating thread becomes the
            // runner's main thread, so a runner first used from a worker must not be made there.
            _creationPending = true;
            MainThread.Post(() => Create(name));
        }
    }

    /// <summary>False once the runner's component is gone (the host that held it ended); a new runner is needed then.</summary>
    public bool IsUsable => Usable;

    bool Usable => _creationPending || _runner is { Destroyed: false };

    bool OnMainThread => _runner is { } runner && Environment.CurrentManagedThreadId == runner.ThreadId;

    public void StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!Usable)
        {
            if (Host.IsPlaying)
                Log.Warning("RoutineRunner is already destroyed. Cannot start a new routine.");
            return;
        }
        if (!OnMainThread)
        {
            _pending.StartRoutine(routine);
            return;
        }
        if (_routines.ContainsKey(routine))
        {
            Log.Warning(string.Format("Routine '{0}' already started. Cannot start again.", routine));
            return;
        }
        IEnumerator wrapper = Wrap(routine);
        _routines[routine] = wrapper;
        _runner!.RunRoutine(wrapper);
    }

    public void StopRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!Usable)
            return;
        if (!OnMainThread)
        {
            _pending.StopRoutine(routine);
            return;
        }
        if (_routines.Remove(routine, out IEnumerator? wrapper))
            _runner!.CancelRoutine(wrapper);
        else
            Log.Warning(string.Format("Routine '{0}' didn't start. Cannot stop it.", routine));
    }

    /// <summary>Calls the action once after <paramref name="time"/> seconds (real time or scaled).</summary>
    public void Invoke(Action action, float time, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!Usable)
        {
            if (Host.IsPlaying)
                Log.Error("RoutineRunner is already destroyed. Cannot invoke.");
            return;
        }
        if (!OnMainThread)
        {
            _pending.Invoke(action, time, null, realTime);
            return;
        }
        _runner!.RunInvoke(action, time, realTime);
    }

    /// <summary>Calls the action after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float time, float repeatRate, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!Usable)
        {
            if (Host.IsPlaying)
                Log.Error("RoutineRunner is already destroyed. Cannot invoke-repeating.");
            return;
        }
        if (!OnMainThread)
        {
            _pending.Invoke(action, time, repeatRate, realTime);
            return;
        }
        _runner!.RunInvokeRepeating(action, time, repeatRate, realTime);
    }

    public void CancelInvoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!Usable)
            return;
        if (!OnMainThread)
        {
            _pending.CancelInvoke(action);
            return;
        }
        _runner!.CancelInvoke(action);
    }

    /// <summary>Whether an invoke of the action is pending; false once the runner is gone.</summary>
    public bool IsInvoking(Action action) => _runner is { Destroyed: false } runner && runner.IsInvoking(action);

    /// <summary>Whether the routine runs on this runner. Answers correctly only on the main thread.</summary>
    public bool IsInvoking(IEnumerator routine)
    {
        if (!Usable)
            return false;
        if (OnMainThread)
            return _routines.ContainsKey(routine);
        Log.Warning("Caution! Only call this method from the main thread! It will not return the correct value otherwise.");
        return false;
    }

    /// <summary>
    /// Sends the prepared request, waits until it is done, calls back with it and disposes of it (also
    /// when a step fails).
    /// </summary>
    public void SendWebRequest(WebRequest request, Action<WebRequest>? callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartRoutine(Routines.Utilities.SendWebRequestRoutine(request, callback));
    }

    /// <summary>Destroys the component with every routine and invoke it runs, and drops pending requests.</summary>
    public void Release()
    {
        _released = true;
        _creationPending = false;
        _runner?.Release();
        _routines.Clear();
        _pending.Clear();
    }

    void Create(string name)
    {
        if (_released || !Host.IsPlaying)
        {
            _creationPending = false;
            return;
        }
        var component = new SceneObject(name).AddComponent<RoutineRunnerComponent>();
        _runner = component;
        _creationPending = false;
        component.RunRoutine(PendingRequests());
    }

    IEnumerator Wrap(IEnumerator routine)
    {
        while (_runner != null && routine.MoveNext())
            yield return routine.Current;
        if (!_routines.Remove(routine))
            Log.Warning(string.Format("Routine '{0}' finished but was not/no longer scheduled.", routine));
    }

    IEnumerator PendingRequests()
    {
        while (true)
        {
            _pending.CarryOut(StartRoutine, InvokePending, StopRoutine, CancelInvoke);
            yield return null;
        }
    }

    void InvokePending(Routines.RoutineRequests.PendingInvoke pending)
    {
        if (pending.RepeatRate is float repeatRate)
            InvokeRepeating(pending.Action, pending.Time, repeatRate, pending.RealTime);
        else
            Invoke(pending.Action, pending.Time, pending.RealTime);
    }
}
