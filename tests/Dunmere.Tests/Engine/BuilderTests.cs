/*
 * Checks how the builder previews, places, moves, cancels and forces tiles on an island grid. Each
 * test makes a rig with uniform ground, registers templates by name, and then either drives a
 * build through BeginBuild or BeginMove, UpdateBuild, and FinishBuild or CancelBuild, or calls a
 * single builder operation. The results are read from the grid registry, the cells and the log. A
 * tile's Index is the corner of its footprint with the highest u and v, and the footprint extends
 * towards lower values; many expected numbers depend on this.
 */
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class BuilderTests
{
    /// <summary>
    /// Valid just between BeginBuild or BeginMove and the finish or cancel; tests that need the
    /// tile afterwards keep a reference first.
    /// </summary>
    static GridTile Preview(IslandRig rig) => rig.Builder.CurrentTile!;

    [Fact]
    public void The_nearest_search_keeps_the_first_of_equally_near_cells_in_the_nearest_ring()
    {
        using var rig = new IslandRig(IslandRig.Uniform(30, 30, 2), 30, 30);
        rig.AddTemplate("house");
        var grid = rig.Grid;
        // The house can stand on type 3 but not on the surrounding type 2. (10, 9) and (9, 10) are
        // both 1 away from the hint and (9, 9) is about 1.41, so the diagonal loses and the first
        // of the equal pair wins.
        foreach (var (u, v) in new[] { (9, 9), (10, 9), (9, 10) })
            grid[u, v].type = 3;
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("house")!, new GridIndex(10, 10));
        Assert.Equal(new GridIndex(10, 9), Preview(rig).Index);
    }

    [Fact]
    public void The_nearest_search_stops_at_the_first_ring_with_a_buildable_cell_and_falls_back_to_the_hint()
    {
        using var rig = new IslandRig(IslandRig.Uniform(30, 30, 2), 30, 30);
        rig.AddTemplate("house");
        GridTile probe = rig.Build("house", 0, 0);
        // (12, 12) lies in the second ring around (10, 10) and (10, 13) in the third, so the
        // search ends before reaching the latter.
        rig.Grid[12, 12].type = 3;
        rig.Grid[10, 13].type = 3;
        Assert.Equal(new GridIndex(12, 12), rig.Builder.FindNearestBuildableIndex(probe, rig.Grid, new GridIndex(10, 10), false));
        // With both cells back to type 2 nothing is buildable, and the hint comes back unchanged.
        // The caller therefore cannot take the result as proof that the tile fits.
        rig.Grid[12, 12].type = 2;
        rig.Grid[10, 13].type = 2;
        Assert.Equal(new GridIndex(10, 10), rig.Builder.FindNearestBuildableIndex(probe, rig.Grid, new GridIndex(10, 10), false));
    }

    [Fact]
    public void A_hint_centred_on_the_footprint_is_limited_to_the_grid()
    {
        using var rig = new IslandRig(IslandRig.Uniform(100, 100, 3), 100, 100);
        rig.AddTemplate("big", 3, 3);
        // Centring a 3 by 3 footprint on the last cell would push its index past the grid, so it
        // is held at (99, 99) and covers 97 to 99 on both axes.
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("big")!, new GridIndex(99, 99));
        Assert.True(rig.Builder.IsBuilding);
        Assert.Equal(new GridIndex(99, 99), Preview(rig).Index);
        Assert.Equal(DUNEnums.Status.Preview, Preview(rig).CurrentStatus);
        Assert.Equal(rig.Grid.zNear, Preview(rig).Transform.LocalPosition.Z);
        // A second BeginBuild during a build is refused with a warning.
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("big")!);
        Assert.Contains("Can't begin building because this Builder is already building.", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Dragging_clamps_into_the_grid_and_tints_the_preview_by_whether_it_can_stand()
    {
        using var rig = new IslandRig(IslandRig.Uniform(100, 100, 3), 100, 100);
        rig.AddTemplate("house", 2, 2);
        rig.AddTemplate("rock");
        rig.Build("rock", 50, 50);
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("house")!, new GridIndex(10, 10));
        // A 2 by 2 tile needs one cell below its index, so u -5 is clamped to 1, not 0, while v
        // 150 is clamped to 99.
        rig.Builder.UpdateCurrentTile(Preview(rig), new GridIndex(-5, 150), false);
        Assert.Equal(new GridIndex(1, 99), Preview(rig).Index);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), Preview(rig).spriteRenderer!.Color);
        // At (51, 51) the house covers 50 to 51 on both axes and hits the rock at (50, 50), which
        // turns the preview red.
        rig.Builder.UpdateBuild(new GridIndex(51, 51));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Preview(rig).spriteRenderer!.Color);
        Assert.False(rig.Builder.CanBuild());
        // Finishing on a blocked spot returns null, yet it still ends the build and leaves no
        // preview tile in the grid.
        Assert.Null(rig.Builder.FinishBuild());
        Assert.False(rig.Builder.IsBuilding);
        Assert.Equal(["rock"], rig.Grid.Tiles.Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void Flipping_a_tile_that_cannot_mirror_keeps_it_unmirrored_where_it_is()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("sign", 2, 1, extra: o => o.GetComponent<GridTile>()!.canMirror = false);
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("sign")!, new GridIndex(5, 5));
        GridIndex before = Preview(rig).Index;
        // An invalid index with the flip flag asks for a flip in place without a move. As
        // canMirror is false, neither the position nor the mirroring may change.
        rig.Builder.UpdateBuild(GridIndex.invalid, true);
        Assert.Equal(before, Preview(rig).Index);
        Assert.False(Preview(rig).Mirrored);
    }

    [Fact]
    public void A_finished_placement_registers_the_tile_and_a_cancelled_one_leaves_nothing()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("house", 2, 2);
        var built = new List<GridTile>();
        rig.Builder.OnTileBuild += built.Add;
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("house")!, new GridIndex(5, 5), true);
        GridTile tile = rig.Builder.FinishBuild()!;
        Assert.Equal(DUNEnums.Status.Created, tile.CurrentStatus);
        Assert.True(tile.Mirrored);
        Assert.Same(tile, rig.Grid.tiles[tile.Index]);
        Assert.Equal(Color.White, tile.spriteRenderer!.Color);
        Assert.Equal([tile], built);

        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("house")!, new GridIndex(12, 12));
        GridTile preview = Preview(rig);
        rig.Builder.CancelBuild();
        // Destruction takes effect with the next step. The variable still holds a reference, so
        // the check uses the engine's own == comparison, which treats a destroyed object as null.
        rig.Run.Step();
        Assert.True(preview == null);
        Assert.Single(rig.Grid.Tiles);
    }

    [Fact]
    public void A_preview_reads_no_storage_while_it_has_no_cell_and_is_bound_to_its_cell_once_placed()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("house", 2, 2);
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("house")!, new GridIndex(5, 5));
        // One step runs while the tile is a preview and another after placement, giving its
        // components a chance to read storage in both states. The key must come from the final
        // cell.
        rig.Run.Step();
        GridTile tile = rig.Builder.FinishBuild()!;
        rig.Run.Step();

        Assert.DoesNotContain(rig.Log.Of(LogType.Warning), m => m.Contains("empty StorageKey", StringComparison.Ordinal));
        Assert.Equal(rig.Grid.GetKeyForIndex(tile.Index), tile.GetComponent<Serializing>()!.StorageKey);
    }

    [Fact]
    public void A_cancelled_move_goes_back_to_its_old_place_keeping_a_flip()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("house", 2, 1);
        GridTile house = rig.Build("house", 5, 5);
        rig.Builder.BeginMove(house.SceneObject);
        Assert.Equal(DUNEnums.Status.Moving, house.CurrentStatus);
        // Beginning a move takes the tile out of the registry, which frees its old cells while it
        // is dragged.
        Assert.False(rig.Grid.tiles.ContainsKey(new GridIndex(5, 5)));
        rig.Builder.UpdateBuild(new GridIndex(12, 12), true);
        rig.Builder.CancelBuild();
        Assert.Equal(new GridIndex(5, 5), house.Index);
        Assert.True(house.Mirrored);
        // Cancelling restores the position but not the orientation. The mirrored 2 by 1 house now
        // runs along v and occupies (5, 4) as well as (5, 5).
        Assert.Same(house, rig.Grid[5, 4].Tile);
        Assert.Equal(DUNEnums.Status.Created, house.CurrentStatus);
    }

    [Fact]
    public void Forced_placement_clears_buildings_with_a_warning_but_stops_at_scenery_after_clearing_what_came_first()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("hut");
        rig.AddTemplate("tree", extra: o => o.AddComponent<Scenery>());
        rig.AddTemplate("wide", 3, 1);
        rig.Build("hut", 10, 10);
        // The wide tile covers u 8 to 10 at v 10, so the hut at (10, 10) is in its way and is
        // removed, with a warning naming it.
        Assert.True(rig.Builder.BuildAt(rig.Manager.GetTemplateWithName("wide")!, new GridIndex(10, 10), false, true));
        Assert.Contains(rig.Log.Of(LogType.Warning), m => m.StartsWith("In order to build wide at (10,10), we need to remove hut at (10,10)", StringComparison.Ordinal));
        Assert.Equal("wide", rig.Grid[8, 10].Tile!.SceneObject.Name);

        rig.Build("hut", 5, 5);
        rig.Build("tree", 4, 5);
        // Cells are cleared from (5, 5) downwards, so the hut is already gone when the tree at (4,
        // 5) stops the build. A forced placement that returns false can therefore still have
        // changed the grid.
        Assert.False(rig.Builder.BuildAt(rig.Manager.GetTemplateWithName("wide")!, new GridIndex(5, 5), false, true));
        Assert.Null(rig.Grid[5, 5].Tile);
        Assert.Equal("tree", rig.Grid[4, 5].Tile!.SceneObject.Name);
    }

    [Fact]
    public void Destroying_a_preview_leaves_the_grid_registry_alone()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("hut");
        GridTile placed = rig.Build("hut", 5, 5);
        rig.Builder.BeginBuild(rig.Manager.GetTemplateWithName("hut")!, new GridIndex(5, 5));
        GridTile preview = Preview(rig);
        // The preview is given the same index as the placed hut, so removing it by index alone
        // would unregister the wrong tile.
        preview.Index = new GridIndex(5, 5);
        rig.Builder.DestroyTile(preview);
        Assert.Same(placed, rig.Grid.tiles[new GridIndex(5, 5)]);
        Assert.Same(placed, rig.Grid[5, 5].Tile);
    }

    [Fact]
    public void Hiding_tiles_leaves_roads_and_scenery_and_hiding_roads_only_roads()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("hut");
        rig.AddTemplate("tree", extra: o => o.AddComponent<Scenery>());
        rig.AddRoad("Road", RoadType.Road);
        GridTile hut = rig.Build("hut", 1, 1), tree = rig.Build("tree", 2, 2), road = rig.Build("Road", 3, 3);
        rig.Builder.TilesHidden = true;
        Assert.Equal((true, false, false), (hut.Hidden, tree.Hidden, road.Hidden));
        rig.Builder.RoadsHidden = true;
        Assert.True(road.Hidden);
        // Hiding is a lasting state of the builder: a hut built after TilesHidden was set starts
        // out hidden too.
        Assert.True(rig.Build("hut", 6, 6).Hidden);
    }
}
