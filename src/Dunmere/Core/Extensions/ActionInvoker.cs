using System.Collections;
using Stage;

namespace DUN.Extensions;

/// <summary>
/// Runs an action on a component after a delay, in the next frame, or repeatedly. One table for all
/// components, keyed by the action alone: two actions calling the same method on the same object are
/// one entry, whichever component they were started on. Main thread only.
/// </summary>
public static class ActionInvoker
{
    sealed class RunState
    {
        public readonly Dictionary<Action, IEnumerator> _invokeMethods = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Dictionary<Action, IEnumerator> _invokeMethods => InScope._invokeMethods;

    /// <summary>Calls the action once after <paramref name="time"/> seconds (real time or scaled).</summary>
    public static void Invoke(this Component component, Action action, float time, bool realtime) =>
        Register(component, action, Delayed(action, time, realtime));

    /// <summary>Calls the action once in the next frame.</summary>
    public static void InvokeNextFrame(this Component component, Action action) =>
        Register(component, action, NextFrame(action));

    /// <summary>Calls the action after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public static void InvokeRepeating(this Component component, Action action, float time, float repeatRate, bool realtime) =>
        Register(component, action, Repeating(action, time, repeatRate, realtime));

    /// <summary>Stops the action's pending invoke on <paramref name="component"/> and forgets it.</summary>
    public static void CancelInvoke(this Component component, Action action)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        if (_invokeMethods.Remove(action, out IEnumerator? routine))
            component.StopRoutine(routine);
    }

    /// <summary>Whether the action is in the table; the component is not consulted.</summary>
    public static bool IsInvoking(this Component component, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return _invokeMethods.ContainsKey(action);
    }

    public static string GetMethodName(Action action) => action.Method.ToString() ?? string.Empty;

    static void Register(Component component, Action action, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        // The replaced routine is not stopped: whichever of the two finishes its wait first calls the
        // action, once, and the other finds the entry gone.
        if (_invokeMethods.ContainsKey(action))
            Log.Warning("[ActionInvoker] Overriding enumerator for action '" + GetMethodName(action) + "'.");
        _invokeMethods[action] = routine;
        component.StartRoutine(routine);
    }

    static IEnumerator Delayed(Action action, float time, bool realtime)
    {
        yield return Wait(time, realtime);
        if (_invokeMethods.Remove(action))
            Call(action);
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        if (_invokeMethods.Remove(action))
            Call(action);
    }

    static IEnumerator Repeating(Action action, float time, float repeatRate, bool realtime)
    {
        yield return Wait(time, realtime);
        while (_invokeMethods.ContainsKey(action))
        {
            Call(action);
            yield return Wait(repeatRate, realtime);
        }
    }

    static object Wait(float seconds, bool realtime) =>
        realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    // A throwing action is logged and does not end a repeating invoke: the main-thread queue drains
    // through one, and one bad callback must not stop every later one.
    static void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
