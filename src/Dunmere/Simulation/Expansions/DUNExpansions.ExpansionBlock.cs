/*
 * Keeps the state of one 8 by 8 block of land in a stored dictionary and moves it from locked
 * through buyable to unlocked. The parent first constructs all blocks and then calls Open on each,
 * because unlocking reaches into the neighbours. UpdateCanUnlock decides whether the block is
 * buyable and makes its sign match; a tap on the sign opens the buy popup. Unlock records the
 * payment, adjusts the parent's counters and the gold counter shared by the islands, then repeats
 * the check for itself and its four neighbours.
 */
using System.Globalization;
using Stage;
using VARNE.Storage;
using VARNEEngine;

public partial class DUNExpansions
{
    /// <summary>One block of land: its stored state, whether it can be bought, its price and its sign.</summary>
    public class ExpansionBlock
    {
        public const string UnlockedKey = "Unlocked";
        public const string BoughtForKey = "BoughtFor";
        public const string PriceKey = "Price";

        readonly DUNExpansions _parent;
        readonly Dictionary<string, object?> _state;
        bool _canUnlock;
        GridTile? _buySign;
        /// <summary>
        /// -1 means not counted yet. The first count is kept for the life of the block, a 0
        /// included, so it must not be read before the grid has its elements.
        /// </summary>
        int _availableElements = -1;
        readonly bool _unlockByDefault;

        /// <summary>
        /// Only reads or prepares the stored state. Nothing here may ask the parent for other
        /// blocks, as its array is still being filled. With no storage for the lifecycle, the state
        /// lives in a plain dictionary of this object.
        /// </summary>
        public ExpansionBlock(DUNExpansions parent, int u, int v, bool unlockByDefault)
        {
            _parent = parent;
            U = u;
            V = v;
            _unlockByDefault = unlockByDefault;
            // Beside the grid's own map: the game's islands keep both in the Game lifecycle.
            StorageLifecycle lifecycle = parent.grid?.serializing?.StorageLifecycle ?? StorageLifecycle.Game;
            _state = Storage.Get(lifecycle)?.GetDictionary(parent.BlockKey(u, v)) ?? [];
            if (!_state.ContainsKey(UnlockedKey))
                _state[UnlockedKey] = false;
            if (!_state.ContainsKey(BoughtForKey))
                _state[BoughtForKey] = null;
        }

        /// <summary>The island's land the block belongs to.</summary>
        internal DUNExpansions Owner => _parent;

        public int U { get; }

        public int V { get; }

        public GridIndex Origin => new(BlockSizeU * U, BlockSizeV * V);

        public GridSize Size => new(BlockSizeU, BlockSizeV);

        /// <summary>
        /// A missing entry, or one that is not a boolean, counts as locked.
        /// </summary>
        public bool Unlocked => _state.TryGetValue(UnlockedKey, out object? v) && v is true;

        public Currencies? BoughtFor => _state.TryGetValue(BoughtForKey, out object? v) ? v as Currencies : null;

        public bool UnlockedWithGold => BoughtFor is { } paid && !paid.IsEmpty() && paid.ContainsPositive(DUNGameState.GoldCurrency);

        public GridTile? BuySign => _buySign;

        public bool CanUnlock
        {
            get => _canUnlock;
            // Keeps the parent's set of buyable blocks in step, so assign through this property
            // and not the field. An unlocked block is kept out of the set whatever value is given.
            set
            {
                _canUnlock = value;
                _parent.SetUnlockable(this, value && !Unlocked);
            }
        }

        /// <summary>Brings a loaded block up: counts a bought one, or unlocks a block that is free from the start.</summary>
        internal void Open()
        {
            // Drops what a neighbour opened earlier in the same pass may have set; PlaceAllSigns
            // works the value out again later.
            CanUnlock = false;
            if (Unlocked)
            {
                // Unlock does not run for a block loaded as bought, so its share of the counters
                // is added here.
                _parent.UnlockedBlocks += 1;
                if (UnlockedWithGold)
                    _parent.UnlockedBlocksWithGold += 1;
                foreach (GridElement element in Elements())
                    element.unlocked = true;
            }
            else if (_unlockByDefault)
            {
                // Unlock refuses a block that is not buyable, and a starting block may touch no
                // unlocked land, so the flag is forced first. The null payment leaves out the
                // chest and the gold counter.
                CanUnlock = true;
                Unlock(null);
            }
        }

        /// <summary>The block's elements that lie within the grid, v outer, u inner.</summary>
        public IEnumerable<GridElement> Elements()
        {
            IsometricGrid? grid = _parent.grid;
            if (grid == null || grid.elements.Length == 0)
                yield break;
            for (int v = Origin.v; v < Origin.v + Size.v; v++)
            {
                for (int u = Origin.u; u < Origin.u + Size.u; u++)
                {
                    if (grid.IsWithinBounds(u, v))
                        yield return grid[u, v];
                }
            }
        }

        public int AvailableElements => _availableElements >= 0 ? _availableElements : _availableElements = Elements().Count(e => e.type > 0);

        public int UsedElements => Elements().Count(e => e.type > 0 && e.tile != null);

        public int UnusedElements => AvailableElements - UsedElements;

        /// <summary>
        /// Divides by the full 64 elements even where the grid's edge cuts the block: 48 available
        /// elements give 0.75.
        /// </summary>
        public float AvailableFraction => AvailableElements / (float)(Size.u * Size.v);

        /// <summary>
        /// Adding 50 before the integer division rounds to the nearest whole: 40 elements at 12
        /// percent give 530 / 100 = 5.
        /// </summary>
        public int SceneryItems => _unlockByDefault ? 0 : ((AvailableElements * _parent.sceneryPercentage) + 50) / 100;

        /// <summary>The price, fixed the first time it is asked for.</summary>
        public Currencies Price
        {
            get
            {
                // A stored price wins over later changes in profit or bought blocks; an empty one
                // is computed again.
                if (_state.TryGetValue(PriceKey, out object? stored) && stored is Currencies price && !price.IsEmpty())
                    return price;
                Currencies computed = CalculatePrice();
                _state[PriceKey] = computed;
                return computed;
            }
        }

        /// <summary>
        /// Example with 48 available elements, a base of 100000, 3 bought blocks and the fallback
        /// factor: 100000 * 1.41 * 0.75 * 0.6875 = 72703.125, rounded up to 73000 cash. With a gold
        /// counter of 2, gold is 0.75 * 35 = 26.25, rounded up to 30.
        /// </summary>
        public Currencies CalculatePrice()
        {
            if (AvailableElements == 0)
                return Currencies.Zero;
            decimal f = (decimal)AvailableFraction;
            int used = _parent.UsedElements, free = _parent.UnusedElements;
            decimal p = _parent.ProfitPerHour;
            long basePrice = 100000;
            // The profit per element is cut to a whole number before multiplying: 250000 profit,
            // 300 used and 100 free give 833 * 350 = 291550. The test on used also prevents a
            // division by zero.
            if (used > 0 && p > 100000m)
                basePrice = ((long)decimal.Truncate(p) / used) * (used + (free / 2));
            int bought = Math.Max(0, _parent.UnlockedBlocks - _parent.NumberOfInitiallyUnlockedBlocks);
            decimal factor = DUNVariables.InstanceIfAvailable?.FactorForExpansionCostsCash ?? 0.6875m;
            decimal cash = basePrice * (0.75m + (0.22m * bought)) * f * factor;
            if (cash > 0m)
            {
                // Rounds up to three leading digits, the third being 0 or 5: for 72703.125 the
                // step is 500. Zero is kept out above because it has no logarithm.
                decimal step = 5m * (decimal)Math.Pow(10.0, Math.Floor(Math.Log10((double)cash)) - 2.0);
                cash = step * Math.Ceiling(cash / step);
            }
            if (cash < 50000m)
                cash = 50000m;
            decimal gold = 5m * Math.Ceiling(f * Math.Max(10, (5 * GoldCostCounter) + 25) / 5m);
            return new Currencies(DUNGameState.CashCurrency, cash, DUNGameState.GoldCurrency, gold);
        }

        /// <summary>Unlocks the block for what was paid (none for a block free from the start).</summary>
        public bool Unlock(Currencies? spent)
        {
            if (Unlocked || !CanUnlock)
            {
                Log.Warning("Unlocked || !CanUnlock  (" + Unlocked + " " + CanUnlock + ")");
                return false;
            }
            // Must be set before the checks below, since this block and its neighbours read
            // Unlocked to decide what is buyable.
            _state[UnlockedKey] = true;
            _state[BoughtForKey] = spent;
            _parent.UnlockedBlocks += 1;
            if (spent != null && !spent.IsEmpty())
            {
                decimal chest = _parent.random.Range(2, 6);
                // The counter already includes this block, so the first, tenth and twentieth
                // bought blocks get the chest of 10, or 20 when paid with gold.
                int b = Math.Max(0, _parent.UnlockedBlocks - _parent.NumberOfInitiallyUnlockedBlocks);
                if (b == 1 || b % 10 == 0)
                    chest = 10m;
                if (spent.ContainsPositive(DUNGameState.GoldCurrency))
                {
                    _parent.UnlockedBlocksWithGold += 1;
                    // The lower bound applies only when gold is paid; cash purchases lower the
                    // counter without limit. From -6, one gold purchase lifts it straight to -3,
                    // where the gold price still starts from its minimum of 10.
                    GoldCostCounter = Math.Max(-3, GoldCostCounter + 1);
                    chest *= 2m;
                }
                else
                {
                    GoldCostCounter -= 1;
                }
                // Has to come before UpdateCanUnlock, which takes the sign down.
                if (_buySign != null && _buySign.GetComponent<DUNBuySign>() is { } sign)
                    sign.Buy(DUNEnums.PlingType.Gold, DUNGameState.GoldCurrency, chest);
            }
            UpdateCanUnlock();
            foreach ((int du, int dv) in Neighbours)
                _parent.GetBlock(U + du, V + dv)?.UpdateCanUnlock();
            if (_parent.Builder is DUNBuilder builder)
            {
                builder.ExpansionBlockDidUnlock(_parent, this);
            }
            else
            {
                // Without the game's builder the elements still open for building.
                foreach (GridElement element in Elements())
                    element.unlocked = true;
            }
            _parent.serializing?.Serialize();
            _parent.SetUnlockable(this, false);
            return true;
        }

        /// <summary>
        /// Only blocks sharing a side count, not diagonal ones. Offsets that leave the 11 by 11
        /// field are harmless: the parent answers null or false for them.
        /// </summary>
        static readonly (int, int)[] Neighbours = [(0, -1), (1, 0), (0, 1), (-1, 0)];

        /// <summary>Whether the block can be bought now; puts up or takes down its sign to match.</summary>
        public void UpdateCanUnlock()
        {
            // Set before the signs are looked at, because TakeStandingSigns claims or removes them
            // by this value. A sign claimed there fills _buySign and so stops PlaceSign from
            // adding a second.
            CanUnlock = !Unlocked && AvailableElements > 0 && Neighbours.Any(n => _parent.IsUnlockedBlock(U + n.Item1, V + n.Item2));
            TakeStandingSigns();
            if (CanUnlock && _buySign == null)
                PlaceSign();
            else if (!CanUnlock && _buySign != null)
                RemoveSign();
        }

        /// <summary>
        /// A sign stands on the grid like any tile, so the grid's map keeps it and the next load builds it
        /// again before the blocks put up theirs. The block takes such a sign as its own while it is
        /// buyable and has none yet; every other one (a copy an older save kept, or one on land that is
        /// bought by now) comes down, so each buyable block shows exactly one sign, the one its tap opens.
        /// </summary>
        void TakeStandingSigns()
        {
            Builder? builder = _parent.Builder;
            // Unwanted signs are collected first and destroyed after the walk, so the elements do
            // not change while they are being read. Without a builder they stay standing.
            List<GridTile>? strays = null;
            foreach (GridElement element in Elements())
            {
                GridTile? standing = element.tile;
                if (standing == null || standing == _buySign || standing.GetComponent<DUNBuySign>() == null)
                    continue;
                if (CanUnlock && _buySign == null)
                    ClaimSign(standing, HasUnlockBuilding());
                else
                    (strays ??= []).Add(standing);
            }
            if (strays == null || builder == null)
                return;
            foreach (GridTile stray in strays)
                builder.DestroyTile(stray);
        }

        bool HasUnlockBuilding() => Elements().Any(e => e.tile != null && e.tile.GetComponent<DUNUnlockBuilding>() != null);

        /// <summary>The sign standing on the block becomes the one whose tap opens the block's buy popup.</summary>
        void ClaimSign(GridTile sign, bool unlockBuilding)
        {
            _buySign = sign;
            // Pairs with the removal in RemoveSign. Call this only while the block has no sign, or
            // the earlier one would keep its handler and be forgotten.
            Clickable.Instance(sign.SceneObject).OnClickEvent += OnBuySignClick;
            if (unlockBuilding)
                sign.GetComponent<DUNBuySign>()?.EnableChest();
        }

        void PlaceSign()
        {
            IsometricGrid? grid = _parent.grid;
            Builder? builder = _parent.Builder;
            // The block stays buyable without a sign; the next UpdateCanUnlock tries again.
            if (grid == null || builder == null || _parent.buySignTemplate == null)
                return;
            bool unlockBuilding = false;
            var candidates = new List<GridElement>();
            foreach (GridElement element in Elements())
            {
                // An unlock building's land pays a chest.
                if (element.tile != null && element.tile.GetComponent<DUNUnlockBuilding>() != null)
                    unlockBuilding = true;
                if (element.type > 0)
                    candidates.Add(element);
            }
            if (candidates.Count == 0)
            {
                if (AvailableElements > 0)
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "No sign index count on {0} (has {1} available elements)", Origin, AvailableElements));
                return;
            }
            int minU = candidates.Min(e => e.index.u), maxU = candidates.Max(e => e.index.u);
            int minV = candidates.Min(e => e.index.v), maxV = candidates.Max(e => e.index.v);
            // Centre of the box around the ground elements, halves cut down: u from 8 to 15 gives
            // 11. The centre itself may have no ground, hence the search outwards by squared
            // distance.
            int cu = minU + ((maxU - minU) / 2), cv = minV + ((maxV - minV) / 2);
            foreach (GridElement element in candidates.OrderBy(e => ((e.index.u - cu) * (e.index.u - cu)) + ((e.index.v - cv) * (e.index.v - cv))))
            {
                // Scenery is cleared on each element tried, and on the one at v + 1, which may
                // belong to the next block. Another kind of tile makes the search move on.
                if (element.tile != null && element.tile.GetComponent<Scenery>() != null)
                    builder.DestroyTile(element.tile);
                var behind = new GridIndex(element.index.u, element.index.v + 1);
                if (grid.IsWithinBounds(behind) && grid[behind].tile is { } back && back.GetComponent<Scenery>() != null)
                    builder.DestroyTile(back);
                if (element.tile != null)
                    continue;
                if (builder.BuildAt(_parent.buySignTemplate, element.index, false, true) && grid[element.index].tile is { } built)
                {
                    ClaimSign(built, unlockBuilding);
                    break;
                }
            }
        }

        void RemoveSign()
        {
            if (_buySign == null)
                return;
            if (_buySign.GetComponent<Clickable>() is { } click)
                click.OnClickEvent -= OnBuySignClick;
            GridTile sign = _buySign;
            // Cleared before the tile is destroyed, so the block no longer refers to a sign that
            // is going away.
            _buySign = null;
            _parent.Builder?.DestroyTile(sign);
        }

        /// <summary>Opens the buy popup for this block, first in the queue.</summary>
        public void OnBuySignClick(SceneObject target)
        {
            // The block is handed over in the callback, once the manager supplies the popup's
            // state.
            PopupManager.InstanceIfAvailable?.RequestFirstPopup(typeof(BuyExpansionPopupState), state =>
            {
                DUN.Analytics.ScreenView("buy_expansion");
                if (state is BuyExpansionPopupState popup)
                    popup.Block = this;
            });
        }

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "[ExpansionBlock: U={0}, V={1}, Origin={2}, Size={3}, Unlocked={4}]", U, V, Origin, Size, Unlocked);
    }
}
