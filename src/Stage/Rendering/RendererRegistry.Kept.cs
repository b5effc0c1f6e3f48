using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>Drawing orders kept from one collection to the next and patched with what changed.</summary>
internal static partial class RendererRegistry
{
    // A few views at once: the world camera, the interface camera and the odd extra one.
    const int KeptViews = 4;

    // Views that see fewer renderers than this are sorted afresh when they move.
    const int MovedPatchMinimum = 1024;

    sealed class KeptRunState
    {
        public readonly KeptOrder[] _kept = [.. Enumerable.Range(0, KeptViews).Select(_ => new KeptOrder())];
        public readonly List<Renderer> _changeLog = new();
        public long _collections;
        public bool[] _marked = new bool[256];
        public readonly List<int> _markedList = new();
        public readonly List<RendererCell> _edgeCells = new();
        public UInt128[] _incoming = new UInt128[256];
        public UInt128[] _incomingSorted = new UInt128[256];
        public uint[] _incomingSequences = new uint[256];
        public int _incomingCount;
        public int[] _remap = new int[256];
        public long PatchedCollections;
    }

    static KeptRunState InScopeKept => Scoped<KeptRunState>.Value;

    static KeptOrder[] _kept => InScopeKept._kept;
    static List<Renderer> _changeLog => InScopeKept._changeLog;
    static ref long _collections => ref InScopeKept._collections;

    // Scratch of a patch: marks by place in creation order of the renderers whose old entry goes, and
    // the keys that come in.
    static ref bool[] _marked => ref InScopeKept._marked;
    static List<int> _markedList => InScopeKept._markedList;
    static List<RendererCell> _edgeCells => InScopeKept._edgeCells;
    static ref UInt128[] _incoming => ref InScopeKept._incoming;
    static ref UInt128[] _incomingSorted => ref InScopeKept._incomingSorted;
    static ref uint[] _incomingSequences => ref InScopeKept._incomingSequences;
    static ref int _incomingCount => ref InScopeKept._incomingCount;
    static ref int[] _remap => ref InScopeKept._remap;

    /// <summary>Places in the list, and places taken (removed renderers included until the holes close), for tests.</summary>
    internal static (int Room, int Taken) ListPlaces => (_list.Length, _count);

    /// <summary>Collections answered by patching a kept order rather than sorting afresh (for tests and benchmarks).</summary>
    internal static long PatchedCollections
    {
        get => InScopeKept.PatchedCollections;
        private set => InScopeKept.PatchedCollections = value;
    }

    /// <summary>
    /// The kept order a view should start from: the one made for exactly this view, else the nearest
    /// one for the same mask that a patch can move, else the least recently used (to be sorted afresh).
    /// </summary>
    static KeptOrder KeptFor(in ViewArea area, out bool patchable)
    {
        KeptOrder? near = null, spare = null;
        float nearest = float.MaxValue;
        foreach (KeptOrder k in _kept)
        {
            if (k.Valid && k.Area.Mask == area.Mask)
            {
                if (SameView(k.Area, area))
                {
                    patchable = true;
                    return k;
                }
                float d = Distance(k.Area, area);
                if (d < nearest && Close(k.Area, area))
                {
                    nearest = d;
                    near = k;
                }
            }
            if (spare is null || (spare.Valid && (!k.Valid || k.LastUsed < spare.LastUsed)))
                spare = k;
        }
        patchable = near is not null;
        return near ?? spare!;
    }

    static bool SameView(in ViewArea a, in ViewArea b) =>
        a.XMin == b.XMin && a.XMax == b.XMax && a.YMin == b.YMin && a.YMax == b.YMax && a.Mask == b.Mask;

    static float Distance(in ViewArea a, in ViewArea b) =>
        MathF.Abs(a.XMin - b.XMin) + MathF.Abs(a.XMax - b.XMax) + MathF.Abs(a.YMin - b.YMin) + MathF.Abs(a.YMax - b.YMax);

    /// <summary>Whether the views share most of their area, so a patch visits only the squares along their edges.</summary>
    static bool Close(in ViewArea a, in ViewArea b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin);
        float shared = w * h;
        // NOTE: written so that NaN or an empty view fails it.
        return w > 0 && h > 0 && shared >= 0.5f * (a.XMax - a.XMin) * (a.YMax - a.YMin) && shared >= 0.5f * (b.XMax - b.XMin) * (b.YMax - b.YMin);
    }

    /// <summary>Sorts every key the view sees and keeps the order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SortAfresh(KeptOrder kept, in ViewArea area)
    {
        // Until it is whole again: a renderer's bounds may throw on the way.
        kept.Valid = false;
        int n = GatherAll(area);
        kept.Reserve(n);
        kept.Count = n;
        DrawKeySort.Sort(_keys.AsSpan(0, n), kept.Sequences, kept.Keys);
        kept.Area = area;
        kept.LogRead = _changeLog.Count;
        kept.Valid = true;
    }

    /// <summary>
    /// Brings a kept order up to date for the view by taking out the renderers that changed, left the
    /// view or are measured every view, and merging in the sorted keys of those the view now sees.
    /// False (with nothing changed) when so much changed that sorting afresh is cheaper.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TryPatch(KeptOrder kept, in ViewArea area)
    {
        int unread = _changeLog.Count - kept.LogRead;
        int limit = PatchLimit(kept);
        if (unread + _live.Count > limit)
            return false;
        bool moved = !SameView(kept.Area, area);
        if (!moved && unread == 0 && _live.Count == 0)
            return true;
        // A view that sees few renderers sorts them in a few microseconds, less than finding its edges.
        if (moved && (kept.Count < MovedPatchMinimum || !FindEdgeCells(kept.Area, area)))
            return false;
        _incomingCount = 0;
        try
        {
            for (int i = kept.LogRead; i < _changeLog.Count; i++)
            {
                Renderer r = _changeLog[i];
                if (!r.InRegistry || r.Where is not (Placement.Cell or Placement.Large) || !Mark(r.RegistryIndex))
                    continue;
                ref readonly RendererCell.Entry e = ref r.Cell!.Entries[r.CellSlot];
                if (Sees(e, area))
                    Incoming(e.Key);
            }
            Renderer[] live = _live.Members;
            for (int i = 0; i < _live.Count; i++)
                Mark(live[i].RegistryIndex);
            if (_incoming.Length < _incomingCount + _live.Count)
                Array.Resize(ref _incoming, Math.Max(_incomingCount + _live.Count, _incoming.Length * 2));
            _incomingCount = GatherLive(area, _incoming, _incomingCount);
            if (moved && !CrossEdges(kept.Area, area, limit))
                return false;
            Merge(kept);
        }
        catch
        {
            // A renderer's bounds that throw (one outside Stage) leave this order half patched: sort afresh next time.
            kept.Valid = false;
            throw;
        }
        finally
        {
            ClearMarks();
        }
        kept.Area = area;
        kept.LogRead = _changeLog.Count;
        return true;
    }

    static int PatchLimit(KeptOrder kept) => 256 + (kept.Count / 4);

    static bool Sees(in RendererCell.Entry e, in ViewArea area) =>
        e.Shown && !(e.XMax < area.XMin || e.XMin > area.XMax || e.YMax < area.YMin || e.YMin > area.YMax) && (area.Mask & (1 << (e.CameraLayer & 31))) != 0;

    /// <summary>Marks a renderer's old entry to go; false if it already was.</summary>
    static bool Mark(int sequence)
    {
        if (_marked[sequence])
            return false;
        _marked[sequence] = true;
        _markedList.Add(sequence);
        return true;
    }

    static void ClearMarks()
    {
        foreach (int s in _markedList)
            _marked[s] = false;
        _markedList.Clear();
    }

    static void Incoming(UInt128 key)
    {
        if (_incomingCount == _incoming.Length)
            Array.Resize(ref _incoming, _incoming.Length * 2);
        _incoming[_incomingCount++] = key;
    }

    /// <summary>
    /// For a view that moved: finds the squares along the views' edges, whose members the two views
    /// may see differently (a square inside both, or outside both, cannot hold one). False when they
    /// hold so many of the renderers the view sees that walking them costs more than a fresh sort (as
    /// in a close-up, where squares are large beside the view).
    /// </summary>
    static bool FindEdgeCells(in ViewArea was, in ViewArea now)
    {
        _edgeCells.Clear();
        int edge = 0, seen = 0;
        EdgeCell(_large, was, now, ref edge, ref seen);
        // The same squares as a collection of the box around both views would visit.
        var around = new ViewArea(MathF.Min(was.XMin, now.XMin), MathF.Max(was.XMax, now.XMax), MathF.Min(was.YMin, now.YMin), MathF.Max(was.YMax, now.YMax), now.Mask);
        float x0 = MathF.Floor(around.XMin / CellSize) - 2, x1 = MathF.Floor(around.XMax / CellSize) + 2;
        float y0 = MathF.Floor(around.YMin / CellSize) - 2, y1 = MathF.Floor(around.YMax / CellSize) + 2;
        float squares = (x1 - x0 + 1) * (y1 - y0 + 1);
        if (squares <= _occupied.Count && MathF.Abs(x0) < CellReach && MathF.Abs(x1) < CellReach && MathF.Abs(y0) < CellReach && MathF.Abs(y1) < CellReach)
        {
            for (int cy = (int)y0; cy <= (int)y1; cy++)
            {
                for (int cx = (int)x0; cx <= (int)x1; cx++)
                {
                    if (_cells.TryGetValue(CellKey(cx, cy), out RendererCell? cell))
                        EdgeCell(cell, was, now, ref edge, ref seen);
                }
            }
        }
        else
        {
            foreach (RendererCell cell in _occupied)
                EdgeCell(cell, was, now, ref edge, ref seen);
        }
        // Each edge member is tested against both views; a fresh sort tests every member once and sorts.
        return edge <= seen / 2;
    }

    static void EdgeCell(RendererCell cell, in ViewArea was, in ViewArea now, ref int edge, ref int seen)
    {
        bool before = Overlaps(cell, was), after = Overlaps(cell, now);
        if (after)
            seen += cell.Count;
        if ((before || after) && !(Inside(cell, was) && Inside(cell, now)))
        {
            _edgeCells.Add(cell);
            edge += cell.Count;
        }
    }

    /// <summary>
    /// The unchanged members of the edge squares seen by only one of the two views: out if only the
    /// old one saw them, in if only the new one does. False when more than <paramref name="limit"/> cross.
    /// </summary>
    static bool CrossEdges(in ViewArea was, in ViewArea now, int limit)
    {
        int crossing = 0;
        foreach (RendererCell cell in _edgeCells)
        {
            ReadOnlySpan<RendererCell.Entry> entries = cell.Entries.AsSpan(0, cell.Count);
            Renderer[] members = cell.Members;
            for (int i = 0; i < entries.Length; i++)
            {
                ref readonly RendererCell.Entry e = ref entries[i];
                bool before = Sees(e, was), after = Sees(e, now);
                if (before == after)
                    continue;
                int sequence = members[i].RegistryIndex;
                // A renderer that changed is already out, and in if the view sees it now.
                if (_marked[sequence])
                    continue;
                if (++crossing > limit)
                    return false;
                if (before)
                    Mark(sequence);
                else
                    Incoming(e.Key);
            }
        }
        return true;
    }

    /// <summary>Whether every member of the square lies inside the view (so every one that shows is seen).</summary>
    static bool Inside(RendererCell cell, in ViewArea area) =>
        cell.XMin >= area.XMin && cell.XMax <= area.XMax && cell.YMin >= area.YMin && cell.YMax <= area.YMax;

    /// <summary>The kept order less the marked renderers, merged with the incoming keys in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Merge(KeptOrder kept)
    {
        int m = _incomingCount;
        if (_incomingSorted.Length < m)
        {
            _incomingSorted = new UInt128[Math.Max(m, _incomingSorted.Length * 2)];
            _incomingSequences = new uint[_incomingSorted.Length];
        }
        ReadOnlySpan<UInt128> incoming = _incomingSorted.AsSpan(0, m);
        DrawKeySort.Sort(_incoming.AsSpan(0, m), _incomingSequences, _incomingSorted.AsSpan(0, m));
        kept.ReserveSpare(kept.Count + m, out UInt128[] keys, out uint[] sequences);
        ReadOnlySpan<UInt128> oldKeys = kept.Keys;
        ReadOnlySpan<uint> oldSequences = kept.Sequences;
        bool[] marked = _marked;
        int w = 0, j = 0;
        UInt128 next = m > 0 ? incoming[0] : UInt128.MaxValue;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            uint s = oldSequences[i];
            if (marked[s])
                continue;
            UInt128 k = oldKeys[i];
            // Keys are unique (creation order is in every one), so no incoming key equals a kept one.
            while (next < k)
            {
                keys[w] = next;
                sequences[w++] = (uint)next;
                next = ++j < m ? incoming[j] : UInt128.MaxValue;
            }
            keys[w] = k;
            sequences[w++] = s;
        }
        for (; j < m; j++)
        {
            keys[w] = incoming[j];
            sequences[w++] = (uint)incoming[j];
        }
        kept.TakeSpare(w);
    }

    /// <summary>
    /// After closing the holes of removed renderers: the kept orders lose those renderers and take
    /// the others' new places, which keep their order, so the orders stay sorted.
    /// </summary>
    static void RemapKept()
    {
        foreach (KeptOrder kept in _kept)
        {
            if (!kept.Valid)
                continue;
            Span<UInt128> keys = kept.Keys;
            Span<uint> sequences = kept.Sequences;
            int w = 0;
            for (int i = 0; i < keys.Length; i++)
            {
                int now = _remap[sequences[i]];
                if (now < 0)
                    continue;
                keys[w] = (keys[i] & ~(UInt128)uint.MaxValue) | (uint)now;
                sequences[w++] = (uint)now;
            }
            kept.Count = w;
        }
    }

    /// <summary>Forgets the log entries every kept order has read; an order too far behind to patch is dropped.</summary>
    static void TrimChangeLog()
    {
        int read = _changeLog.Count;
        foreach (KeptOrder k in _kept)
        {
            if (!k.Valid)
                continue;
            if (_changeLog.Count - k.LogRead > PatchLimit(k))
                k.Valid = false;
            else
                read = Math.Min(read, k.LogRead);
        }
        if (read == 0)
            return;
        _changeLog.RemoveRange(0, read);
        foreach (KeptOrder k in _kept)
            k.LogRead = k.Valid ? k.LogRead - read : 0;
    }

    /// <summary>Room in the marks and the remapping for every place in the list.</summary>
    static void ReserveScratch()
    {
        if (_marked.Length < _list.Length)
            _marked = new bool[_list.Length];
        if (_remap.Length < _list.Length)
            _remap = new int[_list.Length];
    }

    /// <summary>
    /// For tests and the benchmark's floor: the keys the view sees, in the order the walk finds them,
    /// and sorted afresh, without touching the kept orders. Valid until the next collection.
    /// </summary>
    internal static ReadOnlySpan<uint> SortedAfresh(in OrthographicView view, int cullingMask, out ReadOnlySpan<UInt128> unsortedKeys)
    {
        Prepare();
        int n = GatherAll(AreaOf(view, cullingMask));
        if (_sequences.Length < n)
            _sequences = new uint[_keys.Length];
        unsortedKeys = _keys.AsSpan(0, n);
        DrawKeySort.Sort(unsortedKeys, _sequences);
        return _sequences.AsSpan(0, n);
    }
}
