namespace Stage;

/// <summary>
/// One square of the renderers' spatial buckets: the renderers whose cached bounds are centred in it,
/// each with what a view needs of it copied beside it (bounds, whether it shows, its key), and the box
/// they cover together (grown as members come, reset when the square empties), so a view can skip the
/// whole square at once and reads no renderer it does not draw.
/// </summary>
internal sealed class RendererCell(long key)
{
    /// <summary>What a view reads of a member: kept up to date by the renderer's change notices.</summary>
    public struct Entry
    {
        public float XMin, XMax, YMin, YMax;
        public UInt128 Key;
        public int CameraLayer;
        public bool Shown;
    }

    public readonly long Key = key;
    public Renderer[] Members = new Renderer[8];
    public Entry[] Entries = new Entry[8];
    public int Count;
    public float XMin = float.MaxValue, XMax = float.MinValue, YMin = float.MaxValue, YMax = float.MinValue;

    /// <summary>Its place in the registry's list of occupied squares, for removal in constant time.</summary>
    public int ListSlot = -1;

    public void Add(Renderer r)
    {
        if (Count == Members.Length)
        {
            Array.Resize(ref Members, Count * 2);
            Array.Resize(ref Entries, Count * 2);
        }
        r.Cell = this;
        r.CellSlot = Count;
        Members[Count++] = r;
        Refresh(r);
    }

    /// <summary>Copies the member's cached state into its entry and widens the covered box to it.</summary>
    public void Refresh(Renderer r)
    {
        ref Entry e = ref Entries[r.CellSlot];
        e.XMin = r.BoundsXMin;
        e.XMax = r.BoundsXMax;
        e.YMin = r.BoundsYMin;
        e.YMax = r.BoundsYMax;
        e.Key = DrawOrder.Key(r.SortingLayerIndex, r.SortingOrder, r.BoundsZ, (uint)r.RegistryIndex);
        e.CameraLayer = r.CameraLayer;
        e.Shown = r.IsActiveAndEnabled;
        XMin = MathF.Min(XMin, e.XMin);
        XMax = MathF.Max(XMax, e.XMax);
        YMin = MathF.Min(YMin, e.YMin);
        YMax = MathF.Max(YMax, e.YMax);
    }

    /// <summary>Takes a member out, moving the last one into its slot (order inside a square does not matter: the keys sort).</summary>
    public void Remove(Renderer r)
    {
        int slot = r.CellSlot;
        int last = --Count;
        Renderer moved = Members[last];
        Members[slot] = moved;
        Entries[slot] = Entries[last];
        moved.CellSlot = slot;
        Members[last] = null!;
        r.Cell = null;
        r.CellSlot = -1;
        if (Count == 0)
        {
            XMin = YMin = float.MaxValue;
            XMax = YMax = float.MinValue;
        }
    }
}
