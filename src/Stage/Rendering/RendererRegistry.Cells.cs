using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>The spatial buckets of renderers with cached bounds.</summary>
internal static partial class RendererRegistry
{
    /// <summary>Where a renderer is kept for culling.</summary>
    internal enum Placement : byte
    {
        None,
        Cell,
        Large,
        Live,
    }

    // World units a square is wide; renderers up to twice that size fit one. Sized for sprites of
    // a few hundred pixels at one unit a pixel: a close-up visits a few squares, the island a few hundred.
    const float CellSize = 256f;
    const float CellReach = 1e9f;

    sealed class CellsRunState
    {
        public readonly Dictionary<long, RendererCell> _cells = new();
        public readonly List<RendererCell> _occupied = new();
        public readonly RendererCell _large = new(0);
        public readonly RendererCell _live = new(0);
    }

    static CellsRunState InScopeCells => Scoped<CellsRunState>.Value;

    static Dictionary<long, RendererCell> _cells => InScopeCells._cells;
    static List<RendererCell> _occupied => InScopeCells._occupied;
    static RendererCell _large => InScopeCells._large;
    static RendererCell _live => InScopeCells._live;

    /// <summary>Measures every renderer whose bounds changed and moves it to the bucket its new bounds call for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void PlaceChanged()
    {
        // A renderer that changes while being measured (a bounds getter that moves something) queues again.
        for (int i = 0; i < _boundsChanged.Count; i++)
        {
            Renderer r = _boundsChanged[i];
            r.BoundsQueued = false;
            if (!r.InRegistry)
                continue;
            _changeLog.Add(r);
            // Reading the world matrix also leaves the transform clean, so its next change tells again.
            _ = r.Transform.LocalToWorld;
            Bounds b = r.Bounds;
            float cx = b.Center.X, cy = b.Center.Y, ex = b.Extents.X, ey = b.Extents.Y;
            r.BoundsXMin = cx - ex;
            r.BoundsXMax = cx + ex;
            r.BoundsYMin = cy - ey;
            r.BoundsYMax = cy + ey;
            r.BoundsZ = b.Center.Z;
            // NOTE: written so that NaN fails it: a box that is not a number is seen by every view.
            bool fits = ex <= CellSize && ey <= CellSize && ex >= 0 && ey >= 0 && MathF.Abs(cx) < CellReach && MathF.Abs(cy) < CellReach;
            if (!fits)
            {
                if (r.Where != Placement.Large)
                {
                    Unplace(r);
                    AddToList(_large, r, Placement.Large);
                }
                else
                {
                    _large.Refresh(r);
                }
                continue;
            }
            long key = CellKey(CellOf(cx), CellOf(cy));
            if (r.Where == Placement.Cell && r.Cell!.Key == key)
            {
                r.Cell.Refresh(r);
                continue;
            }
            Unplace(r);
            if (!_cells.TryGetValue(key, out RendererCell? cell))
            {
                cell = new RendererCell(key) { ListSlot = _occupied.Count };
                _cells.Add(key, cell);
                _occupied.Add(cell);
            }
            cell.Add(r);
            r.Where = Placement.Cell;
        }
        _boundsChanged.Clear();
    }

    static void AddToList(RendererCell list, Renderer r, Placement where)
    {
        list.Add(r);
        r.Where = where;
    }

    static void Unplace(Renderer r)
    {
        RendererCell? cell = r.Cell;
        if (cell is null)
            return;
        cell.Remove(r);
        if (r.Where == Placement.Cell && cell.Count == 0)
        {
            _cells.Remove(cell.Key);
            RendererCell last = _occupied[^1];
            _occupied[cell.ListSlot] = last;
            last.ListSlot = cell.ListSlot;
            _occupied.RemoveAt(_occupied.Count - 1);
            cell.ListSlot = -1;
        }
        r.Where = Placement.None;
    }

    /// <summary>Keys of the bucketed renderers the view sees.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int GatherCells(in ViewArea area, UInt128[] keys, int n)
    {
        // A member's centre lies in its square and it reaches at most a square beyond, so the squares
        // two beyond the view on every side (rounding included) hold all it can see.
        float x0 = MathF.Floor(area.XMin / CellSize) - 2, x1 = MathF.Floor(area.XMax / CellSize) + 2;
        float y0 = MathF.Floor(area.YMin / CellSize) - 2, y1 = MathF.Floor(area.YMax / CellSize) + 2;
        float squares = (x1 - x0 + 1) * (y1 - y0 + 1);
        // NOTE: written so that NaN fails it; a view of no number walks every square.
        if (squares <= _occupied.Count && MathF.Abs(x0) < CellReach && MathF.Abs(x1) < CellReach && MathF.Abs(y0) < CellReach && MathF.Abs(y1) < CellReach)
        {
            for (int cy = (int)y0; cy <= (int)y1; cy++)
            {
                for (int cx = (int)x0; cx <= (int)x1; cx++)
                {
                    if (_cells.TryGetValue(CellKey(cx, cy), out RendererCell? cell) && Overlaps(cell, area))
                        n = GatherCached(cell, area, keys, n);
                }
            }
            return n;
        }
        foreach (RendererCell cell in _occupied)
        {
            if (Overlaps(cell, area))
                n = GatherCached(cell, area, keys, n);
        }
        return n;
    }

    static bool Overlaps(RendererCell cell, in ViewArea area) =>
        !(cell.XMax < area.XMin || cell.XMin > area.XMax || cell.YMax < area.YMin || cell.YMin > area.YMax);

    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    static long CellKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;
}
