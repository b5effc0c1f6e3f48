using System.Numerics;

namespace Stage;

/// <summary>
/// An orthographic camera looking along +z from its object's position. It shows
/// <see cref="OrthographicSize"/> world units above and below its centre, in the
/// <see cref="Viewport"/> part of the screen. Cameras draw in order of <see cref="Depth"/> (then
/// creation). World and screen are both y-up: screen (0, 0) is the lower-left pixel.
/// </summary>
public sealed class Camera : Component
{
    sealed class RunState
    {
        public readonly List<Camera> _all = new();
        public uint _next;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<Camera> _all => InScope._all;
    static ref uint _next => ref InScope._next;
    float _orthographicSize = 5f;

    internal uint Sequence { get; private set; }

    /// <summary>Every created camera, in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => _all;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera that is not a UI root's, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in _all)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.Tag == "MainCamera")
                    return c;
                if (c.Tag != Widgets.UIRoot.UICameraTag)
                    first ??= c;
            }
            return first;
        }
    }

    /// <summary>Half the visible world height (0 or more).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) ? Math.Max(0f, value) : _orthographicSize;
    }

    /// <summary>Always true: Stage's cameras are orthographic.</summary>
    public bool Orthographic => true;

    /// <summary>The part of the screen drawn into, as fractions (0 to 1, y up); the whole screen by default.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Whether the rectangle is cleared first.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>The clear colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>
    /// Which <see cref="Renderer.CameraLayer"/>s the camera draws (a bit each). By default every layer
    /// but <see cref="UILayer"/>, which the widget toolkit's UI camera draws.
    /// </summary>
    public int CullingMask { get; set; } = ~(1 << UILayer);

    /// <summary>The camera layer of the screen-space UI: its panels draw only in a camera that asks for this bit.</summary>
    public const int UILayer = 31;

    /// <summary>The camera's rectangle in screen pixels (y up).</summary>
    public Rect PixelRect
    {
        get
        {
            Rect v = Viewport;
            float w = Screen.Width, h = Screen.Height;
            float x0 = Math.Clamp(v.XMin, 0f, 1f) * w, x1 = Math.Clamp(v.XMax, 0f, 1f) * w;
            float y0 = Math.Clamp(v.YMin, 0f, 1f) * h, y1 = Math.Clamp(v.YMax, 0f, 1f) * h;
            return Rect.MinMax(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1));
        }
    }

    /// <summary>Width of <see cref="PixelRect"/>.</summary>
    public int PixelWidth => (int)PixelRect.Width;

    /// <summary>Height of <see cref="PixelRect"/>.</summary>
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Width over height of the pixel rectangle.</summary>
    public float Aspect => View.Aspect;

    /// <summary>The conversions as they stand now.</summary>
    public OrthographicView View => new(Transform.Position, _orthographicSize, PixelRect);

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect VisibleWorldRect => View.WorldRect;

    /// <summary>World to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreen(world);

    /// <summary>Screen pixels to world; z of the result is the camera's z plus the given z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View.ScreenToWorld(screen);

    /// <summary>World to viewport fractions.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => View.WorldToViewport(world);

    /// <summary>Viewport fractions to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => View.ViewportToWorld(viewport);

    /// <summary>Screen pixels to viewport fractions.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => View.ScreenToViewport(screen);

    /// <summary>Viewport fractions to screen pixels.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => View.ViewportToScreen(viewport);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        Sequence = _next++;
        _all.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => _all.Remove(this);
}
