/*
 * Checks how a GridTile validates its size, takes its place in the grid, orders its sprites, hides
 * and reports changes, and which cells the builder lets it occupy. Tests of a lone tile open a
 * HeadlessRun and call MakeTile, which prepares a sleeping object and then wakes it. Tests that
 * need cells open an IslandRig, register a template through AddTemplate and place it with Build,
 * which forces its way in, or with BuildAt, which can refuse. Results are read from the tile, the
 * captured log or the stored grid, and the host is disposed when the test ends.
 */
using System.Numerics;
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class GridTileTests
{
    sealed class StatusProbe : Component
    {
        public List<DUNEnums.Status> Previous { get; } = [];

        /// <summary>
        /// Neither an override nor subscribed by the test: the tile's call reaches it because the
        /// probe sits on the same object, so the name and parameter must stay as the tile expects
        /// them.
        /// </summary>
        public void OnGridTileStatusChanged(DUNEnums.Status previous) => Previous.Add(previous);
    }

    static GridTile MakeTile(int su, int sv, Action<GridTile>? configure = null)
    {
        var o = new SceneObject("tile");
        // The object sleeps while its parts are added, so the tile wakes with its sizes, its
        // renderer and the changes from configure already in place.
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = su;
        tile.gridSizeV = sv;
        tile.spriteRenderer = o.AddComponent<SpriteRenderer>();
        configure?.Invoke(tile);
        o.SetActive(true);
        return tile;
    }

    [Theory]
    [InlineData(0, 1, "gridSizeU")]
    [InlineData(2, 0, "gridSizeV")]
    public void A_tile_without_a_footprint_fails_naming_the_size(int su, int sv, string name)
    {
        using var run = new HeadlessRun();
        MakeTile(su, sv);
        // The failure does not escape MakeTile: it ends up in the log as an exception entry, so
        // the test searches the log instead of expecting a throw.
        Assert.Contains(run.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("A tile's grid sizes must be larger than 0.") && e.Message.Contains(name));
    }

    [Theory]
    [InlineData(false, 3, 1)]
    [InlineData(true, 1, 3)]
    public void A_mirrored_tile_swaps_its_current_size_but_sorts_by_its_own(bool mirrored, int cu, int cv)
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("long", 3, 1);
        GridTile tile = rig.Build("long", 10, 10, mirrored);
        Assert.Equal(new GridSize(3, 1), tile.Size);
        Assert.Equal(new GridSize(cu, cv), tile.CurrentSize);
        // Both rows expect 69, so the order follows the unswapped 3 by 1 size even when the tile
        // covers 1 by 3 cells.
        Assert.Equal(69, tile.spriteRenderer!.SortingOrder);
        Assert.Equal(mirrored ? new Vector3(-1, 1, 1) : Vector3.One, tile.Transform.LocalScale);
        Vector2 origin = GridElement.OriginOf(new GridIndex(10, 10), rig.Grid.elementSize);
        Assert.Equal(new Vector3(origin, 0f), tile.Transform.LocalPosition);
        // The build cell is the highest corner of the footprint: 3 cells along u from index 10
        // cover 8 to 10, which is 8 to 11 in grid points, with the middle at 11 - 1.5 = 9.5.
        Assert.Equal(new GridPoint(11 - (cu * 0.5f), 11 - (cv * 0.5f)), tile.Middle);
    }

    [Fact]
    public void Placement_adds_the_offset_and_honours_fixed_and_offset_orders_and_the_bottom_sprite()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("a", 2, 2, extra: o =>
        {
            var t = o.GetComponent<GridTile>()!;
            t.offset = new Vector3(5, 7, 9);
            t.orderOffset = 2;
            t.bottomRenderer = o.AddComponent<SpriteRenderer>();
            // A value that placement must overwrite: the built tile's bottom sprite is expected at
            // order 0.
            t.bottomRenderer.SortingOrder = 55;
        });
        rig.AddTemplate("b", 1, 1, extra: o => o.GetComponent<GridTile>()!.fixedOrder = true);
        GridTile a = rig.Build("a", 4, 3);
        // Cell and size give (4 + 3 - 2) * 4 + 1 = 21, and orderOffset raises that to 23.
        Assert.Equal(((4 + 3 - 2) * 4) + 1 + 2, a.spriteRenderer!.SortingOrder);
        Assert.Equal(0, a.bottomRenderer!.SortingOrder);
        Assert.Equal(SortingLayers.Ground, a.bottomRenderer.SortingLayerName);
        Assert.Equal(SortingLayers.World, a.spriteRenderer.SortingLayerName);
        Vector2 origin = GridElement.OriginOf(new GridIndex(4, 3), rig.Grid.elementSize);
        // The offset counts in X and Y only; its Z of 9 does not reach the position.
        Assert.Equal(new Vector3(origin.X + 5, origin.Y + 7, 0), a.Transform.LocalPosition);
        Assert.Equal(1, rig.Build("b", 9, 9).spriteRenderer!.SortingOrder);
        Assert.Equal(36, GridTile.GetSortingOrder(new GridIndex(5, 5), new GridSize(1, 3)));
    }

    [Fact]
    public void Status_changes_reach_the_object_with_the_previous_status_and_equal_ones_do_not()
    {
        using var run = new HeadlessRun();
        GridTile tile = MakeTile(1, 1);
        var probe = tile.SceneObject.AddComponent<StatusProbe>();
        // The first change reports None and the last reports Preview; the repeated Preview in
        // between must add nothing, which leaves two entries.
        tile.CurrentStatus = DUNEnums.Status.Preview;
        tile.CurrentStatus = DUNEnums.Status.Preview;
        tile.CurrentStatus = DUNEnums.Status.Created;
        Assert.Equal([DUNEnums.Status.None, DUNEnums.Status.Preview], probe.Previous);
    }

    [Fact]
    public void Hiding_switches_the_renderer_and_collider_and_a_tile_that_may_not_hide_ignores_it()
    {
        using var run = new HeadlessRun();
        // The collider is added through configure so that it exists before the tile wakes.
        GridTile tile = MakeTile(1, 1, t => t.SceneObject.AddComponent<BoxCollider2D>());
        var events = new List<bool>();
        tile.HiddenEvent += events.Add;
        tile.Hidden = true;
        // Setting the same value again must raise no second event, so the list ends as true, false
        // and not true, true, false.
        tile.Hidden = true;
        Assert.False(tile.GetComponent<Renderer>()!.Enabled);
        Assert.False(tile.GetComponent<Collider2D>()!.Enabled);
        tile.Hidden = false;
        Assert.True(tile.GetComponent<Renderer>()!.Enabled);
        Assert.Equal([true, false], events);

        GridTile stubborn = MakeTile(1, 1, t => t.canHide = false);
        stubborn.HiddenEvent += _ => Assert.Fail("no event expected");
        stubborn.Hidden = true;
        Assert.False(stubborn.Hidden);
        Assert.True(stubborn.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void A_tile_finds_its_grid_among_its_ancestors_and_its_element_there()
    {
        using var rig = new IslandRig(IslandRig.Uniform(6, 6, 3), 6, 6);
        rig.AddTemplate("a");
        GridTile tile = rig.Build("a", 2, 3);
        Assert.Same(rig.Grid, tile.Grid);
        Assert.Same(rig.Grid[2, 3], tile.Element);
        var events = new List<GridTile>();
        // Subscribed after the build, so the list holds just the event of the explicit
        // UpdateTransform call.
        tile.DidUpdateTransformEvent += events.Add;
        tile.UpdateTransform();
        Assert.Equal([tile], events);
    }

    [Fact]
    public void The_base_rule_needs_the_required_type_free_cells_and_room_behind_the_front_cell()
    {
        // The lone 2 is cell (2, 1), as columns run along u and rows along v. A 2 by 1 tile built
        // at (1, 1) covers (0, 1) and (1, 1).
        using var rig = new IslandRig("3,3,3\n3,3,2\n3,3,3", 3, 3);
        rig.AddTemplate("a", 2, 1);
        SceneObject a = rig.Manager.GetTemplateWithName("a")!;
        Assert.True(rig.Builder.BuildAt(a, new GridIndex(1, 1), false, false));
        Assert.False(rig.Builder.BuildAt(a, new GridIndex(0, 2), false, false)); // sticks out at u
        Assert.False(rig.Builder.BuildAt(a, new GridIndex(2, 1), false, false)); // grass, and occupied
        Assert.False(rig.Builder.BuildAt(a, new GridIndex(3, 2), false, false)); // outside
        Assert.True(rig.Builder.BuildAt(a, new GridIndex(2, 2), false, false));
        // A forced build clears what is in the way.
        Assert.True(rig.Builder.BuildAt(a, new GridIndex(1, 2), false, true));
        // The tile in the way was built at (2, 2) and also covers (1, 2); the warning names the
        // contested cell, yet the whole tile goes, so (2, 2) is empty afterwards.
        Assert.Contains("In order to build a at (1,2), we need to remove a at (1,2)", rig.Log.Of(LogType.Warning));
        Assert.Null(rig.Grid[2, 2].Tile);
        // Storage keeps one key per tile, named after its build cell, so the removed tile's "2,2"
        // must be gone. The keys are sorted because a dictionary promises no order.
        Assert.Equal(["1,1", "1,2"], ((Dictionary<string, object?>)IslandRig.Root[IslandRig.GridKey]!).Keys.Order());
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void A_cell_of_an_unnamed_type_takes_only_a_tile_that_requires_exactly_that_type(int required, bool fits)
    {
        using var rig = new IslandRig("1", 1, 1);
        rig.AddTemplate("odd", extra: o => o.GetComponent<GridTile>()!.requiredGridType = required);
        Assert.Equal(fits, rig.Builder.BuildAt(rig.Manager.GetTemplateWithName("odd")!, new GridIndex(0, 0), false, false));
    }
}
