namespace Stage;

/// <summary>
/// Every live renderer in creation order, and the per-camera sort and cull. A renderer's index in the
/// list is its key's sequence, so one integer sort gives the drawing order and finds the renderers.
/// </summary>
internal static class RendererRegistry
{
    static Renderer[] _list = new Renderer[256];
    static int _count;
    static int _holes;
    static uint _next;
    static UInt128[] _keys = new UInt128[256];

    public static int Count => _count - _holes;

    public static uint Add(Renderer r)
    {
        if (_count == _list.Length)
            Compact(grow: true);
        _list[_count++] = r;
        r.InRegistry = true;
        return _next++;
    }

    public static void Remove(Renderer r)
    {
        // PERF: only marked here; the next collection closes the gaps in one pass.
        if (!r.InRegistry)
            return;
        r.InRegistry = false;
        _holes++;
    }

    /// <summary>
    /// Sorts and culls for one view: the returned span holds, in drawing order, keys whose sequence is
    /// the renderer's index in <see cref="At"/>. Valid until the next call.
    /// </summary>
    public static ReadOnlySpan<UInt128> Collect(in OrthographicView view, int cullingMask)
    {
        // Removing in the middle leaves holes; closing them keeps creation order, and doing it here,
        // once per frame, keeps destroying many renderers cheap.
        if (_holes > 0)
            Compact(grow: false);
        if (_keys.Length < _count)
            _keys = new UInt128[_list.Length];
        Rect world = view.WorldRect;
        float xMin = world.XMin, xMax = world.XMax, yMin = world.YMin, yMax = world.YMax;
        int n = 0;
        Renderer[] list = _list;
        for (int i = 0; i < _count; i++)
        {
            Renderer r = list[i];
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << (r.CameraLayer & 31))) == 0)
                continue;
            Bounds b = r.Bounds;
            float cx = b.Center.X, cy = b.Center.Y, ex = b.Extents.X, ey = b.Extents.Y;
            if (cx + ex < xMin || cx - ex > xMax || cy + ey < yMin || cy - ey > yMax)
                continue;
            // The depth that sorts is the middle of the renderer's box, as for any transparent drawing.
            _keys[n++] = DrawOrder.Key(r.SortingLayerIndex, r.SortingOrder, b.Center.Z, (uint)i);
        }
        Array.Sort(_keys, 0, n);
        return _keys.AsSpan(0, n);
    }

    /// <summary>
    /// For the benchmark's floor: the keys of the last collection in the order the walk produced them
    /// (before sorting), recomputed the same way.
    /// </summary>
    internal static void UnsortedKeys(Span<UInt128> into)
    {
        int n = 0;
        for (int i = 0; i < _count && n < into.Length; i++)
        {
            Renderer r = _list[i];
            UInt128 key = DrawOrder.Key(r.SortingLayerIndex, r.SortingOrder, r.Bounds.Center.Z, (uint)i);
            if (Array.BinarySearch(_keys, 0, into.Length, key) >= 0)
                into[n++] = key;
        }
    }

    public static Renderer At(UInt128 key) => _list[(int)DrawOrder.Sequence(key)];

    static void Compact(bool grow)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_list[i].InRegistry)
                _list[w++] = _list[i];
        }
        Array.Clear(_list, w, _count - w);
        _count = w;
        _holes = 0;
        if (grow && _count == _list.Length)
            Array.Resize(ref _list, _list.Length * 2);
    }
}
