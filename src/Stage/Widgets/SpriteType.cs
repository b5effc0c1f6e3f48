namespace Stage.Widgets;

/// <summary>How a sprite widget covers its rectangle.</summary>
public enum SpriteType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine slices: corners at their size, edges stretched along one axis, the middle along both.</summary>
    Sliced = 1,

    /// <summary>The picture repeated at its own size, the last row and column cut.</summary>
    Tiled = 2,

    /// <summary>Only <see cref="SpriteWidget.FillAmount"/> of the picture, in <see cref="SpriteWidget.FillDirection"/>.</summary>
    Filled = 3,
}
