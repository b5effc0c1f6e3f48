using System.Numerics;

namespace Stage;

/// <summary>Moves the object's local position from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenPosition : Tween
{
    /// <summary>Start value.</summary>
    public Vector3 From { get; set; }

    /// <summary>End value.</summary>
    public Vector3 To { get; set; }

    /// <inheritdoc/>
    protected override void Apply(float factor, bool finished) => Transform.LocalPosition = From + ((To - From) * factor);
}
