using System.Numerics;

namespace Stage;

/// <summary>
/// What a renderer draws into for one camera: world-space shapes are taken through the camera to
/// screen pixels (y up) and flipped to the device's y-down pixels here, the one place that does it.
/// </summary>
public sealed class DrawContext
{
    DrawVertex[] _scratch = new DrawVertex[96];

    /// <summary>The device drawn into.</summary>
    public IRenderDevice Device { get; private set; } = null!;

    /// <summary>The camera's conversions.</summary>
    public OrthographicView View { get; private set; }

    /// <summary>The camera drawn for.</summary>
    public Camera Camera { get; private set; } = null!;

    int _framebufferHeight;

    /// <summary>The framebuffer's height in pixels (device y runs down from its top).</summary>
    public int FramebufferHeight => _framebufferHeight;

    internal DrawContext()
    {
    }

    // PERF: the view's sizes once per camera instead of once per corner; the arithmetic per corner is
    // the view's own (see OrthographicView.WorldToScreen), so every pixel lands where it did.
    float _camX, _camY, _viewW, _viewH, _rectX, _rectY, _rectW, _rectH;

    internal void Begin(IRenderDevice device, Camera camera, OrthographicView view)
    {
        Device = device;
        Camera = camera;
        View = view;
        _framebufferHeight = device.Height;
        _camX = view.Position.X;
        _camY = view.Position.Y;
        _viewW = view.HalfWidth * 2f;
        _viewH = view.OrthographicSize * 2f;
        _rectX = view.PixelRect.X;
        _rectY = view.PixelRect.Y;
        _rectW = view.PixelRect.Width;
        _rectH = view.PixelRect.Height;
    }

    /// <summary>A world rectangle (axis-aligned, y up) as whole device pixels, rounded outward.</summary>
    public PixelRect ToDevice(Rect world)
    {
        Vector2 a = ToDevice(new Vector3(world.XMin, world.YMax, 0f)), b = ToDevice(new Vector3(world.XMax, world.YMin, 0f));
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)), y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A world point in device pixels.</summary>
    public Vector2 ToDevice(Vector3 world)
    {
        float vx = _viewW != 0f ? ((world.X - _camX) / _viewW) + 0.5f : 0.5f;
        float vy = _viewH != 0f ? ((world.Y - _camY) / _viewH) + 0.5f : 0.5f;
        return new Vector2(_rectX + (vx * _rectW), _framebufferHeight - (_rectY + (vy * _rectH)));
    }

    /// <summary>Draws a quad given by its world corners (lower-left, lower-right, upper-right, upper-left) and texture rectangle.</summary>
    public void Quad(Vector3 ll, Vector3 lr, Vector3 ur, Vector3 ul, Rect uv, Color color, in DrawState state)
    {
        Span<DrawVertex> v = Scratch(6);
        var a = new DrawVertex(ToDevice(ll), new Vector2(uv.XMin, uv.YMin), color);
        var b = new DrawVertex(ToDevice(lr), new Vector2(uv.XMax, uv.YMin), color);
        var c = new DrawVertex(ToDevice(ur), new Vector2(uv.XMax, uv.YMax), color);
        var d = new DrawVertex(ToDevice(ul), new Vector2(uv.XMin, uv.YMax), color);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = c;
        v[4] = d;
        v[5] = a;
        Device.DrawTriangles(v, state);
    }

    /// <summary>A span of scratch vertices, valid until the next call.</summary>
    public Span<DrawVertex> Scratch(int count)
    {
        if (_scratch.Length < count)
            _scratch = new DrawVertex[Math.Max(count, _scratch.Length * 2)];
        return _scratch.AsSpan(0, count);
    }
}
