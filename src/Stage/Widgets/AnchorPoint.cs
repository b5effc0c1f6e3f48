namespace Stage.Widgets;

/// <summary>
/// One side of a widget tied to another rectangle: the side stands at <see cref="Relative"/> of the
/// way along the target's matching axis (0 its left or bottom edge, 1 its right or top edge), plus
/// <see cref="Absolute"/> UI units. A side without a target is left where it is.
/// </summary>
public sealed class AnchorPoint
{
    /// <summary>What the side follows: an object with a widget, a panel, a UI root or a camera; null leaves the side free.</summary>
    public Transform? Target { get; set; }

    /// <summary>Fraction along the target's axis (0 to 1).</summary>
    public float Relative { get; set; }

    /// <summary>Offset in UI units added after <see cref="Relative"/>.</summary>
    public float Absolute { get; set; }

    /// <summary>Ties the side to a target.</summary>
    public void Set(Transform? target, float relative, float absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }
}
