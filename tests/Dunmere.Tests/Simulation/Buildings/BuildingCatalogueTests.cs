/*
 * Checks the building catalogue from its text to buildings standing on a map. Most tests take
 * their entries from LoadShipped, which parses the shipped asset afresh, and hold them to rules on
 * coverage, unlock pace, price and looks; two others parse short hand-written catalogues to see
 * what is refused. The ground-fit test reads BuildingCatalogue.Entries instead and compares them
 * with the island grids that GridTable loads. The spawning test puts its entries in the shared
 * template registry, so it unregisters them before it starts and again in a finally block. Where a
 * loop gathers problems in a list, the list is asserted empty afterwards, so one run names all the
 * offenders.
 */
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings;

public sealed class BuildingCatalogueTests
{
    /// <summary>
    /// Each name is matched to an entry's Name exactly, case included, so renaming one of these
    /// templates in the catalogue means changing it here too.
    /// </summary>
    static readonly string[] NamedTemplates =
    [
        "beach_resort", "bed_and_breakfast_2", "cocktail_bar", "hotel3", "night_club", "offices3", "small_shopping_mall",
        "museum_of_modern_art", "prison", "spa", "futuristic_skyscraper_4", "futuristic_skyscraper_5", "house_skyscraper1",
        "house_skyscraper4", "fire_department", "2_fire_department", "hospital", "hospital_2", "police_station",
        "police_station_2", "school", "school_2", "highschool", "university", "scenery_tree_7", "bank", "cinema",
        "construction_trailer",
    ];

    /// <summary>
    /// Parse reports refused lines through the errors list, not through its result. Callers that
    /// pass a throwaway [] work on whatever entries were accepted and leave it to the first test to
    /// fail on the errors.
    /// </summary>
    static List<CatalogueEntry> LoadShipped(List<string> errors)
    {
        string? text = TextAssets.Load(BuildingCatalogue.AssetName);
        Assert.NotNull(text);
        return BuildingCatalogue.Parse(text, errors);
    }

    [Fact]
    public void The_shipped_catalogue_loads_without_errors_and_holds_what_a_real_game_needs()
    {
        var errors = new List<string>();
        List<CatalogueEntry> entries = LoadShipped(errors);

        Assert.Empty(errors);
        // The or-pattern applies to Kind as a whole, so the island condition holds for all four
        // kinds, and ports and unlock entries stay out of the 60. The per-kind check below would
        // by itself allow a total of 40.
        var main = entries.Where(e => e.Island == Island.MainIsland && e.Kind is "res" or "com" or "comm" or "deco").ToList();
        Assert.True(main.Count >= 60, "main island templates: " + main.Count);
        foreach (string kind in new[] { "res", "com", "comm", "deco" })
            Assert.True(main.Count(e => e.Kind == kind) >= 10, kind);
        foreach (Island island in IslandExtensions.GetIslands().Where(i => i != Island.MainIsland))
        {
            Assert.True(entries.Count(e => e.Island == island && e.Kind != "port") >= 8, island.ToString());
            Assert.Contains(entries, e => e.Island == island && e.Kind == "port");
            // Exactly one unlock entry must open each further island. Its own Island is not
            // compared, so it may stand on any of them.
            Assert.Single(entries, e => e.Kind == "unlock" && e.Opens == island);
        }
        foreach (string name in NamedTemplates)
            Assert.Contains(entries, e => e.Name == name);
        Assert.Contains(entries, e => e.Kind == BuildingCatalogue.MultiSceneryKind);
    }

    /// <summary>
    /// A template must fit on its own island where its ground is, not only on one far corner of it: of the
    /// land blocks whose ground could hold its footprint, at least three in five have a spot where the whole
    /// footprint stands on that ground. A harbour that needs a beach three cells deep on an island whose
    /// beach is two deep cannot be placed where a player first reaches the coast.
    /// </summary>
    [Fact]
    public void Every_template_fits_its_ground_in_most_blocks_of_its_island_that_hold_that_ground()
    {
        // Templates share islands, so a grid is parsed on first use and then kept for the later
        // entries.
        var maps = new Dictionary<Island, int[,]>();
        var cramped = new List<string>();
        foreach (CatalogueEntry e in BuildingCatalogue.Entries.Where(e => e.Island.IsValid()))
        {
            if (!maps.TryGetValue(e.Island, out int[,]? map))
                maps[e.Island] = map = GridTable(e.Island);
            // A template for any type of land accepts whatever IsLand accepts; any other template
            // needs its exact element type.
            bool Fits(int type) => e.Ground == (int)DUNEnums.ElementType.AnyTypeOfLand ? DUNBuilder.IsLand(type) : type == e.Ground;
            // Counts the suitable cells per block, while fitting collects the blocks touched by at
            // least one complete footprint. The two are compared once the whole grid has been
            // scanned.
            var cells = new Dictionary<(int, int), int>();
            var fitting = new HashSet<(int, int)>();
            for (int v = 0; v < map.GetLength(1); v++)
            {
                for (int u = 0; u < map.GetLength(0); u++)
                {
                    if (Fits(map[u, v]))
                        cells[Block(u, v)] = cells.GetValueOrDefault(Block(u, v)) + 1;
                    // The cell (u, v) is the footprint's highest corner and the footprint runs
                    // down from it: three wide at u = 2 covers columns 2, 1 and 0. Refusing
                    // smaller u and v here keeps the loops below from reading a negative index.
                    bool whole = u + 1 >= e.SizeU && v + 1 >= e.SizeV;
                    for (int j = v; whole && j > v - e.SizeV; j--)
                    {
                        for (int i = u; whole && i > u - e.SizeU; i--)
                            whole = Fits(map[i, j]);
                    }
                    // Runs only if the scan above left whole true. It credits the block of each
                    // covered cell, so a footprint lying across a block border counts for the
                    // blocks on both sides.
                    for (int j = v; whole && j > v - e.SizeV; j--)
                    {
                        for (int i = u; i > u - e.SizeU; i--)
                            fitting.Add(Block(i, j));
                    }
                }
            }
            // A block takes part if it has at least as many suitable cells as the footprint's
            // area, wherever they lie in it: 3x2 needs six. Blocks that qualify but whose cells
            // are badly shaped are what the test looks for.
            HashSet<(int, int)> ground = [.. cells.Where(c => c.Value >= e.SizeU * e.SizeV).Select(c => c.Key)];
            // Three in five is tested in whole numbers: of 5 blocks, 3 fitting gives 15 < 15 and
            // passes, 2 gives 10 < 15 and is cramped. No qualifying block at all is also a
            // failure, which the ratio alone would miss since 0 < 0 is false.
            if (ground.Count == 0 || ground.Count(fitting.Contains) * 5 < ground.Count * 3)
                cramped.Add($"{e.Name} ({e.SizeU}x{e.SizeV} on {e.Ground}): fits {ground.Count(fitting.Contains)} of {ground.Count} blocks");
        }
        Assert.Empty(cramped);

        static (int, int) Block(int u, int v) => (u / DUNExpansions.BlockSizeU, v / DUNExpansions.BlockSizeV);
    }

    /// <summary>An island's element types by (u, v), as its grid reads them.</summary>
    static int[,] GridTable(Island island)
    {
        // Dropping empty entries keeps a trailing newline from adding a row, but a blank line in
        // the middle would move the later rows up by one.
        string[] rows = TextAssets.Load("islands/" + island.GetSceneName() + ".csv")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        IslandLayout layout = IslandLayout.For(island);
        var map = new int[layout.SizeU, layout.SizeV];
        // The layout sets the size, not the text: surplus rows or values are not read, while
        // missing ones throw an index error. Line v of the text is row v and the value at position
        // u is column u, so the indices swap on the way into the map.
        for (int v = 0; v < layout.SizeV; v++)
        {
            string[] types = rows[v].Split(',');
            for (int u = 0; u < layout.SizeU; u++)
                map[u, v] = int.Parse(types[u].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        return map;
    }

    [Fact]
    public void New_templates_keep_unlocking_every_few_levels_across_the_level_table()
    {
        List<CatalogueEntry> entries = LoadShipped([]);
        // Only the first unlock level of a template brings something new; its later levels are
        // left out. Distinct and sorted, the list can be checked for gaps between neighbours.
        int[] firsts = entries.Where(e => e.UnlockLevels.Length > 0).Select(e => e.UnlockLevels[0]).Distinct().Order().ToArray();

        Assert.Equal(1, firsts[0]);
        Assert.True(firsts[^1] >= 50);
        // Levels 1 and 5 may follow each other directly, a step of 4, but 1 and 6 may not.
        for (int i = 1; i < firsts.Length; i++)
            Assert.True(firsts[i] - firsts[i - 1] <= 4, "a gap from level " + firsts[i - 1] + " to " + firsts[i]);
    }

    [Fact]
    public void Every_template_has_its_numbers_in_range_and_the_first_minutes_play_as_intended()
    {
        List<CatalogueEntry> entries = LoadShipped([]);
        var problems = new List<string>();
        foreach (CatalogueEntry e in entries.Where(e => !e.IsScenery))
        {
            if (e.UnlockLevels.Length == 0)
                problems.Add(e.Name + ": no unlock level");
            if (e.MaxLevel > DUNBuilding.HighestLevel)
                problems.Add(e.Name + ": maximum level");
            // The limit is eight hours in seconds, 28800, and the limit itself is allowed.
            if (e.ConstructionTime <= 0 || e.ConstructionTime > 8 * 3600)
                problems.Add(e.Name + ": construction time " + e.ConstructionTime);
            if (e.XP <= 0)
                problems.Add(e.Name + ": no XP");
            if (e.Gold > 0 && e.Gold > 100)
                problems.Add(e.Name + ": gold price " + e.Gold);
            if (e.Kind == "com" && e.ProfitTime > 0)
            {
                // Price divided by hourly profit: a price of 6000 with 500 earned every 1800
                // seconds makes 1000 an hour and pays back in 6 hours. The division is in double,
                // so a zero profit gives infinity and is reported as over 24, not thrown.
                double paybackHours = e.Cash / (e.Profit * 3600.0 / e.ProfitTime);
                if (e.Cash > 0 && (paybackHours < 1 || paybackHours > 24))
                    problems.Add(e.Name + ": pays back in " + paybackHours.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " h");
            }
        }
        Assert.Empty(problems);

        // A first house within the first minute, and the first level (200 XP) within a few buildings of the starting cash.
        CatalogueEntry[] first = entries.Where(e => e.UnlockLevels is [1, ..] && e.Cash > 0 && e.Kind is "res" or "com").ToArray();
        Assert.Contains(first, e => e.ConstructionTime <= 60 && e.Cash <= GameStateContent.InitialBalance.GetValue("Cash"));
        CatalogueEntry cheapest = first.MinBy(e => e.Cash)!;
        // Rounded up, because a part of a building gives no XP: at 30 XP each, 200 XP takes 7
        // buildings. The test then asks whether the starting cash covers that many of the cheapest
        // one.
        int buildings = (int)Math.Ceiling(200.0 / cheapest.XP);
        Assert.True(buildings * cheapest.Cash <= GameStateContent.InitialBalance.GetValue("Cash"), "the first level needs " + buildings + " buildings");
        Assert.True(entries.Count(e => e.Gold > 0) <= 5, "gold-only templates must stay rare");
    }

    /// <summary>
    /// Each row holds a catalogue line, the field its error must name and the template it must
    /// name. The house rows differ from the test's good line by the name and one spoiled value,
    /// such as a cash of -5 or unlock levels falling from 5 to 3; the shop row also changes the
    /// kind, as its profit rule is tested on a com template.
    /// </summary>
    public static TheoryData<string, string, string> BadLines => new()
    {
        { "house,res,MainIsland,2x2,Grass,1,-5,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1", "cash", "house" },
        { "house,res,MainIsland,2x2,Grass,1,1500,0,5,1,0,30,5,37,11,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1", "maxLevel", "house" },
        { "house,res,MainIsland,2x2,Lava,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1", "ground", "house" },
        { "shop,com,MainIsland,2x2,Grass,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,0,1,0,-99,0,0,commercial/flat/1", "profit", "shop" },
        { "house,res,MainIsland,2x2,Grass,1,1500,0,5,5;3,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1", "unlock", "house" },
        { "house,res,MainIsland,2x2,Grass,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,no_such_colour/gabled/1", "look", "house" },
        { "house,res,MainIsland,9x2,Grass,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1", "size", "house" },
        { "house,villa,MainIsland,2x2,Grass,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1", "kind", "house" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_value_is_refused_at_load_with_an_error_naming_the_template_and_the_field(string line, string field, string template)
    {
        // The header comes from the shipped asset, so the hand-written lines must keep to its
        // columns; a column added there has to be added to these lines as well.
        string header = TextAssets.Load(BuildingCatalogue.AssetName)!.Split('\n').First(l => l.StartsWith("name,", StringComparison.Ordinal));
        string good = "good_house,res,MainIsland,2x2,Grass,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1";
        var errors = new List<string>();

        // The good line stands before the bad one, which shows that a refusal drops its own line
        // and leaves the rest of the catalogue loaded.
        List<CatalogueEntry> entries = BuildingCatalogue.Parse(header + "\n" + good + "\n" + line + "\n", errors);

        Assert.Equal(["good_house"], entries.Select(e => e.Name));
        string error = Assert.Single(errors);
        Assert.Contains("'" + template + "'", error, StringComparison.Ordinal);
        Assert.Contains("field '" + field + "'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_templates_whose_names_differ_only_in_case_are_refused_since_the_registry_ignores_case()
    {
        string header = TextAssets.Load(BuildingCatalogue.AssetName)!.Split('\n').First(l => l.StartsWith("name,", StringComparison.Ordinal));
        // Starts with the comma after the name, so that "House" and "house" can be put in front
        // and the two lines differ in nothing else.
        string line = ",res,MainIsland,2x2,Grass,1,1500,0,5,1,0,30,5,37,10,1200,0,0,0,0,0,18,1,0,-99,0,0,residential/gabled/1";
        var errors = new List<string>();

        List<CatalogueEntry> entries = BuildingCatalogue.Parse(header + "\nHouse" + line + "\nhouse" + line, errors);

        // One of the two survives and one error is raised; which spelling is kept is not checked.
        Assert.Single(entries);
        Assert.Contains("field 'name'", Assert.Single(errors), StringComparison.Ordinal);
    }

    /// <summary>Columns of land per ground type, every block bought, so each template can stand on its own ground.</summary>
    static int GroundAt(int u) => (u / 8) switch
    {
        0 => 2,
        1 => 3,
        2 => 5,
        3 => 6,
        4 => 7,
        5 => 8,
        _ => 2,
    };

    /// <summary>
    /// The inverse of GroundAt: gives the first column of the eight-wide band with that ground, so
    /// 6 gives 24, and 24 / 8 = 3 leads back to 6. Other values, among them 2, get column 0, whose
    /// ground is 2. Change both methods together.
    /// </summary>
    static int ColumnOf(int ground) => ground switch
    {
        3 => 8,
        5 => 16,
        6 => 24,
        7 => 32,
        8 => 40,
        _ => 0,
    };

    [Fact]
    public void Every_template_spawns_headless_with_its_values_and_stands_on_its_own_ground()
    {
        List<CatalogueEntry> entries = LoadShipped([]);
        using var rig = new LandRig(LandRig.Table(88, 88, (u, v) => GroundAt(u)), initialUnlocks: [.. Enumerable.Range(1, 121)]);
        // Fresh templates dressed from this rig, whatever an earlier scene registered.
        BuildingCatalogue.Unregister(entries);
        BuildingCatalogue.Register(entries, rig.Holder.Transform);
        var failures = new List<string>();
        try
        {
            foreach (CatalogueEntry entry in entries)
            {
                // Assertion failures are exceptions too, so the inner catch records them under the
                // template's name and the loop goes on to the next entry.
                try
                {
                    SceneObject prototype = TemplateObjects.Prototype(entry.Name, rig.Holder.Transform)!;
                    rig.Manager.Register(prototype);
                    GridTile tile = prototype.GetComponent<GridTile>()!;
                    Building building = prototype.GetComponent<Building>()!;
                    Assert.Equal(entry.Name, prototype.Name);
                    Assert.Equal((entry.SizeU, entry.SizeV), (tile.gridSizeU, tile.gridSizeV));
                    Assert.NotNull(tile.spriteRenderer?.Sprite);
                    Assert.IsAssignableFrom(BuildingCatalogue.ClassOf(entry.Kind), building);
                    if (building is DUNBuilding game)
                    {
                        Assert.Equal(entry.UnlockLevels, game.unlockLevels);
                        Assert.Equal(entry.MaxLevel, game.maximumLevel);
                        Assert.Equal(entry.XP, game.constructionXP.GetValue("XP"));
                        Assert.NotNull(building.constructionTemplate);
                    }
                    // Counted down from the index as in the ground-fit test, a footprint up to
                    // seven wide stays within its band: ground 5 gives column 22, and columns 16
                    // to 22 are all of type 5.
                    var index = new GridIndex(ColumnOf(entry.Ground) + 6, 60);
                    Assert.True(rig.Builder.CanBuildTile(tile, rig.Grid, index, false, false), "cannot stand on its ground");
                    Assert.True(rig.Builder.BuildAt(prototype, index, false, false), "was not built");
                    // Templates with the same ground are built at the same index, so the spot has
                    // to be cleared before the next one comes.
                    rig.Builder.DestroyTile(rig.Grid.tiles[index]);
                    rig.Run.Step();
                }
                catch (Exception e)
                {
                    failures.Add(entry.Name + ": " + e.Message);
                }
            }
        }
        finally
        {
            BuildingCatalogue.Unregister(entries);
        }
        Assert.Empty(failures);
        // Catches problems that were logged while building or stepping but not thrown, and so
        // never reached the failures list.
        Assert.Empty(rig.Log.Of(LogType.Error).Concat(rig.Log.Of(LogType.Exception)));
    }

    [Fact]
    public void Templates_of_different_kinds_are_drawn_differently()
    {
        List<CatalogueEntry> entries = LoadShipped([]);
        using var run = new Core.HeadlessRun();
        var pictures = new HashSet<string>();
        foreach (CatalogueEntry entry in entries)
        {
            Sprite sprite = BuildingCatalogueArt.SpriteOf(entry);
            Assert.True(sprite.Rect.Width > 0 && sprite.Rect.Height > 0, entry.Name);
            // Pictures are told apart by size, colour, shape and storeys, not by their pixels, so
            // two entries equal in all of these count as one.
            pictures.Add(sprite.Rect.Width + "x" + sprite.Rect.Height + ":" + entry.Colour + entry.Shape + entry.Storeys);
        }
        // Every template is one of many distinct pictures, not a shared placeholder.
        Assert.True(pictures.Count > entries.Count * 0.6, pictures.Count + " pictures for " + entries.Count + " templates");
    }
}
