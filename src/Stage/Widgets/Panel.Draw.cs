using System.Numerics;

namespace Stage.Widgets;

public sealed partial class Panel
{
    static readonly IComparer<Widget> _byDepth = Comparer<Widget>.Create(static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a._treeIndex.CompareTo(b._treeIndex);
    });

    readonly List<Widget> _treeOrder = new();
    Widget[] _drawOrder = [];
    int _drawCount;
    bool _structureDirty = true;
    bool _orderDirty = true;
    DrawVertex[] _buffer = new DrawVertex[256];
    int _bufferCount;
    readonly List<(Texture2D? Texture, int Start, int Count)> _batches = new();
    int _viewStamp;
    OrthographicView _lastView;
    int _lastFramebufferHeight = -1;
    Rect _deviceClip;
    int _clipStamp;

    // Widgets marked since the last draw, rebuilt alone unless the whole panel must be.
    List<Widget> _queue = new(), _taken = new();
    readonly List<Widget> _rebuilt = new();
    int _drawStamp;
    int _textStamp = -1;
    float _lastAlpha = float.NaN;

    /// <summary>Widgets drawn in the last frame (after culling against the clip region).</summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>Times the panel rebuilt its batches (a frame where nothing changed rebuilds nothing, nor one where only some widgets changed in place).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Widgets whose triangles were mapped anew, over all frames (a changed label is one, a scroll is every widget).</summary>
    public int WidgetsBuilt { get; private set; }

    internal void Enqueue(Widget w) => _queue.Add(w);

    /// <summary>The widgets in drawing order (valid until the tree changes).</summary>
    internal ReadOnlySpan<Widget> DrawOrder
    {
        get
        {
            EnsureLists();
            return _drawOrder.AsSpan(0, _drawCount);
        }
    }

    internal void MarkStructureChanged() => _structureDirty = true;

    internal void MarkOrderChanged() => _orderDirty = true;

    void EnsureLists()
    {
        if (_structureDirty)
        {
            _structureDirty = false;
            _orderDirty = true;
            _treeOrder.Clear();
            _holdsText = false;
            Collect(Transform, null, isRoot: true);
        }
        if (!_orderDirty)
            return;
        if (_drawOrder.Length < _treeOrder.Count)
            _drawOrder = new Widget[Math.Max(_treeOrder.Count, _drawOrder.Length * 2)];
        _treeOrder.CopyTo(_drawOrder);
        _drawCount = _treeOrder.Count;
        Array.Sort(_drawOrder, 0, _drawCount, _byDepth);
        _orderDirty = false;
        _forceAssemble = true;
    }

    bool _forceAssemble = true;

    // Glyph pages and font sets are shared by every panel: one without text need not be assembled
    // again when another panel's text reuses a page.
    bool _holdsText;

    void Collect(Transform t, Widget? parentWidget, bool isRoot)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (!isRoot && o.GetComponent<Panel>() is { IsActiveAndEnabled: true })
            return;
        Widget? first = null;
        foreach (Widget w in o.GetComponents<Widget>())
        {
            if (!w.IsActiveAndEnabled)
                continue;
            w._panel = this;
            w._parentWidget = parentWidget;
            w._builtParent = t.Parent;
            w._treeIndex = _treeOrder.Count;
            _treeOrder.Add(w);
            _holdsText |= w.DrawsText;
            first ??= w;
        }
        Widget? under = first ?? parentWidget;
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), under, isRoot: false);
    }

    /// <summary>The alpha of this panel times every panel it is nested in.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = _alpha;
            for (Panel? p = ParentPanel; p is not null; p = p.ParentPanel)
                a *= p._alpha;
            return a;
        }
    }

    /// <inheritdoc/>
    /// <remarks>
    /// PERF: widgets tell the panel when they change (content, colour, a move of their object), so a
    /// frame rebuilds only those, and writes them over their old triangles when they keep their shape;
    /// the whole panel is walked and assembled again only when its structure, drawing order, view,
    /// clip or alpha changed; reused glyph pages walk a panel with text without assembling it.
    /// </remarks>
    protected internal override void Draw(DrawContext context)
    {
        EnsureLists();
        if (_forceAssemble)
        {
            // A widget moved under another parent may have left this panel: look again before drawing.
            for (int i = 0; i < _treeOrder.Count; i++)
            {
                Widget w = _treeOrder[i];
                if (!ReferenceEquals(w.Transform.Parent, w._builtParent) || !ReferenceEquals(w._panel, this))
                {
                    w.AttachToPanel();
                    _structureDirty = true;
                }
            }
            if (_structureDirty)
                EnsureLists();
        }

        bool viewChanged = context.View != _lastView || context.FramebufferHeight != _lastFramebufferHeight;
        if (viewChanged)
        {
            _lastView = context.View;
            _lastFramebufferHeight = context.FramebufferHeight;
            _viewStamp++;
        }
        int viewStamp = _viewStamp;

        // The world-to-device mapping of an orthographic camera is a scale and an offset per axis.
        Vector2 o = context.ToDevice(Vector3.Zero), ux = context.ToDevice(Vector3.UnitX), uy = context.ToDevice(Vector3.UnitY);
        var map = new DeviceMap(ux.X - o.X, uy.Y - o.Y, o.X, o.Y);

        bool soft = _clipping == PanelClipping.SoftClip;
        Rect clipWorld = WorldClipRect;
        Rect deviceClip = map.Rect(clipWorld);
        for (Panel? p = ParentPanel; p is not null; p = p.ParentPanel)
        {
            if (p.Clips)
                deviceClip = Intersect(deviceClip, map.Rect(p.WorldClipRect));
        }
        if (deviceClip != _deviceClip)
        {
            _deviceClip = deviceClip;
            _clipStamp++;
            _forceAssemble = true;
        }
        var softness = new Vector2(MathF.Abs(ClipSoftness.X * map.Sx), MathF.Abs(ClipSoftness.Y * map.Sy));

        float alpha = FinalAlpha;
        int textStamp = _holdsText ? FontAtlas.AllEvictions + FontSet.AllChanges : _textStamp;
        // A reused glyph page or a new fallback marks no label: walk them all to find the ones it
        // touched, which are written over in place like any other change.
        bool textMoved = textStamp != _textStamp;
        bool whole = _forceAssemble || viewChanged || !alpha.Equals(_lastAlpha);
        _textStamp = textStamp;
        _lastAlpha = alpha;
        var panelColor = new Color(1f, 1f, 1f, alpha);
        _drawStamp++;
        // What is marked while this frame rebuilds (a widget's fill changing another) waits for the next.
        (_taken, _queue) = (_queue, _taken);
        // When most widgets are marked (the panel itself moved: a scroll) walking them in tree order is
        // cheaper than sorting the marks; a walk that need not assemble still writes over in place.
        if (whole || textMoved || _taken.Count * 4 > _treeOrder.Count)
        {
            List<Widget> tree = _treeOrder;
            _rebuilt.Clear();
            for (int i = 0; i < tree.Count; i++)
            {
                Widget w = tree[i];
                w._colorChanged = false;
                if (Rebuild(w, panelColor, viewStamp, viewChanged, soft, map, softness))
                    _rebuilt.Add(w);
            }
            foreach (Widget w in _taken)
            {
                if (ReferenceEquals(w._queuedIn, this))
                    w._queuedIn = null;
            }
            _taken.Clear();
            if (whole || !RewriteRebuilt())
                Assemble();
        }
        else if (_taken.Count > 0)
        {
            RebuildQueued(panelColor, viewStamp, soft, map, softness);
        }
        _forceAssemble = false;
        if (_bufferCount == 0)
            return;

        // Clips of the panels this one is nested in apply too, outermost first.
        bool pushed = Clips || HasClippingAncestor();
        if (pushed)
        {
            int x0 = (int)MathF.Round(deviceClip.XMin), y0 = (int)MathF.Round(deviceClip.YMin);
            int x1 = (int)MathF.Round(deviceClip.XMax), y1 = (int)MathF.Round(deviceClip.YMax);
            context.Device.PushClip(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }
        ShaderKind kind = ShaderKind;
        foreach (var (texture, start, count) in _batches)
            context.Device.DrawTriangles(_buffer.AsSpan(start, count), new DrawState(texture, kind));
        if (pushed)
            context.Device.PopClip();
    }

    /// <summary>Maps a widget's triangles anew when it changed, moved or takes another colour; true when it did.</summary>
    bool Rebuild(Widget w, Color panelColor, int viewStamp, bool viewChanged, bool soft, in DeviceMap map, Vector2 softness)
    {
        Color final = w.Color * (w._parentWidget?._finalColor ?? panelColor);
        if (w.IsOutdated)
            w._localDirty = true;
        bool dirty = w._localDirty || w._viewVersion != viewStamp || viewChanged
            || w._transformVersion != w.Transform.Version || final != w._finalColor
            || (soft && w._clipStamp != _clipStamp);
        if (!dirty)
            return false;
        if (w._localDirty)
            w.Fill();
        w._finalColor = final;
        w._viewVersion = viewStamp;
        w._clipStamp = _clipStamp;
        Build(w, map, soft, softness);
        w._builtStamp = _drawStamp;
        return true;
    }

    /// <summary>Rebuilds the queued widgets (and, for a new colour, the widgets under them) and writes them over their old triangles, or assembles the panel again when one changed its shape.</summary>
    void RebuildQueued(Color panelColor, int viewStamp, bool soft, in DeviceMap map, Vector2 softness)
    {
        // In tree order, so a widget takes its parent's new colour after the parent has.
        _taken.Sort(static (a, b) => a._treeIndex.CompareTo(b._treeIndex));
        _rebuilt.Clear();
        List<Widget> tree = _treeOrder;
        foreach (Widget w in _taken)
        {
            if (!ReferenceEquals(w._queuedIn, this))
                continue;
            w._queuedIn = null;
            if (!ReferenceEquals(w._panel, this) || w._treeIndex >= tree.Count || !ReferenceEquals(tree[w._treeIndex], w))
                continue;
            if (w._builtStamp != _drawStamp && Rebuild(w, panelColor, viewStamp, false, soft, map, softness))
                _rebuilt.Add(w);
            if (w._colorChanged)
            {
                w._colorChanged = false;
                // The widgets on this object and under it follow one another in tree order, each after
                // the widget whose colour it takes.
                Transform under = w.Transform;
                for (int j = w._treeIndex + 1; j < tree.Count && tree[j].Transform.IsChildOf(under); j++)
                {
                    if (tree[j]._builtStamp != _drawStamp && Rebuild(tree[j], panelColor, viewStamp, false, soft, map, softness))
                        _rebuilt.Add(tree[j]);
                }
            }
        }
        _taken.Clear();
        if (!RewriteRebuilt())
            Assemble();
    }

    /// <summary>Writes every rebuilt widget over its old triangles; false as soon as one changed its shape.</summary>
    bool RewriteRebuilt()
    {
        foreach (Widget w in _rebuilt)
        {
            if (!Rewrite(w))
                return false;
        }
        return true;
    }

    /// <summary>Whether the widget shows in the assembled buffer: triangles, some alpha, and (under a clip) inside it.</summary>
    bool Shows(Widget w, bool cull)
    {
        if (w._deviceCount == 0 || w._finalColor.A <= 0f)
            return false;
        Rect b = w._deviceBounds, clip = _deviceClip;
        return !(cull && (b.XMax <= clip.XMin || b.XMin >= clip.XMax || b.YMax <= clip.YMin || b.YMin >= clip.YMax));
    }

    /// <summary>Writes a rebuilt widget over its old triangles; false when it shows differently now (other pieces, or shown where it was not), so the panel must be assembled again.</summary>
    bool Rewrite(Widget w)
    {
        bool shows = Shows(w, Clips || HasClippingAncestor());
        if (shows != (w._bufferStart >= 0))
            return false;
        if (!shows)
            return true;
        List<(Texture2D? Texture, int Start, int Count)> segments = w._deviceSegments;
        List<(Texture2D? Texture, int Count)> placed = w._placedSegments;
        if (segments.Count != placed.Count)
            return false;
        for (int i = 0; i < segments.Count; i++)
        {
            if (!ReferenceEquals(segments[i].Texture, placed[i].Texture) || segments[i].Count != placed[i].Count)
                return false;
        }
        int at = w._bufferStart;
        foreach (var (_, start, count) in segments)
        {
            w._device.AsSpan(start, count).CopyTo(_buffer.AsSpan(at));
            at += count;
        }
        return true;
    }

    bool HasClippingAncestor()
    {
        for (Panel? p = ParentPanel; p is not null; p = p.ParentPanel)
        {
            if (p.Clips)
                return true;
        }
        return false;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    void Build(Widget w, in DeviceMap map, bool soft, Vector2 softness)
    {
        WidgetsBuilt++;
        w._transformVersion = w.Transform.Version;
        Matrix4x4 m = w.Transform.LocalToWorld;
        ReadOnlySpan<DrawVertex> local = w.Geometry.Vertices;
        Reserve(w, local.Length);
        // Local to device in one affine step: the widget's matrix, then the camera's scale and offset.
        float a = m.M11 * map.Sx, b = m.M12 * map.Sy, c = m.M21 * map.Sx, d = m.M22 * map.Sy;
        float tx = (m.M41 * map.Sx) + map.Ox, ty = (m.M42 * map.Sy) + map.Oy;
        Color tint = w._finalColor;
        w._deviceSegments.Clear();
        int n = 0;
        foreach (var (texture, start, count) in w.Geometry.Segments)
        {
            int first = n;
            for (int i = start; i + 2 < start + count; i += 3)
            {
                DrawVertex v0 = Map(local[i], a, b, c, d, tx, ty, tint);
                DrawVertex v1 = Map(local[i + 1], a, b, c, d, tx, ty, tint);
                DrawVertex v2 = Map(local[i + 2], a, b, c, d, tx, ty, tint);
                if (soft)
                {
                    SoftTriangle(w, ref n, v0, v1, v2, softness);
                }
                else
                {
                    w._device[n++] = v0;
                    w._device[n++] = v1;
                    w._device[n++] = v2;
                }
            }
            if (n > first)
                w._deviceSegments.Add((texture, first, n - first));
        }
        w._deviceCount = n;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = w._device[i].Position;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        w._deviceBounds = n == 0 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    // Grows the store keeping what is in it: soft clipping reserves again in the middle of a widget, after
    // its first pieces are written.
    static void Reserve(Widget w, int count)
    {
        if (w._device.Length < count)
            Array.Resize(ref w._device, Math.Max(count, w._device.Length * 2));
    }

    static DrawVertex Map(in DrawVertex v, float a, float b, float c, float d, float tx, float ty, Color tint) =>
        new(new Vector2((v.Position.X * a) + (v.Position.Y * c) + tx, (v.Position.X * b) + (v.Position.Y * d) + ty), v.UV, v.Color * tint);

    sealed class ScratchRunState
    {
        public readonly List<DrawVertex> _polyVerts = new();
        public readonly List<DrawVertex> _nextVerts = new();
        public readonly List<(int Start, int Count)> _polys = new();
        public readonly List<(int Start, int Count)> _nextPolys = new();
    }

    static ScratchRunState InScopeScratch => Scoped<ScratchRunState>.Value;

    // Soft clipping: a triangle is cut along the clip's edges and the inner edges of the fade, so every
    // piece fades linearly between its corners and a large quad fades as exactly as a small one.
    static List<DrawVertex> _polyVerts => InScopeScratch._polyVerts;
    static List<DrawVertex> _nextVerts => InScopeScratch._nextVerts;
    static List<(int Start, int Count)> _polys => InScopeScratch._polys;
    static List<(int Start, int Count)> _nextPolys => InScopeScratch._nextPolys;

    void SoftTriangle(Widget w, ref int n, DrawVertex v0, DrawVertex v1, DrawVertex v2, Vector2 softness)
    {
        Rect clip = _deviceClip;
        _polyVerts.Clear();
        _polys.Clear();
        _polyVerts.Add(v0);
        _polyVerts.Add(v1);
        _polyVerts.Add(v2);
        _polys.Add((0, 3));
        Cut(true, clip.XMin);
        Cut(true, clip.XMin + softness.X);
        Cut(true, clip.XMax - softness.X);
        Cut(true, clip.XMax);
        Cut(false, clip.YMin);
        Cut(false, clip.YMin + softness.Y);
        Cut(false, clip.YMax - softness.Y);
        Cut(false, clip.YMax);
        foreach (var (start, count) in _polys)
        {
            DrawVertex p0 = Faded(_polyVerts[start], clip, softness);
            if (p0.Color.A <= 0f && AllOutside(start, count, clip))
                continue;
            Reserve(w, n + ((count - 2) * 3));
            for (int i = 1; i + 1 < count; i++)
            {
                w._device[n++] = p0;
                w._device[n++] = Faded(_polyVerts[start + i], clip, softness);
                w._device[n++] = Faded(_polyVerts[start + i + 1], clip, softness);
            }
        }
    }

    static bool AllOutside(int start, int count, Rect clip)
    {
        for (int i = start; i < start + count; i++)
        {
            Vector2 p = _polyVerts[i].Position;
            if (p.X > clip.XMin && p.X < clip.XMax && p.Y > clip.YMin && p.Y < clip.YMax)
                return false;
        }
        return true;
    }

    static DrawVertex Faded(DrawVertex v, Rect clip, Vector2 softness) =>
        v with { Color = v.Color with { A = v.Color.A * Fade(v.Position.X, v.Position.Y, clip, softness) } };

    static void Cut(bool vertical, float k)
    {
        _nextVerts.Clear();
        _nextPolys.Clear();
        foreach (var (start, count) in _polys)
        {
            // Each side of the line keeps the polygon's corners on that side plus the crossing points.
            for (int side = 0; side < 2; side++)
            {
                int begin = _nextVerts.Count;
                for (int i = 0; i < count; i++)
                {
                    DrawVertex p = _polyVerts[start + i], q = _polyVerts[start + ((i + 1) % count)];
                    float sp = (vertical ? p.Position.X : p.Position.Y) - k, sq = (vertical ? q.Position.X : q.Position.Y) - k;
                    bool pin = side == 0 ? sp <= 0f : sp >= 0f, qin = side == 0 ? sq <= 0f : sq >= 0f;
                    if (pin)
                        _nextVerts.Add(p);
                    if (pin != qin && sp != sq)
                    {
                        float t = sp / (sp - sq);
                        if (t > 0f && t < 1f)
                            _nextVerts.Add(Lerp(p, q, t));
                    }
                }
                int made = _nextVerts.Count - begin;
                if (made >= 3)
                    _nextPolys.Add((begin, made));
                else
                    _nextVerts.RemoveRange(begin, made);
            }
        }
        _polyVerts.Clear();
        _polyVerts.AddRange(_nextVerts);
        _polys.Clear();
        _polys.AddRange(_nextPolys);
    }

    static DrawVertex Lerp(in DrawVertex a, in DrawVertex b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.UV, b.UV, t), Color.LerpUnclamped(a.Color, b.Color, t));

    static float Fade(float x, float y, Rect clip, Vector2 softness)
    {
        float fx = softness.X > 0f ? Math.Clamp(MathF.Min(x - clip.XMin, clip.XMax - x) / softness.X, 0f, 1f) : 1f;
        float fy = softness.Y > 0f ? Math.Clamp(MathF.Min(y - clip.YMin, clip.YMax - y) / softness.Y, 0f, 1f) : 1f;
        return fx * fy;
    }

    void Assemble()
    {
        Rebuilds++;
        _bufferCount = 0;
        _batches.Clear();
        bool cull = Clips || HasClippingAncestor();
        int drawn = 0;
        for (int i = 0; i < _drawCount; i++)
        {
            Widget w = _drawOrder[i];
            w._placedSegments.Clear();
            if (!Shows(w, cull))
            {
                w._bufferStart = -1;
                continue;
            }
            drawn++;
            w._bufferStart = _bufferCount;
            if (_bufferCount + w._deviceCount > _buffer.Length)
                Array.Resize(ref _buffer, Math.Max(_bufferCount + w._deviceCount, _buffer.Length * 2));
            foreach (var (texture, start, count) in w._deviceSegments)
            {
                w._device.AsSpan(start, count).CopyTo(_buffer.AsSpan(_bufferCount));
                w._placedSegments.Add((texture, count));
                int n = _batches.Count;
                if (n > 0 && ReferenceEquals(_batches[n - 1].Texture, texture))
                    _batches[n - 1] = (texture, _batches[n - 1].Start, _batches[n - 1].Count + count);
                else
                    _batches.Add((texture, _bufferCount, count));
                _bufferCount += count;
            }
        }
        DrawnWidgets = drawn;
    }

    /// <summary>
    /// Adds the widgets of this panel that take pointer events at a world point (inside the clip),
    /// topmost first, up to the first that stops events; true when one did.
    /// </summary>
    internal bool CollectHits(Vector3 world, Camera camera, List<(Widget Widget, Camera Camera)> into)
    {
        if (!IsVisible(world))
            return false;
        ReadOnlySpan<Widget> order = DrawOrder;
        for (int i = order.Length - 1; i >= 0; i--)
        {
            Widget w = order[i];
            if (w.MouseFilter == MouseFilter.Ignore || !w.IsActiveAndEnabled || !w.ContainsWorldPoint(world))
                continue;
            into.Add((w, camera));
            if (w.MouseFilter == MouseFilter.Stop)
                return true;
        }
        return false;
    }

    readonly record struct DeviceMap(float Sx, float Sy, float Ox, float Oy)
    {
        public Rect Rect(Rect world)
        {
            float x0 = (world.XMin * Sx) + Ox, x1 = (world.XMax * Sx) + Ox;
            float y0 = (world.YMin * Sy) + Oy, y1 = (world.YMax * Sy) + Oy;
            return Stage.Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }
}
