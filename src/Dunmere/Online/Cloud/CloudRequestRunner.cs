using System.Collections;
using System.Globalization;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// The one runner of every cloud routine in the process: its executor is a component on an object kept
/// across scene loads, made again when it has been destroyed.
/// </summary>
public sealed class CloudRequestRunner
{
    sealed class RunState
    {
        public CloudRequestRunner? _instance;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref CloudRequestRunner? _instance => ref InScope._instance;

    readonly HashSet<IEnumerator> _running = new(ReferenceEqualityComparer.Instance);
    CloudRequestExecutor? _executor;

    CloudRequestRunner()
    {
        ExecutorName = "__CloudRequestRunner" + RandomSource.Shared.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The name of the executor's object: "__CloudRequestRunner" and a number from 1000 to 9998.</summary>
    public string ExecutorName { get; }

    /// <summary>The routines started and not ended.</summary>
    public int RunningCount => _running.Count;

    /// <summary>The runner of the process, made on first use.</summary>
    public static CloudRequestRunner Instance => _instance ??= new CloudRequestRunner();

    /// <summary>Starts a routine on the process's runner; the awaitable, or none when no executor could be made.</summary>
    public static RoutineWrapper? StartCloudRoutine(IEnumerator routine) => Instance.StartRoutine(routine);

    public RoutineWrapper? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!_executor)
            MakeExecutor();
        if (!_executor)
        {
            Log.Error($"CloudRequestRunner has no executor: the routine '{routine}' cannot be started.");
            return null;
        }
        if (_running.Contains(routine))
            throw new InvalidOperationException($"You are calling StartRoutine on a routine '{routine}' that was already started.");
        _running.Add(routine);
        var wrapper = new RoutineWrapper(this, routine);
        wrapper.Start();
        return wrapper;
    }

    /// <summary>The executor, made again (with a warning that earlier routines may not end) when it was destroyed.</summary>
    internal CloudRequestExecutor? Executor
    {
        get
        {
            if (_executor is not null && !_executor)
            {
                Log.Error("The CloudRequestRunner's executor was destroyed; a second one is made. Routines started before may not complete.");
                MakeExecutor();
                _running.Clear();
            }
            return _executor;
        }
    }

    internal void Ended(IEnumerator routine) => _running.Remove(routine);

    void MakeExecutor()
    {
        SceneObject? holder = SceneObject.Find(ExecutorName);
        if (holder == null)
        {
            holder = new SceneObject(ExecutorName);
            SceneObject.KeepAcrossLoads(holder);
        }
        _executor = holder.GetComponent<CloudRequestExecutor>() ?? holder.AddComponent<CloudRequestExecutor>();
    }
}
