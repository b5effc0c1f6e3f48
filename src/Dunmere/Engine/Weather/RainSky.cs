using System.Numerics;
using Stage;

/// <summary>
/// The overcast of a rainy spell: a full-screen veil under the camera, a cool slate grey that deepens
/// with the rain's strength and lifts as it clears. It lies over the world and the clouds (rain clouds
/// are grey) and under the falling rain and the lightning, so the drops and the flash stay bright.
/// </summary>
public class RainSky : Component
{
    /// <summary>Above the clouds' order on the effects layer, below the rain's.</summary>
    public const int SortingOrder = 150;

    public Camera? parentCamera;
    public DUNWeatherManager? weather;

    /// <summary>The overcast's colour; its alpha is taken from the rain.</summary>
    public Color overcast = new(0.13f, 0.17f, 0.27f, 1f);

    /// <summary>How much of the view the heaviest rain darkens.</summary>
    public float maxDarkness = 0.34f;

    SpriteRenderer? _renderer;

    /// <summary>How dark the overcast is now, 0 to <see cref="maxDarkness"/>.</summary>
    public float Darkness { get; private set; }

    protected override void OnCreated()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer != null)
        {
            _renderer.SortingLayerName = SortingLayers.Effects;
            _renderer.SortingOrder = SortingOrder;
            _renderer.Enabled = false;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_renderer == null || parentCamera == null)
            return;
        Darkness = Math.Clamp(weather?.PrecipitationPercentage ?? 0f, 0f, 1f) * maxDarkness;
        _renderer.Enabled = Darkness > 0f;
        if (!_renderer.Enabled)
            return;
        _renderer.Color = overcast with { A = Darkness };
        // The sprite is one unit square; a little over the view so a moving camera never shows its edge.
        float size = parentCamera.OrthographicSize * 2.1f;
        Transform.LocalScale = new Vector3(size * parentCamera.Aspect, size, 1f);
    }
}
