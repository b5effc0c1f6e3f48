/*
 * Tests the ParticleSystem component as the frame loop drives it, with a TestHost advancing 0.05 s
 * a step. One test follows an emitter through filling, moving and draining. The other guards the
 * bounds against staleness: two identical emitters from Emitter get the same change through Apply,
 * but only one has had its bounds read before it. Their bounds must agree afterwards.
 */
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
        // Twenty steps of 0.05 s at 20 births a second give about 20 particles, and the range
        // leaves room for a birth that falls just outside.
        _host.Step(20); // 1 s after the start frame
        Assert.InRange(ps.ParticleCount, 18, 20);

        // With a start speed of zero a particle stays where it was born, so its X tells whether
        // that was before or after the move. One more frame is due one birth, near x = 100.
        o.Transform.Position = new Vector3(100, 0, 0);
        _host.Step();
        Assert.Contains(ps.Particles.ToArray(), p => p.Position.X < 1f);
        Assert.Contains(ps.Particles.ToArray(), p => p.Position.X > 99f);
        Bounds b = ps.Bounds;
        Assert.True(b.Min.X < 1f && b.Max.X > 99f);

        ps.Stop();
        ps.Clear();
        // At the old rate these five frames would bring five new births, so a count of zero shows
        // that emission has stopped.
        _host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>What may happen to an emitter between two reads of its bounds.</summary>
    public static TheoryData<string> Changes => new() { "frame", "move", "scale", "end size", "burst", "clear", "space" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Bounds_read_after_a_change_are_those_of_an_emitter_never_read_before(string change)
    {
        // Two emitters alike in every way; only the first has its bounds read before the change.
        ParticleSystem read = Emitter("read"), fresh = Emitter("fresh");
        _host.Step(10);
        Bounds before = read.Bounds;
        Assert.Equal(before, read.Bounds);

        // A host step advances both emitters, so it is taken once here and not inside the loop,
        // where it would run twice.
        if (change == "frame")
            _host.Step();
        foreach (ParticleSystem ps in new[] { read, fresh })
            Apply(ps, change);

        // This is the first read of the fresh emitter's bounds, so nothing remembered can colour
        // the expected value. The inequality below makes sure that the change really altered the
        // bounds; without it the equality could pass trivially.
        Assert.Equal(fresh.Bounds, read.Bounds);
        Assert.NotEqual(before, read.Bounds);
    }

    ParticleSystem Emitter(string name)
    {
        // The shared seed and settings make two emitters produce equal particles. The position
        // away from the origin makes local and world readings differ, and a lifetime of 10 s keeps
        // particles from dying during the test.
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(10, 20, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.Local;
        ps.Seed = 5;
        ps.Settings.RateOverTime = 40f;
        ps.Settings.Lifetime = 10f;
        ps.Settings.StartSpeed = new MinMax(5f, 30f);
        ps.Settings.SpreadDegrees = 180f;
        ps.Settings.StartSize = new MinMax(2f, 6f);
        return ps;
    }

    void Apply(ParticleSystem ps, string change)
    {
        switch (change)
        {
            case "frame":
                // The frame stepped both alike.
                break;
            case "move":
                ps.Transform.Position += new Vector3(50, -5, 0);
                break;
            case "scale":
                ps.Transform.LocalScale = new Vector3(3, 2, 1);
                break;
            case "end size":
                ps.Settings.EndSizeFactor = 4f;
                break;
            case "burst":
                // Stopping leaves the three emitted particles as the new births. They start around
                // x = -400, far from the existing ones, so the bounds must grow to take them in.
                ps.Stop();
                ps.Transform.Position = new Vector3(-400, 0, 0);
                ps.SimulationSpace = SimulationSpace.World;
                ps.Emit(3);
                break;
            case "clear":
                ps.Clear();
                break;
            default:
                // Local particles read in world space: the same numbers, elsewhere.
                ps.SimulationSpace = SimulationSpace.World;
                break;
        }
    }
}
