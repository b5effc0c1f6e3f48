using System.Numerics;
using Stage;

/// <summary>
/// A full-screen sprite under the camera that tints the view: white for a lightning flash, black for the
/// darkness after it. Brightness runs from −1 (full darkness) over 0 (invisible) to 1 (full flash).
/// </summary>
public class WeatherOverlay : Component
{
    public Camera? parentCamera;
    public int sortingOrder = 200;
    public float brightnessMult = 0.2f;
    public Material? darkMaterial;
    public Material? lightningMaterial;

    /// <summary>
    /// A bolt shown at full strength while the flash lasts, placed anew for each flash; with one, the
    /// screen itself only glows faintly instead of turning white.
    /// </summary>
    public SpriteRenderer? bolt;

    /// <summary>How much of the flash the whole screen takes when a bolt is shown.</summary>
    public float glowWithBolt = 0.35f;

    int _flashes;

    float _brightness;
    Renderer? _cachedRenderer;
    Material? _ownMaterial;

    protected override void OnCreated()
    {
        if (parentCamera == null)
        {
            Transform? parent = Transform.Parent;
            parentCamera = parent != null ? parent.SceneObject.GetComponent<Camera>() : null;
            if (parentCamera == null)
                Log.Error("WeatherOverlay: Failed to find parentCamera, please assign it manually");
        }
        _cachedRenderer = SceneObject.GetComponent<Renderer>();
        if (_cachedRenderer != null)
        {
            _cachedRenderer.SortingOrder = sortingOrder;
            _cachedRenderer.Enabled = false;
        }
        Transform.LocalPosition = new Vector3(0f, 0f, Transform.LocalPosition.Z);
    }

    protected override void OnUpdate()
    {
        if (parentCamera == null)
            return;
        float size = parentCamera.OrthographicSize;
        Transform.LocalScale = new Vector3(2f * size * parentCamera.Aspect, 2f * size, 1f);
    }

    public float Brightness
    {
        get => _brightness;
        set
        {
            float brightness = Math.Clamp(value, -1f, 1f);
            if (brightness == _brightness)
                return;
            bool flashStarts = brightness > 0f && !(_brightness > 0f);
            _brightness = brightness;
            if (_cachedRenderer == null)
                return;
            ShowBolt(brightness, flashStarts);
            if (brightness == 0f)
            {
                _cachedRenderer.Enabled = false;
                return;
            }
            // Without a material of its own the overlay must not tint the shared default one.
            Material material = (brightness > 0f ? lightningMaterial : darkMaterial) ?? (_ownMaterial ??= new Material(Material.SpriteDefault));
            _cachedRenderer.Material = material;
            _cachedRenderer.Enabled = true;
            Color tint = brightness > 0f
                ? new Color(1f, 1f, 1f, brightness * brightnessMult * (bolt != null ? glowWithBolt : 1f))
                : new Color(0f, 0f, 0f, -brightness * brightnessMult);
            _cachedRenderer.Material.Color = tint;
        }
    }

    void ShowBolt(float brightness, bool flashStarts)
    {
        if (bolt == null)
            return;
        bolt.Enabled = brightness > 0f;
        if (brightness <= 0f)
            return;
        if (flashStarts)
        {
            // Each flash strikes somewhere else across the screen, never twice in one place in a row.
            _flashes++;
            float across = ((_flashes * 0.618034f) % 1f) - 0.5f;
            bolt.Transform.LocalPosition = new Vector3(across * 0.6f, 0.05f, bolt.Transform.LocalPosition.Z);
            bolt.FlipX = _flashes % 2 == 0;
        }
        bolt.Color = new Color(1f, 1f, 1f, Math.Clamp(brightness * 1.6f, 0f, 1f));
    }
}
