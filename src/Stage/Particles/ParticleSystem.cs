using System.Numerics;

namespace Stage;

/// <summary>
/// A particle emitter and its renderer: births at a rate over frame time, lifetime, start size, colour
/// and speed, gravity and drift, drawn as sprites (or soft white squares) on its sorting layer and
/// order. Enough for rain, smoke, clouds and birds.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    ParticleSimulation? _sim;
    DrawVertex[] _vertices = new DrawVertex[60];
    bool _playing;

    /// <summary>What is emitted; changes apply to new births.</summary>
    public ParticleSettings Settings { get; } = new();

    /// <summary>The picture of each particle (null: a white square).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether particles follow the emitter after birth.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Starts emitting when the component starts (true by default).</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Runs on real rather than scaled frame time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The random seed (set before the component is created for a repeatable run).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Particles alive.</summary>
    public int ParticleCount => _sim?.Count ?? 0;

    /// <summary>True while emitting.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The live particles (simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => _sim is null ? default : _sim.Particles;

    /// <summary>Emission rate over time (shortcut for <see cref="ParticleSettings.RateOverTime"/>).</summary>
    public float EmissionRate
    {
        get => Settings.RateOverTime;
        set => Settings.RateOverTime = Math.Max(0f, value);
    }

    /// <summary>Starts emitting.</summary>
    public void Play()
    {
        _playing = true;
        if (_sim is not null)
            _sim.Emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _playing = false;
        if (_sim is not null)
            _sim.Emitting = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _sim?.Clear();

    /// <summary>Bursts particles at once.</summary>
    public void Emit(int count) => Sim.Emit(count, Origin);

    ParticleSimulation Sim => _sim ??= new ParticleSimulation(Settings, Seed) { Emitting = _playing };

    Vector3 Origin => SimulationSpace == SimulationSpace.World ? Transform.Position : Vector3.Zero;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        _ = Sim;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (PlayOnStart)
            Play();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        Sim.Emitting = _playing;
        Sim.Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime, Origin);
    }

    // The bounds as last measured, and what they were measured from.
    Bounds _bounds;
    int _boundsSimVersion = -1, _boundsTransformVersion;
    float _boundsEndSize;
    bool _boundsLocal;

    /// <inheritdoc/>
    /// <remarks>
    /// PERF: measured every view, as the particles move every frame; kept until a particle, the end
    /// size or (for local particles) the transform changes, so the views of one frame measure the
    /// hundreds of drops of a rain once between them.
    /// </remarks>
    public override Bounds Bounds
    {
        get
        {
            bool local = SimulationSpace == SimulationSpace.Local;
            // Reading the matrix first: the transform's version changes only after a read.
            Matrix4x4 m = Transform.LocalToWorld;
            int transformVersion = Transform.Version;
            if (_sim is null || _sim.Count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            float endSize = Settings.EndSizeFactor;
            if (_boundsSimVersion == _sim.Version && _boundsLocal == local && _boundsEndSize.Equals(endSize)
                && (!local || _boundsTransformVersion == transformVersion))
                return _bounds;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            float grow = Math.Max(1f, endSize);
            foreach (ref readonly Particle p in _sim.Particles)
            {
                Vector3 w = local ? Vector3.Transform(p.Position, m) : p.Position;
                float r = p.StartSize * grow * 0.75f;
                min = Vector3.Min(min, w - new Vector3(r, r, 0f));
                max = Vector3.Max(max, w + new Vector3(r, r, 0f));
            }
            _bounds = Bounds.FromMinMax(min, max);
            _boundsSimVersion = _sim.Version;
            _boundsTransformVersion = transformVersion;
            _boundsEndSize = endSize;
            _boundsLocal = local;
            return _bounds;
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        if (_sim is null || _sim.Count == 0)
            return;
        int needed = _sim.Count * 6;
        if (_vertices.Length < needed)
            _vertices = new DrawVertex[needed * 2];
        Rect uv = Sprite?.UV ?? new Rect(0, 0, 1, 1);
        Vector2 aspect = Sprite is null ? Vector2.One : Sprite.Size / Math.Max(Sprite.Size.X, Sprite.Size.Y);
        bool local = SimulationSpace == SimulationSpace.Local;
        Matrix4x4 m = Transform.LocalToWorld;
        Color tint = Material.Color;
        float endSize = Settings.EndSizeFactor;
        Color endColor = Settings.EndColor;
        // PERF: particles of one emitter mostly share their rotation (rain, smoke), so its sine and
        // cosine are worked out again only when it changes.
        // Compared bit for bit, so that -0 and NaN get the sine and cosine they would have had.
        int lastRotation = 0;
        bool rotated = false;
        float cos = 1f, sin = 0f;
        int n = 0;
        foreach (ref readonly Particle p in _sim.Particles)
        {
            float t = p.LifeFraction;
            float size = p.StartSize * (1f + ((endSize - 1f) * t));
            Color c = p.StartColor * Color.LerpUnclamped(Color.White, endColor, t) * tint;
            Vector3 center = local ? Vector3.Transform(p.Position, m) : p.Position;
            int rotation = BitConverter.SingleToInt32Bits(p.Rotation);
            if (!rotated || rotation != lastRotation)
            {
                rotated = true;
                lastRotation = rotation;
                float rad = p.Rotation * MathF.PI / 180f;
                cos = MathF.Cos(rad);
                sin = MathF.Sin(rad);
            }
            Vector3 ax = new Vector3(cos, sin, 0f) * (size * aspect.X * 0.5f);
            Vector3 ay = new Vector3(-sin, cos, 0f) * (size * aspect.Y * 0.5f);
            Vector2 ll = context.ToDevice(center - ax - ay), lr = context.ToDevice(center + ax - ay);
            Vector2 ur = context.ToDevice(center + ax + ay), ul = context.ToDevice(center - ax + ay);
            _vertices[n++] = new DrawVertex(ll, new Vector2(uv.XMin, uv.YMin), c);
            _vertices[n++] = new DrawVertex(lr, new Vector2(uv.XMax, uv.YMin), c);
            _vertices[n++] = new DrawVertex(ur, new Vector2(uv.XMax, uv.YMax), c);
            _vertices[n++] = new DrawVertex(ur, new Vector2(uv.XMax, uv.YMax), c);
            _vertices[n++] = new DrawVertex(ul, new Vector2(uv.XMin, uv.YMax), c);
            _vertices[n++] = new DrawVertex(ll, new Vector2(uv.XMin, uv.YMin), c);
        }
        context.Device.DrawTriangles(_vertices.AsSpan(0, n), new DrawState(Sprite?.Texture, ShaderKind));
    }
}
