using System.Collections;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// What both forms of <see cref="CloudRequest{TError}"/> share: the inner routine on the cloud runner
/// and its awaitable. A routine that yields a <see cref="YieldReturn"/> ends there with that value.
/// </summary>
public abstract class CloudRequestBase : CustomWait
{
    RoutineWrapper? _yieldable;
    bool _started;

    /// <inheritdoc/>
    public override bool KeepWaiting => !_started || (_yieldable?.KeepWaiting ?? false);

    public bool IsDone => !KeepWaiting;

    /// <summary>Starts the inner routine; its first step runs now.</summary>
    protected void Begin(IEnumerator caller)
    {
        ArgumentNullException.ThrowIfNull(caller);
        _yieldable = CloudRequestRunner.StartCloudRoutine(Inner(caller));
        _started = true;
    }

    /// <summary>Takes an ending value; false when it is of a type this request does not end with.</summary>
    protected abstract bool TakeEnd(YieldReturn value);

    IEnumerator Inner(IEnumerator caller)
    {
        try
        {
            while (caller.MoveNext())
            {
                object? value = caller.Current;
                if (value is YieldReturn end)
                {
                    if (!TakeEnd(end))
                        throw new InvalidOperationException($"Type missmatch! {caller} returned a wrong value {end} to {this}!");
                    yield break;
                }
                yield return value;
            }
        }
        finally
        {
            // The caller's routine stops at its ending value; its finally blocks (a lock released) must still run.
            (caller as IDisposable)?.Dispose();
        }
    }

    protected void ThrowIfRunning(string member)
    {
        if (KeepWaiting)
            throw new InvalidOperationException($"{this}.{member} was read before return {(member == "Error" ? "error" : "value")} was set!");
    }
}
