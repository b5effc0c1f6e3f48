/*
 * Checks the counters DUNGameStats keeps while tiles are built or destroyed and land is unlocked,
 * and the lookup of a land block by grid index. A test takes its stats from the city fixture,
 * builds an active island where owned land matters, then passes tiles made by Tile straight to
 * OnTileBuilt or OnTileDestroyed. The status decides the outcome: a tile in Preview is a placement
 * by the player and is counted, while one already Created is not. xUnit makes a new instance of
 * the class for each test, so no counter carries over.
 */
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation;

public sealed class TileCountTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// The object stays inactive until the size and the T component are in place, so anything that
    /// runs on activation meets a complete tile. Index and status are set last and are what the
    /// stats see.
    /// </summary>
    GridTile Tile<T>(string name, int u, int v, GridIndex index, DUNEnums.Status status)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        GridTile tile = obj.AddComponent<GridTile>();
        tile.gridSizeU = u;
        tile.gridSizeV = v;
        obj.AddComponent<T>();
        obj.SetActive(true);
        tile.Index = index;
        tile.CurrentStatus = status;
        return tile;
    }

    /// <summary>
    /// The size serves both sides, so the table must describe size × size cells. The island is
    /// already active when it is returned.
    /// </summary>
    static AssembledIsland Island(string table, int size, params int[] unlockedBlocks)
    {
        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable("TileCountIsland", table, size, size, "TileCountGrid") with
        {
            Overlay = false,
            Ground = false,
            Input = false,
            InitialBlocks = unlockedBlocks,
            Managers = GameManagerSet.None,
        });
        island.Activate();
        return island;
    }

    /// <summary>
    /// Eleven blocks of eight cells on each side. Tests that ignore the result call it for the
    /// active island it leaves behind.
    /// </summary>
    static DUNExpansions Expansions(params int[] unlockedBlocks) =>
        Island(IslandOptions.Uniform(88, 88, (int)DUNEnums.ElementType.Grass), 88, unlockedBlocks).Expansions!;

    [Fact]
    public void A_building_the_player_places_on_bought_land_counts_its_footprint_its_name_and_one_building()
    {
        DUNGameStats stats = _city.AddGameState().stats!;
        Expansions(1);

        // Both houses add to the name and building counts, but only this one stands on bought land
        // and adds its 2 × 3 = 6 cells; the one at u = 20 adds none.
        stats.OnTileBuilt(Tile<DUNResidentialBuilding>("house", 2, 3, new GridIndex(4, 4), DUNEnums.Status.Preview));
        stats.OnTileBuilt(Tile<DUNResidentialBuilding>("house", 2, 3, new GridIndex(20, 4), DUNEnums.Status.Preview));
        var waiting = Tile<DUNCommercialBuilding>("farm", 1, 1, new GridIndex(1, 1), DUNEnums.Status.Preview);
        // While activatable is set, the farm counts by name and by its one cell but not as a
        // building, so NumberOfBuildings stays at 2 after three tiles.
        waiting.SceneObject.GetComponent<DUNCommercialBuilding>()!.activatable = true;
        stats.OnTileBuilt(waiting);

        Assert.Equal(6 + 1, stats.NumberOfUsedElements);
        Assert.Equal(2, stats.NumberOf("house"));
        Assert.Equal(1, stats.NumberOf("farm"));
        Assert.Equal(2, stats.NumberOfBuildings);
    }

    [Fact]
    public void Roads_and_buildings_the_player_places_are_counted_by_kind()
    {
        DUNGameStats stats = _city.AddGameState().stats!;
        Expansions(1);

        stats.OnTileBuilt(Tile<ROVA.Road>("road", 1, 1, new GridIndex(2, 2), DUNEnums.Status.Preview));
        stats.OnTileBuilt(Tile<ROVA.Road>("road", 1, 1, new GridIndex(2, 3), DUNEnums.Status.Preview));
        stats.OnTileBuilt(Tile<DUNResidentialBuilding>("house", 2, 2, new GridIndex(4, 4), DUNEnums.Status.Preview));
        // Already Created, so the residential counter stays at 1.
        stats.OnTileBuilt(Tile<DUNResidentialBuilding>("house", 2, 2, new GridIndex(8, 4), DUNEnums.Status.Created));
        stats.OnTileBuilt(Tile<DUNCommercialBuilding>("bakery", 2, 2, new GridIndex(4, 8), DUNEnums.Status.Preview));
        stats.OnTileBuilt(Tile<DUNPort>("port", 3, 3, new GridIndex(10, 10), DUNEnums.Status.Preview));
        stats.OnTileBuilt(Tile<DUNCommunityBuilding>("school", 2, 2, new GridIndex(14, 4), DUNEnums.Status.Preview));
        stats.OnTileBuilt(Tile<DUNDecoration>("bench", 1, 1, new GridIndex(1, 6), DUNEnums.Status.Preview));

        Assert.Equal((2, 1, 1, 1, 1, 1, 0), (stats.NumberOfRoadsBuilt, stats.GetValue(DUNGameStats.NumberOfResidentialBuiltKey, 0),
            stats.GetValue(DUNGameStats.NumberOfCommercialBuiltKey, 0), stats.GetValue(DUNGameStats.NumberOfPortsBuiltKey, 0),
            stats.GetValue(DUNGameStats.NumberOfCommunityBuiltKey, 0), stats.GetValue(DUNGameStats.NumberOfDecorationsBuiltKey, 0),
            stats.GetValue(DUNGameStats.NumberOfConstructionTrailersBuiltKey, 0)));
    }

    [Fact]
    public void Tiles_rebuilt_when_the_island_loads_and_tiles_being_moved_change_no_counter()
    {
        DUNGameStats stats = _city.AddGameState().stats!;
        Expansions(1);
        GridTile loaded = Tile<DUNResidentialBuilding>("house", 2, 2, new GridIndex(0, 0), DUNEnums.Status.Created);

        stats.OnTileBuilt(loaded);
        // The tile itself is still Created; the status passed as the argument is what makes these
        // two calls count for nothing.
        stats.OnTileDestroyed(loaded, DUNEnums.Status.Moving);
        stats.OnTileDestroyed(loaded, DUNEnums.Status.Preview);

        Assert.Equal(0, stats.NumberOfUsedElements);
        Assert.Equal(0, stats.NumberOf("house"));
    }

    [Fact]
    public void Demolishing_scenery_that_was_never_counted_still_frees_its_footprint_and_keeps_its_count_at_zero()
    {
        DUNGameStats stats = _city.AddGameState().stats!;

        stats.OnTileDestroyed(Tile<DUNScenery>("rock", 2, 1, new GridIndex(3, 3), DUNEnums.Status.Created), DUNEnums.Status.Created);

        // The 2 × 1 footprint is subtracted with no floor, 0 - 2 = -2, while the count by name
        // stops at zero.
        Assert.Equal(-2, stats.NumberOfUsedElements);
        Assert.Equal(0, stats.NumberOf("rock"));
    }

    [Fact]
    public void A_bought_block_counts_its_typed_elements_and_the_land_among_them()
    {
        DUNGameStats stats = _city.AddGameState().stats!;
        // Block (0, 0) covers u and v from 0 to 7: two rows of -1 (16 cells), two of water (16)
        // and four of grass (32). The -1 cells are not counted, which leaves 48 elements, 32 of
        // them land.
        string table = LandRig.Table(16, 16, (u, v) => u < 8 ? (v < 2 ? -1 : v < 4 ? (int)DUNEnums.ElementType.Water : (int)DUNEnums.ElementType.Grass) : 0);
        AssembledIsland island = Island(table, 16);
        IsometricGrid grid = island.Grid;
        DUNExpansions.ExpansionBlock block = island.Expansions!.GetBlock(0, 0)!;

        stats.OnNewBlockUnlocked(grid, block);

        Assert.Equal(64 - 16, stats.NumberOfUnlockedElements);
        Assert.Equal(32, stats.NumberOfUnlockedLandElements);
    }

    /// <summary>
    /// 17 / 8 gives 2 and 87 / 8 gives 10. An index of -3 belongs to block 0, as division toward
    /// zero gives; rounding down would ask for block -1. Index 88 is one past the last cell and has
    /// no block.
    /// </summary>
    [Theory]
    [InlineData(-3, 10, 0, 1)]
    [InlineData(17, 87, 2, 10)]
    public void The_block_of_a_grid_index_is_found_by_whole_blocks_of_eight(int u, int v, int bu, int bv)
    {
        DUNExpansions.ExpansionBlock block = Expansions().GetBlockForIndex(new GridIndex(u, v))!;
        Assert.Equal((bu, bv), (block.U, block.V));
        Assert.Null(Expansions().GetBlockForIndex(new GridIndex(88, 0)));
    }
}
