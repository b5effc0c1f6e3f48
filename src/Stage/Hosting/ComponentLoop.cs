namespace Stage;

/// <summary>
/// The per-frame lists of components: those waiting for their start, those that update and those
/// that late-update. Update order is the order in which components started (or were last enabled).
/// </summary>
internal static class ComponentLoop
{
    static readonly List<Component> _pendingStart = new();
    static readonly List<Component?> _updates = new();
    static readonly List<Component?> _lateUpdates = new();
    static int _updateHoles;
    static int _lateUpdateHoles;

    public static int UpdatingCount => _updates.Count - _updateHoles;

    public static void Reset()
    {
        foreach (Component? c in _updates)
        {
            if (c is not null)
                c._updateSlot = -1;
        }
        foreach (Component? c in _lateUpdates)
        {
            if (c is not null)
                c._lateUpdateSlot = -1;
        }
        foreach (Component c in _pendingStart)
            c._startQueued = false;
        _pendingStart.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _updateHoles = 0;
        _lateUpdateHoles = 0;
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
                c._updateSlot = _updates.Count;
                _updates.Add(c);
            }
            else if (!runs && c._updateSlot >= 0)
            {
                _updates[c._updateSlot] = null;
                c._updateSlot = -1;
                _updateHoles++;
            }
        }
        if (info.HasLateUpdate)
        {
            if (runs && c._lateUpdateSlot < 0)
            {
                c._lateUpdateSlot = _lateUpdates.Count;
                _lateUpdates.Add(c);
            }
            else if (!runs && c._lateUpdateSlot >= 0)
            {
                _lateUpdates[c._lateUpdateSlot] = null;
                c._lateUpdateSlot = -1;
                _lateUpdateHoles++;
            }
        }
    }

    public static void Remove(Component c)
    {
        if (c._updateSlot >= 0)
        {
            _updates[c._updateSlot] = null;
            c._updateSlot = -1;
            _updateHoles++;
        }
        if (c._lateUpdateSlot >= 0)
        {
            _lateUpdates[c._lateUpdateSlot] = null;
            c._lateUpdateSlot = -1;
            _lateUpdateHoles++;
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

    public static void RunUpdates()
    {
        // Components that begin updating during this pass wait for the next frame.
        int count = _updates.Count;
        for (int i = 0; i < count; i++)
            _updates[i]?.CallUpdate();
        Compact(_updates, ref _updateHoles, late: false);
    }

    public static void RunLateUpdates()
    {
        int count = _lateUpdates.Count;
        for (int i = 0; i < count; i++)
            _lateUpdates[i]?.CallLateUpdate();
        Compact(_lateUpdates, ref _lateUpdateHoles, late: true);
    }

    static void Compact(List<Component?> list, ref int holes, bool late)
    {
        // PERF: only when a good share of the list is empty slots, keeping order.
        if (holes == 0 || holes * 4 < list.Count)
            return;
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            Component? c = list[read];
            if (c is null)
                continue;
            if (late)
                c._lateUpdateSlot = write;
            else
                c._updateSlot = write;
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }
}
