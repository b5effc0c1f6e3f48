/*
 * Exercises LinearParticles: spawning by delay, reuse of particles that leave the box, and
 * behaviour without templates. The constructor registers a template and makes an inactive
 * prototype of it, which Add hands to a new particle component. Add applies the test's settings
 * before activation and then runs one step, so tests start with the initial particles in place.
 * Dispose undoes the registration and ends the run.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public sealed class LinearParticlesTests : IDisposable
{
    readonly HeadlessRun _run = new();
    readonly SceneObject _holder;
    readonly SceneObject _cloud;

    public LinearParticlesTests()
    {
        _holder = new SceneObject("Templates");
        // An inactive holder keeps the prototype beneath it inactive in the hierarchy, so it
        // serves as a pattern and not as a live cloud.
        _holder.SetActive(false);
        Templates.Register(TemplateName, () => new SceneObject(TemplateName));
        _cloud = TemplateObjects.Prototype(TemplateName, _holder.Transform)!;
    }

    const string TemplateName = "test_cloud";

    public void Dispose()
    {
        // Registration goes through a static class, so the name would otherwise outlast this test.
        Templates.Unregister(TemplateName);
        _run.Dispose();
    }

    LinearParticles Add(Action<LinearParticles> configure)
    {
        var obj = new SceneObject("Clouds");
        obj.SetActive(false);
        LinearParticles particles = obj.AddComponent<LinearParticles>();
        particles.templates = [_cloud];
        particles.bounds = new Bounds(Vector3.Zero, new Vector3(100f, 50f, 10f));
        // A fixed seed makes the random choices repeat from run to run; configure comes afterwards
        // and may override any of these defaults.
        particles.random = new RandomSource(5);
        configure(particles);
        obj.SetActive(true);
        _run.Step();
        return particles;
    }

    /// <summary>
    /// One bound at zero is enough for refusal, whichever it is, and so are two negative ones.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, -1f)]
    public void Delayed_spawning_with_a_delay_not_above_zero_is_refused_with_an_error(float minDelay, float maxDelay)
    {
        LinearParticles particles = Add(p =>
        {
            p.minDelay = minDelay;
            p.maxDelay = maxDelay;
            p.initialParticleCount = 2;
        });
        _run.Step(30);

        Assert.False(particles.SpawnsByDelay);
        // Refusal concerns later spawning only: the 2 initial particles exist and 30 more steps
        // add none.
        Assert.Equal(2, particles.particles.Count);
        Assert.Contains(_run.Log.Of(LogType.Error), m => m.Contains("delayed spawning needs delays above 0", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_spawning_adds_a_particle_per_delay()
    {
        LinearParticles particles = Add(p =>
        {
            // Equal bounds pin the delay to 0.5, and zero speed keeps the clouds from drifting out
            // of the box while they are counted.
            p.minDelay = p.maxDelay = 0.5f;
            p.minSpeed = p.maxSpeed = 0f;
        });
        int before = particles.particles.Count;
        _run.StepUntil(() => particles.particles.Count >= before + 2, 120);
        Assert.Empty(_run.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_reused_particle_that_leaves_the_box_comes_back_at_the_upstream_edge_within_a_pixel()
    {
        LinearParticles particles = Add(p =>
        {
            p.spawnMethod = LinearParticles.SpawnMethod.Reuse;
            p.initialParticleCount = 1;
            p.minSpeed = p.maxSpeed = 20f;
            p.direction = new Vector2(1f, 0f);
        });
        LinearParticles.Particle particle = particles.particles[0];
        Transform t = particle.sceneObject.Transform;
        // At speed 20 a step of 0.1 moves it by 2, from 99.9 to 101.9 and past the edge at 100. It
        // must reappear near -100; carrying the 1.9 overshoot across would give -98.1 and fail the
        // range.
        t.LocalPosition = new Vector3(99.9f, 10f, 0f);

        particles.Step(0.1f);

        Assert.InRange(t.LocalPosition.X, -100f, -99f);
        Assert.Single(particles.particles);
    }

    [Fact]
    public void Without_templates_nothing_is_created()
    {
        LinearParticles particles = Add(p =>
        {
            // Replaces the list that Add filled in, so the three initial particles asked for
            // cannot be made either.
            p.templates = [];
            p.initialParticleCount = 3;
        });
        Assert.Null(particles.CreateParticle());
        Assert.Empty(particles.particles);
    }
}
