using DUN.Extensions;
using Stage;

namespace DUN;

/// <summary>
/// Collects actions handed over from other threads and runs them on the main thread, once per
/// real-time second (the first drain one second after the component starts).
/// </summary>
public class MainThreadInvoker : Component
{
    volatile Thread? _mainThread;
    readonly object _updateOnMainThreadActionsLock = new();
    readonly Queue<Action> _updateOnMainThreadActions = new();

    protected override void OnStarted()
    {
        _mainThread = Thread.CurrentThread;
        this.InvokeRepeating(InvokeMainThreadQueue, 1f, 1f, true);
    }

    protected override void OnDestroyed() => ActionInvoker.CancelInvoke(this, InvokeMainThreadQueue);

    /// <summary>
    /// On the main thread, calls the action at once; from any other thread (or before the component
    /// has started) queues it for the next drain.
    /// </summary>
    public void InvokeOnMainThread(Action? action)
    {
        if (Thread.CurrentThread != _mainThread)
        {
            if (action == null)
                return;
            lock (_updateOnMainThreadActionsLock)
                _updateOnMainThreadActions.Enqueue(action);
            return;
        }
        action?.Invoke();
    }

    /// <summary>Runs every queued action in order, including those queued while it runs.</summary>
    public void InvokeMainThreadQueue()
    {
        lock (_updateOnMainThreadActionsLock)
        {
            if (_updateOnMainThreadActions.Count == 0)
                return;
        }
        while (true)
        {
            Action? action;
            lock (_updateOnMainThreadActionsLock)
            {
                if (!_updateOnMainThreadActions.TryDequeue(out action))
                    return;
            }
            // One failing callback must not keep the ones behind it from running.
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
