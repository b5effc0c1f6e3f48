using System.Numerics;

namespace Stage;

/// <summary>Scales the object's local scale from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenScale : Tween
{
    /// <summary>Start value.</summary>
    public Vector3 From { get; set; } = Vector3.One;

    /// <summary>End value.</summary>
    public Vector3 To { get; set; } = Vector3.One;

    /// <inheritdoc/>
    protected override void Apply(float factor, bool finished) => Transform.LocalScale = From + ((To - From) * factor);
}
