using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// Every live renderer in creation order, and the per-camera sort and cull. A renderer's index in the
/// list is its key's sequence, so one integer sort gives the drawing order and finds the renderers.
/// </summary>
/// <remarks>
/// PERF: the cost of a view follows what it shows, not what exists. Sprite renderers keep their world
/// bounds cached (their transform, sprite or flips tell them when they change) and sit in square
/// buckets by the centre of those bounds, so a view only visits the squares it overlaps. Renderers
/// too large for a square, or with bounds that are not finite, are tested by every view; renderers
/// whose bounds change without telling (meshes, text, particles) are measured afresh every view.
/// The per-frame paths are compiled fully optimised from the first frame, so a frame's cost does not
/// wait on the runtime's warm-up.
/// </remarks>
internal static partial class RendererRegistry
{
    sealed class RunState
    {
        public Renderer[] _list = new Renderer[256];
        public int _count;
        public int _holes;
        public uint _next;
        public UInt128[] _keys = new UInt128[256];
        public uint[] _sequences = new uint[256];
        public readonly List<Renderer> _boundsChanged = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref Renderer[] _list => ref InScope._list;
    static ref int _count => ref InScope._count;
    static ref int _holes => ref InScope._holes;
    static ref uint _next => ref InScope._next;
    static ref UInt128[] _keys => ref InScope._keys;
    static ref uint[] _sequences => ref InScope._sequences;
    static List<Renderer> _boundsChanged => InScope._boundsChanged;

    public static int Count => _count - _holes;

    public static uint Add(Renderer r)
    {
        if (_count == _list.Length)
            Compact(grow: true);
        r.RegistryIndex = _count;
        _list[_count++] = r;
        r.InRegistry = true;
        if (r.CachesBounds)
            QueueBoundsChanged(r);
        else
            AddToList(_live, r, Placement.Live);
        return _next++;
    }

    public static void Remove(Renderer r)
    {
        // PERF: only marked here; the next collection closes the gaps in one pass.
        if (!r.InRegistry)
            return;
        r.InRegistry = false;
        Unplace(r);
        _holes++;
    }

    /// <summary>Notes that a renderer's cached bounds no longer hold; the next collection measures it again.</summary>
    public static void QueueBoundsChanged(Renderer r)
    {
        if (r.BoundsQueued || !r.InRegistry)
            return;
        r.BoundsQueued = true;
        _boundsChanged.Add(r);
    }

    /// <summary>
    /// Sorts and culls for one view: the places in creation order (see <see cref="At"/>) of the
    /// renderers it sees, in drawing order. Valid until the next call.
    /// </summary>
    /// <remarks>
    /// PERF: from one frame to the next few renderers change and views stay put or move a little, so
    /// the order of a view is kept and patched with what changed; sorting every key is the fallback.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<uint> Collect(in OrthographicView view, int cullingMask)
    {
        Prepare();
        ViewArea area = AreaOf(view, cullingMask);
        KeptOrder kept = KeptFor(area, out bool patchable);
        if (patchable && TryPatch(kept, area))
            PatchedCollections++;
        else
            SortAfresh(kept, area);
        kept.LastUsed = ++_collections;
        TrimChangeLog();
        return kept.Sequences;
    }

    /// <summary>Brings the list and the buckets up to date with the removals and changes since the last collection.</summary>
    static void Prepare()
    {
        // Removing in the middle leaves holes; closing them keeps creation order, and doing it here,
        // once per frame, keeps destroying many renderers cheap.
        if (_holes > 0)
            Compact(grow: false);
        if (_boundsChanged.Count > 0)
            PlaceChanged();
        ReserveScratch();
        if (_keys.Length < _count)
        {
            _keys = new UInt128[_list.Length];
            _sequences = new uint[_list.Length];
        }
    }

    static ViewArea AreaOf(in OrthographicView view, int cullingMask)
    {
        Rect world = view.WorldRect;
        return new ViewArea(world.XMin, world.XMax, world.YMin, world.YMax, cullingMask);
    }

    /// <summary>The keys of every renderer the view sees, into <see cref="_keys"/>, in the order the walk finds them.</summary>
    static int GatherAll(in ViewArea area)
    {
        int n = GatherCells(area, _keys, 0);
        n = GatherCached(_large, area, _keys, n);
        return GatherLive(area, _keys, n);
    }

    /// <summary>The renderer of a place in creation order that <see cref="Collect"/> gave.</summary>
    public static Renderer At(uint sequence) => _list[sequence];

    /// <summary>The view's rectangle in world space and the camera's culling mask.</summary>
    internal readonly record struct ViewArea(float XMin, float XMax, float YMin, float YMax, int Mask);

    /// <summary>Renderers measured every view: their bounds are tested and keyed as they are now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int GatherLive(in ViewArea area, UInt128[] keys, int n)
    {
        float xMin = area.XMin, xMax = area.XMax, yMin = area.YMin, yMax = area.YMax;
        Renderer[] live = _live.Members;
        for (int i = 0; i < _live.Count; i++)
        {
            Renderer r = live[i];
            if (!r.IsActiveAndEnabled || (area.Mask & (1 << (r.CameraLayer & 31))) == 0)
                continue;
            Bounds b = r.Bounds;
            float cx = b.Center.X, cy = b.Center.Y, ex = b.Extents.X, ey = b.Extents.Y;
            if (cx + ex < xMin || cx - ex > xMax || cy + ey < yMin || cy - ey > yMax)
                continue;
            // The depth that sorts is the middle of the renderer's box, as for any transparent drawing.
            keys[n++] = DrawOrder.Key(r.SortingLayerIndex, r.SortingOrder, b.Center.Z, (uint)r.RegistryIndex);
        }
        return n;
    }

    /// <summary>Renderers of one bucket (or the large ones), by the state copied beside them.</summary>
    static int GatherCached(RendererCell cell, in ViewArea area, UInt128[] keys, int n)
    {
        float xMin = area.XMin, xMax = area.XMax, yMin = area.YMin, yMax = area.YMax;
        int mask = area.Mask;
        ReadOnlySpan<RendererCell.Entry> entries = cell.Entries.AsSpan(0, cell.Count);
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly RendererCell.Entry e = ref entries[i];
            if (!e.Shown || e.XMax < xMin || e.XMin > xMax || e.YMax < yMin || e.YMin > yMax || (mask & (1 << (e.CameraLayer & 31))) == 0)
                continue;
            keys[n++] = e.Key;
        }
        return n;
    }

    static void Compact(bool grow)
    {
        ReserveScratch();
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Renderer r = _list[i];
            _remap[i] = r.InRegistry ? w : -1;
            if (r.InRegistry)
            {
                if (r.RegistryIndex != w)
                {
                    r.RegistryIndex = w;
                    if (r.Cell is { } cell && r.Where != Placement.Live)
                        cell.Entries[r.CellSlot].Key = DrawOrder.Key(r.SortingLayerIndex, r.SortingOrder, r.BoundsZ, (uint)w);
                }
                _list[w++] = r;
            }
        }
        Array.Clear(_list, w, _count - w);
        _count = w;
        _holes = 0;
        RemapKept();
        if (grow && _count == _list.Length)
            Array.Resize(ref _list, _list.Length * 2);
    }
}
