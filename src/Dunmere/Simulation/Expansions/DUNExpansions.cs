using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The island's land in 11 by 11 blocks of 8 by 8 elements. Each block is locked, buyable (it touches
/// bought land and has ground) or unlocked; a buy sign stands on every buyable block. The price grows
/// with the cash profit per hour, with the blocks already bought and, in gold, with how often gold paid.
/// It also counts the unlocked elements of each element type, which tells the shop whether a building's
/// ground exists.
/// </summary>
public partial class DUNExpansions : Component
{
    public const int BlocksU = 11;
    public const int BlocksV = 11;
    public const int BlockSizeU = 8;
    public const int BlockSizeV = 8;
    public const int DefaultUsedElems = -1;
    public const int DefaultUnusedElems = -1;
    public const decimal DefaultProfitPerHour = -1m;
    public const string GoldCostCounterKey = "ExpansionsGoldCostCounter";
    public const string ProfitPerHourKey = "DUNExpansions.profitPerHour";
    public const string UsedElemsKey = "DUNExpansions.usedElems";
    public const string UnusedElemsKey = "DUNExpansions.unusedElems";

    public SceneObject? buySignTemplate;
    public IsometricIsland? island;
    public IsometricGrid? grid;
    public Serializing? serializing;
    public int sceneryPercentage;

    /// <summary>Blocks unlocked from the start, as numbers 1 to 121 (1 is (0, 0), 12 is (0, 1)).</summary>
    public List<int> initialUnlocks = [];

    /// <summary>The chest's random share; seedable so that tests and replays agree.</summary>
    public RandomSource random = RandomSource.Shared;

    ExpansionBlock[,]? _blocks;
    decimal _profitPerHour = DefaultProfitPerHour;
    int _usedElems = DefaultUsedElems;
    int _unusedElems = DefaultUnusedElems;
    readonly Dictionary<int, int> _unlockedTileCountByType = [];
    readonly HashSet<ExpansionBlock> _unlockableBlocks = [];
    bool _refused;

    public int NumberOfInitiallyUnlockedBlocks { get; set; }

    public int UnlockedBlocks { get; set; }

    public int UnlockedBlocksWithGold { get; set; }

    /// <summary>The gold counter shared by every island.</summary>
    public static int GoldCostCounter
    {
        get => Storage.Get(StorageLifecycle.Game)?.Root.TryGetValue(GoldCostCounterKey, out object? v) == true && v is int n ? n : 0;
        set
        {
            if (Storage.Get(StorageLifecycle.Game) is { } storage)
                storage.Root[GoldCostCounterKey] = value;
        }
    }

    /// <summary>Whether the sale in force covers land.</summary>
    public static bool ExpansionsAreOnSale => DUNSaleManager.CurrentOrEmpty.Expansions;

    public bool HaveExpansionsLeft => _unlockableBlocks.Count > 0;

    /// <summary>The blocks that can be bought now.</summary>
    public IReadOnlyCollection<ExpansionBlock> UnlockableBlocks => _unlockableBlocks;

    protected override void OnCreated()
    {
        grid ??= GetComponent<IsometricGrid>() ?? SceneObject.GetComponentInChildren<IsometricGrid>(true);
        serializing ??= GetComponent<Serializing>();
        if (grid == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}::Grid: No grid.", SceneObject.Name));
            return;
        }
        if (!GridIsLargeEnough(grid))
            return;
        _ = Blocks;
        CountUnlockedElementTypes();
    }

    /// <summary>
    /// Blocks at the grid's edge may be cut off (their missing elements are simply not there), but a
    /// block the island is told to open from the start must lie wholly on the grid, or the player would
    /// start on land that does not exist. Such an island is refused here, with the reason, and keeps no
    /// blocks at all (nothing can be built on it) rather than failing later.
    /// </summary>
    bool GridIsLargeEnough(IsometricGrid g)
    {
        foreach (int n in initialUnlocks)
        {
            int u = (n - 1) % BlocksU, v = (n - 1) / BlocksU;
            bool listed = n >= 1 && n <= BlocksU * BlocksV;
            if (listed && ((u + 1) * BlockSizeU <= g.sizeU) && ((v + 1) * BlockSizeV <= g.sizeV))
                continue;
            _refused = true;
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "{0}: the grid is {1} x {2} elements, too small for the block {3} unlocked from the start (blocks of {4} x {5}, numbered 1 to {6}); the island has no land blocks.",
                SceneObject.Name, g.sizeU, g.sizeV, n, BlockSizeU, BlockSizeV, BlocksU * BlocksV));
            return false;
        }
        return true;
    }

    /// <summary>The block at block coordinates; none outside 0 to 10.</summary>
    public ExpansionBlock? GetBlock(int u, int v)
    {
        if (u < 0 || u >= BlocksU || v < 0 || v >= BlocksV)
            return null;
        return Blocks?[u, v];
    }

    public bool IsUnlockedBlock(int u, int v) => GetBlock(u, v)?.Unlocked ?? false;

    /// <summary>The block holding a grid index; none (with a warning past the grid's end) outside the blocks.</summary>
    public ExpansionBlock? GetBlockForIndex(GridIndex index)
    {
        int bu = index.u / BlockSizeU;
        if (bu < 0 || bu >= BlocksU)
        {
            if (grid != null && index.u >= grid.Size.u)
                Log.Warning("Out of bounds");
            return null;
        }
        int bv = index.v / BlockSizeV;
        if (bv < 0 || bv >= BlocksV)
        {
            if (grid != null && index.v >= grid.Size.v)
                Log.Warning("Out of bounds");
            return null;
        }
        return Blocks?[bu, bv];
    }

    /// <summary>All 121 blocks, u outer, v inner.</summary>
    public IEnumerable<ExpansionBlock> AllBlocks
    {
        get
        {
            ExpansionBlock[,]? blocks = Blocks;
            if (blocks == null)
                yield break;
            for (int u = 0; u < BlocksU; u++)
            {
                for (int v = 0; v < BlocksV; v++)
                    yield return blocks[u, v];
            }
        }
    }

    /// <summary>The expansions of the island scene that holds <paramref name="sceneObject"/>.</summary>
    public static DUNExpansions? OfScene(SceneObject sceneObject) =>
        SceneObject.FindObjectsOfType<DUNExpansions>().FirstOrDefault(e => e.SceneObject.Scene == sceneObject.Scene);

    ExpansionBlock[,]? Blocks
    {
        get
        {
            if (_blocks != null || _refused)
                return _blocks;
            if (grid != null && !GridIsLargeEnough(grid))
                return null;
            // Asked for before the grid has read its cells (the island controller wakes first): blocks made
            // now would count no land in themselves and open none of the land bought from the start.
            if (grid != null && grid.elements.Length == 0)
                return null;
            var initial = new HashSet<(int, int)>(initialUnlocks.Where(n => n >= 1).Select(n => ((n - 1) % BlocksU, (n - 1) / BlocksU)));
            NumberOfInitiallyUnlockedBlocks = initial.Count;
            _blocks = new ExpansionBlock[BlocksU, BlocksV];
            for (int u = 0; u < BlocksU; u++)
            {
                for (int v = 0; v < BlocksV; v++)
                    _blocks[u, v] = new ExpansionBlock(this, u, v, initial.Contains((u, v)));
            }
            for (int u = 0; u < BlocksU; u++)
            {
                for (int v = 0; v < BlocksV; v++)
                    _blocks[u, v].Open();
            }
            return _blocks;
        }
    }

    /// <summary>
    /// Counts the unlocked elements per type from the blocks, from scratch: a recount (after loading, or
    /// when the component starts again) never adds to an earlier count.
    /// </summary>
    public void CountUnlockedElementTypes()
    {
        _unlockedTileCountByType.Clear();
        if (grid == null || Blocks == null)
            return;
        var counts = new int[100];
        foreach (ExpansionBlock block in AllBlocks.Where(b => b.Unlocked))
        {
            foreach (GridElement element in block.Elements())
            {
                if (element.type is >= 0 and <= 99)
                    counts[element.type]++;
            }
        }
        for (int type = 1; type < counts.Length; type++)
        {
            if (counts[type] > 0)
                _unlockedTileCountByType[type] = counts[type];
        }
    }

    public int GetUnlockedElementCount(int type) => _unlockedTileCountByType.TryGetValue(type, out int n) ? n : 0;

    /// <summary>One more unlocked element of a type (the builder reports each element of a bought block).</summary>
    public void DidUnlockTileWithType(int type) =>
        _unlockedTileCountByType[type] = GetUnlockedElementCount(type) + 1;

    // ---- Price inputs ----

    public decimal ProfitPerHour
    {
        get
        {
            if (_profitPerHour == DefaultProfitPerHour)
                CalculatePriceVariables();
            if (DUNGameStats.InstanceIfAvailable is { } stats)
                _profitPerHour = stats.GlobalProfitPerHour.GetValue(DUNGameState.CashCurrency);
            return _profitPerHour;
        }
        set => _profitPerHour = value;
    }

    public int UsedElements
    {
        get
        {
            if (_usedElems == DefaultUsedElems)
                CalculatePriceVariables();
            return _usedElems;
        }
        set => _usedElems = value;
    }

    public int UnusedElements
    {
        get
        {
            if (_unusedElems == DefaultUnusedElems)
                CalculatePriceVariables();
            return _unusedElems;
        }
        set => _unusedElems = value;
    }

    void CalculatePriceVariables()
    {
        _profitPerHour = Math.Floor(DUNGameStats.InstanceIfAvailable?.GlobalProfitPerHour.GetValue(DUNGameState.CashCurrency) ?? 0m);
        int used = 0, free = 0;
        foreach (ExpansionBlock block in AllBlocks.Where(b => b.Unlocked))
        {
            used += block.AvailableElements;
            free += block.UnusedElements;
        }
        _usedElems = used;
        _unusedElems = free;
        serializing?.Serialize();
    }

    // ---- Buying ----

    /// <summary>Unlocks a block the player paid for; refused (and nothing counted) when it cannot be bought.</summary>
    public void UnlockBlock(ExpansionBlock block, Currencies price)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (!block.Unlock(price))
            return;
        int gold = (int)Math.Round((float)(price?.GetValue(DUNGameState.GoldCurrency) ?? 0m), MidpointRounding.ToEven);
        DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
        if (gold > 0)
            stats?.AddGoldSpent_Expansions(gold);
        if (grid != null)
            stats?.OnNewBlockUnlocked(grid, block);
    }

    /// <summary>
    /// Buys a block through the game state in one currency of its price. The block is checked right
    /// before paying, and nothing is taken for a block that is then refused.
    /// </summary>
    public bool Buy(ExpansionBlock block, bool withGold)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (block.Unlocked || !block.CanUnlock)
        {
            Log.Warning("Unlocked || !CanUnlock  (" + block.Unlocked + " " + block.CanUnlock + ")");
            return false;
        }
        string currency = withGold ? DUNGameState.GoldCurrency : DUNGameState.CashCurrency;
        var amount = new Currencies(currency, block.Price.GetValue(currency));
        if (DUNGameState.InstanceIfAvailable is { } state && !state.SpendCurrencies(amount, false, null))
            return false;
        UnlockBlock(block, amount);
        if (DUNGameStats.InstanceIfAvailable is { } stats)
        {
            stats.AddNumberOfExpansionsPurchased(1);
            if (withGold)
                stats.AddNumberOfExpansionsPurchasedWithGold(1);
        }
        return true;
    }

    internal void SetUnlockable(ExpansionBlock block, bool unlockable)
    {
        if (unlockable)
            _unlockableBlocks.Add(block);
        else
            _unlockableBlocks.Remove(block);
    }

    /// <summary>Where a block's state is stored: the grid's storage key and the block's coordinates.</summary>
    internal string BlockKey(int u, int v) =>
        (grid?.serializing?.StorageKey ?? string.Empty) + "_Expansion[" + u.ToString(CultureInfo.InvariantCulture) + "," + v.ToString(CultureInfo.InvariantCulture) + "]";

    internal Builder? Builder => island?.builder ?? grid?.island?.builder ?? SceneObject.GetComponentInParent<Builder>();

    // ---- Messages ----

    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        dictionary[ProfitPerHourKey] = _profitPerHour;
        dictionary[UsedElemsKey] = _usedElems;
        dictionary[UnusedElemsKey] = _unusedElems;
    }

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        _profitPerHour = dictionary.TryGetValue(ProfitPerHourKey, out object? p) && p is decimal profit ? profit : DefaultProfitPerHour;
        _usedElems = dictionary.TryGetValue(UsedElemsKey, out object? u) && u is int used ? used : DefaultUsedElems;
        _unusedElems = dictionary.TryGetValue(UnusedElemsKey, out object? f) && f is int free ? free : DefaultUnusedElems;
    }

    /// <summary>The grid has loaded its tiles: the signs go up at the next frame.</summary>
    public void OnGridDeserialized()
    {
        if (Scheduler.Instance is { } scheduler)
            scheduler.ExecuteNextFrame(SceneObject, PlaceAllSigns);
        else
            PlaceAllSigns();
    }

    /// <summary>Runs the buyable check for every block, v outer, u inner.</summary>
    public void PlaceAllSigns()
    {
        if (Blocks == null)
            return;
        for (int v = 0; v < BlocksV; v++)
        {
            for (int u = 0; u < BlocksU; u++)
                Blocks[u, v].UpdateCanUnlock();
        }
    }
}
