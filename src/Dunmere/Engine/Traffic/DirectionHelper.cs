/*
 * Provides the direction arithmetic that Vehicle steers by, resting on the numbering NE 0, SE 1,
 * SW 2, NW 3, in which opposites differ by 2.
 */
using VARNEEngine;

namespace ROVA;

/// <summary>Steps and turns on the grid's four directions.</summary>
public static class DirectionHelper
{
    /// <summary>
    /// Indexed by Direction, as is __dv: SE, entry 1, adds 1 to u and 0 to v.
    /// </summary>
    public static readonly int[] __du = [0, 1, 0, -1];
    public static readonly int[] __dv = [-1, 0, 1, 0];

    public static readonly IReadOnlyDictionary<Direction, GridPoint> directionMapping = new Dictionary<Direction, GridPoint>
    {
        [Direction.NE] = new GridPoint(0f, -1f),
        [Direction.SE] = new GridPoint(1f, 0f),
        [Direction.SW] = new GridPoint(0f, 1f),
        [Direction.NW] = new GridPoint(-1f, 0f),
    };

    /// <summary>
    /// Toggling the bit worth 2 swaps 0 with 2 and 1 with 3.
    /// </summary>
    public static Direction InvertDirection(Direction direction) => (Direction)((int)direction ^ 2);

    public static bool DirectionsAreOpposite(Direction a, Direction b) => Math.Abs((int)a - (int)b) == 2;

    public static GridIndex ApplyDirection(GridIndex index, Direction direction) =>
        new(index.u + __du[(int)direction], index.v + __dv[(int)direction]);

    /// <summary>The unit step of a direction in grid units.</summary>
    public static GridPoint UnitVector(Direction direction) => new(__du[(int)direction], __dv[(int)direction]);
}
