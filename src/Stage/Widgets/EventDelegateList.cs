namespace Stage.Widgets;

/// <summary>
/// A list of callbacks set from code (a button's click, a tween's end, a toggle's change), run in order.
/// Adding or removing during a run takes effect from the next run; a callback that throws is logged and
/// the others still run.
/// </summary>
public sealed class EventDelegateList
{
    readonly List<Action> _items = new();
    Action[] _running = [];
    int _version;
    int _runningVersion = -1;

    /// <summary>Number of callbacks.</summary>
    public int Count => _items.Count;

    /// <summary>Adds a callback (once; adding the same one again does nothing).</summary>
    public void Add(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_items.Contains(callback))
            return;
        _items.Add(callback);
        _version++;
    }

    /// <summary>Removes a callback; true when it was there.</summary>
    public bool Remove(Action callback)
    {
        bool removed = _items.Remove(callback);
        if (removed)
            _version++;
        return removed;
    }

    /// <summary>Replaces every callback with one.</summary>
    public void Set(Action callback)
    {
        Clear();
        Add(callback);
    }

    /// <summary>Removes every callback.</summary>
    public void Clear()
    {
        if (_items.Count == 0)
            return;
        _items.Clear();
        _version++;
    }

    /// <summary>Runs the callbacks in order.</summary>
    public void Execute()
    {
        if (_items.Count == 0)
            return;
        // PERF: the copy is remade only when the list changed, so running costs nothing per call.
        if (_runningVersion != _version)
        {
            _running = _items.ToArray();
            _runningVersion = _version;
        }
        Action[] run = _running;
        for (int i = 0; i < run.Length; i++)
        {
            try
            {
                run[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
