/*
 * Checks the point-in-shape functions of Geometry2D on a diamond and a box, with points on and
 * just beyond their borders, which count as inside.
 */
using System.Numerics;

namespace Stage.Tests.Physics;

public class Geometry2DTests
{
    /// <summary>
    /// The sizes are full width and height, so the edge is where |x|/50 + |y|/25 = 1. The point
    /// (25, 12.5) gives exactly 1, while (26, 13) gives 1.04 and lies outside.
    /// </summary>
    static readonly Vector2[] Cell = Geometry2D.Diamond(Vector2.Zero, 100f, 50f);

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(49f, 0f, true)]
    [InlineData(50f, 0f, true)]    // a corner
    [InlineData(25f, 12.5f, true)] // on an edge
    [InlineData(26f, 13f, false)]
    [InlineData(0f, -25.01f, false)]
    [InlineData(-30f, -9f, true)]
    public void A_diamond_contains_its_inside_and_its_edges(float x, float y, bool inside)
    {
        Assert.Equal(inside, Geometry2D.PolygonContains(Cell, new Vector2(x, y)));
        // The same answer must come out whichever way round the corners are listed.
        Vector2[] reversed = Cell.Reverse().ToArray();
        Assert.Equal(inside, Geometry2D.PolygonContains(reversed, new Vector2(x, y)));
    }

    [Fact]
    public void A_box_contains_its_edges()
    {
        // A centre of (1, 1) and a size of (2, 4) span x 0 to 2 and y -1 to 3, so (2, 3) is a
        // corner.
        Assert.True(Geometry2D.BoxContains(new Vector2(1, 1), new Vector2(2, 4), new Vector2(2, 3)));
        Assert.False(Geometry2D.BoxContains(new Vector2(1, 1), new Vector2(2, 4), new Vector2(2.01f, 3)));
    }
}
