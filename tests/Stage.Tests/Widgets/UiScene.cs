using System.Numerics;
using Stage.Tests.Support;
using Stage.Widgets;

namespace Stage.Tests.Widgets;

/// <summary>
/// A headless host with a UI root whose units are screen pixels (the screen is as many units high as it
/// has pixels), centred on the screen: UI (0, 0) is the screen's centre.
/// </summary>
sealed class UiScene : IDisposable
{
    readonly ScreenSize _screen;

    public UiScene(int width = 400, int height = 300)
    {
        _screen = new ScreenSize(width, height);
        Test = new TestHost();
        Width = width;
        Height = height;
        var o = new SceneObject("UI Root");
        Root = o.AddComponent<UIRoot>();
        Root.ManualHeight = height;
        Root.UpdateScale();
    }

    public TestHost Test { get; }

    public UIRoot Root { get; }

    public int Width { get; }

    public int Height { get; }

    public ScriptedInputSource Input => Test.Backend.Input;

    public SoftwareRenderDevice Device => Test.Backend.Renderer;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>A UI point as a screen pixel position.</summary>
    public Vector2 ScreenOf(float x, float y) => new(x + (Width / 2f), y + (Height / 2f));

    public T Add<T>(string name, Transform? parent, float x, float y, int width, int height)
        where T : Widget, new()
    {
        var o = new SceneObject(name, parent ?? Root.Transform);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        T w = o.AddComponent<T>();
        w.SetSize(width, height);
        return w;
    }

    public Panel AddPanel(string name, Transform? parent, int depth, Rect? clip = null)
    {
        var o = new SceneObject(name, parent ?? Root.Transform);
        Panel p = o.AddComponent<Panel>();
        p.Depth = depth;
        if (clip is Rect r)
        {
            p.Clipping = PanelClipping.Clip;
            p.BaseClipRegion = new Vector4(r.Center.X, r.Center.Y, r.Width, r.Height);
        }
        return p;
    }

    public SpriteWidget AddBox(string name, Transform? parent, float x, float y, int width, int height, Color color)
    {
        SpriteWidget s = Add<SpriteWidget>(name, parent, x, y, width, height);
        s.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        s.Color = color;
        return s;
    }

    /// <summary>Presses at a UI point, runs a frame, lets go, runs a frame.</summary>
    public void Tap(float x, float y)
    {
        Vector2 p = ScreenOf(x, y);
        Input.MoveMouse(p.X, p.Y).PressMouse();
        Step();
        Input.ReleaseMouse();
        Step();
    }

    /// <summary>Presses at one UI point, moves in steps to another, lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Vector2 a = ScreenOf(from.X, from.Y);
        Input.MoveMouse(a.X, a.Y).PressMouse();
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            Vector2 s = ScreenOf(p.X, p.Y);
            Input.MoveMouse(s.X, s.Y);
            Step();
        }
        Input.ReleaseMouse();
        Step();
    }

    /// <summary>The colour drawn at a UI point in the last frame.</summary>
    public Color32 PixelAt(float x, float y)
    {
        Vector2 p = ScreenOf(x, y);
        return Device.GetPixel((int)p.X, (int)p.Y);
    }

    public void Dispose()
    {
        Test.Dispose();
        Localization.Provider = null;
        Localization.LanguageChanged.Clear();
        Label.DefaultFonts = null;
        _screen.Dispose();
    }
}

/// <summary>A world object that counts the presses and releases that reach it: those the UI says are not its own.</summary>
sealed class WorldTapProbe : Component
{
    public int Presses { get; private set; }

    public int Releases { get; private set; }

    protected override void OnUpdate()
    {
        foreach (Touch t in Stage.Input.Touches)
        {
            if (UIInput.IsFingerOverUI(t.FingerId, t.Position))
                continue;
            if (t.Phase == TouchPhase.Began)
                Presses++;
            else if (t.Phase == TouchPhase.Ended)
                Releases++;
        }
    }
}
