using System.Numerics;

namespace Stage;

/// <summary>
/// The particles of one emitter, stepped by frame time: births at the rate (fractional births carry
/// over between frames), motion under gravity and drift, and death at the end of life. Uses its own
/// seedable random numbers so a seeded run is repeatable.
/// </summary>
public sealed class ParticleSimulation
{
    Particle[] _particles;
    int _count;
    float _birthDebt;
    Random _random;

    /// <summary>Creates an empty simulation.</summary>
    public ParticleSimulation(ParticleSettings settings, int seed)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _particles = new Particle[Math.Clamp(settings.MaxParticles, 1, 64)];
        _random = new Random(seed);
    }

    /// <summary>The settings (changes apply to births from now on).</summary>
    public ParticleSettings Settings { get; }

    /// <summary>Whether new particles are born.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Live particles.</summary>
    public int Count => _count;

    /// <summary>Changes whenever a particle is born, moves or dies, so what is worked out from them can be kept until then.</summary>
    public int Version { get; private set; }

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Restarts the random sequence.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Removes every particle.</summary>
    public void Clear()
    {
        Version++;
        _count = 0;
        _birthDebt = 0f;
    }

    /// <summary>Bursts <paramref name="n"/> particles at once at <paramref name="origin"/>.</summary>
    public void Emit(int n, Vector3 origin)
    {
        Version++;
        for (int i = 0; i < n; i++)
            Spawn(origin, 0f);
    }

    /// <summary>Ages, moves and kills particles, then adds this step's births at <paramref name="origin"/>.</summary>
    public void Step(float deltaTime, Vector3 origin)
    {
        if (deltaTime <= 0f)
            return;
        Version++;
        Vector3 gravity = new(Settings.Gravity, 0f), drift = new(Settings.Drift, 0f);
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += gravity * deltaTime;
            p.Position += (p.Velocity + drift) * deltaTime;
            _particles[alive++] = p;
        }
        _count = alive;

        if (!Emitting || Settings.RateOverTime <= 0f)
            return;
        _birthDebt += Settings.RateOverTime * deltaTime;
        int births = (int)_birthDebt;
        _birthDebt -= births;
        for (int i = 0; i < births; i++)
        {
            // Spread births across the step so a slow frame does not release them in one clump.
            Spawn(origin, deltaTime * (i + 1) / (births + 1));
        }
    }

    void Spawn(Vector3 origin, float ageAlready)
    {
        if (_count >= Settings.MaxParticles)
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(Settings.MaxParticles, _particles.Length * 2));
        ParticleSettings s = Settings;
        Vector2 dir = s.Direction.LengthSquared() > 0f ? Vector2.Normalize(s.Direction) : new Vector2(0f, 1f);
        if (s.SpreadDegrees != 0f)
        {
            float a = (Next() - 0.5f) * 2f * s.SpreadDegrees * MathF.PI / 180f;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            dir = new Vector2((dir.X * c) - (dir.Y * sn), (dir.X * sn) + (dir.Y * c));
        }
        var offset = new Vector3((Next() - 0.5f) * 2f * s.ShapeExtents.X, (Next() - 0.5f) * 2f * s.ShapeExtents.Y, 0f);
        float speed = s.StartSpeed.At(Next());
        var p = new Particle
        {
            Position = origin + offset,
            Velocity = new Vector3(dir * speed, 0f),
            Lifetime = Math.Max(0.0001f, s.Lifetime.At(Next())),
            StartSize = s.StartSize.At(Next()),
            StartColor = Color.Lerp(s.StartColorA, s.StartColorB, Next()),
            Rotation = s.StartRotation.At(Next()),
        };
        if (ageAlready > 0f)
        {
            p.Age = ageAlready;
            p.Position += (p.Velocity + new Vector3(s.Drift, 0f)) * ageAlready;
        }
        _particles[_count++] = p;
    }

    float Next() => (float)_random.NextDouble();
}
