using System.Globalization;
using Stage;

namespace VARNEEngine;

/// <summary>A fractional position on the grid's axes; an integer point is the top corner of that cell.</summary>
public readonly struct GridPoint : IEquatable<GridPoint>
{
    public readonly float u;
    public readonly float v;

    public GridPoint(float u, float v)
    {
        this.u = u;
        this.v = v;
    }

    public GridPoint(GridIndex index)
        : this(index.u, index.v)
    {
    }

    public GridPoint(GridPoint other)
        : this(other.u, other.v)
    {
    }

    /// <summary>The point scaled to length about 1; the small addend keeps (0, 0) at (0, 0).</summary>
    public GridPoint normalized
    {
        get
        {
            float length = MathF.Sqrt((u * u) + (v * v)) + 0.00005f;
            return new GridPoint(u / length, v / length);
        }
    }

    public float DistanceTo(GridPoint other)
    {
        float du = u - other.u, dv = v - other.v;
        return MathF.Sqrt((du * du) + (dv * dv));
    }

    public GridPoint times(float mag) => new(u * mag, v * mag);

    /// <summary>A point uniformly in [−urange, urange] × [−vrange, vrange]; u is drawn first.</summary>
    public static GridPoint GetRandom(float urange, float vrange)
    {
        float du = RandomSource.Shared.Range(-urange, urange);
        float dv = RandomSource.Shared.Range(-vrange, vrange);
        return new GridPoint(du, dv);
    }

    public static GridPoint operator +(GridPoint a, GridPoint b) => new(a.u + b.u, a.v + b.v);

    public static GridPoint operator -(GridPoint a, GridPoint b) => new(a.u - b.u, a.v - b.v);

    public bool Equals(GridPoint other) => u.Equals(other.u) && v.Equals(other.v);

    public override bool Equals(object? obj) => obj is GridPoint other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(u, v);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", u, v);
}
