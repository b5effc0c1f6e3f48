/*
 * Turns a comma-separated table into building templates in two stages. Load reads the asset and
 * logs the messages that Parse collects while ParseLine checks one line at a time. Register then
 * hands Templates a delegate for each new entry, and that delegate calls Build to assemble an
 * object from its tile, sprite, kind component, menu and table values. Entries caches the first
 * load in _loaded, and prototypes without a living holder go under one shared inactive object.
 * Register does not read the table itself, so its caller must supply entries that were loaded or
 * parsed before.
 */
using System.Globalization;
using System.Reflection;
using Stage;
using VARNEEngine;

/// <summary>
/// The building catalogue: the table of every template the player can build or find on an island
/// ("content/buildings.csv"), read and checked at start-up and registered as Stage templates. A line
/// with a bad value is refused with an error naming the template and the field, and the rest load.
/// </summary>
public static class BuildingCatalogue
{
    public const string AssetName = "content/buildings.csv";
    public const string SceneryKind = "scenery";
    public const string MultiSceneryKind = "multi";

    /// <summary>
    /// The order is part of the format: the header must match it exactly, and ParseLine pairs cell
    /// i with column i. A new column needs a place here, in the table's header and in ParseLine.
    /// </summary>
    static readonly string[] Columns =
    [
        "name", "kind", "island", "size", "ground", "mirror", "cash", "gold", "goldAtMax", "unlock", "maxCopies", "build",
        "demolish", "xp", "maxLevel", "upgradeBase", "happiness", "profitTime", "profit", "profitXP", "jobs", "residents",
        "road", "order", "vehicle", "activation", "activationTime", "look",
    ];

    /// <summary>The class of each kind.</summary>
    static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal)
    {
        ["res"] = typeof(DUNResidentialBuilding),
        ["com"] = typeof(DUNCommercialBuilding),
        ["comm"] = typeof(DUNCommunityBuilding),
        ["deco"] = typeof(DUNDecoration),
        ["port"] = typeof(DUNPort),
        ["unlock"] = typeof(DUNUnlockBuilding),
        ["bank"] = typeof(DUNBank),
        ["cinema"] = typeof(DUNCinema),
        ["trailer"] = typeof(DUNConstructionTrailer),
        [SceneryKind] = typeof(DUNScenery),
        [MultiSceneryKind] = typeof(DUNMultiScenery),
    };

    /// <summary>
    /// Lines of these kinds are refused unless profit and profitTime are both above 0. A new
    /// earning kind needs an entry here as well as in Kinds to get that check.
    /// </summary>
    static readonly HashSet<string> ProfitKinds = ["com", "port", "bank", "cinema", "trailer"];

    /// <summary>
    /// The names accepted as the middle part of the look column, compared with case.
    /// </summary>
    static readonly HashSet<string> Shapes =
    [
        "flat", "gabled", "hipped", "domed", "tower", "bed", "bench", "hedge", "fountain", "statue", "park", "pond", "gazebo",
        "umbrella", "pier", "tree", "pine", "palm", "rock", "bush", "cactus", "forest", "cypress", "fruit", "flowers", "topiary",
        "haystack", "mushroom", "stump",
    ];

    /// <summary>
    /// Holds an empty list too, so after a missing asset Entries does not try again. Calling Load
    /// directly reads the asset afresh and leaves this field alone.
    /// </summary>
    static IReadOnlyList<CatalogueEntry>? _loaded;

    /// <summary>The catalogue read at start-up (read on first use).</summary>
    public static IReadOnlyList<CatalogueEntry> Entries => _loaded ??= Load();

    /// <summary>The class a kind's template carries.</summary>
    public static Type ClassOf(string kind) => Kinds[kind];

    /// <summary>Reads the catalogue asset; every refused line is logged as an error.</summary>
    public static IReadOnlyList<CatalogueEntry> Load()
    {
        string? text = TextAssets.Load(AssetName);
        if (text == null)
        {
            Log.Error(AssetName + ": the building catalogue is missing; no building templates.");
            return [];
        }
        var errors = new List<string>();
        List<CatalogueEntry> entries = Parse(text, errors);
        foreach (string error in errors)
            Log.Error(error);
        return entries;
    }

    /// <summary>The lines of the table that pass every check; a message for each refused line.</summary>
    public static List<CatalogueEntry> Parse(string text, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);
        var entries = new List<CatalogueEntry>();
        // Receives a name only after its line has passed ParseLine, so a refused line does not
        // block a later correct line of the same name.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        bool header = false;
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            // Counted before blank lines and comments are skipped, so the number in a message
            // matches the line in the asset, starting at 1.
            lineNumber++;
            // Trimming also removes the carriage return that Windows line endings leave after the
            // split.
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // There is no quoting, so a comma always ends a cell. Lists inside a cell use other
            // marks: ';' for unlock levels, 'x' for the size and '/' for the look.
            string[] cells = line.Split(',');
            if (!header)
            {
                header = true;
                // A wrong header refuses the whole table, since the cells below could no longer be
                // matched to their fields.
                if (!cells.Select(c => c.Trim()).SequenceEqual(Columns))
                {
                    errors.Add(AssetName + ": the header does not list the columns " + string.Join(",", Columns) + ".");
                    return entries;
                }
                continue;
            }
            // Read before the field count is checked so that the message can name the template;
            // Split returns at least one cell, so index 0 exists.
            string name = cells[0].Trim();
            if (cells.Length != Columns.Length)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0} line {1}: template '{2}' has {3} fields, not {4}.", AssetName, lineNumber, name, cells.Length, Columns.Length));
                continue;
            }
            try
            {
                CatalogueEntry entry = ParseLine(cells);
                if (!names.Add(entry.Name))
                    throw new CatalogueException("name", entry.Name, "is listed twice (names are compared without case)");
                entries.Add(entry);
            }
            catch (CatalogueException e)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0} line {1}: template '{2}', field '{3}': '{4}' {5}.", AssetName, lineNumber, name, e.Field, e.Value, e.Message));
            }
        }
        return entries;
    }

    /// <summary>
    /// Carries the field and value of a failed check from ParseLine or Whole up to Parse, which
    /// turns it into one message and goes on with the next line. The first failure ends the line,
    /// so a line with two bad values reports one.
    /// </summary>
    sealed class CatalogueException(string field, string value, string message) : Exception(message)
    {
        public string Field { get; } = field;

        public string Value { get; } = value;
    }

    /// <summary>
    /// Expects exactly as many cells as there are columns, which Parse has checked; fewer would run
    /// past the end of the array.
    /// </summary>
    static CatalogueEntry ParseLine(string[] cells)
    {
        var at = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < Columns.Length; i++)
            at[Columns[i]] = cells[i].Trim();

        string name = at["name"];
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
            throw new CatalogueException("name", name, "is not a name of letters, digits and underscores");
        string kind = at["kind"];
        if (!Kinds.ContainsKey(kind))
            throw new CatalogueException("kind", kind, "is not one of " + string.Join(", ", Kinds.Keys));
        bool scenery = kind is SceneryKind or MultiSceneryKind;

        // TryParse also accepts digits, so the parsed value is checked for being a real island.
        // None passes here and is refused just below for kinds other than scenery.
        Island island = Enum.TryParse(at["island"], false, out Island parsed) && (parsed == Island.None || parsed.IsValid())
            ? parsed
            : throw new CatalogueException("island", at["island"], "is not an island");
        if (island == Island.None && !scenery)
            throw new CatalogueException("island", at["island"], "is only for scenery, which stands on every island");

        string[] size = at["size"].Split('x');
        // "2x3" gives 2 along U and 3 along V. "2" or "2x3x1" fails the length test, and "2x"
        // fails in Whole because its second part is empty.
        int su = size.Length == 2 ? Whole(size[0], "size", 1, 6) : throw new CatalogueException("size", at["size"], "is not a footprint such as 2x3");
        int sv = Whole(size[1], "size", 1, 6);

        // IsDefined is needed because TryParse turns any number in range into an enum value, even
        // one without a name.
        int ground = Enum.TryParse(at["ground"], false, out DUNEnums.ElementType type) && Enum.IsDefined(type)
            ? (int)type
            : throw new CatalogueException("ground", at["ground"], "is not an element type");

        int cash = Whole(at["cash"], "cash", 0, 1_000_000_000);
        int gold = Whole(at["gold"], "gold", 0, 10_000);
        // Equal answers mean both prices or neither: 500 and 0 pass, while 500 and 5 or 0 and 0
        // are refused. Scenery is exempt and may be free.
        if (!scenery && (cash > 0) == (gold > 0))
            throw new CatalogueException("cash", at["cash"], "and gold: a template costs either cash or gold");

        // An empty cell means no unlock levels. Equal neighbours are allowed, so "1;5;5" passes
        // and "5;3" is refused.
        int[] unlock = at["unlock"].Length == 0 ? [] : at["unlock"].Split(';').Select(l => Whole(l, "unlock", 1, 999)).ToArray();
        for (int i = 1; i < unlock.Length; i++)
        {
            if (unlock[i] < unlock[i - 1])
                throw new CatalogueException("unlock", at["unlock"], "is not in ascending order");
        }

        // The range is left open at the top so that a level that is too high reaches the next
        // check, whose message gives the reason for the limit.
        int maxLevel = Whole(at["maxLevel"], "maxLevel", 0, int.MaxValue);
        if (maxLevel > DUNBuilding.HighestLevel)
            throw new CatalogueException("maxLevel", at["maxLevel"], "is above " + DUNBuilding.HighestLevel + ", the last level the upgrade cost and time tables hold");

        int activation = Whole(at["activation"], "activation", 0, 1_000_000_000);
        int activationTime = Whole(at["activationTime"], "activationTime", 0, 7 * 86400);
        // Checked in one direction only: a time without an activation cost is accepted, and Build
        // then leaves the template not activatable.
        if (activation > 0 && activationTime == 0)
            throw new CatalogueException("activationTime", at["activationTime"], "must be above 0 for an activatable template");
        if (activation > 0 && maxLevel == 0)
            throw new CatalogueException("maxLevel", at["maxLevel"], "must be at least 1: an activation is the upgrade to level 1");

        int profitTime = Whole(at["profitTime"], "profitTime", 0, 86400);
        int profit = Whole(at["profit"], "profit", 0, 1_000_000_000);
        if (ProfitKinds.Contains(kind) && (profitTime == 0 || profit == 0))
            throw new CatalogueException("profit", at["profit"], "and profitTime must be above 0 for a template that earns");

        // The colour and shape are checked here; the third part, the storeys, is checked when the
        // entry is filled in below, with a range of 0 to 20.
        string[] look = at["look"].Split('/');
        if (look.Length != 3)
            throw new CatalogueException("look", at["look"], "is not colour/shape/storeys");
        if (!DUN.GameArt.Palette.Contains(look[0]))
            throw new CatalogueException("look", at["look"], "names a colour the palette does not hold");
        if (!Shapes.Contains(look[1]))
            throw new CatalogueException("look", at["look"], "names a shape the art does not draw");

        // Stays None for other kinds. For an unlock building the prefix must match with case but
        // the island's name need not. An unknown or missing suffix finds no island, gives None and
        // is refused, as is the main island, which is never opened this way.
        Island opens = Island.None;
        if (kind == "unlock")
        {
            string suffix = name.StartsWith("unlock_", StringComparison.Ordinal) ? name["unlock_".Length..] : string.Empty;
            opens = IslandExtensions.GetIslands().FirstOrDefault(i => string.Equals(i.ToString(), suffix, StringComparison.OrdinalIgnoreCase), Island.None);
            if (opens is Island.None or Island.MainIsland)
                throw new CatalogueException("name", name, "must be unlock_ and the island it opens");
        }

        // The calls to Whole in this initializer can still refuse the line; an exception here
        // means no entry is returned, so a half-filled one never reaches the list.
        return new CatalogueEntry
        {
            Name = name,
            Kind = kind,
            Island = island,
            SizeU = su,
            SizeV = sv,
            Ground = ground,
            CanMirror = Whole(at["mirror"], "mirror", 0, 1) == 1,
            Cash = cash,
            Gold = gold,
            GoldAtMax = Whole(at["goldAtMax"], "goldAtMax", 0, 10_000),
            UnlockLevels = unlock,
            MaxCopies = Whole(at["maxCopies"], "maxCopies", 0, 1000),
            ConstructionTime = Whole(at["build"], "build", 0, 7 * 86400),
            DemolishTime = Whole(at["demolish"], "demolish", 0, 7 * 86400),
            XP = Whole(at["xp"], "xp", 0, 100_000_000),
            MaxLevel = maxLevel,
            UpgradeBase = Whole(at["upgradeBase"], "upgradeBase", 0, 1_000_000_000),
            Happiness = Whole(at["happiness"], "happiness", -1000, 1000),
            ProfitTime = profitTime,
            Profit = profit,
            ProfitXP = Whole(at["profitXP"], "profitXP", 0, 100_000_000),
            Jobs = Whole(at["jobs"], "jobs", 0, 100_000),
            Residents = Whole(at["residents"], "residents", 0, 100_000),
            NeedsRoad = Whole(at["road"], "road", 0, 1) == 1,
            Order = Whole(at["order"], "order", 0, 10_000),
            Vehicle = Whole(at["vehicle"], "vehicle", -99, 3),
            ActivationCash = activation,
            ActivationTime = activationTime,
            Colour = look[0],
            Shape = look[1],
            Storeys = Whole(look[2], "look", 0, 20),
            Opens = opens,
        };
    }

    /// <summary>
    /// Both limits are inclusive. Only a leading sign is allowed, so an empty cell, "1.5", a number
    /// too large for an int and an inner space as in "2 x3" are refused as not whole numbers. A
    /// column without a value must therefore hold 0, except unlock, which may be empty.
    /// </summary>
    static int Whole(string text, string field, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new CatalogueException(field, text, "is not a whole number");
        if (n < min || n > max)
            throw new CatalogueException(field, text, string.Format(CultureInfo.InvariantCulture, "is outside {0} to {1}", min, max));
        return n;
    }

    // ---- Templates ----

    /// <summary>
    /// Registers a Stage template for every entry not registered yet; copies get their construction site
    /// and signs from prototypes under <paramref name="holder"/>, or under a holder of the catalogue's own.
    /// </summary>
    public static void Register(IEnumerable<CatalogueEntry> entries, Transform? holder = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (CatalogueEntry entry in entries)
        {
            // A name that is already registered keeps its first template, so repeating the call is
            // harmless but does not bring in changed values; Unregister must come first for that.
            if (Templates.Exists(entry.Name))
                continue;
            CatalogueEntry e = entry;
            Templates.Register(e.Name, () => Build(e, holder), () => BuildingCatalogueArt.SpriteOf(e));
        }
    }

    /// <summary>Removes the entries' templates again (tests).</summary>
    public static void Unregister(IEnumerable<CatalogueEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (CatalogueEntry entry in entries)
            Templates.Unregister(entry.Name);
    }

    // Every template carries its overlay and the context menu's options in the order the menu shows them.
    static void AddMenu(SceneObject o, Building building)
    {
        // The bank, cinema and trailer derive from DUNCommercialBuilding through DUNAdBuilding, so
        // they get the commercial overlay too.
        BuildingOverlayController overlay = building is DUNCommercialBuilding
            ? o.AddComponent<CommercialOverlayController>()
            : o.AddComponent<BuildingOverlayController>();
        overlay.building = building;
        building.overlayController = overlay;
        o.AddComponent<UnemiMore>().buildingComponent = building;
        o.AddComponent<UnemiUpgrade>().buildingComponent = building;
        o.AddComponent<UnemiRelocate>().buildingComponent = building;
        o.AddComponent<UnemiDemolish>().buildingComponent = building;
    }

    /// <summary>A new object of the template: its tile, its sprite, its saved state and its kind's component with the table's values.</summary>
    public static SceneObject Build(CatalogueEntry entry, Transform? holder = null)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var o = new SceneObject(entry.Name);
        // The object stays inactive until the last step, so it becomes active only when its
        // components are present and filled in.
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = entry.SizeU;
        tile.gridSizeV = entry.SizeV;
        tile.canMirror = entry.CanMirror;
        tile.requiredGridType = entry.Ground;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = BuildingCatalogueArt.SpriteOf(entry);
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        o.AddComponent<Serializing>();
        o.AddComponent<Clickable>();

        // The cast requires every class in Kinds to derive from Building.
        var building = (Building)o.AddComponent(ClassOf(entry.Kind))!;
        building.tile = tile;
        // Gold decides when it is above 0. Parsing ensures that a template other than scenery has
        // just one price, and free scenery ends up with 0 cash.
        building.initialPurchasePrice = entry.Gold > 0
            ? new Currencies(DUNGameState.GoldCurrency, (decimal)entry.Gold)
            : new Currencies(DUNGameState.CashCurrency, (decimal)entry.Cash);
        building.goldCostAtMax = entry.GoldAtMax;
        building.constructionTime = entry.ConstructionTime;
        building.demolishTime = entry.DemolishTime;
        building.checkForRoad = entry.NeedsRoad;
        building.movable = !entry.IsScenery;
        building.destructible = true;
        building.stringReference = entry.Name;

        if (building is DUNScenery scenery)
        {
            scenery.happiness = entry.Happiness;
            scenery.multiple = entry.Kind == MultiSceneryKind;
            scenery.island = entry.Island;
            if (scenery.multiple)
                scenery.sprites = BuildingCatalogueArt.JoiningSprites(entry);
        }
        AddMenu(o, building);
        if (building is UpgradableBuilding && BuildingCatalogueArt.HasGrades(entry))
            o.AddComponent<BuildingLevelLook>().entry = entry;
        // Scenery values are set in the block above; the levels, activation, XP, unlocking and
        // upgrade costs below exist on DUNBuilding, so a kind outside that class does not receive
        // them.
        if (building is DUNBuilding game)
        {
            game.maximumLevel = entry.MaxLevel;
            game.activatable = entry.ActivationCash > 0;
            game.activationCost = new Currencies(DUNGameState.CashCurrency, (decimal)entry.ActivationCash);
            game.activationTime = entry.ActivationTime;
            game.baseHappinessValue = entry.Happiness;
            game.constructionXP = new Currencies(DUNGameState.XPCurrency, (decimal)entry.XP);
            game.unlockLevels = [.. entry.UnlockLevels];
            game.maxFacilities = entry.MaxCopies;
            game.buildMenuOrdering = entry.Order;
            game.island = entry.Island;
            game.baseUpgradeCost = new Currencies(DUNGameState.CashCurrency, (decimal)entry.UpgradeBase);
            game.spawnsVehicleType = (ROVA.VehicleType)entry.Vehicle;
            // The kinds' own values, by the names those kinds give their fields.
            SetField(game, "profitTime", entry.ProfitTime);
            SetField(game, "baseProfitCurrencies", new Currencies(DUNGameState.CashCurrency, (decimal)entry.Profit, DUNGameState.XPCurrency, (decimal)entry.ProfitXP));
            SetField(game, "maxEmployeesBaseValue", entry.Jobs);
            SetField(game, "maxPeopleBaseValue", entry.Residents);
            SetField(game, "unlocksIsland", entry.Opens);
            // A special building stands at its place on its island and stays there: its vehicle's path starts
            // from that place. One without a place has none (outside every grid), so it is never built at the
            // grid's corner.
            SpecialPlaces.Apply(entry.Name, game);
            // Must follow SpecialPlaces.Apply, which gives the position tested here; a negative
            // one means no place. This overrides the movable value set earlier, and templates that
            // are not activatable keep theirs.
            if (game.activatable && game.gridPositionU >= 0)
                game.movable = false;
        }
        // A holder whose scene has ended since the template was registered gives way to the catalogue's own.
        DUN.BuildingArt.Dress(building, holder != null ? holder : SharedHolder);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Made on first use and then shared by the templates that need it, so it must not be destroyed
    /// along with any single one.
    /// </summary>
    static SceneObject? _sharedHolder;

    /// <summary>
    /// Where the construction sites and signs of templates registered without a holder keep their
    /// prototypes: an inactive object that outlives scene loads (made again after the host ends).
    /// </summary>
    static Transform SharedHolder
    {
        get
        {
            if (_sharedHolder == null)
            {
                _sharedHolder = new SceneObject("CatalogueTemplates");
                _sharedHolder.SetActive(false);
                SceneObject.KeepAcrossLoads(_sharedHolder);
            }
            return _sharedHolder.Transform;
        }
    }

    static void SetField(object target, string field, object value)
    {
        // Finds public instance fields, inherited ones included, by exact name. A kind without the
        // field is passed over without a message, which lets Build offer the same values to all
        // kinds, but renaming such a field in a kind's class also means changing the string in
        // Build.
        FieldInfo? info = target.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
        // The type must fit as it is, since no number conversion takes place: a boxed int is not
        // accepted for a double field, and the field keeps its default.
        if (info != null && info.FieldType.IsInstanceOfType(value))
            info.SetValue(target, value);
    }
}
