using System.Numerics;
using Stage;

/// <summary>The rain's particle layers under the camera, sized to the view and emitting by the precipitation.</summary>
public class WeatherParticles : Component
{
    /// <summary>The orthographic size the layers' settings were made for.</summary>
    public const float ReferenceSize = 600f;

    public Camera? parentCamera;
    public ParticleSystem[] particleLayers = [];
    public float maxEmission;

    /// <summary>Each layer's particle size against the drops' (1 where not given): splashes are smaller than streaks.</summary>
    public float[] sizeFactors = [];
    public int sortingOrder = 200;

    protected override void OnCreated()
    {
        if (parentCamera == null)
        {
            Transform? parent = Transform.Parent;
            parentCamera = parent != null ? parent.SceneObject.GetComponent<Camera>() : null;
            if (parentCamera == null)
                Log.Error("WeatherParticles: Failed to find parentCamera, please assign it manually");
        }
        PrecipitationPercentage = 0f;
        foreach (ParticleSystem layer in particleLayers)
        {
            if (layer != null)
                layer.SortingOrder = sortingOrder;
        }
    }

    protected override void OnUpdate()
    {
        if (parentCamera == null)
            return;
        float size = parentCamera.OrthographicSize;
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, size, 0f);
        Transform.LocalScale = new Vector3(size / ReferenceSize, size / ReferenceSize, 1f);
        float startSize = size / ReferenceSize * 100f;
        for (int i = 0; i < particleLayers.Length; i++)
        {
            if (particleLayers[i] != null)
                particleLayers[i].Settings.StartSize = startSize * (i < sizeFactors.Length ? sizeFactors[i] : 1f);
        }
    }

    /// <summary>Every layer emits <see cref="maxEmission"/> × the precipitation per second.</summary>
    public float PrecipitationPercentage
    {
        set
        {
            foreach (ParticleSystem layer in particleLayers)
            {
                if (layer != null)
                    layer.EmissionRate = maxEmission * value;
            }
        }
    }
}
