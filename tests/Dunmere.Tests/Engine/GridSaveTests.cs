/*
 * Checks how the grid's tiles are saved, restored, moved and removed. The map is a dictionary
 * under `IslandRig.GridKey` that goes from "u,v" to a template name, with "!" in front for a
 * mirrored tile; each tile's own state sits beside it in the same root, under a key made from the
 * tile's index. Tests that load a map must fill the root and subscribe their listeners before
 * `rig.Start()`, because loading and its notifications happen there. A tile's index is its front
 * cell, and its footprint reaches from there towards lower u and v.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class GridSaveTests
{
    /// <summary>
    /// Looked up afresh on each use, so it also shows a dictionary that a load or save has put in
    /// place of the old one. The cast fails if something else is stored there.
    /// </summary>
    static Dictionary<string, object?> Saved => (Dictionary<string, object?>)IslandRig.Root[IslandRig.GridKey]!;

    [Fact]
    public void Saving_writes_one_entry_per_registered_tile_with_a_bang_for_mirrored_ones()
    {
        using var rig = new IslandRig(IslandRig.Uniform(40, 40, 3), 40, 40);
        rig.AddTemplate("house", 2, 2);
        rig.AddTemplate("road1");
        rig.Build("house", 12, 30, mirrored: true);
        rig.Build("road1", 13, 30);
        // The house covers four cells but is written once, under its front cell. Building alone
        // has updated the map, as the test never calls Serialize.
        Assert.Equal(new Dictionary<string, object?> { ["12,30"] = "!house", ["13,30"] = "road1" }, Saved);
        Assert.Equal("TestGrid_Tile(13,30)", rig.Grid.tiles[new GridIndex(13, 30)].GetComponent<Serializing>()!.StorageKey);
    }

    [Fact]
    public void Tiles_whose_name_is_no_template_are_left_out_of_the_save()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house");
        GridTile house = rig.Build("house", 1, 1);
        var stray = new SceneObject("stray");
        // Kept inactive while the component is added, so that the tile has its size before it
        // becomes active.
        stray.SetActive(false);
        var tile = stray.AddComponent<GridTile>();
        tile.gridSizeU = tile.gridSizeV = 1;
        stray.SetActive(true);
        Assert.True(rig.Builder.BuildAt(tile, new GridIndex(3, 3), false, false));
        rig.GridSerializing.Serialize();
        Assert.Equal(["1,1"], Saved.Keys);
        Assert.Same(house, rig.Grid[1, 1].Tile);
    }

    [Fact]
    public void The_saved_map_survives_the_save_file_unchanged()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20);
        rig.AddTemplate("house", 3, 1);
        rig.AddTemplate("road1");
        rig.Build("house", 10, 10, mirrored: true);
        rig.Build("road1", 11, 10);
        // A copy, because comparing the live dictionary with itself would pass whatever the load
        // did.
        var before = new Dictionary<string, object?>(Saved);
        VARNE.Storage.Storage.SaveAll();
        VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Load();
        Assert.Equal(before, Saved);
    }

    [Fact]
    public void A_grid_rebuilds_its_saved_tiles_with_their_mirroring_and_state_then_says_so()
    {
        using var rig = new IslandRig(IslandRig.Uniform(20, 20, 3), 20, 20, start: false);
        rig.AddTemplate("house", 3, 1, extra: o => o.AddComponent<StateProbe>());
        rig.AddTemplate("road1");
        IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["10,10"] = "!house", ["11,10"] = "road1", ["4,4"] = "road1" };
        IslandRig.Root["TestGrid_Tile(10,10)"] = new Dictionary<string, object?> { ["level"] = 3 };
        var heard = new List<IsometricGrid>();
        rig.Grid.GridDeserializedEvent += heard.Add;
        var broadcast = rig.IslandObject.AddComponent<BroadcastProbe>();
        rig.Start();

        GridTile house = rig.Grid.tiles[new GridIndex(10, 10)];
        Assert.True(house.Mirrored);
        // Mirroring swaps the 3x1 footprint to 1x3, so the house covers (10,8) to (10,10) and
        // leaves (9,10) free.
        Assert.Equal(new GridSize(1, 3), house.CurrentSize);
        Assert.Same(house, rig.Grid[10, 8].Tile);
        Assert.Null(rig.Grid[9, 10].Tile);
        Assert.Equal(DUNEnums.Status.Created, house.CurrentStatus);
        Assert.Equal(3, house.GetComponent<StateProbe>()!.Level);
        Assert.Equal(3, rig.Grid.tiles.Count);
        Assert.True(rig.Grid.HasGridDeserialized);
        Assert.Equal([rig.Grid], heard);
        Assert.Equal(1, broadcast.Calls);

        // Saving again gives back exactly what was read.
        rig.GridSerializing.Serialize();
        Assert.Equal(new Dictionary<string, object?> { ["10,10"] = "!house", ["11,10"] = "road1", ["4,4"] = "road1" }, Saved);
    }

    [Fact]
    public void A_new_island_hears_the_broadcast_but_not_the_grid_event()
    {
        // No map is stored here, so nothing is deserialized, yet components on the island are
        // still told that the grid is ready.
        using var rig = new IslandRig(IslandRig.Uniform(4, 4, 3), 4, 4, start: false);
        bool heard = false;
        rig.Grid.GridDeserializedEvent += _ => heard = true;
        var broadcast = rig.IslandObject.AddComponent<BroadcastProbe>();
        rig.Start();
        Assert.Equal(1, broadcast.Calls);
        Assert.False(heard);
        Assert.False(rig.Grid.HasGridDeserialized);
    }

    /// <summary>
    /// A null warning means the entry must be skipped silently: "!jungle" is passed over without a
    /// word, while another unknown name is reported without its "!". The keys cover a negative
    /// coordinate, a missing comma and text that is no number.
    /// </summary>
    [Theory]
    [InlineData("3,3", "!jungle", null)]
    [InlineData("3,3", "!castle", "SceneObjectManager does not have template with name castle.")]
    [InlineData("-1,4", "house", "Grid entry -1,4 => house has invalid index.")]
    [InlineData("7", "house", "Grid entry 7 => house has invalid index.")]
    [InlineData("a,b", "house", "Grid entry a,b => house has invalid index.")]
    public void Bad_saved_entries_are_skipped_and_vanish_at_the_next_save(string key, string value, string? warning)
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 3), 8, 8, start: false);
        rig.AddTemplate("house");
        // The good entry beside the bad one shows that loading carries on after a skip.
        IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { [key] = value, ["2,2"] = "house" };
        rig.Start();
        string[] warnings = rig.Log.Of(LogType.Warning).Where(w => w.Contains("template") || w.Contains("invalid index")).ToArray();
        if (warning is null)
            Assert.Empty(warnings);
        else
            Assert.Equal([warning], warnings);
        rig.GridSerializing.Serialize();
        Assert.Equal(["2,2"], Saved.Keys);
    }

    [Fact]
    public void A_read_only_grid_never_changes_its_stored_dictionary()
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 3), 8, 8, start: false, readOnly: true);
        rig.AddTemplate("road1", extra: o => o.AddComponent<ROVA.Road>());
        var stored = new Dictionary<string, object?> { ["1,1"] = "road1" };
        IslandRig.Root[IslandRig.GridKey] = stored;
        rig.Start();
        Assert.Single(rig.Grid.tiles);
        rig.Build("road1", 5, 5);
        rig.Builder.DestroyTile(rig.Grid.tiles[new GridIndex(1, 1)]);
        rig.GridSerializing.Serialize();
        // Compared with a new dictionary rather than `stored`, since a change made in place would
        // alter `stored` as well and go unnoticed.
        Assert.Equal(new Dictionary<string, object?> { ["1,1"] = "road1" }, Saved);
    }

    [Fact]
    public void Moving_a_tile_moves_its_cells_its_registration_and_its_stored_state()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house", 2, 1);
        GridTile house = rig.Build("house", 3, 3);
        IslandRig.Root["TestGrid_Tile(3,3)"] = new Dictionary<string, object?> { ["x"] = 1 };
        // The index is changed first and the old one is handed to MoveTileFrom, which needs both:
        // the old to clear cells (2,3) and (3,3) and find the stored state, the new to fill (5,5)
        // and (6,5).
        house.Index = new GridIndex(6, 5);
        rig.Grid.MoveTileFrom(house, new GridIndex(3, 3), true);
        Assert.Null(rig.Grid[2, 3].Tile);
        Assert.Same(house, rig.Grid[5, 5].Tile);
        Assert.Equal(["6,5"], Saved.Keys);
        Assert.False(IslandRig.Root.ContainsKey("TestGrid_Tile(3,3)"));
        Assert.Equal(1, ((Dictionary<string, object?>)IslandRig.Root["TestGrid_Tile(6,5)"]!)["x"]);
        Assert.DoesNotContain(rig.Log.Of(LogType.Warning), w => w.StartsWith("While moving", StringComparison.Ordinal));

        // A move that reaches past the edge writes only the cells inside.
        house.Index = new GridIndex(0, 0);
        // At (0,0) the 2x1 footprint would cover (-1,0) and (0,0); the first is reported and the
        // second is still written.
        rig.Grid.MoveTileFrom(house, new GridIndex(6, 5), true);
        Assert.Contains("While moving house from (6,5) to (0,0), (-1,0) is oob.", rig.Log.Of(LogType.Warning));
        Assert.Same(house, rig.Grid[0, 0].Tile);
    }

    [Fact]
    public void Removing_clears_the_footprint_and_deletes_the_state_and_a_missing_tile_only_warns()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house", 2, 2);
        rig.Build("house", 4, 4);
        rig.Grid.RemoveAtIndex(new GridIndex(4, 4), new GridSize(2, 2), true);
        Assert.All(new[] { (3, 3), (4, 3), (3, 4), (4, 4) }, c => Assert.Null(rig.Grid[c.Item1, c.Item2].Tile));
        Assert.Empty(Saved);
        Assert.False(IslandRig.Root.ContainsKey("TestGrid_Tile(4,4)"));
        // The same call again finds no tile, which must end in a warning and not an exception.
        rig.Grid.RemoveAtIndex(new GridIndex(4, 4), new GridSize(2, 2), true);
        Assert.Contains("Tile does not exist at (4,4).", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Footprints_lie_behind_the_front_cell_and_neighbours_are_found_on_all_four_sides()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house", 3, 2);
        rig.AddTemplate("road1");
        GridTile house = rig.Build("house", 5, 5);
        Assert.Same(house, rig.Grid.FindTileAt(new GridIndex(3, 4), new GridSize(1, 1)));
        Assert.Null(rig.Grid.FindTileAt(new GridIndex(2, 5), new GridSize(1, 1)));
        // A 5x3 area with its front at (7,7) covers u 3 to 7 and v 5 to 7, so it meets the house,
        // which covers u 3 to 5 and v 4 to 5, along the row v = 5.
        Assert.Same(house, rig.Grid.FindTileAt(new GridIndex(7, 7), new GridSize(5, 3)));

        GridTile east = rig.Build("road1", 6, 4);
        GridTile west = rig.Build("road1", 2, 5);
        GridTile front = rig.Build("road1", 4, 6);
        GridTile back = rig.Build("road1", 3, 3);
        rig.Build("road1", 6, 6); // diagonal: not a neighbour
        // The order is lower u, higher u, higher v, lower v. The tiles were built in another
        // order, so the result can't simply follow the building order.
        Assert.Equal([west, east, front, back], rig.Grid.GetNeighbourTiles(house));
    }

    sealed class StateProbe : Component
    {
        public int Level { get; private set; }

        /// <summary>
        /// A level of -1 means that state arrived without a "level" entry, while 0 means this
        /// method was never called.
        /// </summary>
        public void OnDeserialize(Dictionary<string, object?> d) => Level = d.TryGetValue("level", out object? l) ? (int)l! : -1;
    }

    sealed class BroadcastProbe : Component
    {
        public int Calls { get; private set; }

        /// <summary>
        /// It overrides nothing and implements no interface, so it is reached by its name; renaming
        /// it would leave `Calls` at zero.
        /// </summary>
        public void OnGridDeserialized() => Calls++;
    }
}
