using System.Numerics;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Lays its children out side by side in one row centred on its position, each as wide as the widgets
/// under it, with a gap between them; a popup's button row or a reward line. It lays out when it starts
/// and afterwards in the late update after a re-lay was asked for.
/// </summary>
public sealed class CenteredContainer : Component
{
    readonly List<Transform> mChildren = new();
    bool mInitDone;
    bool mReposition;

    public bool sorted { get; set; }

    public bool reverseSortOrder { get; set; }

    public bool hideInactive { get; set; } = true;

    /// <summary>Only x is read: the gap between two children.</summary>
    public Vector2 padding { get; set; }

    /// <summary>Called after each lay-out.</summary>
    public Action? onReposition { get; set; }

    /// <summary>Writing true re-lays at the next late update; reading is always false.</summary>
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

    /// <summary>The children laid out, cached until the next lay-out.</summary>
    public List<Transform> children
    {
        get
        {
            if (mChildren.Count > 0)
                return mChildren;
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform c = Transform.GetChild(i);
                if (c.SceneObject != null && (!hideInactive || c.SceneObject.ActiveInHierarchy))
                    mChildren.Add(c);
            }
            if (sorted)
            {
                if (reverseSortOrder)
                    mChildren.Sort(static (a, b) => -SortByName(a, b));
                else
                    mChildren.Sort(SortByName);
            }
            return mChildren;
        }
    }

    /// <summary>Transforms by name, in the player's culture's order.</summary>
    public static int SortByName(Transform a, Transform b) => PivotGrid.SortByName(a, b);

    /// <summary>Marks the container ready, so a re-lay asked for before it started is done at once.</summary>
    public void Init() => mInitDone = true;

    /// <summary>Lays the row out now; before the container is ready it only remembers to.</summary>
    public void Reposition()
    {
        if (!mInitDone)
        {
            mReposition = true;
            return;
        }
        mReposition = false;
        mChildren.Clear();
        List<Transform> list = children;
        if (list.Count > 0)
            Layout(list);
        onReposition?.Invoke();
    }

    /// <summary>The box of the laid-out row, centred on the container's world position.</summary>
    public Bounds TotalBounds()
    {
        mChildren.Clear();
        float total = 0f, maxHeight = 0f;
        foreach (Transform c in children)
        {
            Vector2 s = ChildSize(c);
            total += s.X + padding.X;
            maxHeight = MathF.Max(maxHeight, s.Y);
        }
        total -= padding.X;
        return new Bounds(Transform.Position, new Vector3(total / 2f, maxHeight / 2f, 0f));
    }

    void Layout(List<Transform> list)
    {
        float total = 0f;
        foreach (Transform c in list)
            total += ChildSize(c).X + padding.X;
        total -= padding.X;
        float o = 0f;
        foreach (Transform c in list)
        {
            Vector2 s = ChildSize(c);
            float w = s.X, h = s.Y;
            if (c.SceneObject.GetComponent<Widget>() is { } widget)
            {
                float x = o - (total / 2f) + (w / 2f), y = 0f;
                Stage.Widgets.Pivot p = widget.Pivot;
                if (p.IsLeft())
                    x -= w / 2f;
                else if (p.IsRight())
                    x += w / 2f;
                // As the popups were laid out: a top pivot hangs below the row's centre line, a bottom one stands above it.
                if (p.IsTop())
                    y = -h / 2f;
                else if (p.IsBottom())
                    y = h / 2f;
                c.LocalPosition = new Vector3(x, y, 0f);
            }
            o += w + padding.X;
        }
    }

    static Vector2 ChildSize(Transform c)
    {
        Bounds b = WidgetBounds.Calculate(c, c);
        Vector3 scale = c.LocalScale;
        Vector3 min = b.Min * scale, max = b.Max * scale;
        return new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        mInitDone = true;
        Reposition();
        Enabled = false;
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (mReposition)
            Reposition();
        Enabled = false;
    }
}
