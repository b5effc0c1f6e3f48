using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Lays its active children out in cells of <see cref="CellWidth"/> by <see cref="CellHeight"/>, at
/// most <see cref="MaxPerLine"/> per line (0: one line), the whole block placed by its
/// <see cref="Pivot"/> on the grid's position. It lays out when it starts, when enabled again, and in
/// the frame after <see cref="Reposition"/> was asked for (or at once with <see cref="RepositionNow"/>).
/// </summary>
public sealed class Grid : Component
{
    readonly List<Transform> _children = new();
    bool _reposition = true;

    /// <summary>Rows first or columns first.</summary>
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    /// <summary>Width of a cell in UI units.</summary>
    public float CellWidth { get; set; } = 200f;

    /// <summary>Height of a cell in UI units.</summary>
    public float CellHeight { get; set; } = 200f;

    /// <summary>Cells per line before the next line starts (0: all on one line).</summary>
    public int MaxPerLine { get; set; }

    /// <summary>Which point of the block of cells stands on the grid's position.</summary>
    public Pivot Pivot { get; set; } = Pivot.TopLeft;

    /// <summary>Whether inactive children are skipped (they keep no cell).</summary>
    public bool HideInactive { get; set; } = true;

    /// <summary>Whether children are ordered by name instead of sibling order.</summary>
    public bool Sorted { get; set; }

    /// <summary>Callbacks run after each lay-out.</summary>
    public EventDelegateList Repositioned { get; } = new();

    /// <summary>Asks for a lay-out in the next frame.</summary>
    public void Reposition()
    {
        _reposition = true;
        Enabled = true;
    }

    /// <summary>Lays the children out now.</summary>
    public void RepositionNow()
    {
        _reposition = false;
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform c = Transform.GetChild(i);
            if (!HideInactive || c.SceneObject.ActiveSelf)
                _children.Add(c);
        }
        if (Sorted)
            _children.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        int n = _children.Count;
        int perLine = MaxPerLine > 0 ? MaxPerLine : int.MaxValue;
        int maxX = 0, maxY = 0;
        for (int i = 0; i < n; i++)
        {
            int a = i % perLine, b = i / perLine;
            int x = Arrangement == GridArrangement.Horizontal ? a : b;
            int y = Arrangement == GridArrangement.Horizontal ? b : a;
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }
        // The block spans from the first cell's centre to the last's; the pivot picks a point of that span.
        Vector2 po = Pivot.Offset();
        float fx = po.X * maxX * CellWidth;
        float fy = (po.Y - 1f) * maxY * CellHeight;
        for (int i = 0; i < n; i++)
        {
            int a = i % perLine, b = i / perLine;
            int x = Arrangement == GridArrangement.Horizontal ? a : b;
            int y = Arrangement == GridArrangement.Horizontal ? b : a;
            Transform c = _children[i];
            float z = c.LocalPosition.Z;
            c.LocalPosition = new Vector3((x * CellWidth) - fx, (-y * CellHeight) - fy, z);
        }
        Repositioned.Execute();
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => _reposition = true;

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (_reposition)
            RepositionNow();
    }
}
