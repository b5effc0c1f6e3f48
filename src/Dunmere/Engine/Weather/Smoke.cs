using Stage;

/// <summary>A chimney's smoke: a random emission rate per chimney, drawn at its building's sorting order.</summary>
public class Smoke : Component
{
    /// <summary>The render queue that keeps smoke over the island's sprites.</summary>
    public const int SmokeRenderQueue = 10000;

    public float RandomRateSpan = 1f;
    public SceneObject? parent;

    ParticleSystem? _particleSystem;
    Renderer? _particleSystemRenderer;

    protected override void OnCreated()
    {
        _particleSystem = SceneObject.GetComponent<ParticleSystem>();
        _particleSystemRenderer = _particleSystem;
        if (_particleSystem == null)
            return;
        float rate = _particleSystem.EmissionRate;
        _particleSystem.EmissionRate = RandomSource.Shared.Range(Math.Min(rate, RandomRateSpan), Math.Max(rate, RandomRateSpan));
        // The shared default material must not move every sprite's queue.
        _particleSystemRenderer!.Material = new Material(_particleSystemRenderer.Material) { RenderQueue = SmokeRenderQueue };
    }

    protected override void OnStarted()
    {
        if (parent == null || _particleSystemRenderer == null)
            return;
        Renderer? parentRenderer = parent.GetComponent<Renderer>();
        if (parentRenderer != null)
            _particleSystemRenderer.SortingOrder = parentRenderer.SortingOrder;
    }
}
