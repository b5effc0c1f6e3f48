using System.Collections;
using Stage;

namespace DUN;

/// <summary>One shared <see cref="RoutineRunner"/>, "MainThreadDispatcher", for work that must run on the main thread.</summary>
public static class MainThreadDispatcher
{
    // Made when the run first uses the class (Initialize included), as a type initialiser made it when
    // there was one run to a process.
    sealed class RunState
    {
        public RoutineRunner _runner = new("MainThreadDispatcher");
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref RoutineRunner _runner => ref InScope._runner;

    /// <summary>Does nothing itself: calling it makes the dispatcher's runner (call it on the main thread at start-up).</summary>
    public static void Initialize() => _ = InScope;

    /// <summary>Runs the action on the main thread after a wait of 0 scaled seconds: never inside this call.</summary>
    public static void InvokeOnMainThread(Action action) => _runner.Invoke(action, 0f, false);

    public static void StartRoutineOnMainThread(IEnumerator routine) => _runner.StartRoutine(routine);

    // The game has one host for the process, which outlives the dispatcher's runner; tests start a host
    // per test and need a runner of their own host.
    internal static void RecreateRunner() => _runner = new RoutineRunner("MainThreadDispatcher");
}
