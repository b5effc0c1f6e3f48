namespace Stage;

/// <summary>
/// Work that finishes on a later frame (a scene load, a web request). A routine can yield it to wait
/// until <see cref="IsDone"/>.
/// </summary>
public class AsyncOperation
{
    Action<AsyncOperation>? _completed;

    /// <summary>True once the operation has finished.</summary>
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1. A scene load stops at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; private set; }

    /// <summary>For scene loads: false holds the load at 0.9 until set back to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>
    /// Raised on the main thread when the operation finishes; a handler added after that is called at
    /// once. A handler that throws is logged.
    /// </summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null)
                return;
            if (IsDone)
                CallSafely(value);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Moves the progress on (never back, never past 1).</summary>
    protected internal void ReportProgress(float progress)
    {
        if (!IsDone && progress > Progress)
            Progress = Math.Min(progress, 1f);
    }

    /// <summary>Marks the operation finished and raises <see cref="Completed"/> once.</summary>
    protected internal void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        if (handlers is null)
            return;
        foreach (Action<AsyncOperation> handler in handlers.GetInvocationList().Cast<Action<AsyncOperation>>())
            CallSafely(handler);
    }

    void CallSafely(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
