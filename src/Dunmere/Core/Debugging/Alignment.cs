namespace VARNEEngine;

/// <summary>Where a child is placed on its parent's sprite.</summary>
public enum Alignment
{
    Center = 0,
    TopLeft = 1,
    TopCenter = 2,
    TopRight = 3,
    LeftCenter = 4,
    RightCenter = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
