using System.Numerics;

namespace Stage;

/// <summary>
/// An axis-aligned rectangle in a y-up space (world, screen pixels counted from the bottom-left, or
/// viewport fractions): <see cref="X"/>, <see cref="Y"/> is its lower-left corner.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The left edge.</summary>
    public float XMin => X;

    /// <summary>The bottom edge.</summary>
    public float YMin => Y;

    /// <summary>The right edge.</summary>
    public float XMax => X + Width;

    /// <summary>The top edge.</summary>
    public float YMax => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the point lies inside: the lower-left edges included, the upper-right ones excluded.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>True when the two rectangles share some area or an edge.</summary>
    public bool Overlaps(Rect other) => other.XMin <= XMax && other.XMax >= XMin && other.YMin <= YMax && other.YMax >= YMin;

    /// <summary>The rectangle spanning two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}
