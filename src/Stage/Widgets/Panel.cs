using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Draws the widgets under its object (down to the next panel) as one renderer: ordered by widget
/// depth, then tree order, batched by texture, optionally clipped to a region. Panels order among
/// themselves by <see cref="Depth"/>; a panel under a <see cref="UIRoot"/> draws in the UI camera,
/// any other in the world's cameras (an overlay over a building, a pling).
/// </summary>
/// <remarks>
/// The clip region is given in the panel's local space by <see cref="BaseClipRegion"/> and moved by
/// <see cref="ClipOffset"/>: a scroll view moves the panel's object one way and the offset the other,
/// so the region stays put on screen while the content slides under it.
/// </remarks>
public sealed partial class Panel : Renderer
{
    sealed class RunState
    {
        public readonly List<Panel> _all = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Panel> _all => InScope._all;
    int _depth;
    float _alpha = 1f;
    Vector4 _baseClipRegion = new(0f, 0f, 300f, 200f);
    Vector2 _clipOffset;
    PanelClipping _clipping;

    /// <summary>Every enabled panel on an active object.</summary>
    internal static List<Panel> All => _all;

    /// <summary>Drawing order among panels: larger draws later, over smaller.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            SortingOrder = value;
        }
    }

    /// <summary>Multiplies the alpha of everything the panel draws (and of panels nested in it).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether and how the panel clips.</summary>
    public PanelClipping Clipping
    {
        get => _clipping;
        set => _clipping = value;
    }

    /// <summary>The clip region in local space before the offset: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion
    {
        get => _baseClipRegion;
        set => _baseClipRegion = new Vector4(value.X, value.Y, Math.Max(0f, value.Z), Math.Max(0f, value.W));
    }

    /// <summary>Moves the clip region in local space (scroll views move it against the panel's own movement).</summary>
    public Vector2 ClipOffset
    {
        get => _clipOffset;
        set => _clipOffset = value;
    }

    /// <summary>Width and height of the fade at a soft clip's edges, in UI units.</summary>
    public Vector2 ClipSoftness { get; set; } = new(4f, 4f);

    /// <summary>True when the panel clips.</summary>
    public bool Clips => _clipping != PanelClipping.None;

    /// <summary>The panel this one is nested in (its clip narrows this one's), or null.</summary>
    public Panel? ParentPanel { get; private set; }

    /// <summary>The clip region in local space with the offset applied.</summary>
    public Rect LocalClipRect
    {
        get
        {
            if (!Clips)
            {
                Rect screen = UnclippedWorldRect();
                Vector3 a = Transform.InverseTransformPoint(new Vector3(screen.XMin, screen.YMin, 0f));
                Vector3 b = Transform.InverseTransformPoint(new Vector3(screen.XMax, screen.YMax, 0f));
                return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            }
            float w = _baseClipRegion.Z, h = _baseClipRegion.W;
            return new Rect(_baseClipRegion.X + _clipOffset.X - (w * 0.5f), _baseClipRegion.Y + _clipOffset.Y - (h * 0.5f), w, h);
        }
    }

    /// <summary>The size of what the panel shows: the clip region's, or the screen's in UI units without clipping.</summary>
    public Vector2 ViewSize => LocalClipRect.Size;

    /// <summary>The shown area in world space (the clip region, or the screen of the UI root or camera without clipping).</summary>
    public Rect WorldClipRect
    {
        get
        {
            if (!Clips)
                return UnclippedWorldRect();
            Rect r = LocalClipRect;
            Matrix4x4 m = Transform.LocalToWorld;
            Vector3 a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m), b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>The shown area's corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            Rect r = WorldClipRect;
            return [new(r.XMin, r.YMin, 0f), new(r.XMin, r.YMax, 0f), new(r.XMax, r.YMax, 0f), new(r.XMax, r.YMin, 0f)];
        }
    }

    /// <summary>World space to the panel's local space.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>True when some part of the widget lies inside the shown area (this panel's and every panel's it is nested in).</summary>
    public bool IsVisible(Widget widget)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        widget.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        Rect box = Rect.MinMax(x0, y0, x1, y1);
        for (Panel? p = this; p is not null; p = p.ParentPanel)
        {
            if (p.Clips && !Overlaps(p.WorldClipRect, box))
                return false;
        }
        return true;
    }

    /// <summary>True when a world point lies inside the shown area of this panel and the panels it is nested in.</summary>
    public bool IsVisible(Vector3 world)
    {
        for (Panel? p = this; p is not null; p = p.ParentPanel)
        {
            if (!p.Clips)
                continue;
            Rect r = p.WorldClipRect;
            if (world.X < r.XMin || world.X > r.XMax || world.Y < r.YMin || world.Y > r.YMax)
                return false;
        }
        return true;
    }

    // Strict: a widget that only touches the edge shows no pixel.
    static bool Overlaps(Rect a, Rect b) => b.XMin < a.XMax && b.XMax > a.XMin && b.YMin < a.YMax && b.YMax > a.YMin;

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            if (Clips)
            {
                Rect r = WorldClipRect;
                return new Bounds(new Vector3(r.Center, Transform.Position.Z), new Vector3(r.Width * 0.5f, r.Height * 0.5f, 0f));
            }
            // Unclipped widgets may lie anywhere; culling is left to the widgets' own boxes.
            return new Bounds(Transform.Position, new Vector3(1e7f, 1e7f, 0f));
        }
    }

    /// <summary>Creates a panel on the UI sorting layer, so one in the world draws over the island's pictures.</summary>
    public Panel() => SortingLayerName = SortingLayers.UI;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _all.Add(this);
        SortingOrder = _depth;
        ParentPanel = Transform.Parent is { } parent ? Widget.FindPanel(parent) : null;
        if (SceneObject.GetComponentInParent<UIRoot>() is not null)
            CameraLayer = Camera.UILayer;
        MarkStructureChanged();
        ParentPanel?.MarkStructureChanged();
        UIInput.EnsureRunning();
    }

    internal void Reattach()
    {
        ParentPanel?.MarkStructureChanged();
        ParentPanel = Transform.Parent is { } parent ? Widget.FindPanel(parent) : null;
        ParentPanel?.MarkStructureChanged();
        MarkStructureChanged();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _all.Remove(this);
        ParentPanel?.MarkStructureChanged();
        foreach (Widget w in _treeOrder)
        {
            if (ReferenceEquals(w._panel, this))
                w._panel = null;
        }
        _structureDirty = true;
    }

    Rect UnclippedWorldRect()
    {
        if (SceneObject.GetComponentInParent<UIRoot>() is { } root)
            return root.WorldRect;
        Camera? cam = Camera.Main;
        return cam is not null ? cam.VisibleWorldRect : new Rect(-1e7f, -1e7f, 2e7f, 2e7f);
    }
}
