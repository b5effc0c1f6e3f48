namespace VARNEEngine;

/// <summary>A timer of <see cref="TimerManager"/>; cancelling it keeps its action from running again.</summary>
public class Timer
{
    Action? _action;
    bool _cancelled;

    protected Timer(Action action)
    {
        _action = action;
    }

    public Action? Action => _action;

    public bool IsCancelled => _cancelled;

    public virtual void Cancel()
    {
        _action = null;
        _cancelled = true;
    }
}
