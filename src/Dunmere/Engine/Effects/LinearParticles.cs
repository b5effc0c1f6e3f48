using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Streams copies of sprite templates (clouds, birds, boats) across a box in its own local space: each
/// copy moves at a random speed in about one direction and, once it leaves the box, comes back in at the
/// upstream edge (reuse) or is replaced by a new copy after a random delay (delayed).
/// </summary>
public class LinearParticles : Component
{
    public enum TemplateChoice
    {
        Random = 0,
        Cycle = 1,
    }

    public enum SpawnMethod
    {
        Delayed = 0,
        Reuse = 1,
    }

    /// <summary>One streamed copy: its object, its sprite renderer (when it has one) and its velocity in local units per second.</summary>
    public class Particle
    {
        public Particle(SceneObject sceneObject, SpriteRenderer? renderer)
        {
            this.sceneObject = sceneObject;
            this.renderer = renderer;
        }

        public SceneObject sceneObject;
        public SpriteRenderer? renderer;
        public Vector2 velocity;
    }

    public int initialParticleCount;
    public SceneObject[] templates = [];
    public TemplateChoice templateChoice = TemplateChoice.Random;
    public SpawnMethod spawnMethod = SpawnMethod.Delayed;
    public float minDelay = 1f;
    public float maxDelay = 1f;
    public Bounds bounds;
    public float minScale = 1f;
    public float maxScale = 1f;
    public Vector2 direction = new(1f, 0f);
    public float angleVariation;
    public float minSpeed = 1f;
    public float maxSpeed = 1f;
    public IsometricIsland? island;
    public List<Particle> particles = [];
    public int nextTemplateIndex;
    public float nextSpawnTime;

    /// <summary>Where positions, sizes, speeds and delays are drawn from; the shared source unless set.</summary>
    public RandomSource? random;

    bool _delayedSpawningRefused;

    RandomSource Random => random ?? RandomSource.Shared;

    /// <summary>False when delayed spawning was refused for delays that are not above 0.</summary>
    public bool SpawnsByDelay => spawnMethod == SpawnMethod.Delayed && !_delayedSpawningRefused;

    protected override void OnStarted()
    {
        if (spawnMethod == SpawnMethod.Delayed && (minDelay <= 0f || maxDelay <= 0f))
        {
            // With a delay of 0 the spawning loop of a frame would never end.
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "LinearParticles {0}: delayed spawning needs delays above 0 (minDelay {1}, maxDelay {2}); no particles will spawn by delay.",
                SceneObject.Name, minDelay, maxDelay));
            _delayedSpawningRefused = true;
        }
        for (int i = 0; i < initialParticleCount; i++)
        {
            Particle? particle = CreateParticle();
            if (particle != null)
                RandomizeParticle(particle);
        }
        nextSpawnTime = Time.Now + Random.Range(minDelay, maxDelay);
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame: spawns what is due, moves every particle and handles those that left the box.</summary>
    public void Step(float deltaTime)
    {
        if (SpawnsByDelay)
        {
            while (Time.Now >= nextSpawnTime)
            {
                Particle? particle = CreateParticle();
                if (particle != null)
                {
                    RandomizeParticle(particle);
                    MoveToStartEdge(particle);
                }
                nextSpawnTime = Time.Now + Random.Range(minDelay, maxDelay);
            }
        }

        Bounds world = WorldBounds();
        List<Particle>? removed = null;
        foreach (Particle particle in particles)
        {
            if (particle.sceneObject == null)
                continue;
            Transform t = particle.sceneObject.Transform;
            Vector3 p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X + particle.velocity.X * deltaTime, p.Y + particle.velocity.Y * deltaTime, p.Z);
            if (Overlaps(ParticleBounds(particle), world, checkZ: true))
                continue;
            switch (spawnMethod)
            {
                case SpawnMethod.Reuse:
                    RandomizeParticle(particle);
                    MoveToStartEdge(particle);
                    break;
                case SpawnMethod.Delayed:
                    (removed ??= []).Add(particle);
                    break;
                default:
                    throw new InvalidOperationException("Invalid spawn method");
            }
        }
        if (removed == null)
            return;
        foreach (Particle particle in removed)
        {
            particles.Remove(particle);
            if (particle.sceneObject != null)
                SceneObject.Destroy(particle.sceneObject);
        }
    }

    /// <summary>A copy of the next template under this component, added to the list; none without templates.</summary>
    public Particle? CreateParticle()
    {
        if (templates.Length == 0)
            return null;
        SceneObject template;
        if (templateChoice == TemplateChoice.Cycle)
        {
            template = templates[nextTemplateIndex % templates.Length];
            nextTemplateIndex = (nextTemplateIndex + 1) % templates.Length;
        }
        else
        {
            template = templates[Random.Range(0, templates.Length)];
        }
        if (template == null)
            return null;
        SceneObject? copy = TemplateObjects.Copy(template);
        if (copy == null)
            return null;
        copy.Transform.SetParent(Transform, worldPositionStays: false);
        copy.SetActive(true);
        var particle = new Particle(copy, copy.GetComponent<SpriteRenderer>());
        particles.Add(particle);
        return particle;
    }

    /// <summary>A uniform place in the box, a random size and a velocity about the direction.</summary>
    public void RandomizeParticle(Particle particle)
    {
        Transform t = particle.sceneObject.Transform;
        Vector3 c = bounds.Center;
        Vector3 e = bounds.Extents;
        t.LocalPosition = new Vector3(
            c.X + (Random.Value - 0.5f) * 2f * e.X,
            c.Y + (Random.Value - 0.5f) * 2f * e.Y,
            c.Z + (Random.Value - 0.5f) * 2f * e.Z);
        float scale = Random.Range(minScale, maxScale);
        t.LocalScale = new Vector3(scale, scale, 1f);
        Vector2 heading = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
        Vector2 velocity = heading * Random.Range(minSpeed, maxSpeed);
        if (angleVariation != 0f)
        {
            float radians = angleVariation * (Random.Value - 0.5f) * MathF.PI / 180f;
            float cos = MathF.Cos(radians);
            float sin = MathF.Sin(radians);
            velocity = new Vector2(velocity.X * cos - velocity.Y * sin, velocity.X * sin + velocity.Y * cos);
        }
        particle.velocity = velocity;
    }

    /// <summary>Moves an overlapping particle back against its velocity until it enters the box at its upstream edge.</summary>
    public void MoveToStartEdge(Particle particle)
    {
        Bounds world = WorldBounds();
        Bounds start = ParticleBounds(particle);
        if (!Overlaps(start, world, checkZ: true) || particle.velocity == Vector2.Zero)
            return;
        Vector2 d2 = Vector2.Normalize(particle.velocity);
        var d = new Vector3(d2.X, d2.Y, 0f);
        float good = 0f;
        float step = (bounds.Extents.X + bounds.Extents.Y) / 2f;
        if (step <= 0f)
            return;
        float scaleToWorld = WorldScale();
        while (Overlaps(Shifted(start, -d * step * scaleToWorld), world, checkZ: false))
        {
            good = step;
            step *= 2f;
        }
        float precision = 1f / (island != null && island.pixelsPerUnit > 0f ? island.pixelsPerUnit : 1f);
        float low = good;
        float high = step;
        while (high - low > precision)
        {
            float middle = (low + high) / 2f;
            if (Overlaps(Shifted(start, -d * middle * scaleToWorld), world, checkZ: false))
                low = middle;
            else
                high = middle;
        }
        good = low;
        Transform t = particle.sceneObject.Transform;
        Vector3 p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X - d.X * good, p.Y - d.Y * good, p.Z);
    }

    /// <summary>The box in world space: its centre through this transform, its half-size as a direction.</summary>
    public Bounds WorldBounds()
    {
        Vector3 centre = Transform.TransformPoint(bounds.Center);
        Vector3 scale = Transform.LossyScale;
        Vector3 e = bounds.Extents;
        return new Bounds(centre, new Vector3(MathF.Abs(e.X * scale.X), MathF.Abs(e.Y * scale.Y), MathF.Abs(e.Z * scale.Z)));
    }

    float WorldScale()
    {
        Vector3 s = Transform.LossyScale;
        return MathF.Abs(s.X);
    }

    static Bounds ParticleBounds(Particle particle) =>
        particle.renderer != null && particle.renderer.Sprite != null
            ? particle.renderer.Bounds
            : new Bounds(particle.sceneObject.Transform.Position, Vector3.Zero);

    static Bounds Shifted(Bounds b, Vector3 by) => new(b.Center + by, b.Extents);

    static bool Overlaps(Bounds a, Bounds b, bool checkZ)
    {
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        bool xy = aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;
        return checkZ ? xy && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z : xy;
    }
}
