using System.Numerics;

namespace Stage;

/// <summary>Point queries over the 2D colliders of the loaded scenes.</summary>
public static class Physics2D
{
    sealed class RunState
    {
        public readonly List<Collider2D?> _colliders = new();
        public int _removed;
    }

    static RunState InScope => Scoped<RunState>.Value;

    // A destroyed collider's slot is emptied at once, so the list never keeps a destroyed object (and the
    // scene it belonged to) alive between queries; the empty slots are dropped in one pass later.
    static List<Collider2D?> _colliders => InScope._colliders;
    static ref int _removed => ref InScope._removed;

    /// <summary>
    /// Every enabled collider on an active object that contains the world point, in the stable order
    /// in which the colliders were created.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point)
    {
        var hits = new List<Collider2D>();
        OverlapPointNonAlloc(point, hits);
        return hits.ToArray();
    }

    /// <summary>As <see cref="OverlapPointAll"/>, into a list the caller keeps (cleared first).</summary>
    public static int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        Compact();
        foreach (Collider2D? c in _colliders)
        {
            if (c!.OverlapPoint(point))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Compact();
        foreach (Collider2D? c in _colliders)
        {
            if (c!.OverlapPoint(point))
                return c;
        }
        return null;
    }

    internal static void Register(Collider2D c)
    {
        // Without queries the empty slots would pile up; dropping them once they are half the list keeps
        // registering cheap on average.
        if (_removed > 0 && _removed * 2 >= _colliders.Count)
            Compact();
        c.Slot = _colliders.Count;
        _colliders.Add(c);
    }

    internal static void Unregister(Collider2D c)
    {
        // PERF: the slot is emptied only; the next query or registration drops the empty slots in one
        // pass, so destroying many is cheap.
        if (c.Slot < 0)
            return;
        _colliders[c.Slot] = null;
        c.Slot = -1;
        _removed++;
    }

    static void Compact()
    {
        if (_removed == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider2D? c = _colliders[i];
            if (c == null)
                continue;
            c.Slot = kept;
            _colliders[kept++] = c;
        }
        _colliders.RemoveRange(kept, _colliders.Count - kept);
        _removed = 0;
    }
}
