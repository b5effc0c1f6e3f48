using System.Numerics;

namespace Stage.Widgets;

/// <summary>Which of nine points of a widget's rectangle stands on its object's position.</summary>
public enum Pivot
{
    /// <summary>Upper-left corner.</summary>
    TopLeft = 0,

    /// <summary>Middle of the top edge.</summary>
    Top = 1,

    /// <summary>Upper-right corner.</summary>
    TopRight = 2,

    /// <summary>Middle of the left edge.</summary>
    Left = 3,

    /// <summary>The centre.</summary>
    Center = 4,

    /// <summary>Middle of the right edge.</summary>
    Right = 5,

    /// <summary>Lower-left corner.</summary>
    BottomLeft = 6,

    /// <summary>Middle of the bottom edge.</summary>
    Bottom = 7,

    /// <summary>Lower-right corner.</summary>
    BottomRight = 8,
}

/// <summary>Conversions of <see cref="Pivot"/>.</summary>
public static class PivotExtensions
{
    /// <summary>The pivot as a fraction of the rectangle: (0, 0) the lower-left corner, (1, 1) the upper-right (y up).</summary>
    public static Vector2 Offset(this Pivot pivot)
    {
        int i = (int)pivot;
        return new Vector2((i % 3) * 0.5f, 1f - ((i / 3) * 0.5f));
    }

    /// <summary>True for the three pivots on the left edge.</summary>
    public static bool IsLeft(this Pivot pivot) => (int)pivot % 3 == 0;

    /// <summary>True for the three pivots on the right edge.</summary>
    public static bool IsRight(this Pivot pivot) => (int)pivot % 3 == 2;

    /// <summary>True for the three pivots on the top edge.</summary>
    public static bool IsTop(this Pivot pivot) => (int)pivot / 3 == 0;

    /// <summary>True for the three pivots on the bottom edge.</summary>
    public static bool IsBottom(this Pivot pivot) => (int)pivot / 3 == 2;
}
