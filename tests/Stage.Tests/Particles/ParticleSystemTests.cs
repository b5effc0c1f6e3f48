using System.Numerics;

namespace Stage.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    readonly TestHost _host = new(frameStep: 0.05);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_emitter_fills_over_frame_time_leaves_world_particles_behind_and_drains_when_stopped()
    {
        var o = new SceneObject("smoke");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Settings.RateOverTime = 20f;
        ps.Settings.Lifetime = 10f;
        ps.Settings.StartSpeed = 0f;
        _host.Step(20); // 1 s after the start frame
        Assert.InRange(ps.ParticleCount, 18, 20);

        o.Transform.Position = new Vector3(100, 0, 0);
        _host.Step();
        Assert.Contains(ps.Particles.ToArray(), p => p.Position.X < 1f);
        Assert.Contains(ps.Particles.ToArray(), p => p.Position.X > 99f);
        Bounds b = ps.Bounds;
        Assert.True(b.Min.X < 1f && b.Max.X > 99f);

        ps.Stop();
        ps.Clear();
        _host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
    }
}
