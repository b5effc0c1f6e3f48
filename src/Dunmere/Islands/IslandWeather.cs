using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// An island's weather under its camera: the falling rain (two layers of streaks and the splashes where
/// they land) or snow (two layers of flakes drifting down at their own pace), the lightning's flash and
/// bolt, the overcast that darkens with the spell, and the manager that alternates clear and wet spells
/// as the island's climate says.
/// </summary>
public static class IslandWeather
{
    /// <summary>Adds the weather to an island's root and camera; it starts clear and decides its first spell once the island shows.</summary>
    public static DUNWeatherManager Add(SceneObject root, Camera camera, IslandClimate climate, RandomSource? random)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(climate);
        bool snow = climate.Falls == Precipitation.Snow;
        var fallObject = new SceneObject(snow ? "Snow" : "Rain", camera.Transform);
        fallObject.SetActive(false);
        WeatherParticles falling = fallObject.AddComponent<WeatherParticles>();
        falling.parentCamera = camera;
        if (snow)
            Snow(falling, fallObject);
        else
            Rain(falling, fallObject);
        fallObject.SetActive(true);

        var overlayObject = new SceneObject("Lightning", camera.Transform);
        overlayObject.SetActive(false);
        overlayObject.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        SpriteRenderer overlayRenderer = overlayObject.AddComponent<SpriteRenderer>();
        overlayRenderer.Sprite = LifeArt.Flash;
        overlayRenderer.SortingLayerName = SortingLayers.UI;
        // The bolt strikes across the sky while the flash lasts; the screen only glows with it.
        var boltObject = new SceneObject("Lightning bolt", overlayObject.Transform);
        boltObject.Transform.LocalScale = new Vector3(0.45f, 0.85f, 1f);
        SpriteRenderer bolt = boltObject.AddComponent<SpriteRenderer>();
        bolt.Sprite = LifeArt.Bolt;
        bolt.SortingLayerName = SortingLayers.UI;
        bolt.SortingOrder = 201;
        bolt.Enabled = false;
        WeatherOverlay overlay = overlayObject.AddComponent<WeatherOverlay>();
        overlay.bolt = bolt;
        overlay.parentCamera = camera;
        overlay.darkMaterial = new Material(Material.SpriteDefault) { Name = "WeatherDark" };
        overlay.lightningMaterial = new Material(Material.SpriteDefault) { Name = "WeatherLightning" };
        overlayObject.SetActive(true);

        var weatherObject = new SceneObject("Weather", root.Transform);
        weatherObject.SetActive(false);
        DUNWeatherManager weather = weatherObject.AddComponent<DUNWeatherManager>();
        weather.rainParticles = falling;
        weather.lightningOverlay = overlay;
        weather.random = random;
        weather.minRainTime = climate.MinRainTime;
        weather.maxRainTime = climate.MaxRainTime;
        weather.minClearTime = climate.MinClearTime;
        weather.maxClearTime = climate.MaxClearTime;
        weather.minPrecipitation = climate.MinPrecipitation;
        weather.maxPrecipitation = climate.MaxPrecipitation;
        weather.lightningTreshold = climate.LightningThreshold;

        // The sky darkens with the rain, over the island and its clouds, under the drops; snow only dims it.
        var skyObject = new SceneObject(snow ? "Snow sky" : "Rain sky", camera.Transform);
        skyObject.SetActive(false);
        skyObject.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        skyObject.AddComponent<SpriteRenderer>().Sprite = LifeArt.Flash;
        RainSky sky = skyObject.AddComponent<RainSky>();
        sky.parentCamera = camera;
        sky.weather = weather;
        if (snow)
        {
            sky.overcast = new Color(0.55f, 0.6f, 0.7f, 1f);
            sky.maxDarkness = 0.22f;
        }
        skyObject.SetActive(true);
        weatherObject.SetActive(true);
        return weather;
    }

    static void Rain(WeatherParticles rain, SceneObject parent)
    {
        var layers = new List<ParticleSystem>();
        for (int i = 0; i < 2; i++)
        {
            ParticleSystem layer = Layer(parent, "Rain layer " + i, LifeArt.Raindrop, 7 + i);
            ParticleSettings s = layer.Settings;
            s.MaxParticles = 1500;
            s.Lifetime = new MinMax(1.1f, 1.4f);
            s.StartSpeed = new MinMax(900f + (i * 300f), 1100f + (i * 300f));
            s.Direction = new Vector2(-0.25f, -1f);
            s.ShapeExtents = new Vector2(1300f, 10f);
            s.StartColorA = new Color(1f, 1f, 1f, 0.75f - (i * 0.25f));
            s.StartColorB = new Color(1f, 1f, 1f, 0.5f);
            s.EndColor = new Color(1f, 1f, 1f, 0.3f);
            layers.Add(layer);
        }
        // Splashes where the drops land, anywhere on the view: short-lived rings that widen and fade.
        ParticleSystem splashes = Layer(parent, "Rain splashes", LifeArt.Splash, 23);
        splashes.Transform.LocalPosition = new Vector3(0f, -WeatherParticles.ReferenceSize, 0f);
        ParticleSettings splash = splashes.Settings;
        splash.MaxParticles = 600;
        splash.Lifetime = new MinMax(0.2f, 0.35f);
        splash.StartSpeed = new MinMax(0f, 4f);
        splash.ShapeExtents = new Vector2(1100f, 600f);
        splash.StartColorA = new Color(1f, 1f, 1f, 0.7f);
        splash.StartColorB = new Color(1f, 1f, 1f, 0.5f);
        splash.EndColor = new Color(1f, 1f, 1f, 0f);
        splash.EndSizeFactor = 1.8f;
        layers.Add(splashes);
        rain.particleLayers = [.. layers];
        rain.sizeFactors = [1f, 1f, 0.22f];
        rain.maxEmission = 500f;
    }

    static void Snow(WeatherParticles snow, SceneObject parent)
    {
        // Near flakes are bigger and fall faster than far ones; both drift a little with the wind.
        var layers = new List<ParticleSystem>();
        for (int i = 0; i < 2; i++)
        {
            ParticleSystem layer = Layer(parent, "Snow layer " + i, LifeArt.Snowflake, 31 + i);
            ParticleSettings s = layer.Settings;
            s.MaxParticles = 1400;
            s.Lifetime = new MinMax(5f, 7f);
            s.StartSpeed = new MinMax(130f + (i * 70f), 190f + (i * 80f));
            s.Direction = new Vector2(-0.2f, -1f);
            s.SpreadDegrees = 12f;
            s.ShapeExtents = new Vector2(1300f, 10f);
            s.StartColorA = new Color(1f, 1f, 1f, 0.95f - (i * 0.2f));
            s.StartColorB = new Color(1f, 1f, 1f, 0.6f);
            s.EndColor = new Color(1f, 1f, 1f, 0.2f);
            s.Drift = new Vector2(-14f, 0f);
            layers.Add(layer);
        }
        snow.particleLayers = [.. layers];
        snow.sizeFactors = [0.09f, 0.14f];
        snow.maxEmission = 170f;
    }

    static ParticleSystem Layer(SceneObject parent, string name, Sprite sprite, int seed)
    {
        var layerObject = new SceneObject(name, parent.Transform);
        ParticleSystem layer = layerObject.AddComponent<ParticleSystem>();
        layer.Sprite = sprite;
        layer.SortingLayerName = SortingLayers.Effects;
        layer.SimulationSpace = SimulationSpace.Local;
        layer.Seed = seed;
        return layer;
    }
}
