using System.Collections;

namespace DUN;

/// <summary>One shared <see cref="RoutineRunner"/>, "MainThreadDispatcher", for work that must run on the main thread.</summary>
public static class MainThreadDispatcher
{
    static RoutineRunner _runner;

    // An explicit type initialiser, so that the runner is made exactly when the class is first used
    // (Initialize included) and not at some earlier moment the runtime may choose.
    static MainThreadDispatcher()
    {
        _runner = new RoutineRunner("MainThreadDispatcher");
    }

    /// <summary>Does nothing itself: calling it makes the dispatcher's runner (call it on the main thread at start-up).</summary>
    public static void Initialize()
    {
    }

    /// <summary>Runs the action on the main thread after a wait of 0 scaled seconds: never inside this call.</summary>
    public static void InvokeOnMainThread(Action action) => _runner.Invoke(action, 0f, false);

    public static void StartRoutineOnMainThread(IEnumerator routine) => _runner.StartRoutine(routine);

    // The game has one host for the process, which outlives the dispatcher's runner; tests start a host
    // per test and need a runner of their own host.
    internal static void RecreateRunner() => _runner = new RoutineRunner("MainThreadDispatcher");
}
