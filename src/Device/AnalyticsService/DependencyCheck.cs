using Stage;

namespace Device.AnalyticsService;

/// <summary>
/// The dependency check's task: it ends a set number of frames after it was asked for, completed with a
/// status, cancelled or failed. The caller looks at it once a frame.
/// </summary>
public sealed class DependencyCheck
{
    readonly int _endFrame;
    readonly DependencyCheckScript _script;

    internal DependencyCheck(DependencyCheckScript script)
    {
        _script = script;
        _endFrame = Time.FrameCount + Math.Max(0, script.Frames);
    }

    public bool IsCompleted => Time.FrameCount >= _endFrame;

    public bool IsCanceled => IsCompleted && _script.End == DependencyCheckEnd.Cancelled;

    public bool IsFaulted => IsCompleted && _script.End == DependencyCheckEnd.Failed;

    /// <summary>The check's error once it has failed; none otherwise.</summary>
    public Exception? Exception => IsFaulted ? new InvalidOperationException("The dependency check failed (scripted).") : null;

    /// <summary>The status once the check has completed without cancel or failure.</summary>
    public DependencyStatus Result =>
        IsCompleted && !IsCanceled && !IsFaulted ? _script.Status : throw new InvalidOperationException("The dependency check has no result.");
}
