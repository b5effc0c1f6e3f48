/*
 * The tests check the positions and sizes that four layout components give to their children:
 * PivotGrid, CenteredContainer, EncapsulatingScaler and AdvancedContainer. Child makes a sized
 * widget under a parent, the test sets the layout's fields, and the expected numbers follow from
 * sizes, gaps and pivots. The grid and the centred row do their layout during _run.Step(), while
 * the scaler and the stack are laid out by a direct call. Hidden children are added to several
 * cases to show that they take no space.
 */
using System.Numerics;
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Widgets;

namespace DunmereTests.UI.Widgets;

public sealed class LayoutWidgetTests : IDisposable
{
    readonly HeadlessRun _run = new();

    public void Dispose() => _run.Dispose();

    static SceneObject Child(Transform parent, string name, int width = 100, int height = 100, Pivot pivot = Pivot.Center)
    {
        var o = new SceneObject(name, parent);
        EmptyWidget w = o.AddComponent<EmptyWidget>();
        w.SetSize(width, height);
        w.Pivot = pivot;
        return o;
    }

    /// <summary>
    /// Positions in child order, hidden children included.
    /// </summary>
    static float[] Xs(Transform t) => Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).LocalPosition.X).ToArray();

    /// <summary>
    /// Positions are counted in cells and multiplied by the cell size in the test. A limit of 0 per
    /// line never wraps. Rows run downwards, so with BottomLeft the first row is at 1 and the last
    /// at 0. In the case of four children with three per line, the x offset is 1.5 cells, so the
    /// columns lie at -1.5, -0.5 and 0.5.
    /// </summary>
    public static TheoryData<PivotGrid.Pivot, int, int, float[], float[]> GridCases => new()
    {
        // pivot, max per line, children, x in cells, y in cells
        { PivotGrid.Pivot.MiddleCenter, 3, 3, [-1, 0, 1], [0, 0, 0] },
        { PivotGrid.Pivot.MiddleCenter, 3, 4, [-1.5f, -0.5f, 0.5f, -1.5f], [0.5f, 0.5f, 0.5f, -0.5f] },
        { PivotGrid.Pivot.TopRight, 0, 2, [-2, -1], [0, 0] },
        { PivotGrid.Pivot.TopLeft, 2, 3, [0, 1, 0], [0, 0, -1] },
        { PivotGrid.Pivot.BottomLeft, 2, 3, [0, 1, 0], [1, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_pivot_grid_places_its_cells_around_the_pivot(PivotGrid.Pivot pivot, int perLine, int n, float[] xs, float[] ys)
    {
        var o = new SceneObject("grid");
        for (int i = 0; i < n; i++)
            Child(o.Transform, "c" + i);
        PivotGrid grid = o.AddComponent<PivotGrid>();
        grid.pivot = pivot;
        grid.maxPerLine = perLine;
        grid.cellWidth = 10;
        grid.cellHeight = 20;
        _run.Step();
        Assert.Equal(xs.Select(x => x * 10).ToArray(), Xs(o.Transform));
        Assert.Equal(ys.Select(y => y * 20).ToArray(), Enumerable.Range(0, n).Select(i => o.Transform.GetChild(i).LocalPosition.Y).ToArray());
    }

    [Fact]
    public void A_pivot_grid_lays_out_when_it_starts_skips_hidden_children_sorts_and_re_lays_when_asked()
    {
        var o = new SceneObject("grid");
        SceneObject b = Child(o.Transform, "b"), hidden = Child(o.Transform, "h"), a = Child(o.Transform, "a");
        hidden.SetActive(false);
        PivotGrid grid = o.AddComponent<PivotGrid>();
        grid.cellWidth = 10;
        grid.Reposition();
        // Before its start the grid does not lay out on request, so both children are still at
        // zero.
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition + b.Transform.LocalPosition);
        // Moved away so that the next check can only pass if the step really places it.
        a.Transform.LocalPosition = new Vector3(99, 0, 0);
        _run.Step();
        Assert.Equal(0f, b.Transform.LocalPosition.X);
        // The hidden child sits between the two but uses no cell, so this one gets the second.
        Assert.Equal(10f, a.Transform.LocalPosition.X);
        // The grid turns itself off once it has laid out its children.
        Assert.False(grid.Enabled);

        grid.sorted = true;
        hidden.SetActive(true);
        // Setting the flag enables the grid again, and the layout itself follows in the next step.
        grid.repositionNow = true;
        Assert.True(grid.Enabled);
        _run.Step();
        // Sorting by name gives a, b, h, and the third child now counts because it is active.
        Assert.Equal([0f, 10f, 20f], new[] { a, b, hidden }.Select(c => c.Transform.LocalPosition.X));
        Assert.False(grid.Enabled);
    }

    /// <summary>
    /// The row is 100 + 10 + 50 = 160 wide and runs from -80 to 80. With centre pivots the first
    /// child stands at -80 + 50 = -30 and the second at 30 + 25 = 55. With left pivots the
    /// positions are the left edges, -80 and 30, and with right pivots the right edges, 20 and 80.
    /// </summary>
    [Theory]
    [InlineData(Pivot.Center, -30f, 55f, 0f)]
    [InlineData(Pivot.Left, -80f, 30f, 0f)]
    [InlineData(Pivot.Right, 20f, 80f, 0f)]
    [InlineData(Pivot.Top, -30f, 55f, -20f)]
    [InlineData(Pivot.Bottom, -30f, 55f, 20f)]
    public void A_centered_container_puts_its_row_about_its_centre(Pivot pivot, float x0, float x1, float y)
    {
        var o = new SceneObject("row");
        SceneObject first = Child(o.Transform, "first", 100, 40, pivot), second = Child(o.Transform, "second", 50, 40, pivot);
        Child(o.Transform, "hidden", 500, 40, pivot).SetActive(false);
        CenteredContainer row = o.AddComponent<CenteredContainer>();
        row.padding = new Vector2(10, 99);
        _run.Step();
        Assert.Equal(new Vector3(x0, y, 0), first.Transform.LocalPosition);
        Assert.Equal(new Vector3(x1, y, 0), second.Transform.LocalPosition);
        // Extents are half sizes, 160 / 2 and 40 / 2; the vertical padding of 99 plays no part in
        // a row.
        Assert.Equal(new Vector3(80, 20, 0), row.TotalBounds().Extents);
    }

    [Fact]
    public void A_centered_container_before_its_start_waits_then_re_lays_in_the_late_update_and_reports()
    {
        var o = new SceneObject("row");
        CenteredContainer row = o.AddComponent<CenteredContainer>();
        row.padding = new Vector2(10, 0);
        row.sorted = true;
        row.reverseSortOrder = true;
        int reported = 0;
        row.onReposition = () => reported++;
        // Padding is counted once less than there are children, so an empty row comes to -10, half
        // of which is -5.
        Assert.Equal(-5f, row.TotalBounds().Extents.X);
        SceneObject a = Child(o.Transform, "a", 20, 10), b = Child(o.Transform, "b", 20, 10);
        // Before the start this neither moves the children nor reports; the first step does both,
        // once.
        row.Reposition();
        Assert.Equal(0, reported);
        _run.Step();
        Assert.Equal(1, reported);
        // Reverse name order: b first.
        Assert.Equal(-15f, b.Transform.LocalPosition.X);
        Assert.Equal(15f, a.Transform.LocalPosition.X);
        // A child's scale counts towards its width: a is now 40 wide and the row 70, which puts b
        // at -35 + 10 and a at -5 + 20.
        a.Transform.LocalScale = new Vector3(2, 1, 1);
        row.repositionNow = true;
        _run.Step();
        Assert.Equal(2, reported);
        Assert.Equal(-25f, b.Transform.LocalPosition.X);
        Assert.Equal(15f, a.Transform.LocalPosition.X);
        Assert.Equal(35f, row.TotalBounds().Extents.X);
    }

    /// <summary>
    /// Padding is added on both sides: 150 + 150 + 2 * 20 = 340 and 100 + 2 * 10 = 120. The minimum
    /// then applies to each axis by itself.
    /// </summary>
    [Theory]
    [InlineData(400f, 0f, 400, 120)]
    [InlineData(0f, 0f, 340, 120)]
    [InlineData(0f, 200f, 340, 200)]
    public void An_encapsulating_scaler_wraps_the_row_with_padding_and_a_minimum(float minX, float minY, int width, int height)
    {
        var o = new SceneObject("row");
        Child(o.Transform, "a", 150, 100);
        Child(o.Transform, "b", 150, 80);
        CenteredContainer row = o.AddComponent<CenteredContainer>();
        // The background has its own object outside the row, so it is not measured with the
        // children it wraps.
        SpriteWidget background = new SceneObject("background").AddComponent<SpriteWidget>();
        EncapsulatingScaler scaler = o.AddComponent<EncapsulatingScaler>();
        scaler.SpriteToStretch = background;
        scaler.EncapsulatedContainer = row;
        scaler.padding = new Vector2(20, 10);
        scaler.MinimumSize = new Vector2(minX, minY);
        scaler.Reposition();
        Assert.Equal((width, height), (background.Width, background.Height));
    }

    /// <summary>
    /// The first child is always the lowest or the leftmost, and the pivot only shifts the whole.
    /// With Top the stack spans -45 to 0, so a is at -45 + 5 = -40 and b at -30 + 15 = -15. With
    /// Center the row starts at -52.5, so a is at -32.5 and b at 22.5. Across the stack, children
    /// line up on the pivot's edge.
    /// </summary>
    public static TheoryData<AdvancedContainer.Arrangement, Pivot, float[], float[], int, int> StackCases => new()
    {
        // Children 40x10 "a", 60x30 "b" (centre pivots), spacing (5, 5): the spacing of both axes adds to both sizes.
        { AdvancedContainer.Arrangement.Vertical, Pivot.Bottom, [0, 0], [5, 30], 65, 45 },
        { AdvancedContainer.Arrangement.Vertical, Pivot.Top, [0, 0], [-40, -15], 65, 45 },
        { AdvancedContainer.Arrangement.Vertical, Pivot.BottomLeft, [20, 30], [5, 30], 65, 45 },
        { AdvancedContainer.Arrangement.Horizontal, Pivot.Left, [20, 75], [0, 0], 105, 35 },
        { AdvancedContainer.Arrangement.Horizontal, Pivot.Center, [-32.5f, 22.5f], [0, 0], 105, 35 },
        { AdvancedContainer.Arrangement.Horizontal, Pivot.TopRight, [-85f, -30f], [-5, -15], 105, 35 },
    };

    [Theory]
    [MemberData(nameof(StackCases))]
    public void An_advanced_container_stacks_its_children_from_its_pivot_and_takes_their_size(AdvancedContainer.Arrangement arrangement, Pivot pivot, float[] xs, float[] ys, int width, int height)
    {
        var o = new SceneObject("stack");
        AdvancedContainer stack = o.AddComponent<AdvancedContainer>();
        SceneObject a = Child(o.Transform, "a", 40, 10), b = Child(o.Transform, "b", 60, 30);
        // An inactive child adds nothing to the stack's size, however large it is.
        Child(o.Transform, "off", 500, 500).SetActive(false);
        stack.arrangement = arrangement;
        stack.Pivot = pivot;
        stack.SpaceBetweenWidgets = new Vector2(5, 5);
        stack.RepositionContent();
        Assert.Equal(xs, new[] { a, b }.Select(c => c.Transform.LocalPosition.X));
        Assert.Equal(ys, new[] { a, b }.Select(c => c.Transform.LocalPosition.Y));
        Assert.Equal((width, height), (stack.Width, stack.Height));
    }

    [Fact]
    public void An_advanced_container_sorts_vertical_stacks_first_name_on_top_lays_nested_ones_first_and_pads_its_background()
    {
        var o = new SceneObject("stack");
        AdvancedContainer stack = o.AddComponent<AdvancedContainer>();
        stack.arrangement = AdvancedContainer.Arrangement.Vertical;
        stack.Sorted = true;
        // Created first but named second, so the order seen below comes from sorting and not from
        // the child index.
        SceneObject second = Child(o.Transform, "2", 10, 10);
        var nestedObject = new SceneObject("1", o.Transform);
        AdvancedContainer nested = nestedObject.AddComponent<AdvancedContainer>();
        Child(nestedObject.Transform, "x", 30, 20);
        Child(nestedObject.Transform, "y", 30, 20);
        SpriteWidget background = new SceneObject("bg", o.Transform).AddComponent<SpriteWidget>();
        stack.Background = background;
        stack.PadLeft = 1;
        stack.PadRight = 2;
        stack.PadTop = 3;
        stack.PadBottom = 4;
        stack.RepositionContent();
        // The test does not lay out the nested stack itself. The outer call must do so first,
        // because it needs this size to place its own children.
        Assert.Equal((60, 20), (nested.Width, nested.Height));
        Assert.True(nestedObject.Transform.LocalPosition.Y > second.Transform.LocalPosition.Y);
        Assert.Equal((60, 30), (stack.Width, stack.Height));
        // The background takes the stack's size plus the padding: 60 + 1 + 2 and 30 + 3 + 4.
        Assert.Equal((63, 37), (background.Width, background.Height));
        // Uneven padding moves the centre towards the wider side by half the difference: (2 - 1) /
        // 2 and (3 - 4) / 2.
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), background.Transform.LocalPosition);
    }
}
