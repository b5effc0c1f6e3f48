using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Base of everything the UI draws: a rectangle of <see cref="Width"/> by <see cref="Height"/> UI
/// units placed by its <see cref="Pivot"/> on the object's position, with a <see cref="Depth"/> inside
/// its panel and a <see cref="Color"/> that multiplies down the tree (a parent widget at half alpha fades
/// everything under it). The nearest <see cref="Panel"/> above draws it.
/// </summary>
/// <remarks>
/// A widget is laid out by invalidation: changing its size, pivot, colour or content marks it (a move
/// of its object marks it too), and the panel rebuilds only marked widgets before drawing, so one
/// changed label costs the same whatever the panel holds. A new colour or a move does not fill the
/// widget again (a label does not lay its text out again), it only maps its triangles anew. Subclasses fill their triangles in
/// <see cref="OnFill"/> and react to events in the <c>OnPointer...</c> hooks; the toolkit calls them.
/// </remarks>
public abstract partial class Widget : PointerHandler
{
    readonly WidgetGeometry _geometry = new();
    int _width = 100;
    int _height = 100;
    Pivot _pivot = Pivot.Center;
    int _depth;
    Color _color = Color.White;
    internal bool _localDirty = true;

    // What the panel last built this widget's device triangles from.
    internal Panel? _panel;
    internal Widget? _parentWidget;
    internal Transform? _builtParent;
    internal Color _finalColor;
    internal int _transformVersion = -1;
    internal int _viewVersion = -1;
    internal int _clipStamp = -1;
    internal int _treeIndex;
    internal DrawVertex[] _device = [];
    internal int _deviceCount;
    internal readonly List<(Texture2D? Texture, int Start, int Count)> _deviceSegments = new(2);
    internal Rect _deviceBounds;

    // The panel's queue of widgets to rebuild: the panel it is queued in, and whether its colour changed
    // (the widgets under it then take the new colour too).
    internal Panel? _queuedIn;
    internal bool _colorChanged;
    internal int _builtStamp = -1;
    bool _filling;

    // Where the panel placed the triangles in its buffer (-1: not drawn), and as which pieces, so a
    // rebuilt widget of the same shape is written over its old triangles.
    internal int _bufferStart = -1;
    internal readonly List<(Texture2D? Texture, int Count)> _placedSegments = new(2);

    /// <summary>The next enabled widget on the same object, for the transform to tell of a move.</summary>
    internal Widget? NextOnObject;

    /// <summary>Width in UI units (0 or more).</summary>
    public int Width
    {
        get => _width;
        set
        {
            value = Math.Max(0, value);
            if (value == _width)
                return;
            _width = value;
            Resized();
        }
    }

    /// <summary>Height in UI units (0 or more).</summary>
    public int Height
    {
        get => _height;
        set
        {
            value = Math.Max(0, value);
            if (value == _height)
                return;
            _height = value;
            Resized();
        }
    }

    /// <summary>Width and height together.</summary>
    public Vector2 Size => new(_width, _height);

    /// <summary>Sets both dimensions at once (one change, one rebuild).</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (width == _width && height == _height)
            return;
        _width = width;
        _height = height;
        Resized();
    }

    /// <summary>Which point of the rectangle stands on the object's position.</summary>
    public Pivot Pivot
    {
        get => _pivot;
        set
        {
            if (value == _pivot)
                return;
            _pivot = value;
            MarkAsChanged();
        }
    }

    /// <summary>Drawing order inside the panel: larger draws later, over smaller; ties keep tree order.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (value == _depth)
                return;
            _depth = value;
            _panel?.MarkOrderChanged();
        }
    }

    /// <summary>The widget's colour; the drawn colour is this times the colours of the widgets above it and the panel's alpha.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            _colorChanged = true;
            Queue();
        }
    }

    /// <summary>The alpha of <see cref="Color"/> alone.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    /// <summary>The colour as drawn in the last frame (this colour times everything above it).</summary>
    public Color FinalColor => _finalColor;

    /// <summary>Whether pointer events hit this widget (see <see cref="Widgets.MouseFilter"/>); decoration lets them through.</summary>
    public MouseFilter MouseFilter { get; set; } = MouseFilter.Ignore;

    /// <summary>The panel that draws the widget, or null while it has none (inactive, or no panel above).</summary>
    public Panel? Panel => _panel;

    /// <summary>The rectangle in local space (pivot at the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 p = _pivot.Offset();
            return new Rect(-p.X * _width, -p.Y * _height, _width, _height);
        }
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetWorldCorners(corners);
            return corners;
        }
    }

    /// <summary>Writes the world corners (lower-left, upper-left, upper-right, lower-right) into <paramref name="into"/>.</summary>
    public void GetWorldCorners(Span<Vector3> into)
    {
        Rect r = LocalRect;
        Matrix4x4 m = Transform.LocalToWorld;
        into[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        into[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        into[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        into[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>True when a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 inverse))
            return false;
        Vector3 local = Vector3.Transform(world, inverse);
        Rect r = LocalRect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>
    /// Marks the widget's triangles out of date; the panel refills them before the next draw. Widgets
    /// call it when what they show changes; code that changes a widget from outside rarely needs to.
    /// </summary>
    public void MarkAsChanged()
    {
        _localDirty = true;
        Queue();
    }

    /// <summary>The object or an ancestor moved: the triangles are mapped anew.</summary>
    internal void Moved() => Queue();

    /// <summary>Puts the widget in its panel's queue of widgets to rebuild (once).</summary>
    void Queue()
    {
        Panel? panel = _panel;
        // A widget that marks itself while it fills (a label laying its text out) is being rebuilt already.
        if (panel is null || _filling || ReferenceEquals(_queuedIn, panel))
            return;
        _queuedIn = panel;
        panel.Enqueue(this);
    }

    /// <summary>Fills the triangles in local space; called only after the widget was marked as changed.</summary>
    protected abstract void OnFill(WidgetGeometry geometry);

    /// <summary>Called after <see cref="Width"/> or <see cref="Height"/> changed.</summary>
    protected virtual void OnResized()
    {
    }

    /// <summary>Called when the widget becomes enabled on an active object, after it has found its panel.</summary>
    protected virtual void OnWidgetEnabled()
    {
    }

    /// <summary>Called when the widget stops being enabled or active.</summary>
    protected virtual void OnWidgetDisabled()
    {
    }

    sealed class RunState
    {
        public int EnabledCount;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>Widgets enabled now; lets a reparenting in a scene without any skip the walk.</summary>
    internal static int EnabledCount
    {
        get => InScope.EnabledCount;
        private set => InScope.EnabledCount = value;
    }

    /// <inheritdoc/>
    protected sealed override void OnEnabled()
    {
        EnabledCount++;
        Transform.AttachWidget(this);
        AttachToPanel();
        RegisterAnchors();
        OnWidgetEnabled();
    }

    /// <inheritdoc/>
    protected sealed override void OnDisabled()
    {
        EnabledCount--;
        Transform.DetachWidget(this);
        _panel?.MarkStructureChanged();
        _panel = null;
        _queuedIn = null;
        UnregisterAnchors();
        OnWidgetDisabled();
    }

    internal WidgetGeometry Geometry => _geometry;

    /// <summary>True when what the widget shows went out of date without a property change (a glyph page reused for other text).</summary>
    internal virtual bool IsOutdated => false;

    /// <summary>True for widgets whose triangles come from glyph pages, which the panel must look at again when any page is reused.</summary>
    internal virtual bool DrawsText => false;

    internal void AttachToPanel()
    {
        Panel? found = FindPanel(Transform);
        if (!ReferenceEquals(found, _panel))
            _panel?.MarkStructureChanged();
        _panel = found;
        _panel?.MarkStructureChanged();
        _builtParent = Transform.Parent;
        _localDirty = true;
        // A panel that lists the widget anew rebuilds all it holds; a queue entry elsewhere is stale.
        _queuedIn = null;
    }

    /// <summary>
    /// An object moved under another parent: the widgets and panels in its subtree find the panel
    /// above them again, so a row built on its own and then parented into a list is drawn by the list.
    /// </summary>
    internal static void Reparented(Transform moved)
    {
        if (EnabledCount == 0 && Panel.All.Count == 0)
            return;
        Visit(moved);

        static void Visit(Transform t)
        {
            ref ComponentList components = ref t.SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (!components[i].IsActiveAndEnabled)
                    continue;
                if (components[i] is Widget w)
                    w.AttachToPanel();
                else if (components[i] is Panel p)
                    p.Reattach();
            }
            for (int i = 0; i < t.ChildCount; i++)
                Visit(t.GetChild(i));
        }
    }

    internal static Panel? FindPanel(Transform start)
    {
        for (Transform? t = start; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Panel>() is { IsActiveAndEnabled: true } p)
                return p;
        }
        return null;
    }

    internal void Fill()
    {
        _geometry.Clear();
        _filling = true;
        try
        {
            OnFill(_geometry);
        }
        finally
        {
            _filling = false;
        }
        // Cleared after the hook: a label that sizes itself while filling has already filled at that size.
        _localDirty = false;
    }

    void Resized()
    {
        MarkAsChanged();
        OnResized();
    }
}
