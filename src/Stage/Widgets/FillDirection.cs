namespace Stage.Widgets;

/// <summary>Which way a filled sprite fills.</summary>
public enum FillDirection
{
    /// <summary>From the left edge (from the right when inverted).</summary>
    Horizontal = 0,

    /// <summary>From the bottom edge (from the top when inverted).</summary>
    Vertical = 1,

    /// <summary>Clockwise around the centre from the top (counter-clockwise when inverted).</summary>
    Radial360 = 2,
}
