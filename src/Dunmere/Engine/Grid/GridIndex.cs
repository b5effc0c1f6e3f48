using System.Globalization;

namespace VARNEEngine;

/// <summary>The integer index of a grid cell: u along a row of the element-type table, v the row.</summary>
public readonly struct GridIndex : IEquatable<GridIndex>
{
    public readonly int u;
    public readonly int v;

    public static readonly GridIndex invalid = new(-1, -1);

    public GridIndex(int u, int v)
    {
        this.u = u;
        this.v = v;
    }

    /// <summary>The nearest cell to a point, halves going to the even neighbour.</summary>
    public GridIndex(GridPoint point)
    {
        u = (int)MathF.Round(point.u, MidpointRounding.ToEven);
        v = (int)MathF.Round(point.v, MidpointRounding.ToEven);
    }

    /// <summary>Either coordinate negative.</summary>
    public bool isInvalid => u < 0 || v < 0;

    public bool Equals(GridIndex other) => u == other.u && v == other.v;

    public override bool Equals(object? obj) => obj is GridIndex other && Equals(other);

    public override int GetHashCode() => u + (1000 * v);

    public static bool operator ==(GridIndex a, GridIndex b) => a.Equals(b);

    public static bool operator !=(GridIndex a, GridIndex b) => !a.Equals(b);

    // The text form is part of stored keys, so it is culture-independent and has no blanks.
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0},{1})", u, v);
}
