using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// A render device in managed code: triangles are rasterised into a pixel buffer with point or
/// bilinear sampling, the greyscale and colour-table shaders and "source over" blending. The headless
/// back-end draws with it, so tests can check the pixels of a frame without a GPU.
/// </summary>
/// <remarks>
/// A frame is recorded and rasterised only when its pixels are read (<see cref="GetPixel"/>,
/// <see cref="Capture"/>, a screenshot): most headless frames are never looked at, and rasterising
/// them was most of the cost of a headless run. A texture drawn into a recorded frame that is about to
/// change is kept as it was drawn (a copy of its pixels for the commands recorded so far), so what is
/// read is what was drawn; a texture changed a second time after being drawn again has the frame
/// rasterised first instead.
/// </remarks>
public sealed class SoftwareRenderDevice : IRenderDevice
{
    /// <summary>One recorded step: a camera's clear (no vertices) or a batch of triangles, with its clip.</summary>
    readonly record struct Command(PixelRect Clip, Color? Clear, int Start, int Count, DrawState State);

    static int _lastStamp;

    sealed class RunState
    {
        public readonly List<WeakReference<SoftwareRenderDevice>> _recording = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<WeakReference<SoftwareRenderDevice>> _recording => InScope._recording;

    readonly ConditionalWeakTable<Texture2D, StrongBox<int>> _uploaded = new();
    readonly List<Command> _commands = new();
    DrawVertex[] _vertices = new DrawVertex[1024];
    int _vertexCount;
    Color[] _frame = [];
    readonly Stack<PixelRect> _clips = new();
    PixelRect _clip;
    bool _blank = true;
    bool _needsBlack;
    bool _fresh;
    bool _listed;
    int _done;
    int _stamp;
    int _frameWidth, _frameHeight;

    // PERF: a texture that changes after this recording drew it, as it was then, and how many of the
    // recorded commands drew that picture. Rasterising the whole frame before every such change (the ground
    // recoloured under a building being placed, a painted chunk applied) cost more than every frame
    // that was actually read.
    Dictionary<Texture2D, (Texture2D Drawn, int Until)>? _drawnAs;

    /// <summary>A device whose framebuffer follows <see cref="Screen"/>'s size at the start of each frame.</summary>
    public SoftwareRenderDevice()
    {
    }

    /// <inheritdoc/>
    public int Width { get; private set; }

    /// <inheritdoc/>
    public int Height { get; private set; }

    /// <summary>Frames drawn.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames whose pixels were computed (for checking that unread frames cost no rasterising).</summary>
    public int RasterisedFrames { get; private set; }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Width = Screen.Width;
        Height = Screen.Height;
        _needsBlack = true;
    }

    // PERF: the frame starts over (black) only once a camera draws, so hosts without cameras (most
    // engine tests) pay nothing per frame, and a frame with no camera keeps showing the last one.
    void EnsureBlack()
    {
        if (!_needsBlack)
            return;
        _needsBlack = false;
        _blank = false;
        _commands.Clear();
        _drawnAs?.Clear();
        _vertexCount = 0;
        _done = 0;
        _fresh = true;
        _frameWidth = Width;
        _frameHeight = Height;
        _stamp = Interlocked.Increment(ref _lastStamp);
        List();
    }

    /// <summary>Joins the devices with something recorded and not yet rasterised.</summary>
    void List()
    {
        if (_listed)
            return;
        _listed = true;
        _recording.Add(new WeakReference<SoftwareRenderDevice>(this));
    }

    /// <inheritdoc/>
    public void BeginCamera(PixelRect rect, Color? clear)
    {
        int x0 = Math.Clamp(rect.X, 0, Width), y0 = Math.Clamp(rect.Y, 0, Height);
        int x1 = Math.Clamp(rect.X + rect.Width, 0, Width), y1 = Math.Clamp(rect.Y + rect.Height, 0, Height);
        _clip = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        _clips.Clear();
        EnsureBlack();
        if (clear is Color c)
            _commands.Add(new Command(_clip, c with { A = 1f }, 0, 0, default));
    }

    /// <inheritdoc/>
    public void PushClip(PixelRect rect)
    {
        _clips.Push(_clip);
        int x0 = Math.Max(_clip.X, rect.X), y0 = Math.Max(_clip.Y, rect.Y);
        int x1 = Math.Min(_clip.X + _clip.Width, rect.X + rect.Width), y1 = Math.Min(_clip.Y + _clip.Height, rect.Y + rect.Height);
        _clip = new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <inheritdoc/>
    public void PopClip()
    {
        // An unbalanced pop keeps the camera's rectangle rather than opening the whole frame.
        if (_clips.Count > 0)
            _clip = _clips.Pop();
    }

    /// <inheritdoc/>
    public void EndCamera() => _clips.Clear();

    /// <inheritdoc/>
    public void EndFrame() => FrameCount++;

    /// <inheritdoc/>
    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state)
    {
        Upload(state.Texture);
        Upload(state.ColorTable);
        int count = vertices.Length - (vertices.Length % 3);
        if (count == 0)
            return;
        // A draw outside any camera of this frame has nowhere to go.
        if (_needsBlack)
            return;
        if (_vertexCount + count > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertexCount + count, _vertices.Length * 2));
        vertices[..count].CopyTo(_vertices.AsSpan(_vertexCount));
        _commands.Add(new Command(_clip, null, _vertexCount, count, state));
        _vertexCount += count;
        List();
        if (state.Texture is { } t)
            t.DrawnStamp = _stamp;
        if (state.ColorTable is { } table)
            table.DrawnStamp = _stamp;
    }

    /// <inheritdoc/>
    public Texture2D? Capture()
    {
        if (Width == 0)
            return null;
        EnsureBlack();
        Rasterise();
        var t = new Texture2D(Width, Height, default, "frame");
        Span<Color32> dst = t.Pixels;
        for (int y = 0; y < Height; y++)
        {
            int src = y * Width, row = (Height - 1 - y) * Width;
            for (int x = 0; x < Width; x++)
                dst[row + x] = _frame[src + x].ToColor32() with { A = 255 };
        }
        return t;
    }

    /// <summary>The colour at a screen pixel (x right, y up from the bottom-left, as screen positions are).</summary>
    public Color32 GetPixel(int x, int y)
    {
        if (_blank || (uint)x >= (uint)_frameWidth || (uint)y >= (uint)_frameHeight)
            return default;
        Rasterise();
        return _frame[((_frameHeight - 1 - y) * _frameWidth) + x].ToColor32() with { A = 255 };
    }

    /// <summary>Keeps <paramref name="texture"/> as drawn for any recorded frame that drew it, before the texture changes.</summary>
    internal static void TextureChanging(Texture2D texture)
    {
        int stamp = texture.DrawnStamp;
        texture.DrawnStamp = 0;
        // Iterated backwards: rasterising takes the device out of the list.
        for (int i = _recording.Count - 1; i >= 0; i--)
        {
            if (i >= _recording.Count)
                continue;
            if (!_recording[i].TryGetTarget(out SoftwareRenderDevice? device))
            {
                _recording.RemoveAt(i);
                continue;
            }
            // NOTE: a texture remembers only the last recording that drew it; with more than one
            // device recording at once every other one keeps it too, which is safe, only slower.
            if (device._stamp == stamp || _recording.Count > 1)
                device.KeepAsDrawn(texture);
        }
    }

    void KeepAsDrawn(Texture2D texture)
    {
        _drawnAs ??= new Dictionary<Texture2D, (Texture2D Drawn, int Until)>(ReferenceEqualityComparer.Instance);
        if (_drawnAs.ContainsKey(texture))
        {
            // Drawn again since its last change: the commands in between need the picture of that change.
            Rasterise();
            return;
        }
        _drawnAs[texture] = (texture.CopyForDrawing(), _commands.Count);
    }

    /// <summary>The state of recorded command <paramref name="index"/> with each texture as it was when the command was recorded.</summary>
    DrawState AsDrawn(DrawState state, int index)
    {
        if (state.Texture is { } t && _drawnAs!.TryGetValue(t, out var texture) && index < texture.Until)
            state = state with { Texture = texture.Drawn };
        if (state.ColorTable is { } c && _drawnAs!.TryGetValue(c, out var table) && index < table.Until)
            state = state with { ColorTable = table.Drawn };
        return state;
    }

    void Rasterise()
    {
        if (!_listed)
            return;
        _listed = false;
        for (int i = 0; i < _recording.Count; i++)
        {
            if (_recording[i].TryGetTarget(out SoftwareRenderDevice? d) && ReferenceEquals(d, this))
            {
                _recording.RemoveAt(i);
                break;
            }
        }
        int width = _frameWidth;
        if (_fresh)
        {
            _fresh = false;
            if (_frame.Length != width * _frameHeight)
                _frame = new Color[width * _frameHeight];
            Array.Fill(_frame, Color.Black);
            RasterisedFrames++;
        }
        PixelRect clip = _clip;
        // Commands recorded after an earlier read of the same frame are added on top.
        for (; _done < _commands.Count; _done++)
        {
            Command command = _commands[_done];
            _clip = command.Clip;
            if (command.Clear is Color c)
            {
                for (int y = _clip.Y; y < _clip.Y + _clip.Height; y++)
                    _frame.AsSpan((y * width) + _clip.X, _clip.Width).Fill(c);
                continue;
            }
            DrawState state = _drawnAs is { Count: > 0 } ? AsDrawn(command.State, _done) : command.State;
            ReadOnlySpan<DrawVertex> v = _vertices.AsSpan(command.Start, command.Count);
            for (int i = 0; i + 2 < v.Length; i += 3)
                Triangle(v[i], v[i + 1], v[i + 2], state, width);
        }
        // Every command recorded so far is drawn: the kept pictures are needed no more.
        _drawnAs?.Clear();
        _clip = clip;
    }

    void Upload(Texture2D? t)
    {
        if (t is null)
            return;
        StrongBox<int> box = _uploaded.GetOrCreateValue(t);
        if (box.Value != t.Revision)
        {
            box.Value = t.Revision;
            t.NoteUploaded();
        }
    }

    // PERF: the per-pixel path is compiled optimised at its first call: a headless run reads only a few
    // frames, each long enough to spend most of its time in a quick first compilation.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Triangle(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawState state, int width)
    {
        float area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-6f)
            return;
        float minX = MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X));
        float maxX = MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X));
        float minY = MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y));
        float maxY = MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y));
        int x0 = Math.Max(_clip.X, (int)MathF.Floor(minX)), x1 = Math.Min(_clip.X + _clip.Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(_clip.Y, (int)MathF.Floor(minY)), y1 = Math.Min(_clip.Y + _clip.Height - 1, (int)MathF.Ceiling(maxY));
        if (x0 > x1 || y0 > y1)
            return;
        float inv = 1f / area;
        // Top-left rule: a pixel centre exactly on a shared edge belongs to one triangle only, so the
        // two halves of a see-through quad do not blend twice along their diagonal.
        bool tl0 = IsTopLeft(b.Position, c.Position, area), tl1 = IsTopLeft(c.Position, a.Position, area), tl2 = IsTopLeft(a.Position, b.Position, area);
        // Edge functions are linear in x, so each pixel adds a constant step instead of recomputing.
        Vector2 pa = a.Position, pb = b.Position, pc = c.Position;
        float s0 = -(pc.Y - pb.Y) * inv, s1 = -(pa.Y - pc.Y) * inv, s2 = -(pb.Y - pa.Y) * inv;
        for (int y = y0; y <= y1; y++)
        {
            var start = new Vector2(x0 + 0.5f, y + 0.5f);
            float w0 = Edge(pb, pc, start) * inv;
            float w1 = Edge(pc, pa, start) * inv;
            float w2 = Edge(pa, pb, start) * inv;
            int row = y * width;
            for (int x = x0; x <= x1; x++, w0 += s0, w1 += s1, w2 += s2)
            {
                if (!Inside(w0, tl0) || !Inside(w1, tl1) || !Inside(w2, tl2))
                    continue;
                Vector2 uv = (a.UV * w0) + (b.UV * w1) + (c.UV * w2);
                var col = new Color(
                    (a.Color.R * w0) + (b.Color.R * w1) + (c.Color.R * w2),
                    (a.Color.G * w0) + (b.Color.G * w1) + (c.Color.G * w2),
                    (a.Color.B * w0) + (b.Color.B * w1) + (c.Color.B * w2),
                    (a.Color.A * w0) + (b.Color.A * w1) + (c.Color.A * w2));
                Color src = Shade(uv, col, state);
                if (src.A <= 0f)
                    continue;
                ref Color dst = ref _frame[row + x];
                float k = 1f - src.A;
                dst = new Color((src.R * src.A) + (dst.R * k), (src.G * src.A) + (dst.G * k), (src.B * src.A) + (dst.B * k), src.A + (dst.A * k));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Shade(Vector2 uv, Color color, in DrawState state)
    {
        switch (state.Kind)
        {
            case ShaderKind.Greyscale:
                {
                    Color c = Sample(state.Texture, uv) * color;
                    float l = c.Grayscale;
                    return new Color(l, l, l, c.A);
                }
            case ShaderKind.ColorTable:
                {
                    int gu = Math.Max(1, state.GridU), gv = Math.Max(1, state.GridV);
                    float fu = uv.X * gu, fv = uv.Y * gv;
                    int cu = Math.Clamp((int)MathF.Floor(fu), 0, gu - 1), cv = Math.Clamp((int)MathF.Floor(fv), 0, gv - 1);
                    Color cell = state.ColorTable is null ? Color.Clear : state.ColorTable.GetPixel(cu, cv).ToColor();
                    var tileUv = new Vector2(fu - MathF.Floor(fu), fv - MathF.Floor(fv));
                    return Sample(state.Texture, tileUv) * cell * color;
                }
            default:
                return Sample(state.Texture, uv) * color;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Color Sample(Texture2D? t, Vector2 uv)
    {
        if (t is null)
            return Color.White;
        float fx = uv.X * t.Width, fy = uv.Y * t.Height;
        if (t.FilterMode == FilterMode.Point)
            return t.GetPixel((int)MathF.Floor(fx), (int)MathF.Floor(fy)).ToColor();
        fx -= 0.5f;
        fy -= 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = t.GetPixel(x0, y0).ToColor(), c10 = t.GetPixel(x0 + 1, y0).ToColor();
        Color c01 = t.GetPixel(x0, y0 + 1).ToColor(), c11 = t.GetPixel(x0 + 1, y0 + 1).ToColor();
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    static bool Inside(float w, bool topLeft) => w > 0f || (w == 0f && topLeft);

    static bool IsTopLeft(Vector2 a, Vector2 b, float area)
    {
        // Edges taken in the triangle's own winding; y grows downwards in device pixels.
        Vector2 d = area > 0f ? b - a : a - b;
        return (d.Y == 0f && d.X < 0f) || d.Y > 0f;
    }
}
