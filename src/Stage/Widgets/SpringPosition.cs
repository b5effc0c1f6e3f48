using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Moves its object to <see cref="Target"/> (a local position) as a spring: each frame it covers a share
/// of the way that grows with <see cref="Strength"/>, on real time, and disables itself on arrival after
/// running <see cref="Finished"/>.
/// </summary>
public sealed class SpringPosition : Component
{
    /// <summary>Where the object goes, in local space.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Spring strength per second (larger arrives sooner).</summary>
    public float Strength { get; set; } = 10f;

    /// <summary>Callbacks run on arrival.</summary>
    public EventDelegateList Finished { get; } = new();

    /// <summary>Starts (or redirects) a spring on an object towards a local position.</summary>
    public static SpringPosition Begin(SceneObject target, Vector3 position, float strength)
    {
        SpringPosition spring = target.GetComponent<SpringPosition>() ?? target.AddComponent<SpringPosition>();
        spring.Target = position;
        spring.Strength = strength;
        spring.Enabled = true;
        return spring;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        Vector3 now = Transform.LocalPosition;
        Vector3 next = Vector3.Lerp(now, Target, 1f - MathF.Exp(-Strength * Time.UnscaledDeltaTime));
        if (Vector3.DistanceSquared(next, Target) < 0.0001f)
        {
            Transform.LocalPosition = Target;
            Enabled = false;
            Finished.Execute();
            return;
        }
        Transform.LocalPosition = next;
    }
}
