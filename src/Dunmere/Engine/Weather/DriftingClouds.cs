using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A few clouds drifting over an island, each with its shadow on the ground, back in at the far side once
/// they leave (a <see cref="LinearParticles"/> of the cloud templates). They come a moment after the island
/// first shows: their large soft pictures are drawn on worker threads from its first frame on, and the
/// clouds come once they are drawn, so they never hold up the island's first frame.
/// </summary>
public sealed class DriftingClouds : Component
{
    /// <summary>Seconds of frame time after the island starts before the clouds come.</summary>
    public float delay = 1.5f;

    /// <summary>Where the cloud prototypes live, never drawn themselves.</summary>
    public Transform? holder;

    /// <summary>The box they drift through, round the island.</summary>
    public Bounds area;

    public IsometricIsland? island;

    public RandomSource? random;

    /// <summary>Another of the island's late pictures, drawn beside the clouds' once the island shows.</summary>
    public Action? alsoPaint;

    float _waited;
    Task? _painting;

    /// <summary>The clouds once they have come; none before.</summary>
    public LinearParticles? Particles { get; private set; }

    protected override void OnUpdate()
    {
        if (Particles != null)
            return;
        if (_painting == null)
        {
            var drawings = new List<Action> { () => _ = PlayArt.CloudShadow };
            for (int i = 0; i < PlayArt.CloudShapes; i++)
            {
                int shape = i;
                drawings.Add(() => _ = PlayArt.CloudOf(shape));
            }
            if (alsoPaint != null)
                drawings.Add(alsoPaint);
            _painting = ArtAhead.Paint(drawings);
        }
        _waited += Time.DeltaTime;
        if (_waited < delay || !_painting.IsCompleted || holder == null)
            return;
        SceneObject[] shapes = [.. IslandLife.CloudTemplates.Select(name => TemplateObjects.Prototype(name, holder)).OfType<SceneObject>()];
        var drift = new SceneObject("Cloud drift", Transform);
        drift.SetActive(false);
        drift.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        LinearParticles clouds = drift.AddComponent<LinearParticles>();
        clouds.bounds = area;
        clouds.templates = shapes;
        clouds.templateChoice = LinearParticles.TemplateChoice.Cycle;
        clouds.spawnMethod = LinearParticles.SpawnMethod.Reuse;
        clouds.initialParticleCount = 7;
        clouds.minScale = 1.3f;
        clouds.maxScale = 2f;
        clouds.direction = new Vector2(1f, -0.35f);
        clouds.angleVariation = 8f;
        clouds.minSpeed = 14f;
        clouds.maxSpeed = 26f;
        clouds.island = island;
        clouds.random = random;
        drift.SetActive(true);
        Particles = clouds;
    }
}
