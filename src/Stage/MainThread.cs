using System.Collections.Concurrent;

namespace Stage;

/// <summary>
/// The engine's main thread, on which every component hook, routine and completion runs. Work posted
/// from any other thread runs on the main thread at the start of a later frame.
/// </summary>
public static class MainThread
{
    sealed class RunState
    {
        public readonly ConcurrentQueue<Action> _posted = new();
        public int _threadId = Environment.CurrentManagedThreadId;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ConcurrentQueue<Action> _posted => InScope._posted;
    static ref int _threadId => ref InScope._threadId;

    /// <summary>The managed id of the main thread.</summary>
    public static int ThreadId => _threadId;

    /// <summary>True when the caller runs on the main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Makes the calling thread the main thread; the host does this when it starts.</summary>
    internal static void Claim() => _threadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Runs what was posted before this call. Work posted while draining waits for the next frame, so a
    /// completion that posts again cannot starve the frame. A throwing action is logged and skipped.
    /// </summary>
    internal static void Drain()
    {
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out Action? action); i++)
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
}
