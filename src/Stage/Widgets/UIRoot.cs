using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// The top of a screen-space UI: sets how many UI units the screen is high (<see cref="Scaling"/>),
/// recomputed when the window changes size, and owns the UI camera that draws the UI's panels above
/// the world's cameras. Its object carries the root panel; popups and the HUD are children.
/// </summary>
public sealed class UIRoot : Component
{
    sealed class RunState
    {
        public readonly List<UIRoot> _all = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<UIRoot> _all => InScope._all;
    int _lastScreenW = -1, _lastScreenH = -1;
    float _lastHeight = -1f;

    /// <summary>The tag of UI cameras (never taken for the main camera).</summary>
    public const string UICameraTag = "UICamera";

    /// <summary>Every enabled root.</summary>
    public static IReadOnlyList<UIRoot> All => _all;

    /// <summary>How screen pixels become UI units.</summary>
    public UIScaling Scaling { get; set; } = UIScaling.Constrained;

    /// <summary>The screen's height in UI units under <see cref="UIScaling.Constrained"/>.</summary>
    public int ManualHeight { get; set; } = 720;

    /// <summary>The width the UI is laid out for; with <see cref="FitWidth"/> a narrower screen grows the height so this width fits.</summary>
    public int ManualWidth { get; set; } = 1280;

    /// <summary>Whether a screen narrower than <see cref="ManualWidth"/> by <see cref="ManualHeight"/> makes the UI taller so the width fits.</summary>
    public bool FitWidth { get; set; }

    /// <summary>The smallest height in UI units under <see cref="UIScaling.Flexible"/>.</summary>
    public int MinimumHeight { get; set; } = 320;

    /// <summary>The largest height in UI units under <see cref="UIScaling.Flexible"/>.</summary>
    public int MaximumHeight { get; set; } = 4096;

    /// <summary>The camera that draws this root's panels.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The root panel on the root's object.</summary>
    public Panel Panel { get; private set; } = null!;

    /// <summary>Raised after the screen's size in UI units changed (a window resize, a new manual height).</summary>
    public EventDelegateList Resized { get; } = new();

    /// <summary>The screen's height in UI units now.</summary>
    public float ActiveHeight
    {
        get
        {
            float sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
            if (Scaling == UIScaling.Flexible)
                return Math.Clamp(sh, MinimumHeight, Math.Max(MinimumHeight, MaximumHeight));
            float h = Math.Max(1, ManualHeight);
            if (FitWidth && ManualWidth > 0 && sw / sh < ManualWidth / h)
                h = ManualWidth * sh / sw;
            return h;
        }
    }

    /// <summary>UI units per screen pixel.</summary>
    public float PixelSizeAdjustment => ActiveHeight / Math.Max(1, Screen.Height);

    /// <summary>The screen's size in UI units.</summary>
    public Vector2 Size
    {
        get
        {
            float h = ActiveHeight;
            return new Vector2(h * Math.Max(1, Screen.Width) / Math.Max(1, Screen.Height), h);
        }
    }

    /// <summary>The screen as a world rectangle centred on the root.</summary>
    public Rect WorldRect
    {
        get
        {
            Vector2 s = Size * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
            Vector3 c = Transform.Position;
            return new Rect(c.X - (s.X * 0.5f), c.Y - (s.Y * 0.5f), s.X, s.Y);
        }
    }

    /// <summary>The first enabled root whose camera shows a screen point, or null.</summary>
    public static UIRoot? Find() => _all.Count > 0 ? _all[0] : null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        Panel = SceneObject.GetComponent<Panel>() ?? SceneObject.AddComponent<Panel>();
        var cameraObject = new SceneObject("UI Camera", Transform) { Tag = UICameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.ClearFlags = CameraClearFlags.Nothing;
        Camera.Depth = 100f;
        Camera.CullingMask = 1 << Camera.UILayer;
        UpdateScale();
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _all.Add(this);
        _lastHeight = -1f;
        UIInput.EnsureRunning();
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => _all.Remove(this);

    /// <summary>Recomputes the scale now (the layout pass does this each frame when the screen changed).</summary>
    public void UpdateScale()
    {
        float h = ActiveHeight;
        _lastScreenW = Screen.Width;
        _lastScreenH = Screen.Height;
        if (Camera is null)
            return;
        Camera.OrthographicSize = h * 0.5f * Transform.LossyScale.Y;
        if (h == _lastHeight)
            return;
        bool first = _lastHeight < 0f;
        _lastHeight = h;
        if (!first)
            Resized.Execute();
    }

    internal void CheckScreen()
    {
        if (Screen.Width != _lastScreenW || Screen.Height != _lastScreenH || ActiveHeight != _lastHeight)
            UpdateScale();
    }
}
