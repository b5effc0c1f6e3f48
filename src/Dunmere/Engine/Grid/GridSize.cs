/*
 * Holds an immutable pair of cell counts compared by value; the grid's loops count down from a
 * front cell, so a zero or negative count covers no cells.
 */
using System.Globalization;

namespace VARNEEngine;

/// <summary>The number of cells a footprint covers along u and along v.</summary>
public readonly struct GridSize : IEquatable<GridSize>
{
    public readonly int u;
    public readonly int v;

    public GridSize(int u, int v)
    {
        this.u = u;
        this.v = v;
    }

    public bool Equals(GridSize other) => u == other.u && v == other.v;

    public override bool Equals(object? obj) => obj is GridSize other && Equals(other);

    /// <summary>
    /// Distinct sizes can share a hash, as 1000x0 and 0x1 do; Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => u + (1000 * v);

    public static bool operator ==(GridSize a, GridSize b) => a.Equals(b);

    public static bool operator !=(GridSize a, GridSize b) => !a.Equals(b);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}x{1})", u, v);
}
