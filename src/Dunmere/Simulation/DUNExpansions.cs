using Stage;
using VARNEEngine;

/// <summary>
/// The island's land in 11 by 11 blocks of 8 by 8 elements; here only finding the block of a grid index
/// and whether it is unlocked. Prices, purchase and storage of the blocks are not here yet.
/// </summary>
public class DUNExpansions : Component
{
    public const int BlocksU = 11;
    public const int BlocksV = 11;
    public const int BlockSizeU = 8;
    public const int BlockSizeV = 8;

    public IsometricGrid? grid;

    /// <summary>Blocks unlocked from the start, as numbers 1 to 121 (1 is (0, 0), 12 is (0, 1)).</summary>
    public List<int> initialUnlocks = [];

    /// <summary>Percent of a block's available elements that get scenery when the island is first made.</summary>
    public int sceneryPercentage;

    ExpansionBlock[,]? _blocks;

    /// <summary>One block of land.</summary>
    public class ExpansionBlock
    {
        public ExpansionBlock(int u, int v, bool unlocked)
        {
            U = u;
            V = v;
            Unlocked = unlocked;
        }

        public int U { get; }

        public int V { get; }

        public GridIndex Origin => new(BlockSizeU * U, BlockSizeV * V);

        public GridSize Size => new(BlockSizeU, BlockSizeV);

        public bool Unlocked { get; set; }

        /// <summary>Listed among the blocks unlocked from the start.</summary>
        public bool InitiallyUnlocked { get; internal set; }

        internal DUNExpansions? Owner { get; set; }

        int _availableElements = -1;

        /// <summary>Elements of the block whose type is above 0, counted at the first request.</summary>
        public int AvailableElements
        {
            get
            {
                if (_availableElements >= 0)
                    return _availableElements;
                IsometricGrid? grid = Owner?.grid;
                if (grid == null)
                    return 0;
                int count = 0;
                for (int u = Origin.u; u < Origin.u + Size.u; u++)
                {
                    for (int v = Origin.v; v < Origin.v + Size.v; v++)
                    {
                        if (grid.IsWithinBounds(u, v) && grid[u, v].type > 0)
                            count++;
                    }
                }
                _availableElements = count;
                return count;
            }
        }

        /// <summary>Scenery objects the block gets when the island is first made; none for a block unlocked from the start.</summary>
        public int SceneryItems => InitiallyUnlocked ? 0 : (AvailableElements * (Owner?.sceneryPercentage ?? 0) + 50) / 100;

        public override string ToString() =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "[ExpansionBlock: U={0}, V={1}, Origin={2}, Size={3}, Unlocked={4}]", U, V, Origin, Size, Unlocked);
    }

    /// <summary>The block at block coordinates; none outside 0 to 10.</summary>
    public ExpansionBlock? GetBlock(int u, int v) =>
        u < 0 || u >= BlocksU || v < 0 || v >= BlocksV ? null : Blocks[u, v];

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
        return Blocks[bu, bv];
    }

    /// <summary>All 121 blocks, u outer and v inner.</summary>
    public IEnumerable<ExpansionBlock> AllBlocks
    {
        get
        {
            ExpansionBlock[,] blocks = Blocks;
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

    ExpansionBlock[,] Blocks
    {
        get
        {
            if (_blocks != null)
                return _blocks;
            var initial = new HashSet<(int, int)>(initialUnlocks.Where(n => n >= 1).Select(n => ((n - 1) % BlocksU, (n - 1) / BlocksU)));
            _blocks = new ExpansionBlock[BlocksU, BlocksV];
            for (int u = 0; u < BlocksU; u++)
            {
                for (int v = 0; v < BlocksV; v++)
                {
                    bool listed = initial.Contains((u, v));
                    _blocks[u, v] = new ExpansionBlock(u, v, listed) { InitiallyUnlocked = listed, Owner = this };
                }
            }
            return _blocks;
        }
    }
}
