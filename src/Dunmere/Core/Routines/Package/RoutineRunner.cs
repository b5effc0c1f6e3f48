/*
 * Starting, stopping, invoking and cancelling share one path: check that the runner is still
 * there, then the thread. Off the main thread a request only joins the pending lists. On it, a
 * routine is wrapped, or an action turned into a waiting routine, and recorded in a dictionary
 * before the IRoutineRunner runs it. A pump started by the constructor replays the pending lists
 * through the same methods. The dictionaries have no lock, so these methods touch them only on the
 * main thread.
 */
using System.Collections;
using Stage;

namespace Routines;

/// <summary>
/// A runner of routines and delayed actions for the analytics and consent packages, callable from any
/// thread; calls from other threads are queued and carried out on the main thread in the next frame.
/// Unlike the game's runner it refuses an invoke of an action that is already pending.
/// </summary>
public class RoutineRunner
{
    /// <summary>
    /// On success the text is the reply; on failure it is the error, followed by ": " and the reply
    /// if there is one.
    /// </summary>
    public delegate void WebRunnerCallbackType(bool success, string text);

    readonly IRoutineRunner _runner;
    /// <summary>
    /// Caller's routine to the wrapper that really runs. Stopping must hand the runner that same
    /// wrapper, which the caller never sees.
    /// </summary>
    readonly Dictionary<IEnumerator, IEnumerator> _routines;
    /// <summary>
    /// Delegates compare equal by method and target, so a fresh method group finds its entry. A
    /// repeating invoke goes on only while its entry exists.
    /// </summary>
    readonly Dictionary<Action, IEnumerator> _invokes;
    readonly RoutineRequests _pending = new();

    public RoutineRunner(IRoutineRunner runner)
    {
        _runner = runner ?? throw new ArgumentNullException(nameof(runner));
        _routines = new Dictionary<IEnumerator, IEnumerator>();
        _invokes = new Dictionary<Action, IEnumerator>();
        // Comes last because the pump calls methods that use the dictionaries set above.
        _runner.RunRoutine(PendingRequests());
    }

    /// <summary>A runner on a new object of that name; a stub that runs nothing when the application is not playing.</summary>
    public static RoutineRunner CreateRuntime(string name)
    {
        if (Host.IsPlaying)
            return CreateRuntime(new SceneObject(name));
        Log.Warning("RoutineRunner '" + name + "': the application is not playing, so a stub runner is used.");
        return CreateStub();
    }

    /// <summary>
    /// Call it on the main thread: the component records its creating thread, and OnMainThread
    /// compares against that id.
    /// </summary>
    public static RoutineRunner CreateRuntime(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return new RoutineRunner(sceneObject.AddComponent<RoutineRunnerComponent>());
    }

    public static RoutineRunner CreateStub() => new(new RoutineRunnerStub());

    bool OnMainThread => Environment.CurrentManagedThreadId == _runner.ThreadId;

    public void StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CheckAvailable("StartRoutine", true))
            return;
        if (!OnMainThread)
        {
            _pending.StartRoutine(routine);
            return;
        }
        if (_routines.ContainsKey(routine))
        {
            Log.Warning(string.Format("Routine '{0}' cannot be started, as it is already running.", routine));
            return;
        }
        IEnumerator wrapper = Wrap(routine);
        // Recorded before it runs, so that the wrapper finds its entry to remove however soon it
        // ends.
        _routines[routine] = wrapper;
        _runner.RunRoutine(wrapper);
    }

    public void StopRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CheckAvailable("StopRoutine", false))
            return;
        if (!OnMainThread)
        {
            _pending.StopRoutine(routine);
            return;
        }
        if (_routines.Remove(routine, out IEnumerator? wrapper))
            _runner.CancelRoutine(wrapper);
        else
            Log.Warning(string.Format("Routine '{0}' cannot be stopped, as it is not running.", routine));
    }

    public void Invoke(Action action, float time, bool realTime) => InvokeInternal(action, time, null, realTime);

    public void InvokeRepeating(Action action, float time, float repeatRate, bool realTime) =>
        InvokeInternal(action, time, repeatRate, realTime);

    /// <summary>The action after a wait of 0 scaled seconds, on the main thread.</summary>
    public void InvokeOnMainThread(Action action) => Invoke(action, 0f, false);

    public void CancelInvoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CheckAvailable("CancelInvoke", false))
            return;
        if (!OnMainThread)
        {
            _pending.CancelInvoke(action);
            return;
        }
        if (_invokes.Remove(action, out IEnumerator? routine))
            _runner.CancelRoutine(routine);
        else
            Log.Warning(string.Format("Invoke '{0}' cannot be cancelled, as it is not running.", Describe(action)));
    }

    /// <summary>POSTs the form and calls back with the outcome (see <see cref="Utilities.PostRoutine"/>).</summary>
    public void Post(string url, WebForm form, WebRunnerCallbackType? callback) =>
        StartRoutine(Utilities.PostRoutine(url, form, callback));

    /// <summary>
    /// The routine disposes of the request once the callback returns, so the callback must read
    /// what it needs from it before then.
    /// </summary>
    public void SendWebRequest(WebRequest request, Action<WebRequest>? callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartRoutine(Utilities.SendWebRequestRoutine(request, callback));
    }

    public void Release()
    {
        _runner.Release();
        _routines.Clear();
        _invokes.Clear();
        _pending.Clear();
    }

    /// <summary>
    /// Stops and cancels pass false for log, since a destroyed runner has nothing left to stop;
    /// refused starts and invokes warn, but only while the application is playing.
    /// </summary>
    bool CheckAvailable(string operation, bool log)
    {
        if (!_runner.Destroyed)
            return true;
        if (log && Host.IsPlaying)
            Log.Warning("IRoutineRunner is already destroyed when trying to " + operation);
        return false;
    }

    void InvokeInternal(Action action, float time, float? repeatRate, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CheckAvailable("InvokeInternal", true))
            return;
        if (!OnMainThread)
        {
            _pending.Invoke(action, time, repeatRate, realTime);
            return;
        }
        if (_invokes.ContainsKey(action))
        {
            Log.Warning(string.Format("Invoke '{0}' cannot be started, as it is already running.", Describe(action)));
            return;
        }
        IEnumerator routine = InvokeRoutine(action, time, repeatRate, realTime);
        _invokes[action] = routine;
        _runner.RunRoutine(routine);
    }

    /// <summary>
    /// Waits, then calls the action for as long as its entry stays in _invokes. With time 1 and
    /// repeatRate 2 the calls come after about 1, 3 and 5 seconds; with no repeatRate there is one
    /// call, after 1 second.
    /// </summary>
    IEnumerator InvokeRoutine(Action action, float time, float? repeatRate, bool realTime)
    {
        yield return Wait(time, realTime);
        while (_invokes.ContainsKey(action))
        {
            if (repeatRate is not float rate)
            {
                // Removed before the call so that the action can invoke itself again; with the
                // entry still there, InvokeInternal would refuse it as already running.
                _invokes.Remove(action);
                action();
                yield break;
            }
            action();
            yield return Wait(rate, realTime);
        }
    }

    /// <summary>
    /// Passes on what the routine yields and drops its entry at the end, after which the same
    /// object counts as not running.
    /// </summary>
    IEnumerator Wrap(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            // A custom wait that is already over is passed at once rather than costing a frame.
            if (routine.Current is CustomWait { KeepWaiting: false })
                continue;
            yield return routine.Current;
        }
        _routines.Remove(routine);
    }

    /// <summary>
    /// Resumes each frame. CarryOut hands over starts before stops, so a routine that a worker
    /// starts and then stops between two frames is started and cancelled in the same pass.
    /// </summary>
    IEnumerator PendingRequests()
    {
        while (true)
        {
            _pending.CarryOut(
                StartRoutine,
                pending => InvokeInternal(pending.Action, pending.Time, pending.RepeatRate, pending.RealTime),
                StopRoutine,
                CancelInvoke);
            yield return null;
        }
    }

    static object Wait(float seconds, bool realTime) =>
        realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    /// <summary>
    /// Gives the method's signature, such as "Void Tick()", where the delegate's own text would
    /// name only its type.
    /// </summary>
    static string Describe(Action action) => action.Method.ToString() ?? string.Empty;
}
