/*
 * Checks how the grid turns its text table into typed cells. Lines are rows along v and the
 * comma-separated values run along u. Missing or unreadable values become type 0 and are logged,
 * so a faulty table still yields a full grid, whereas a size that isn't positive yields no cells.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class GridTableTests
{
    [Fact]
    public void A_short_row_becomes_zero_cells_with_a_warning_and_the_types_present_are_recorded()
    {
        using var rig = new IslandRig("4,4,3\n2,2", 3, 2);
        // Indexed [u, v], so each inner pair is a column of the text: the last one holds 3 from
        // the first line and 0 for the value the second line lacks.
        int[,] expected = { { 4, 2 }, { 4, 2 }, { 3, 0 } };
        for (int u = 0; u < 3; u++)
        {
            for (int v = 0; v < 2; v++)
                Assert.Equal(expected[u, v], rig.Grid[u, v].Type);
        }
        Assert.Contains("[index.v (1)] index.u (2) >= types.Length (2)", rig.Log.Of(LogType.Warning));
        // Entry n tells whether type n occurs. The highest type is 4, which makes five entries,
        // and type 1 is the one absent; the filled-in zero counts as present.
        Assert.Equal([true, false, true, true, true], rig.Grid.AvailableElementTypes);
    }

    [Fact]
    public void Cells_are_trimmed_and_an_unparsable_cell_is_logged_with_its_place_and_becomes_zero()
    {
        using var rig = new IslandRig(" 7 ,x\r\n3,1\r", 2, 2);
        Assert.Equal(7, rig.Grid[0, 0].Type);
        Assert.Equal(0, rig.Grid[1, 0].Type);
        Assert.Equal(3, rig.Grid[0, 1].Type);
        Assert.Equal(1, rig.Grid[1, 1].Type);
        string error = Assert.Single(rig.Log.Of(LogType.Error), e => e.StartsWith("Unable to parse", StringComparison.Ordinal));
        Assert.StartsWith("Unable to parse 'x' at 1,0 on TestIsland: ", error);
    }

    [Fact]
    public void Missing_rows_and_a_missing_table_warn_and_give_type_zero()
    {
        // The braces dispose of this rig before the second one is built.
        using (var rig = new IslandRig("2,2", 2, 3))
        {
            Assert.Contains("index.v (1) >= typeLines.Length (1)", rig.Log.Of(LogType.Warning));
            Assert.Contains("index.v (2) >= typeLines.Length (1)", rig.Log.Of(LogType.Warning));
            Assert.Equal(0, rig.Grid[1, 2].Type);
        }

        using var none = new IslandRig(null!, 2, 2);
        Assert.Contains("elementTypes is null!", none.Log.Of(LogType.Warning));
        Assert.Equal([true], none.Grid.AvailableElementTypes);
    }

    [Fact]
    public void A_negative_number_makes_a_cell_of_that_type_without_breaking_the_list_of_types()
    {
        using var rig = new IslandRig("-3,2", 2, 1);
        Assert.Equal(-3, rig.Grid[0, 0].Type);
        // The list ends at the highest type, 2, and -3 has no place in it, though the cell itself
        // keeps the value.
        Assert.Equal([false, false, true], rig.Grid.AvailableElementTypes);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_grid_without_a_positive_size_fails_naming_sizeU()
    {
        using var rig = new IslandRig("2", 1, 1, start: false, configure: g => g.sizeV = 0);
        rig.Start();
        // The exception doesn't leave `Start()` but ends up in the log, so the test looks for it
        // there. The message names sizeU although sizeV is the zero one.
        Assert.Contains(rig.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("Grid size must be positive integers") && e.Message.Contains("sizeU"));
        Assert.Empty(rig.Grid.elements);
    }

    [Fact]
    public void Cells_know_their_index_grid_and_start_locked_and_clear()
    {
        using var rig = new IslandRig("2,3\n4,5", 2, 2);
        GridElement cell = rig.Grid[new GridIndex(1, 1)];
        Assert.Equal(new GridIndex(1, 1), cell.Index);
        Assert.Same(rig.Grid, cell.Grid);
        Assert.False(cell.Unlocked);
        Assert.Null(cell.Tile);
        Assert.Equal(GridOverlay.TransparentColor, cell.Color);
        Assert.True(rig.Grid.IsWithinBounds(1, 1));
        Assert.False(rig.Grid.IsWithinBounds(new GridIndex(2, 0)));
    }
}
