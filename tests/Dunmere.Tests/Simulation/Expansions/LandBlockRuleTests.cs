/*
 * Checks how buildings depend on the land block under them: upgrading and activating are refused
 * with a reason until the block is bought, while an unlock building can open blocks itself. Each
 * test adds the blocks, places one building and calls Pass before it asserts. xUnit creates a new
 * instance of the class for each test, so one test's city does not reach the next.
 */
using VARNEEngine;

namespace DunmereTests.Simulation.Expansions;

public sealed class LandBlockRuleTests : IDisposable
{
    readonly CityBuildings _city = new();

    public void Dispose() => _city.Dispose();

    [Fact]
    public void A_community_building_on_a_block_not_bought_cannot_be_upgraded_until_the_block_is()
    {
        DUNExpansions blocks = _city.AddExpansions(1);
        DUNCommunityBuilding park = _city.AddOnTile<DUNCommunityBuilding>("park", 9, 1, b => b.maximumLevel = 10);
        _city.Pass();

        Assert.False(park.CanUpgrade);
        Assert.Equal("buy_expansion_first", park.ReasonWhyCantUpgrade(out string title));
        Assert.Equal("steps_to_complete_to_be_able_to_upgrade_this_building", title);

        DUNExpansions.ExpansionBlock block = blocks.GetBlock(1, 0)!;
        // The block is put up for sale by hand, then paid for. No Pass follows, so CanUpgrade has
        // to reflect the purchase at once.
        block.CanUnlock = true;
        Assert.True(block.Unlock(new Currencies("Cash", 50000m)));
        Assert.True(park.CanUpgrade);
        Assert.Null(park.ReasonWhyCantUpgrade(out _));
    }

    [Fact]
    public void A_shop_waiting_for_its_activation_on_a_block_not_bought_explains_that_the_block_comes_first()
    {
        _city.AddExpansions(1);
        DUNCommercialBuilding shop = _city.AddOnTile<DUNCommercialBuilding>("farm", 3, 12, b => b.activatable = true);
        _city.Pass();

        Assert.False(shop.CanUpgrade);
        Assert.Equal("buy_expansion_first", shop.ReasonWhyCantUpgrade(out string title));
        Assert.Equal("steps_to_complete_to_activate_this_building", title);
    }

    [Fact]
    public void An_unlock_building_loaded_while_its_island_is_open_buys_the_blocks_at_its_spot_for_nothing()
    {
        _city.State.SetIslandUnlocked(Island.Snow);
        DUNExpansions blocks = _city.AddExpansions(1);
        // Read before the pier exists, so the comparison at the end shows that opening the blocks
        // cost nothing.
        decimal cash = _city.Balance("Cash");
        // The spot (8, 1) and its 2 × 2 footprint reach back into blocks (1, 0) and (0, 0).
        DUNUnlockBuilding pier = _city.AddOnTile<DUNUnlockBuilding>("pier", 2, 1, b =>
        {
            b.activatable = true;
            b.unlocksIsland = Island.Snow;
            // The offset is added to the building's own u: 2 + 6 = 8, while v stays 1.
            b.unlockTileOffsetU = 6;
        });
        _city.Pass();

        Assert.True(pier.Activated);
        Assert.True(blocks.GetBlock(1, 0)!.Unlocked);
        // This block lies beyond the footprint and shows that the free unlock does not spread
        // further.
        Assert.False(blocks.GetBlock(2, 0)!.Unlocked);
        Assert.Equal(cash, _city.Balance("Cash"));
        Assert.DoesNotContain(_city.City.Log.Of(Stage.LogType.Error), e => e.Contains("no blocks close to", StringComparison.Ordinal));
    }
}
