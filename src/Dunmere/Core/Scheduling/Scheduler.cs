using System.Collections;
using System.Globalization;
using Stage;
using VARNE.Core;

namespace VARNE.Scheduling;

/// <summary>
/// The game-clock scheduler. Once per frame it resumes every routine whose wait is over: routines waiting
/// for the next pass first, then those waiting for other objects, then those waiting for a game time,
/// earliest first. A routine can wait for another routine (its child) and resumes right when it ends.
/// </summary>
public class Scheduler : SingletonComponent<Scheduler>, IComparer<IEnumerator>
{
    readonly Dictionary<IEnumerator, int> _uniqueIdentifiers = new(ReferenceEqualityComparer.Instance);
    int _nextUniqueIdentifier;
    SortedDictionary<IEnumerator, IEnumerator>? _routines;
    readonly Dictionary<IEnumerator, List<IEnumerator>> _parents = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<IEnumerator, SceneObject> _owners = new(ReferenceEqualityComparer.Instance);
    // Where each owned routine was started, for the error when its owner goes first. The stack is
    // captured without file and line numbers and written out only for that error: reading the symbols
    // for every routine started cost more than the routines themselves, most of all at start-up.
    readonly Dictionary<IEnumerator, (string Owner, System.Diagnostics.StackTrace Started)> _debugInfo = new(ReferenceEqualityComparer.Instance);

    // Mirrors the keys of the run set by identity: the sorted map can only find a routine by its current
    // wait, and the pass must know whether a routine is still there after earlier routines' steps.
    readonly HashSet<IEnumerator> _inRunSet = new(ReferenceEqualityComparer.Instance);

    /// <summary>The run set: every routine that waits for anything but a child, in the order of the pass.</summary>
    public SortedDictionary<IEnumerator, IEnumerator> Routines => _routines ??= new SortedDictionary<IEnumerator, IEnumerator>(this);

    /// <summary>Seconds until the routine's game time; a hair above 0 for the next pass; 0 for other waits.</summary>
    public static double TimeLeft(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        object? current = routine.Current;
        if (current == null)
            return 0.000001;
        if (current is double gameTime)
            return gameTime - Timing.time;
        Log.Warning("TimeLeft requested on routine of which current (type " + current.GetType() + ") is not a double");
        return 0;
    }

    /// <summary>Puts the routine in the run set and runs its first step at once.</summary>
    /// <exception cref="SchedulerException">The routine is in the run set already.</exception>
    public new void StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_inRunSet.Contains(routine))
            throw new SchedulerException("You are calling StartRoutine on a routine that was already started.");
        AddToRunSet(routine);
        Step(routine);
    }

    /// <summary>
    /// Starts the routine tied to <paramref name="owner"/>: once the owner is destroyed the routine is
    /// dropped with an error at its next step.
    /// </summary>
    public void StartRoutine(IEnumerator routine, SceneObject? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_inRunSet.Contains(routine))
            throw new SchedulerException("You are calling StartRoutine on a routine that was already started.");
        if (owner)
            SetOwner(routine, owner!);
        StartRoutine(routine);
    }

    /// <summary>The engine's own routines are not run by this component; use the game-clock ones.</summary>
    public new void StopRoutine(RoutineHandle? routine) =>
        throw new InvalidOperationException("Scheduler runs game-clock routines: use StartRoutine(IEnumerator) and StopRoutine(IEnumerator).");

    /// <summary>Stops every routine owned by that very object, one after the other.</summary>
    public void DestroyedSceneObject(SceneObject owner)
    {
        while (true)
        {
            IEnumerator? owned = null;
            foreach (KeyValuePair<IEnumerator, SceneObject> entry in _owners)
            {
                if (ReferenceEquals(entry.Value, owner))
                {
                    owned = entry.Key;
                    break;
                }
            }

            if (owned == null)
                return;
            StopRoutine(owned);
        }
    }

    /// <summary>The object's name path from the root, joined with "/".</summary>
    public static string FullName(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        string name = sceneObject.Name;
        for (Transform? parent = sceneObject.Transform.Parent; parent is not null; parent = parent.Parent)
            name = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", parent.SceneObject.Name, name);
        return name;
    }

    /// <summary>Removes the routine; a parent it alone waited on is stopped too, and its own parents resume.</summary>
    public new void StopRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        bool wasInRunSet = RemoveFromRunSet(routine);
        Forget(routine);
        if (!wasInRunSet)
        {
            IEnumerator? child = null;
            List<IEnumerator>? siblings = null;
            foreach (KeyValuePair<IEnumerator, List<IEnumerator>> entry in _parents)
            {
                if (entry.Value.Contains(routine, ReferenceEqualityComparer.Instance))
                {
                    child = entry.Key;
                    siblings = entry.Value;
                    break;
                }
            }

            if (child == null || siblings == null)
            {
                Log.Warning("Unable to find routine in _parents");
                return;
            }

            if (siblings.Count > 1)
            {
                siblings.Remove(routine);
            }
            else
            {
                _parents.Remove(child);
                StopRoutine(child);
            }
        }

        ReleaseParents(routine);
    }

    /// <summary>True while the routine is in the run set (not while it waits for a child, nor after it ended).</summary>
    public bool IsRunning(IEnumerator routine) => _inRunSet.Contains(routine);

    /// <summary>Calls the action in the next pass.</summary>
    public void ExecuteNextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartRoutine(NextFrame(action));
    }

    /// <summary>Calls the action in the next pass, unless <paramref name="owner"/> is destroyed first.</summary>
    public void ExecuteNextFrame(SceneObject? owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartRoutine(NextFrame(action), owner);
    }

    /// <summary>Calls the action once the game clock has run <paramref name="seconds"/> further; returns the routine.</summary>
    public IEnumerator ExecuteDelayed(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        IEnumerator routine = Delayed(action, seconds);
        StartRoutine(routine);
        return routine;
    }

    /// <summary>Orders two routines for the run set; see the class summary.</summary>
    public virtual int Compare(IEnumerator? x, IEnumerator? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        object? a = x.Current;
        object? b = y.Current;
        if (a == null && b != null)
            return -1;
        if (b == null && a != null)
            return 1;
        if (a is double timeA && b is double timeB)
        {
            if (timeA < timeB)
                return -1;
            if (timeA > timeB)
                return 1;
        }
        else if (a is double && b != null)
        {
            return 1;
        }
        else if (a != null && b is double)
        {
            return -1;
        }

        return TieBreak(x) - TieBreak(y);
    }

    /// <summary>Resumes the routines whose wait is over; ends at the first routine whose game time lies ahead.</summary>
    internal void RunPass()
    {
        var pass = new List<IEnumerator>(Routines.Keys);
        foreach (IEnumerator routine in pass)
        {
            // A routine stopped by an earlier routine's step in this pass is over; stepping it would also put
            // it back into the run set.
            if (!_inRunSet.Contains(routine))
                continue;
            object? current = routine.Current;
            if (current is double)
            {
                if (TimeLeft(routine) > 0)
                    return;
            }
            else if (IsPendingOperation(current))
            {
                continue;
            }

            Step(routine);
        }
    }

    protected override void OnUpdate() => RunPass();

    static bool IsPendingOperation(object? current) => current is AsyncOperation { IsDone: false };

    void SetOwner(IEnumerator routine, SceneObject owner)
    {
        _owners[routine] = owner;
        _debugInfo[routine] = (FullName(owner), new System.Diagnostics.StackTrace(1, fNeedFileInfo: false));
    }

    int TieBreak(IEnumerator routine)
    {
        if (!_uniqueIdentifiers.TryGetValue(routine, out int number))
        {
            number = _nextUniqueIdentifier++;
            _uniqueIdentifiers.Add(routine, number);
        }

        return number;
    }

    void Step(IEnumerator routine)
    {
        RemoveFromRunSet(routine);
        if (_owners.TryGetValue(routine, out SceneObject? owner) && !owner)
        {
            string name;
            try
            {
                name = owner.Name;
            }
            catch (InvalidOperationException)
            {
                name = "unknown";
            }

            string info = _debugInfo.TryGetValue(routine, out var started)
                ? string.Format(CultureInfo.InvariantCulture, "{0}: {1}", started.Owner, started.Started)
                : string.Empty;
            Log.Error("A routine was still running on the destroyed scene object " + name + "\n" + info);
            End(routine);
            return;
        }

        if (!routine.MoveNext())
        {
            End(routine);
            return;
        }

        object? current = routine.Current;
        if (current is IEnumerator child)
        {
            WaitForChild(routine, child);
            return;
        }

        if (_inRunSet.Contains(routine))
        {
            // Started again during its own step. The entry in the sorted map was placed under an earlier
            // wait, so the map itself might not see the duplicate; refuse it here.
            Log.Warning("Routine " + routine + " with Current " + current + " is already in Routines as " + routine
                + " with current " + current);
            throw new ArgumentException("An item with the same key has already been added. Key: " + routine);
        }

        AddToRunSet(routine);
    }

    void WaitForChild(IEnumerator routine, IEnumerator child)
    {
        if (!_parents.TryGetValue(child, out List<IEnumerator>? waiting))
        {
            waiting = [];
            _parents.Add(child, waiting);
        }

        waiting.Add(routine);
        if (_inRunSet.Contains(child) || IsWaitingForChild(child))
        {
            if (waiting.Count == 1)
                Log.Warning("Child routine was already running, but it had no parent routines!");
            return;
        }

        AddToRunSet(child);
        if (_owners.TryGetValue(routine, out SceneObject? owner) && owner)
            SetOwner(child, owner);
        Step(child);
    }

    bool IsWaitingForChild(IEnumerator routine)
    {
        foreach (List<IEnumerator> waiting in _parents.Values)
        {
            if (waiting.Contains(routine, ReferenceEqualityComparer.Instance))
                return true;
        }

        return false;
    }

    void End(IEnumerator routine)
    {
        Forget(routine);
        if (!_parents.Remove(routine, out List<IEnumerator>? waiting))
            return;
        foreach (IEnumerator parent in waiting)
            AddToRunSet(parent);
        foreach (IEnumerator parent in waiting)
            Step(parent);
    }

    void ReleaseParents(IEnumerator routine)
    {
        if (!_parents.Remove(routine, out List<IEnumerator>? waiting))
            return;

        // Their current wait is the stopped routine, an object like any other: they resume in a later pass.
        foreach (IEnumerator parent in waiting)
            AddToRunSet(parent);
    }

    void Forget(IEnumerator routine)
    {
        _owners.Remove(routine);
        _debugInfo.Remove(routine);
        _uniqueIdentifiers.Remove(routine);
    }

    void AddToRunSet(IEnumerator routine)
    {
        Routines.Add(routine, routine);
        _inRunSet.Add(routine);
    }

    bool RemoveFromRunSet(IEnumerator routine)
    {
        if (!_inRunSet.Remove(routine))
            return false;
        Routines.Remove(routine);
        return true;
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    static IEnumerator Delayed(Action action, float seconds)
    {
        yield return Timing.time + seconds;
        action();
    }
}
