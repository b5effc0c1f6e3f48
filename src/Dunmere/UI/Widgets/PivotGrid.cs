using System.Numerics;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Lays its children out in cells, rows first, the block placed by a nine-point pivot on the grid's
/// position. It lays out once when it starts and afterwards only in the frame after a re-lay was asked
/// for, so a popup that fills a grid pays for one lay-out.
/// </summary>
public sealed class PivotGrid : Component
{
    /// <summary>Which point of the block of cells stands on the grid's position.</summary>
    public enum Pivot
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
    }

    /// <summary>Kept for scene data; the lay-out always fills rows.</summary>
    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    const float SpringStrength = 15f;

    readonly List<Transform> _children = new();
    bool mStarted;
    bool mReposition;

    public Pivot pivot { get; set; } = Pivot.TopLeft;

    public Arrangement arrangement { get; set; } = Arrangement.Horizontal;

    /// <summary>Cells per row before the next row starts; 0 or less: one unlimited row.</summary>
    public int maxPerLine { get; set; }

    public float cellWidth { get; set; } = 200f;

    public float cellHeight { get; set; } = 200f;

    /// <summary>Children spring to their cells instead of jumping (never on the first lay-out).</summary>
    public bool animateSmoothly { get; set; }

    public bool sorted { get; set; }

    public bool hideInactive { get; set; } = true;

    /// <summary>Writing true re-lays at the next frame update; reading is always false.</summary>
    public bool repositionNow
    {
        get => false;
        set
        {
            if (!value)
                return;
            mReposition = true;
            Enabled = true;
        }
    }

    /// <summary>Transforms by name, in the player's culture's order.</summary>
    public static int SortByName(Transform a, Transform b) => string.Compare(a.Name, b.Name, StringComparison.CurrentCulture);

    /// <summary>Lays the children out now; before the grid started it only remembers to.</summary>
    public void Reposition()
    {
        if (!mStarted)
        {
            mReposition = true;
            return;
        }
        mReposition = false;
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform c = Transform.GetChild(i);
            if (c.SceneObject != null && (!hideInactive || c.SceneObject.ActiveInHierarchy))
                _children.Add(c);
        }
        if (sorted)
            _children.Sort(SortByName);
        int n = _children.Count;
        int a = maxPerLine > 0 && maxPerLine < n ? maxPerLine : n - 1;
        int rows = maxPerLine > 0 ? (n + maxPerLine - 1) / maxPerLine : 1;
        int p = (int)pivot;
        int c0 = 0, r = 0;
        foreach (Transform child in _children)
        {
            if (hideInactive && !child.SceneObject.ActiveInHierarchy)
                continue;
            float z = child.LocalPosition.Z;
            float y = (p / 3) switch
            {
                0 => -cellHeight * r,
                1 => -cellHeight * (r - (rows / 2f) + 0.5f),
                _ => -cellHeight * (r + 1 - rows),
            };
            float x = (p % 3) switch
            {
                0 => cellWidth * c0,
                1 => cellWidth * (c0 - (a / 2f)),
                _ => cellWidth * (c0 - a - 1),
            };
            var target = new Vector3(x, y, z);
            if (animateSmoothly)
                SpringPosition.Begin(child.SceneObject, target, SpringStrength);
            else
                child.LocalPosition = target;
            if (maxPerLine <= 0 || c0 + 1 < maxPerLine)
            {
                c0++;
            }
            else
            {
                c0 = 0;
                r++;
            }
        }
        SceneObject.GetComponentInParent<ScrollView>()?.UpdateScrollbars();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        mStarted = true;
        bool smooth = animateSmoothly;
        animateSmoothly = false;
        Reposition();
        animateSmoothly = smooth;
        Enabled = false;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (mReposition)
            Reposition();
        Enabled = false;
    }
}
