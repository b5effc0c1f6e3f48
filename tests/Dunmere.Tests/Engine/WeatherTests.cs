/*
 * Checks the weather: when rain comes and how fast it rises, the lightning it sets off, and the
 * overlay, sky veil and particles that show it. DUNWeatherManager holds the precipitation and
 * drives the views, either at once when it is set or over scheduler passes. SchedulerRig runs
 * those passes and moves game time separately, so a test may need both to get past a delay.
 */
using DunmereTests.Core.Scheduling;
using Stage;

namespace DunmereTests.Engine;

public sealed class WeatherTests : IDisposable
{
    readonly SchedulerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds the overlay under a camera and activates it last, so that it finds its parent camera
    /// when it starts. A renderer on the same object is what it shows and hides.
    /// </summary>
    static WeatherOverlay AddOverlay()
    {
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        var obj = new SceneObject("Overlay", camera.Transform);
        obj.SetActive(false);
        obj.AddComponent<SpriteRenderer>();
        WeatherOverlay overlay = obj.AddComponent<WeatherOverlay>();
        obj.SetActive(true);
        return overlay;
    }

    /// <summary>
    /// Keeps the object inactive until the seeded random source and the test's settings are in
    /// place, since the manager could otherwise start its first spell with the defaults.
    /// </summary>
    DUNWeatherManager AddManager(Action<DUNWeatherManager>? configure = null)
    {
        var obj = new SceneObject("Weather");
        obj.SetActive(false);
        DUNWeatherManager manager = obj.AddComponent<DUNWeatherManager>();
        manager.random = new RandomSource(3);
        configure?.Invoke(manager);
        obj.SetActive(true);
        return manager;
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(1f, true, 1f)]
    public void The_sky_darkens_with_the_rain_over_the_clouds_and_under_the_drops(float rain, bool shown, float share)
    {
        DUNWeatherManager weather = AddManager();
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        var obj = new SceneObject("Rain sky", camera.Transform);
        obj.SetActive(false);
        SpriteRenderer veil = obj.AddComponent<SpriteRenderer>();
        RainSky sky = obj.AddComponent<RainSky>();
        sky.parentCamera = camera;
        sky.weather = weather;
        obj.SetActive(true);
        _rig.Pass();

        weather.PrecipitationPercentage = rain;
        _rig.Pass();

        Assert.Equal(shown, veil.Enabled);
        // Darkness grows in proportion to the rain: half the rain gives half of maxDarkness. At 0
        // the veil is switched off rather than drawn transparent.
        Assert.Equal(share * sky.maxDarkness, sky.Darkness, 4);
        if (shown)
        {
            Assert.Equal(sky.Darkness, veil.Color.A, 4);
            // A cool grey rather than black: blue leads, as on an overcast day.
            Assert.True(veil.Color.B > veil.Color.R);
        }
        Assert.Equal(SortingLayers.Effects, veil.SortingLayerName);
        // Over the clouds (order 0), under the rain's drops (order 200).
        Assert.InRange(veil.SortingOrder, 1, 199);
    }

    [Fact]
    public void A_flash_with_a_bolt_shows_the_bolt_somewhere_new_each_time_and_only_a_faint_glow_over_the_screen()
    {
        WeatherOverlay overlay = AddOverlay();
        var bolt = new SceneObject("Bolt", overlay.Transform).AddComponent<SpriteRenderer>();
        bolt.Enabled = false;
        overlay.bolt = bolt;
        var screen = overlay.GetComponent<SpriteRenderer>()!;

        overlay.Brightness = 0.8f;
        Assert.True(bolt.Enabled);
        Assert.True(screen.Enabled);
        // With a bolt to show, the screen glow is at most half of what the brightness would
        // otherwise give, but not zero.
        Assert.InRange(screen.Material.Color.A, 0.01f, 0.8f * overlay.brightnessMult * 0.5f);
        System.Numerics.Vector3 first = bolt.Transform.LocalPosition;
        // The flash is fading and not over, so the bolt must stay in place; a new position is
        // drawn only when it appears again.
        overlay.Brightness = 0.4f;
        Assert.Equal(first, bolt.Transform.LocalPosition);

        // The darkness after the flash hides the bolt; the next flash strikes elsewhere.
        overlay.Brightness = -0.5f;
        Assert.False(bolt.Enabled);
        overlay.Brightness = 0.9f;
        Assert.True(bolt.Enabled);
        Assert.NotEqual(first, bolt.Transform.LocalPosition);
        overlay.Brightness = 0f;
        Assert.False(bolt.Enabled);
        Assert.False(screen.Enabled);
    }

    /// <summary>
    /// Several seeds show that the share of rain does not hang on one sequence of draws.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void With_the_defaults_the_first_spell_is_rain_three_times_in_about_ten_draws(int seed)
    {
        var manager = new SceneObject("Weather").AddComponent<DUNWeatherManager>();
        manager.random = new RandomSource(seed);
        const int draws = 20000;
        int rain = 0;
        for (int i = 0; i < draws; i++)
        {
            float target = manager.FirstSpellTarget();
            // A target above 0 means rain, which must then be at least 0.5. Other draws stand for
            // a clear spell.
            if (target > 0f)
            {
                rain++;
                Assert.InRange(target, 0.5f, 1f);
            }
        }
        // About 6316 of the 20000 draws should be rain, give or take 300. That is more than four
        // standard deviations, wide enough for chance and narrow enough to notice a changed
        // probability.
        Assert.InRange(rain / (double)draws, 300.0 / 950 - 0.015, 300.0 / 950 + 0.015);
    }

    [Fact]
    public void The_first_spell_waits_two_game_seconds_then_the_rain_rises_at_its_speed_to_the_target()
    {
        DUNWeatherManager manager = AddManager(m =>
        {
            // No clear time and equal bounds leave one possible outcome, rain at 0.6, whatever the
            // random source gives.
            m.maxClearTime = 0;
            m.minPrecipitation = m.maxPrecipitation = 0.6f;
        });
        _rig.Passes(5);
        Assert.False(manager.IsRaining);

        // Passes alone did not start the rain; game time must go beyond two seconds first.
        _rig.AdvanceSeconds(2.1);
        _rig.Passes(2);
        // The measurement starts once the rain is rising, so the delay does not lower the rate. At
        // about 0.2 per second, 0.6 is reached in some three seconds.
        float before = manager.PrecipitationPercentage;
        _rig.Passes(30);
        float rate = (manager.PrecipitationPercentage - before) / (30 * Time.DeltaTime);
        Assert.InRange(rate, 0.19f, 0.21f);

        _rig.Passes(400);
        // Exact equality holds because the rise ends on the target itself and does not overshoot
        // it.
        Assert.Equal(0.6f, manager.PrecipitationPercentage);
        Assert.False(manager.IsTransitioning);
        Assert.True(manager.IsWeatherRunning);
        Assert.False(manager.IsLightning);
    }

    [Fact]
    public void Full_rain_flashes_then_darkens_to_minus_one_and_fades_back_when_the_rain_falls_to_the_threshold()
    {
        WeatherOverlay overlay = AddOverlay();
        DUNWeatherManager manager = AddManager(m => m.lightningOverlay = overlay);
        _rig.Pass();

        manager.PrecipitationPercentage = 1f;
        // Setting the precipitation starts the lightning at once, without waiting for a pass.
        Assert.True(manager.IsLightningRunning);
        _rig.Passes(25);
        Assert.Equal(-1f, overlay.Brightness);

        // 0.8 is the threshold itself, which already counts as too little rain for lightning.
        manager.PrecipitationPercentage = 0.8f;
        _rig.Passes(2);
        float first = overlay.Brightness;
        _rig.Passes(10);
        // Ten passes raise the brightness by about 0.1, so the way from -1 to 0 takes about 100
        // passes, and the 120 below are enough.
        Assert.InRange(overlay.Brightness - first, 0.095f, 0.105f);
        _rig.Passes(120);
        Assert.Equal(0f, overlay.Brightness);
        Assert.False(overlay.SceneObject.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(manager.IsLightningRunning);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Rain_at_or_below_the_threshold_never_lightens(float precipitation)
    {
        WeatherOverlay overlay = AddOverlay();
        DUNWeatherManager manager = AddManager(m => m.lightningOverlay = overlay);
        manager.PrecipitationPercentage = precipitation;
        _rig.Passes(10);
        Assert.False(manager.IsLightningRunning);
        Assert.Equal(0f, overlay.Brightness);
    }

    /// <summary>
    /// The darkness is the share of the way from the threshold to full rain, but at least a half.
    /// For 0.95 it is 0.15 / 0.2 = 0.75; for 0.85 the share of 0.25 is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.85f, -0.5f)]
    [InlineData(0.9f, -0.5f)]
    [InlineData(0.95f, -0.75f)]
    [InlineData(1f, -1f)]
    public void The_darkness_after_a_flash_lies_between_half_and_full(float precipitation, float darkness) =>
        Assert.Equal(darkness, DUNWeatherManager.DarknessLevel(precipitation, 0.8f), 4);

    [Fact]
    public void Overlay_brightness_zero_hides_it_and_negative_shows_black_at_a_fifth_of_the_darkness()
    {
        WeatherOverlay overlay = AddOverlay();
        var renderer = overlay.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.False(renderer.Enabled);

        overlay.Brightness = -0.5f;
        Assert.True(renderer.Enabled);
        // A darkness of 0.5 times 0.2 gives the alpha of 0.1. The sign picks the colour, black
        // below zero and white above.
        Assert.Equal(new Color(0f, 0f, 0f, 0.1f), renderer.Material.Color);

        // Values above 1 are clamped, so the alpha stops at 0.2.
        overlay.Brightness = 2f;
        Assert.Equal(1f, overlay.Brightness);
        Assert.Equal(new Color(1f, 1f, 1f, 0.2f), renderer.Material.Color);

        overlay.Brightness = 0f;
        Assert.False(renderer.Enabled);
        // The overlay must tint a material of its own; colouring the shared default would tint
        // other sprites too.
        Assert.Equal(Color.White, Material.SpriteDefault.Color);
    }

    [Fact]
    public void An_overlay_without_a_camera_logs_that_it_must_be_assigned()
    {
        new SceneObject("Loose").AddComponent<WeatherOverlay>();
        Assert.Contains("WeatherOverlay: Failed to find parentCamera, please assign it manually", _rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void Rain_layers_emit_their_maximum_times_the_precipitation()
    {
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        var obj = new SceneObject("Rain", camera.Transform);
        obj.SetActive(false);
        ParticleSystem layer = new SceneObject("Layer", obj.Transform).AddComponent<ParticleSystem>();
        WeatherParticles rain = obj.AddComponent<WeatherParticles>();
        rain.particleLayers = [layer];
        rain.maxEmission = 300f;
        obj.SetActive(true);
        // The layer is silenced on activation, before any manager has set the precipitation.
        Assert.Equal(0f, layer.EmissionRate);

        DUNWeatherManager manager = AddManager(m => m.rainParticles = rain);
        // The setter passes the value on to the particles directly: 300 × 0.5 = 150, with no pass
        // in between.
        manager.PrecipitationPercentage = 0.5f;
        Assert.Equal(150f, layer.EmissionRate);
    }
}
