using System.Numerics;
using Stage;

namespace Device.Android;

/// <summary>
/// Draws the busy spinner: a dimmed window with a ring of dots whose bright dot goes round, seen by a
/// camera of its own that draws after every other camera and only this overlay's camera layer. The
/// overlay sits far from any world, so the game's cameras never see it.
/// </summary>
public sealed class SpinnerOverlay : Component
{
    /// <summary>The camera layer of the overlay's renderers.</summary>
    public const int CameraLayer = 31;

    public const int DotCount = 12;
    public const float RingRadius = 34f;
    public const float StepsPerSecond = 12f;

    static readonly Vector3 _origin = new(-1_000_000f, -1_000_000f, 0f);

    Camera? _camera;
    SpriteRenderer? _dim;
    readonly List<SpriteRenderer> _dots = [];
    int _step = -1;

    /// <summary>Which dot is brightest now.</summary>
    public int LeadingDot => _step < 0 ? 0 : _step % DotCount;

    protected override void OnCreated()
    {
        Transform.Position = _origin;

        var cameraObject = new SceneObject("Spinner Camera");
        cameraObject.Transform.SetParent(Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Depth = 1000;
        _camera.ClearFlags = CameraClearFlags.Nothing;
        _camera.CullingMask = 1 << CameraLayer;

        _dim = AddSprite("Spinner Dim", Square(), new Color(0.02f, 0.05f, 0.1f, 0.45f), 0);

        // A dark disc under the ring keeps it readable over whatever the game draws there.
        AddSprite("Spinner Disc", Dot(128), new Color(0.02f, 0.05f, 0.1f, 0.7f), 1);
        Sprite dot = Dot(14);
        for (int i = 0; i < DotCount; i++)
        {
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / DotCount;
            SpriteRenderer renderer = AddSprite("Spinner Dot " + i, dot, new Color(1, 1, 1, 1), 2);
            renderer.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * RingRadius, MathF.Sin(angle) * RingRadius, 0);
            _dots.Add(renderer);
        }
        Fit();
        Animate();
    }

    protected override void OnUpdate()
    {
        Fit();
        Animate();
    }

    void Fit()
    {
        _camera!.OrthographicSize = Screen.Height / 2f;
        _dim!.Transform.LocalScale = new Vector3(Screen.Width, Screen.Height, 1);
    }

    // The bright dot moves a whole step at a time, on real time: a paused or slowed game still shows it turning.
    void Animate()
    {
        int step = (int)(Time.RealtimeSinceStartup * StepsPerSecond);
        if (step == _step)
            return;
        _step = step;
        for (int i = 0; i < DotCount; i++)
        {
            int behind = (LeadingDot - i + DotCount) % DotCount;
            float alpha = Math.Max(0.2f, 1f - behind / (float)DotCount * 1.1f);
            _dots[i].Color = new Color(1, 1, 1, alpha);
        }
    }

    SpriteRenderer AddSprite(string name, Sprite sprite, Color color, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.CameraLayer = CameraLayer;
        renderer.SortingLayerName = SortingLayers.UI;
        renderer.SortingOrder = order;
        return renderer;
    }

    static Sprite Square() => Sprite.FromTexture(new Texture2D(1, 1, new Color32(255, 255, 255), "spinner-square"));

    static Sprite Dot(int size)
    {
        var texture = new Texture2D(size, size, new Color32(255, 255, 255, 0), "spinner-dot") { FilterMode = FilterMode.Bilinear };
        float centre = (size - 1) / 2f, radius = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float distance = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                float coverage = Math.Clamp(radius - distance, 0f, 1f);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(coverage * 255)));
            }
        }
        texture.Apply();
        return Sprite.FromTexture(texture);
    }
}
