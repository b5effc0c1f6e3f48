using System.Collections;
using Stage;

namespace VARNE.Cloud;

/// <summary>The awaitable of one routine on the cloud runner: a routine that yields it waits while the routine runs.</summary>
public sealed class RoutineWrapper : CustomWait
{
    readonly CloudRequestRunner _runner;
    readonly IEnumerator _routine;
    bool _running;

    internal RoutineWrapper(CloudRequestRunner runner, IEnumerator routine)
    {
        _runner = runner;
        _routine = routine;
    }

    /// <inheritdoc/>
    public override bool KeepWaiting => _running;

    internal void Start()
    {
        CloudRequestExecutor? executor = _runner.Executor;
        if (!executor)
        {
            _runner.Ended(_routine);
            return;
        }
        _running = true;
        executor!.StartRoutine(Drive());
    }

    IEnumerator Drive()
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = _routine.MoveNext();
            }
            catch (Exception e)
            {
                // A routine that throws has ended; whoever waits on it must not wait for good.
                Log.Exception(e);
                moved = false;
            }
            if (!moved)
            {
                _runner.Ended(_routine);
                _running = false;
                yield break;
            }
            object? value = _routine.Current;
            if (value is not (null or AsyncOperation or CustomWait or WaitForSeconds or WaitForSecondsRealtime or WaitForEndOfFrame or IEnumerator))
                Log.Warning($"The cloud routine '{_routine}' yielded '{value}', which {_runner.ExecutorName} cannot wait on; it waits one frame.");
            yield return value;
        }
    }
}
