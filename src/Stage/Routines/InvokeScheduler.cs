/*
 * Holds delayed and repeating calls to parameterless component methods in one list, reached
 * through the current scope's state. Schedule appends an entry, RunDue calls those whose time has
 * come, and cancelling only marks entries, which RunDue removes after its pass. Each owner's
 * InvokeCount tracks its entries not yet cancelled, so cancels and queries can skip the scan at
 * zero.
 */
namespace Stage;

/// <summary>Pending invokes by method name, run in the invoke phase on scaled time.</summary>
internal static class InvokeScheduler
{
    sealed class Entry(Component owner, string method, double due, float repeatRate)
    {
        public readonly Component Owner = owner;
        public readonly string Method = method;
        /// <summary>
        /// On the Time.ScaledClock scale; a repeating entry moves it on at each call.
        /// </summary>
        public double Due = due;
        public readonly float RepeatRate = repeatRate;
        public bool Cancelled;
    }

    sealed class RunState
    {
        public readonly List<Entry> _entries = new();
        public bool _anyCancelled;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Entry> _entries => InScope._entries;
    static ref bool _anyCancelled => ref InScope._anyCancelled;

    public static void Schedule(Component owner, string method, float delay, float repeatRate)
    {
        if (owner._destroyed)
            return;
        if (string.IsNullOrEmpty(method) || !owner.TypeInfo.HasParameterless(method))
        {
            Log.Error($"Invoke of '{method}' on {owner}: {owner.GetType().Name} has no parameterless method of that name.");
            return;
        }
        // A negative delay counts as zero.
        _entries.Add(new Entry(owner, method, Time.ScaledClock + Math.Max(0f, delay), repeatRate));
        owner.InvokeCount++;
    }

    public static void RunDue()
    {
        double now = Time.ScaledClock;
        // Invokes scheduled by an invoked method wait for the next frame.
        int count = _entries.Count;
        // Indexes stay valid while invoked methods schedule or cancel, since those only append or
        // mark.
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled || e.Due > now)
                continue;
            // Updated before the call, so a one-shot is no longer pending inside its own method.
            // Repeats step from the old due time, once per pass: due 1.0, rate 0.5, now 2.2 gives
            // 1.5, so the next pass calls again.
            if (e.RepeatRate > 0)
                e.Due += e.RepeatRate;
            else
                Drop(e);
            e.Owner.TypeInfo.CallParameterless(e.Owner, e.Method);
        }
        if (_anyCancelled)
        {
            _anyCancelled = false;
            _entries.RemoveAll(static e => e.Cancelled);
        }
    }

    public static void Cancel(Component owner, string method)
    {
        if (owner.InvokeCount == 0)
            return;
        foreach (Entry e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Method == method)
                Drop(e);
        }
    }

    public static void CancelAll(Component owner)
    {
        if (owner.InvokeCount == 0)
            return;
        foreach (Entry e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner))
                Drop(e);
        }
    }

    public static bool IsPending(Component owner, string method)
    {
        if (owner.InvokeCount == 0)
            return false;
        foreach (Entry e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Method == method)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Callers skip cancelled entries first; dropping one twice would lower InvokeCount twice.
    /// </summary>
    static void Drop(Entry e)
    {
        e.Cancelled = true;
        e.Owner.InvokeCount--;
        _anyCancelled = true;
    }

    public static void Reset()
    {
        // Owners can outlive the list, so their counts must return to zero with it.
        foreach (Entry e in _entries)
            e.Owner.InvokeCount = 0;
        _entries.Clear();
        _anyCancelled = false;
    }
}
