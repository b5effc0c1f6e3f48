using System.Collections;

namespace Stage;

/// <summary>
/// A running routine, as returned by <see cref="Component.StartRoutine"/>. Yield it from another
/// routine to wait until it ends; pass it to <see cref="Component.StopRoutine(RoutineHandle?)"/> to stop it.
/// </summary>
/// <remarks>
/// What a routine may yield: null (the next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, any <see cref="CustomWait"/>
/// (such as <see cref="WaitUntil"/> and <see cref="WaitWhile"/>), an <see cref="AsyncOperation"/>,
/// another routine's handle, or an <see cref="IEnumerator"/>, which runs nested, at once, to its end
/// before the yielding routine goes on. Anything else waits one frame. A wait is first checked in the
/// frame after the yield, so a routine advances at most once per routine phase. A routine that throws
/// is logged and ends.
/// </remarks>
public sealed class RoutineHandle
{
    internal enum WaitKind : byte
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Custom,
        Operation,
        Routine,
    }

    // PERF: the innermost routine in a field of its own; the stack holds only the routines it is
    // nested in, so a plain routine touches no array per step.
    internal IEnumerator? _top;
    Stack<IEnumerator>? _outer;
    internal WaitKind _wait;
    double _until;
    object? _waitOn;
    bool _inStep;
    bool _stopRequested;
    internal int _steppedFrame = -1;

    internal RoutineHandle(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _top = root;
    }

    /// <summary>True until the routine has ended or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal Component Owner { get; }

    internal IEnumerator Root { get; }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>Whether the routine's wait is over (the routine phase's test; end-of-frame waits never are).</summary>
    internal bool IsReady(int frame)
    {
        if (_steppedFrame == frame || !IsRunning)
            return false;
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledSeconds:
                return Time.ScaledClock >= _until;
            case WaitKind.RealSeconds:
                return Time.RealtimeSinceStartupAsDouble >= _until;
            case WaitKind.Custom:
                return !((CustomWait)_waitOn!).KeepWaiting;
            case WaitKind.Operation:
                return ((AsyncOperation)_waitOn!).IsDone;
            case WaitKind.Routine:
                return !((RoutineHandle)_waitOn!).IsRunning;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine to its next wait; false when it has ended.</summary>
    internal void Step(int frame)
    {
        _steppedFrame = frame;
        if (_waitOn is not null)
            _waitOn = null;
        _inStep = true;
        try
        {
            while (_top is { } top)
            {
                if (!top.MoveNext())
                {
                    if (_stopRequested)
                        break;
                    _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                    continue;
                }
                if (_stopRequested)
                    break;
                object? current = top.Current;
                if (current is null)
                {
                    // PERF: the common "next frame" needs no type tests.
                    _wait = WaitKind.NextFrame;
                    _inStep = false;
                    return;
                }
                if (current is IEnumerator nested)
                {
                    (_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    _top = nested;
                    continue;
                }
                SetWait(current);
                _inStep = false;
                return;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        _inStep = false;
        Finish();
    }

    void SetWait(object? current)
    {
        switch (current)
        {
            case null:
                _wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                _wait = WaitKind.ScaledSeconds;
                _until = Time.ScaledClock + s.Seconds;
                break;
            case WaitForSecondsRealtime r:
                _wait = WaitKind.RealSeconds;
                _until = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                break;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                RoutineScheduler.WaitForEndOfFrame(this);
                break;
            case CustomWait c:
                _wait = WaitKind.Custom;
                _waitOn = c;
                break;
            case AsyncOperation op:
                _wait = WaitKind.Operation;
                _waitOn = op;
                break;
            case RoutineHandle other when !ReferenceEquals(other, this):
                _wait = WaitKind.Routine;
                _waitOn = other;
                break;
            default:
                _wait = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Stops the routine; inside its own step it ends when the step returns.</summary>
    internal void Stop()
    {
        if (!IsRunning)
            return;
        if (_inStep)
            _stopRequested = true;
        else
            Finish();
    }

    void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _waitOn = null;
        _top = null;
        _outer?.Clear();
        Owner.ForgetRoutine(this);
        RoutineScheduler.NoteFinished();
    }
}
