namespace Stage;

/// <summary>
/// The per-frame lists of components: those waiting for their start, those that update and those
/// that late-update. Update order is the order in which components started (or were last enabled).
/// </summary>
internal static class ComponentLoop
{
    /// <summary>
    /// An ordered list with holes: removing leaves a null slot so a pass in progress is not disturbed;
    /// the holes are squeezed out after a pass.
    /// </summary>
    sealed class Pass(bool late)
    {
        // PERF: a bare array; a pass walks the array it started with, and a removal during a pass
        // clears the slot in that array too when the list has grown into a new one since.
        public Component?[] Items = new Component?[256];
        public int Count;
        public int Holes;
        Component?[]? _running;

        public void Add(Component c)
        {
            if (Count == Items.Length)
                Array.Resize(ref Items, Count * 2);
            SetSlot(c, Count);
            Items[Count++] = c;
        }

        public void RemoveAt(int slot)
        {
            Items[slot] = null;
            if (_running is { } running && !ReferenceEquals(running, Items) && slot < running.Length)
                running[slot] = null;
            Holes++;
        }

        void SetSlot(Component c, int slot)
        {
            if (late)
                c.LateUpdateSlot = slot;
            else
                c._updateSlot = slot;
        }

        public void Run()
        {
            // Components that begin updating during this pass wait for the next frame.
            int count = Count;
            int i = 0;
            _running = Items;
            // PERF: one guarded region around the whole pass rather than one per call; a throwing
            // component is logged and the pass resumes after it. The loop itself lives in a method
            // without a handler, so its index stays in a register.
            try
            {
                while (i < count)
                {
                    try
                    {
                        RunRange(_running, i, count);
                        i = count;
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        i = _cursor + 1;
                    }
                }
            }
            finally
            {
                _running = null;
            }
            Compact();
        }

        int _cursor;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        void RunRange(Component?[] items, int start, int count)
        {
            Span<Component?> span = items.AsSpan(0, count);
            // PERF: components lie all over the heap; asking for the ones a few slots ahead lets their
            // cache misses overlap with the calls instead of stalling each call in turn.
            // Small passes stay in the cache, where the hints would only cost instructions.
            int ahead = span.Length >= Prefetch.WorthAbove ? span.Length - Prefetch.Distance : 0;
            if (late)
            {
                for (int i = start; i < span.Length; i++)
                {
                    _cursor = i;
                    if (i < ahead)
                        Prefetch.Object(span[i + Prefetch.Distance]);
                    span[i]?.LateUpdateHook();
                }
            }
            else
            {
                for (int i = start; i < span.Length; i++)
                {
                    _cursor = i;
                    if (i < ahead)
                        Prefetch.Object(span[i + Prefetch.Distance]);
                    span[i]?.UpdateHook();
                }
            }
        }

        void Compact()
        {
            // PERF: only when a good share of the list is empty slots, keeping order.
            if (Holes == 0 || Holes * 4 < Count)
                return;
            int write = 0;
            for (int read = 0; read < Count; read++)
            {
                Component? c = Items[read];
                if (c is null)
                    continue;
                SetSlot(c, write);
                Items[write++] = c;
            }
            Array.Clear(Items, write, Count - write);
            Count = write;
            Holes = 0;
        }

        public void Reset()
        {
            for (int i = 0; i < Count; i++)
            {
                if (Items[i] is { } c)
                    SetSlot(c, -1);
            }
            Array.Clear(Items, 0, Count);
            if (_running is { } running)
                Array.Clear(running);
            Count = 0;
            Holes = 0;
        }
    }

    sealed class RunState
    {
        public readonly List<Component> _pendingStart = new();
        public readonly Pass _updates = new(late: false);
        public readonly Pass _lateUpdates = new(late: true);
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Component> _pendingStart => InScope._pendingStart;
    static Pass _updates => InScope._updates;
    static Pass _lateUpdates => InScope._lateUpdates;

    public static int UpdatingCount => _updates.Count - _updates.Holes;

    public static void Reset()
    {
        _updates.Reset();
        _lateUpdates.Reset();
        foreach (Component c in _pendingStart)
            c._startQueued = false;
        _pendingStart.Clear();
    }

    public static void QueueStart(Component c)
    {
        if (c._startQueued || c._started)
            return;
        c._startQueued = true;
        _pendingStart.Add(c);
    }

    /// <summary>Puts a component into or takes it out of the update lists to match its state.</summary>
    public static void Refresh(Component c)
    {
        bool runs = c._started && c.IsActiveAndEnabled;
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate)
        {
            if (runs && c._updateSlot < 0)
            {
                _updates.Add(c);
            }
            else if (!runs && c._updateSlot >= 0)
            {
                _updates.RemoveAt(c._updateSlot);
                c._updateSlot = -1;
            }
        }
        if (info.HasLateUpdate)
        {
            if (runs && c.LateUpdateSlot < 0)
            {
                _lateUpdates.Add(c);
            }
            else if (!runs && c.LateUpdateSlot >= 0)
            {
                _lateUpdates.RemoveAt(c.LateUpdateSlot);
                c.LateUpdateSlot = -1;
            }
        }
    }

    public static void Remove(Component c)
    {
        if (c._updateSlot >= 0)
        {
            _updates.RemoveAt(c._updateSlot);
            c._updateSlot = -1;
        }
        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdates.RemoveAt(c.LateUpdateSlot);
            c.LateUpdateSlot = -1;
        }
    }

    /// <summary>Starts the components that became active and enabled since the last update phase.</summary>
    public static void RunStarts()
    {
        // NOTE: a start that adds components grows the list; those start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            c._startQueued = false;
            if (!c._started && c.IsActiveAndEnabled)
                c.RunStart();
        }
        _pendingStart.Clear();
    }

    public static void RunUpdates() => _updates.Run();

    public static void RunLateUpdates() => _lateUpdates.Run();
}
