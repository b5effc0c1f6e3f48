using System.Numerics;
using Stage;

namespace DUN;

/// <summary>A sparkle that jumps to a random place, pops with its scale tween and jumps again, for as long as it lives.</summary>
public sealed class SparkleScalingParticle : Component
{
    float _nextMove = float.PositiveInfinity;

    public TweenScale? scaleAnimation { get; set; }

    /// <summary>Where the jumps come from; the shared source unless a scene seeds its own.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    /// <summary>Jumps and pops now; the next jump follows after the pop's duration.</summary>
    public void Move()
    {
        Transform.LocalPosition = new Vector3(Random.Range(-176f, 176f), Random.Range(-115f, 97f), 0f);
        float duration = Random.Range(0.357f, 0.714f);
        if (scaleAnimation != null)
        {
            scaleAnimation.Duration = duration;
            scaleAnimation.ResetToBeginning();
            scaleAnimation.PlayForward();
        }
        _nextMove = Time.Now + duration;
    }

    /// <inheritdoc/>
    protected override void OnStarted() => Move();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Time.Now >= _nextMove)
            Move();
    }
}
