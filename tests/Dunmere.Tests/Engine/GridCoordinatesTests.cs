/*
 * Checks the arithmetic of the isometric grid: how indices, points and sizes round, compare, hash
 * and print, and how cells map to world positions, depth and visibility. The early tests use the
 * value types alone; the later ones build an IslandRig, which `using` disposes when the test ends.
 * The numbers fit cells 100 wide and 50 high with the grid's top corner at zero, so one step in u
 * moves (50, -25) and one step in v moves (-50, -25).
 */
using System.Numerics;
using VARNEEngine;

namespace DunmereTests.Engine;

public class GridCoordinatesTests
{
    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(5, -1, true)]
    [InlineData(0, 0, false)]
    [InlineData(87, 87, false)]
    public void An_index_is_invalid_when_either_coordinate_is_negative(int u, int v, bool invalid) =>
        Assert.Equal(invalid, new GridIndex(u, v).isInvalid);

    /// <summary>
    /// Rounding ties away from zero would turn 2.5 into 3 and -0.5 into -1, so these rows tell the
    /// two rules apart.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -2.5f, 2, -2)]
    [InlineData(3.5f, 0.49f, 4, 0)]
    [InlineData(0.5f, 1.5f, 0, 2)]
    [InlineData(-0.5f, -1.5f, 0, -2)]
    public void An_index_from_a_point_rounds_halves_to_even(float pu, float pv, int u, int v) =>
        Assert.Equal(new GridIndex(u, v), new GridIndex(new GridPoint(pu, pv)));

    [Fact]
    public void Indices_compare_by_value_hash_cheaply_and_print_without_blanks()
    {
        // Both values fit u + 1000 * v: 2 + 3000 and 3 + 2000, so swapping the coordinates changes
        // the hash.
        Assert.Equal(3002, new GridIndex(2, 3).GetHashCode());
        Assert.Equal(2003, new GridIndex(3, 2).GetHashCode());
        Assert.NotEqual(new GridIndex(2, 3), new GridIndex(3, 2));
        Assert.False(new GridIndex(2, 3).Equals(new GridPoint(2, 3)));
        Assert.Equal("(3,7)", new GridIndex(3, 7).ToString());
        Assert.Equal("(2x3)", new GridSize(2, 3).ToString());
        Assert.Equal("(1.5, -2)", new GridPoint(1.5f, -2f).ToString());
        Assert.True(GridIndex.invalid.isInvalid);
    }

    [Fact]
    public void Normalizing_keeps_zero_at_zero_and_divides_by_a_slightly_longer_length()
    {
        Assert.Equal(new GridPoint(0, 0), new GridPoint(0, 0).normalized);
        GridPoint n = new GridPoint(3, 4).normalized;
        // A length of 5 is divided by as 5.00005, which gives 0.599994 rather than 0.6; comparing
        // six decimals is just fine enough to notice.
        Assert.Equal(3f / 5.00005f, n.u, 6);
        Assert.Equal(4f / 5.00005f, n.v, 6);
        Assert.Equal(5f, new GridPoint(0, 0).DistanceTo(new GridPoint(3, 4)));
        Assert.Equal(new GridPoint(4, 6), (new GridPoint(1, 2) + new GridPoint(3, 4)).times(1f));
        Assert.Equal(new GridPoint(-2, -2), new GridPoint(1, 2) - new GridPoint(3, 4));
    }

    [Fact]
    public void Random_points_stay_within_their_ranges_and_repeat_with_the_seed()
    {
        // The shared source is static, so it is put back in `finally`; otherwise a failed
        // assertion would leave later code drawing from the seeded one.
        Stage.RandomSource was = Stage.RandomSource.Shared;
        try
        {
            Stage.RandomSource.Shared = new Stage.RandomSource(7);
            GridPoint[] first = Enumerable.Range(0, 50).Select(_ => GridPoint.GetRandom(2f, 0.5f)).ToArray();
            Stage.RandomSource.Shared = new Stage.RandomSource(7);
            GridPoint[] second = Enumerable.Range(0, 50).Select(_ => GridPoint.GetRandom(2f, 0.5f)).ToArray();
            Assert.Equal(first, second);
            Assert.All(first, p => Assert.True(Math.Abs(p.u) <= 2f && Math.Abs(p.v) <= 0.5f));
        }
        finally
        {
            Stage.RandomSource.Shared = was;
        }
    }

    [Fact]
    public void A_cell_origin_is_the_bottom_corner_of_its_diamond()
    {
        // The three results fit x = (u - v) * 50 and y = -(u + v) * 25 - 50.
        var size = new Vector2(100, 50);
        Assert.Equal(new Vector2(0, -50), GridElement.OriginOf(new GridIndex(0, 0), size));
        Assert.Equal(new Vector2(50, -75), GridElement.OriginOf(new GridIndex(1, 0), size));
        Assert.Equal(new Vector2(-50, -75), GridElement.OriginOf(new GridIndex(0, 1), size));
    }

    /// <summary>
    /// For (60, -51), u - v is 60 / 50 = 1.2 and u + v is 51 / 25 = 2.04, so u = 1.62 and v = 0.42,
    /// which lies in cell (1,0). A point above the top corner and one past the bottom both give
    /// (-1,-1).
    /// </summary>
    [Theory]
    [InlineData(0f, -26f, 0, 0)]
    [InlineData(60f, -51f, 1, 0)]
    [InlineData(0f, 10f, -1, -1)]
    [InlineData(-60f, -51f, 0, 1)]
    [InlineData(0f, -999f, -1, -1)]
    public void World_points_convert_to_the_cell_whose_diamond_holds_them(float x, float y, int u, int v)
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 2), 10, 10);
        Assert.Equal(new GridIndex(u, v), rig.Grid.ConvertIslandCoordinateToGridIndex(x, y));
    }

    [Fact]
    public void Every_cell_centre_converts_back_to_its_own_index_also_with_the_grid_moved()
    {
        using var rig = new IslandRig(IslandRig.Uniform(12, 9, 2), 12, 9);
        rig.Grid.Transform.Position = new Vector3(130f, -70f, 0f);
        for (int u = 0; u < 12; u++)
        {
            for (int v = 0; v < 9; v++)
            {
                // GetPositionForGridPoint leaves out the grid's own position, while the conversion
                // back expects it, so the offset is added by hand.
                Vector2 centre = rig.Grid.GetPositionForGridPoint(new GridPoint(u + 0.5f, v + 0.5f)) + new Vector2(130f, -70f);
                Assert.Equal(new GridIndex(u, v), rig.Grid.ConvertIslandCoordinateToGridIndex(centre.X, centre.Y));
                // The origin is the bottom corner: half a cell below the centre.
                Vector2 origin = rig.Grid[u, v].Origin + new Vector2(130f, -70f);
                Assert.Equal(centre.Y - 25f, origin.Y, 3);
                Assert.Equal(centre.X, origin.X, 3);
            }
        }
    }

    [Fact]
    public void Depth_runs_from_far_at_the_top_corner_to_near_at_the_bottom()
    {
        using var rig = new IslandRig(IslandRig.Uniform(100, 100, 2), 100, 100);
        Assert.Equal(-1f, rig.Grid.GetZForGridIndex(new GridIndex(0, 0)));
        Assert.Equal(-1.5f, rig.Grid.GetZForGridIndex(new GridIndex(50, 50)));
        Assert.Equal(-2f, rig.Grid.GetZForGridPoint(new GridPoint(100, 100)));
        // Depth is -1 - (u + v) / (sizeU + sizeV): here 50 / 200 = 0.25, hence -1.25.
        Assert.Equal(-1.25f, rig.Grid.GetZForGridPoint(new GridPoint(49.5f, 0.5f)), 5);
    }

    [Fact]
    public void Corners_outside_the_island_bounds_are_not_visible()
    {
        using var rig = new IslandRig(IslandRig.Uniform(4, 4, 2), 4, 4, start: false);
        // Bounds covering only the left half of the grid (x ≤ 0): cells right of the centre line lose corners.
        rig.Island.islandBounds = new Stage.Bounds(new Vector3(-100f, -100f, 0f), new Vector3(100f, 100f, 5f));
        rig.Start();
        GridElement top = rig.Grid[0, 1];
        Assert.True(top.IsFullyVisible);
        GridElement right = rig.Grid[3, 0];
        Assert.False(right.IsVisible);
        // This cell spans x from 0 to 100, so its left corner lies exactly on the edge of the
        // bounds and still counts as visible.
        GridElement edge = rig.Grid[1, 0];
        Assert.True(edge.leftVisible);
        Assert.False(edge.rightVisible);
        Assert.True(edge.IsVisible);
        Assert.False(edge.IsFullyVisible);
    }
}
