/*
 * Checks the land blocks of an island: which can be bought, what they cost, what a purchase
 * changes and what storage keeps. Each test builds a LandRig from a table of ground elements and a
 * list of blocks unlocked from the start, then asks its DUNExpansions. Blocks are 8 × 8 cells and
 * numbered from 1 row by row, so on the 88 × 88 grid, 11 blocks wide, block 1 is (0, 0) and block
 * 2 is (1, 0). Buy signs need frames after loading, so tests that touch them run two steps first.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Expansions;

public sealed class ExpansionTests
{
    /// <summary>
    /// The element number given to ordinary ground; cells holding 0 count as having no ground.
    /// </summary>
    const int Grass = 2;

    [Fact]
    public void A_block_unlocked_from_the_start_makes_its_four_neighbours_buyable_and_their_signs_go_up_a_frame_after_loading()
    {
        // Block 61 is the middle one: 60 = 5 × 11 + 5, so it lies at (5, 5) and has a neighbour on
        // all four sides.
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [61]);

        DUNExpansions e = rig.Expansions;
        Assert.True(e.IsUnlockedBlock(5, 5));
        Assert.Equal(1, e.NumberOfInitiallyUnlockedBlocks);
        Assert.Equal(1, e.UnlockedBlocks);
        // Diagonal blocks do not become buyable. Both sides are sorted because the order of the
        // list is not part of the rule.
        Assert.Equal(new[] { (5, 4), (6, 5), (5, 6), (4, 5) }.OrderBy(b => b), e.UnlockableBlocks.Select(b => (b.U, b.V)).OrderBy(b => b));
        Assert.True(e.HaveExpansionsLeft);
        rig.Run.Step(2);
        foreach (DUNExpansions.ExpansionBlock block in e.UnlockableBlocks)
        {
            Assert.NotNull(block.BuySign);
            Assert.Equal(LandRig.SignTemplate, block.BuySign!.SceneObject.Name);
            // The way back from the sign's cell must lead to the same block, so a sign standing on
            // a neighbour's land would fail here.
            Assert.Equal(block, e.GetBlockForIndex(block.BuySign.Index));
        }
        Assert.Equal(64, e.GetUnlockedElementCount(Grass));
    }

    /// <summary>
    /// An index below zero falls into the first block, not into a block -1. 10 / 8 gives 1, and 87
    /// / 8 gives 10, the last block.
    /// </summary>
    [Theory]
    [InlineData(-3, 10, 0, 1)]
    [InlineData(7, 7, 0, 0)]
    [InlineData(8, 87, 1, 10)]
    public void A_grid_index_lies_in_the_block_of_its_coordinates_divided_by_eight(int u, int v, int bu, int bv)
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass));

        DUNExpansions.ExpansionBlock? block = rig.Expansions.GetBlockForIndex(new GridIndex(u, v));

        Assert.Equal((bu, bv), (block!.U, block.V));
    }

    [Fact]
    public void An_index_past_the_blocks_has_no_block_and_warns_when_it_is_past_the_grid()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass));

        // 88 / 8 = 11 is one past the last block, and cell 88 is also one past the grid, hence the
        // warning.
        Assert.Null(rig.Expansions.GetBlockForIndex(new GridIndex(88, 0)));
        Assert.Contains("Out of bounds", rig.Log.Of(LogType.Warning));
    }

    /// <summary>
    /// Halving the grass lowers both prices. In the last case profit and three bought blocks raise
    /// the cash price, while a counter of -3 lowers the gold price from 25 to 10.
    /// </summary>
    [Theory]
    [InlineData(64, 0, 0, 0, 52000, 25)]
    [InlineData(32, 0, 0, 0, 50000, 15)]
    [InlineData(64, 1000000, 3, -3, 1100000, 10)]
    public void The_price_grows_with_profit_and_bought_blocks_and_the_gold_price_with_the_gold_counter(
        int grassElements, int profitPerHour, int bought, int counter, int cash, int gold)
    {
        // Block (1, 0) has the given number of grass elements; (0, 0) is bought from the start.
        using var rig = new LandRig(LandRig.Table(88, 88, (u, v) => u >= 8 && u < 16 && v < 8 ? ((u - 8) + (8 * v) < grassElements ? Grass : 0) : Grass), initialUnlocks: [1]);
        DUNExpansions e = rig.Expansions;
        DUNExpansions.GoldCostCounter = counter;
        e.ProfitPerHour = profitPerHour;
        if (profitPerHour > 0)
        {
            e.UsedElements = 1000;
            e.UnusedElements = 200;
        }
        // Sets the count directly instead of buying, as real purchases would also move the gold
        // counter.
        e.UnlockedBlocks = e.NumberOfInitiallyUnlockedBlocks + bought;

        // Calculates afresh, because the Price property keeps the first amount it has shown.
        Currencies price = e.GetBlock(1, 0)!.CalculatePrice();

        Assert.Equal(new Currencies("Cash", (decimal)cash, "Gold", (decimal)gold), price);
    }

    [Fact]
    public void A_block_without_ground_is_never_buyable_and_costs_nothing()
    {
        // Block (1, 0) lies next to the bought block, so only its missing ground can keep it from
        // being buyable. Block (0, 1), equally close but with grass, serves as the comparison.
        using var rig = new LandRig(LandRig.Table(88, 88, (u, v) => u >= 8 && u < 16 && v < 8 ? 0 : Grass), initialUnlocks: [1]);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;

        Assert.False(block.CanUnlock);
        Assert.True(block.Price.IsEmpty());
        Assert.True(rig.Expansions.GetBlock(0, 1)!.CanUnlock);
    }

    [Fact]
    public void A_price_once_shown_stays_when_profits_and_bought_blocks_change()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;
        Currencies first = block.Price;

        // Both changes feed into the price, which the fresh calculation at the end proves; the
        // shown price must not move while the player is looking at it.
        rig.Expansions.UnlockedBlocks += 5;
        DUNExpansions.GoldCostCounter = 7;

        Assert.Equal(first, block.Price);
        Assert.NotEqual(first, block.CalculatePrice());
    }

    [Fact]
    public void Buying_unlocks_the_land_for_building_recolours_it_and_moves_the_signs_to_the_new_neighbours()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        rig.AddTemplate("house", 2, 2);
        rig.Run.Step(2);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;
        // Cell (10, 3) lies in block (1, 0), as 10 / 8 = 1 and 3 / 8 = 0.
        Assert.False(rig.CanPlace("house", 10, 3));
        Assert.Equal(GridOverlay.TransparentColor, rig.Grid[10, 3].Color);

        // No frame runs after the purchase, so the land, its colour and the signs must all be
        // updated within this call.
        rig.Expansions.UnlockBlock(block, new Currencies("Cash", 52000m));

        Assert.True(block.Unlocked);
        Assert.Null(block.BuySign);
        Assert.True(rig.CanPlace("house", 10, 3));
        Assert.Equal(new Color(1f, 1f, 1f, 0.15f), rig.Grid[10, 3].Color);
        Assert.True(rig.Expansions.GetBlock(2, 0)!.CanUnlock);
        Assert.NotNull(rig.Expansions.GetBlock(2, 0)!.BuySign);
        Assert.Equal(128, rig.Expansions.GetUnlockedElementCount(Grass));
        // A purchase with cash lowers the counter by one, which makes the next gold price cheaper.
        Assert.Equal(-1, DUNExpansions.GoldCostCounter);
    }

    [Fact]
    public void The_unlocked_element_count_is_rebuilt_not_added_to_a_second_time()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1, 2]);

        Assert.Equal(128, rig.Expansions.GetUnlockedElementCount(Grass));
        // Two blocks of 64 cells give 128; a count that did not start from zero again would reach
        // 256 here.
        rig.Expansions.CountUnlockedElementTypes();
        Assert.Equal(128, rig.Expansions.GetUnlockedElementCount(Grass));
    }

    [Fact]
    public void Buying_with_gold_raises_the_counter_from_at_least_minus_three_and_a_refused_purchase_changes_nothing()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        DUNExpansions.GoldCostCounter = -7;
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;

        Assert.True(block.Unlock(new Currencies("Gold", 25m)));
        // One step up from -7 would be -6, but the result is held at -3 or above.
        Assert.Equal(-3, DUNExpansions.GoldCostCounter);
        Assert.True(block.UnlockedWithGold);
        Assert.Equal(1, rig.Expansions.UnlockedBlocksWithGold);

        Assert.False(block.Unlock(new Currencies("Gold", 25m)));
        Assert.Contains("Unlocked || !CanUnlock  (True False)", rig.Log.Of(LogType.Warning));
        Assert.Equal(-3, DUNExpansions.GoldCostCounter);
        // Block (9, 9) touches no unlocked land, so the purchase is refused whatever is paid.
        Assert.False(rig.Expansions.GetBlock(9, 9)!.Unlock(new Currencies("Cash", 1m)));
        Assert.False(rig.Expansions.GetBlock(9, 9)!.Unlocked);
    }

    [Fact]
    public void A_free_unlock_for_the_empty_amount_moves_no_counter_and_pays_no_chest()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        rig.Run.Step(2);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(1, 0)!;
        block.BuySign!.GetComponent<DUNBuySign>()!.EnableChest();

        Assert.True(block.Unlock(Currencies.Zero));

        // Neither the step down of a cash purchase nor the step up of a gold one applies.
        Assert.Equal(0, DUNExpansions.GoldCostCounter);
        Assert.Equal(0, rig.Expansions.UnlockedBlocksWithGold);
        // The block still records what it was bought for: an empty amount, not null.
        Assert.NotNull(block.BoughtFor);
        Assert.True(block.BoughtFor!.IsEmpty());
    }

    [Fact]
    public void An_island_whose_grid_cannot_hold_a_block_it_starts_with_is_refused_with_a_clear_error()
    {
        // 40 / 8 = 5 blocks a side makes only 25, so block 61 has no place on this grid.
        using var rig = new LandRig(LandRig.Uniform(40, 40, Grass), 40, 40, initialUnlocks: [61]);

        Assert.Contains(rig.Log.Of(LogType.Error), e => e.Contains("too small for the block 61", StringComparison.Ordinal));
        // The whole island goes without blocks, not just the one that does not fit, and so nothing
        // can be built on it.
        Assert.Null(rig.Expansions.GetBlock(0, 0));
        Assert.Empty(rig.Expansions.AllBlocks);
        rig.AddTemplate("house", 2, 2);
        Assert.False(rig.CanPlace("house", 3, 3));
    }

    [Fact]
    public void The_blocks_and_the_gold_counter_survive_a_reload_of_the_storage()
    {
        Dictionary<string, object?> saved;
        using (var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]))
        {
            rig.Expansions.UnlockBlock(rig.Expansions.GetBlock(1, 0)!, new Currencies("Gold", 25m));
            // The entries are copied before the rig is disposed, so they can be put into the
            // storage of the next one.
            saved = new Dictionary<string, object?>(LandRig.Root);
        }
        using var again = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        foreach (KeyValuePair<string, object?> pair in saved)
            LandRig.Root[pair.Key] = pair.Value;
        // A second component under the same grid reads the restored entries; the rig's own one was
        // set up before they were put back.
        var fresh = new SceneObject("Reloaded", again.Grid.Transform).AddComponent<DUNExpansions>();
        fresh.grid = again.Grid;
        fresh.initialUnlocks = [1];

        Assert.True(fresh.IsUnlockedBlock(1, 0));
        Assert.True(fresh.GetBlock(1, 0)!.UnlockedWithGold);
        // The starting block and the bought one; only the latter counts as paid with gold, and it
        // took the counter from 0 to 1.
        Assert.Equal(2, fresh.UnlockedBlocks);
        Assert.Equal(1, fresh.UnlockedBlocksWithGold);
        Assert.Equal(1, DUNExpansions.GoldCostCounter);
    }
    [Fact]
    public void Tapping_a_buy_sign_asks_first_for_the_buy_popup_with_its_block()
    {
        using var rig = new LandRig(LandRig.Uniform(88, 88, Grass), initialUnlocks: [1]);
        PopupManager popups = new SceneObject("Popups").AddComponent<PopupManager>();
        rig.Run.Step(2);
        DUNExpansions.ExpansionBlock block = rig.Expansions.GetBlock(0, 1)!;
        // Queued first on purpose: the buy popup must end up ahead of a request that was already
        // waiting.
        popups.RequestPopup(typeof(MoreCashGoldPopupState), null);

        block.BuySign!.GetComponent<Clickable>()!.OnClick(block.BuySign.SceneObject);

        Assert.Equal(typeof(BuyExpansionPopupState), popups.Queue[0].StateType);
        var popup = new BuyExpansionPopupState();
        // The block reaches the popup only through this callback, so the test calls it by hand in
        // place of opening the popup.
        popups.Queue[0].Opened!(popup);
        Assert.Same(block, popup.Block);
    }
}
