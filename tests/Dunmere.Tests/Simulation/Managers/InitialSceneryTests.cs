/*
 * Tests how DUNSceneryManager lays the first scenery on an island: how many pieces each block
 * gets, which land is left out, how pieces cluster and what is saved. Setup builds a rig of three
 * 8 × 8 blocks, writes any saved data into IslandRig.Root, starts the rig and steps it so that
 * placement has run before a test looks. The class swaps RandomSource.Shared for a seeded source
 * during each test and restores it in Dispose.
 */
using System.Globalization;
using DunmereTests.Engine;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Managers;

public sealed class InitialSceneryTests : IDisposable
{
    const string Key = "Scenery";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the previous source and
    /// not the seeded one.
    /// </summary>
    readonly RandomSource _random = RandomSource.Shared;

    public InitialSceneryTests() => RandomSource.Shared = new RandomSource(11);

    public void Dispose() => RandomSource.Shared = _random;

    // Three blocks side by side: grass, grass unlocked from the start, and half grass half water.
    static string Table()
    {
        var rows = new List<string>();
        for (int v = 0; v < 8; v++)
        {
            var row = new List<int>();
            // The third block covers u 16 to 23. Its rows from v = 4 on become type 4, which
            // leaves 8 × 4 = 32 elements of type 2.
            for (int u = 0; u < 24; u++)
                row.Add(u >= 16 && v >= 4 ? 4 : 2);
            rows.Add(string.Join(",", row));
        }
        return string.Join("\n", rows);
    }

    sealed class Setup : IDisposable
    {
        /// <summary>
        /// The rig is created unstarted, because the saved records must be in Root before Start
        /// loads them. A non-null random does two things: it adds the rock as a second kind beside
        /// the tree, and it becomes the manager's own source.
        /// </summary>
        public Setup(Dictionary<string, object?>? record = null, int percentage = 10, RandomSource? random = null, bool firstBlockBought = false)
        {
            Rig = new IslandRig(Table(), 24, 8, start: false);
            SceneObject tree = Rig.AddTemplate("tree", extra: o =>
            {
                o.GetComponent<GridTile>()!.requiredGridType = (int)DUNEnums.ElementType.Grass;
                o.AddComponent<DUNScenery>();
            });
            Rig.Manager.additionalTemplates.Add(tree);
            SceneObject rock = Rig.AddTemplate("rock", extra: o =>
            {
                o.GetComponent<GridTile>()!.requiredGridType = (int)DUNEnums.ElementType.Grass;
                o.AddComponent<DUNScenery>();
            });
            if (random != null)
                Rig.Manager.additionalTemplates.Add(rock);
            var expansionsObject = new SceneObject("Expansions", Rig.IslandObject.Transform);
            Expansions = expansionsObject.AddComponent<DUNExpansions>();
            Expansions.grid = Rig.Grid;
            // The 2 names the middle block, which is index 1 in TreesIn.
            Expansions.initialUnlocks = [2];
            Expansions.sceneryPercentage = percentage;
            if (record != null)
                IslandRig.Root[Key] = record;
            // A game saved before the scenery came, which had bought the first block and built on it.
            if (firstBlockBought)
                IslandRig.Root[IslandRig.GridKey + "_Expansion[0,0]"] = new Dictionary<string, object?> { ["Unlocked"] = true };

            var obj = new SceneObject("SceneryManager", Rig.IslandObject.Transform);
            Serializing serializing = obj.AddComponent<Serializing>();
            serializing.StorageKey = Key;
            Manager = obj.AddComponent<DUNSceneryManager>();
            Manager.island = Rig.Island;
            Manager.grid = Rig.Grid;
            Manager.serializing = serializing;
            Manager.expansions = Expansions;
            Manager.random = random;
            Rig.Start();
            Rig.Run.Step(3);
        }

        public IslandRig Rig { get; }

        public DUNExpansions Expansions { get; }

        public DUNSceneryManager Manager { get; }

        /// <summary>
        /// Integer division turns u into a block index: 0 to 7 give 0, 8 to 15 give 1, and 16 to 23
        /// give 2.
        /// </summary>
        public int TreesIn(int blockU) =>
            Rig.Grid.Tiles.Count(t => t.SceneObject.Name.StartsWith("tree", StringComparison.Ordinal) && t.Index.u / 8 == blockU);

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_new_island_gets_each_blocks_share_once_on_free_land_of_a_type_with_a_template()
    {
        using var setup = new Setup();

        // 64 elements at 10 % give 6; the start block gets none; the half-water block has 64 available
        // elements too, but only its 32 grass elements take a tree.
        Assert.True(setup.Manager.InitialSceneryPlaced);
        Assert.Equal(6, setup.TreesIn(0));
        Assert.Equal(0, setup.TreesIn(1));
        Assert.Equal(6, setup.TreesIn(2));
        Assert.All(setup.Rig.Grid.Tiles, t => Assert.Equal(2, setup.Rig.Grid[t.Index].type));

        // A repeated call must add nothing: the 6 + 6 = 12 pieces stay 12.
        setup.Manager.PlaceInitialScenery();
        Assert.Equal(12, setup.Rig.Grid.Tiles.Count());
    }

    [Fact]
    public void Land_a_game_bought_before_its_island_had_scenery_gets_none_and_the_land_for_sale_its_share()
    {
        // The first block is loaded as already bought, so it is treated like the start block, and
        // only the third, still for sale, gets its 6 trees.
        using var setup = new Setup(firstBlockBought: true);

        Assert.True(setup.Expansions.GetBlock(0, 0)!.Unlocked);
        Assert.Equal(0, setup.TreesIn(0));
        Assert.Equal(0, setup.TreesIn(1));
        Assert.Equal(6, setup.TreesIn(2));
    }

    [Fact]
    public void Scenery_stands_in_groves_of_mostly_one_kind_not_scattered_evenly()
    {
        // The counts are summed over eight seeds, 8 × 16 = 128 pieces, so one unusual draw does
        // not decide the result. The first limit then asks for at least 282 neighbours.
        int pieces = 0, neighbours = 0, sameKind = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            using var setup = new Setup(percentage: 25, random: new RandomSource(seed));
            List<GridTile> placed = setup.Rig.Grid.Tiles.Where(t => t.Index.u < 8).ToList();
            // 25 % of the block's 64 elements.
            Assert.Equal(16, placed.Count);
            // Both kinds have names of four letters, so the first four characters tell tree from
            // rock whatever follows them.
            var at = placed.ToDictionary(t => (t.Index.u, t.Index.v), t => t.SceneObject.Name[..4]);
            foreach (GridTile t in placed)
            {
                pieces++;
                // Looks at the 3 × 3 square around the piece without its centre. Only pieces of
                // the first block are in the dictionary, so those at its edge have fewer possible
                // neighbours. A neighbouring pair is counted twice, once from each side.
                for (int dv = -1; dv <= 1; dv++)
                {
                    for (int du = -1; du <= 1; du++)
                    {
                        if ((du != 0 || dv != 0) && at.TryGetValue((t.Index.u + du, t.Index.v + dv), out string? kind))
                        {
                            neighbours++;
                            if (kind == at[(t.Index.u, t.Index.v)])
                                sameKind++;
                        }
                    }
                }
            }
        }
        // Scattered evenly over a block a quarter full, a piece has about one and a half of its eight
        // neighbours taken, and half of those are of the other kind.
        Assert.True(neighbours > 2.2 * pieces, neighbours + " neighbours round " + pieces + " pieces");
        Assert.True(sameKind > 0.65 * neighbours, sameKind + " of " + neighbours + " neighbours are of the same kind");
    }

    [Fact]
    public void The_record_holds_the_placement_time_in_fourteen_digits_and_the_placed_flag()
    {
        using var setup = new Setup();
        var record = (Dictionary<string, object?>)IslandRig.Root[Key]!;
        string stamp = Assert.IsType<string>(record[DUNSceneryManager.SceneryTimestampKey]);
        Assert.Matches("^[0-9]{14}$", stamp);
        // Both styles are needed: the first reads the digits as UTC, the second keeps the result
        // in UTC. Without the second the value would become local time, and the difference below
        // would be off by the zone's offset.
        DateTime parsed = DateTime.ParseExact(stamp, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        // The stamp drops fractions of a second, so it lies at or slightly before the real time
        // and the difference is not negative.
        Assert.InRange(WallClock.UtcNow - parsed, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.Equal(true, record[DUNSceneryManager.InitialSceneryIsPlacedKey]);
    }

    [Fact]
    public void An_island_whose_record_says_placed_gets_nothing_and_keeps_its_time()
    {
        // The record is in Root before the rig starts, so the manager reads the flag before it
        // could place anything. The digits must come back unchanged as a UTC time.
        using var setup = new Setup(new Dictionary<string, object?>
        {
            [DUNSceneryManager.InitialSceneryIsPlacedKey] = true,
            [DUNSceneryManager.SceneryTimestampKey] = "20240102030405",
        });
        Assert.Empty(setup.Rig.Grid.Tiles);
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), setup.Manager.SceneryTimestamp);
    }

    [Fact]
    public void A_template_with_a_negative_surface_type_is_skipped_with_an_error()
    {
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, 2), 8, 8);
        SceneObject odd = rig.AddTemplate("odd_rock", extra: o =>
        {
            o.GetComponent<GridTile>()!.requiredGridType = -1;
            o.AddComponent<DUNScenery>();
        });
        rig.Manager.additionalTemplates.Add(odd);
        var manager = new SceneObject("SceneryManager").AddComponent<DUNSceneryManager>();
        manager.island = rig.Island;
        manager.grid = rig.Grid;

        // Called directly, on a manager without a stored record or land blocks. The template is
        // left out of sceneryTemplates and reported in the log, and the call itself does not
        // throw.
        manager.PlaceInitialScenery();

        Assert.Empty(manager.sceneryTemplates);
        Assert.Contains(rig.Log.Of(LogType.Error), m => m.StartsWith("Invalid surface type for odd_rock", StringComparison.Ordinal));
    }
}
