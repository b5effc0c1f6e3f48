/*
 * Drives ParticleSimulation directly, without a scene or host, by calling Step with a time slice
 * and an emitter position. The tests count births and deaths over many small steps, check gravity
 * and the particle cap, and compare two runs that share a seed.
 */
using System.Numerics;

namespace Stage.Tests.Particles;

public class ParticleSimulationTests
{
    [Fact]
    public void Births_follow_the_rate_across_frames_and_particles_die_at_the_end_of_their_life()
    {
        // Ten births a second make one in six frames. The lifetime is slightly longer than the
        // first half second, so none of the five has died when they are counted.
        var sim = new ParticleSimulation(new ParticleSettings { RateOverTime = 10f, Lifetime = 0.55f }, seed: 1);
        for (int i = 0; i < 30; i++)
            sim.Step(1f / 60f, Vector3.Zero); // half a second: 5 births
        Assert.Equal(5, sim.Count);
        for (int i = 0; i < 60; i++)
            sim.Step(1f / 60f, Vector3.Zero);
        // At a steady state about rate × lifetime particles live.
        Assert.InRange(sim.Count, 5, 6);
        // Forty frames last about 0.67 s, longer than the 0.55 s lifetime, so even the youngest
        // particle expires.
        sim.Emitting = false;
        for (int i = 0; i < 40; i++)
            sim.Step(1f / 60f, Vector3.Zero);
        Assert.Equal(0, sim.Count);
    }

    [Fact]
    public void Gravity_bends_the_path_and_the_cap_limits_the_crowd()
    {
        var settings = new ParticleSettings { RateOverTime = 1000f, MaxParticles = 20, Lifetime = 10f, StartSpeed = 0f, Gravity = new Vector2(0f, -10f) };
        var sim = new ParticleSimulation(settings, seed: 2);
        // A rate of 1000 over 0.1 s asks for 100 births, and the cap holds them to 20.
        sim.Step(0.1f, new Vector3(5f, 5f, 0f));
        Assert.Equal(20, sim.Count);
        for (int i = 0; i < 10; i++)
            sim.Step(0.1f, Vector3.Zero);
        Assert.All(sim.Particles.ToArray(), p => Assert.True(p.Position.Y < 0f && p.Velocity.Y < -9f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var settings = new ParticleSettings { RateOverTime = 30f, StartSpeed = new MinMax(1f, 5f), SpreadDegrees = 45f, ShapeExtents = new Vector2(10f, 2f) };
        var a = new ParticleSimulation(settings, 7);
        var b = new ParticleSimulation(settings, 7);
        for (int i = 0; i < 20; i++)
        {
            a.Step(0.05f, Vector3.Zero);
            b.Step(0.05f, Vector3.Zero);
        }
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }
}
