/*
 * Checks upgrade times and costs, activation, the happiness gained per level and the level icons
 * on buildings. The arithmetic tests use bare building objects, while the icon tests need a
 * BuildingRig with a grid and an island that holds the icons. Whether level icons are hidden is
 * static state, so tests that show them must hide them again in a finally block.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class UpgradeAndHappinessTests
{
    /// <summary>
    /// The time is the construction minutes times (0.75 + 0.15 × level), with a floor of 180
    /// seconds. For 60 minutes, level 0 gives 45 minutes (2700 s) and level 1 gives 54 (3240 s);
    /// the share is added per level, not compounded. Levels 2 and 9 are pinned at 62 and 125
    /// minutes, one below the exact products 63 and 126, so a change in the arithmetic or its
    /// rounding shows here.
    /// </summary>
    [Theory]
    [InlineData(3600, 0, 2700)]
    [InlineData(3600, 1, 3240)]
    [InlineData(3600, 2, 3720)]
    [InlineData(3600, 9, 7500)]
    [InlineData(60, 0, 180)]
    [InlineData(0, 0, 180)]
    public void Upgrades_take_three_quarters_of_the_construction_minutes_and_fifteen_percent_more_per_level(int constructionTime, int level, int seconds)
    {
        var building = new UpgradableBuilding { constructionTime = constructionTime, currentLevel = level };
        Assert.Equal(seconds, building.UpgradeTime);
    }

    [Fact]
    public void Activation_uses_its_own_cost_and_time_until_the_building_is_activated()
    {
        var building = new ActivatableBuilding
        {
            activatable = true,
            activationTime = 90,
            activationCost = new Currencies("Gold", 3m),
            initialPurchasePrice = new Currencies("Cash", 100m),
            constructionTime = 3600,
            maximumLevel = 0,
        };
        Assert.True(building.CanActivate);
        // Activation counts as an upgrade from level 0, so it is possible even though maximumLevel
        // is 0.
        Assert.True(building.CanUpgrade);
        Assert.Equal(90, building.UpgradeTime);
        Assert.Equal(new Currencies("Gold", 3m), building.UpgradeCost);

        building.currentLevel = 1;
        Assert.True(building.Activated);
        Assert.False(building.CanUpgrade);
        // From level 1 on, the common rule applies: 60 minutes × 0.9 is 54 minutes, and the price
        // is the initial purchase price.
        Assert.Equal(3240, building.UpgradeTime);
        Assert.Equal(new Currencies("Cash", 100m), building.UpgradeCost);
    }

    /// <summary>
    /// With ten levels, each one moves the value by a tenth of the base: 40 × (1 + 2/10) is 48. A
    /// negative base moves further down, so an ugly building gets worse.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10, 11, 12 })]
    [InlineData(-10, new[] { -10, -11, -12 })]
    [InlineData(40, new[] { 40, 44, 48 })]
    public void Each_upgrade_moves_happiness_towards_base_times_one_plus_level_share_by_at_least_one(int baseValue, int[] expected)
    {
        var building = new HappinessBuilding { baseHappinessValue = baseValue, maximumLevel = 10 };
        building.Happiness = baseValue;
        var seen = new List<int> { building.Happiness };
        for (int level = 1; level <= 2; level++)
        {
            // UpgradeHappiness returns the change for the level and not the new total, so it is
            // added to the value reached so far.
            building.currentLevel = level;
            building.Happiness += building.UpgradeHappiness(level);
            seen.Add(building.Happiness);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_building_without_levels_gains_no_happiness_from_upgrades()
    {
        // With a maximum of 0 there is no share of the levels to take, and the gain must be 0
        // whatever level is asked for.
        var building = new HappinessBuilding { baseHappinessValue = 10, maximumLevel = 0 };
        Assert.Equal(0, building.UpgradeHappiness(3));
    }

    [Fact]
    public void An_activatable_happiness_building_gives_nothing_until_activated_and_then_shows_the_first_level_icon()
    {
        SceneObject? levelZero = null;
        using var rig = new BuildingRig(
            beforeStart: r =>
            {
                levelZero = new SceneObject("level 0 icon");
                r.Rig.Island.upgradeLevelIcons = [levelZero, new SceneObject("level 1 icon")];
            },
            house: b =>
            {
                b.activatable = true;
                b.activationTime = 120;
                b.initialLevel = 0;
            });
        // No building stands yet, so there are no icons to update and the grid may be null.
        UpgradableBuilding.SetLevelIconsHidden(false, null);
        try
        {
            HappinessBuilding house = rig.Built(5, 5);
            Assert.Equal(0, house.Happiness);
            Assert.False(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Level"));

            Assert.True(house.StartUpgrade());
            // One second more than the activation time of 120, so the activation is over.
            rig.Pass(121);
            Assert.True(house.Activated);
            Assert.Equal(11, house.Happiness);
            GridTileIcon.IconInfo level = house.GetComponent<GridTileIcon>()!.iconInfos["Level"];
            // An activated building is at level 1 but shows icon 0, as its first level is the
            // activation itself. A building without activation shows icon 1 at level 1.
            Assert.Same(levelZero, level.Template);
            Assert.False(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Activatable"));
        }
        finally
        {
            UpgradableBuilding.SetLevelIconsHidden(true, null);
        }
    }

    [Fact]
    public void With_level_icons_hidden_upgrades_show_none_and_switching_them_on_shows_every_current_level()
    {
        using var rig = new BuildingRig(beforeStart: r =>
            r.Rig.Island.upgradeLevelIcons = Enumerable.Range(0, 11).Select(i => new SceneObject("level " + i)).ToArray());
        HappinessBuilding house = rig.Built(5, 5);
        house.StartUpgrade();
        house.FinishUpgrade();
        rig.Rig.Run.Step();
        Assert.Equal(1, house.currentLevel);
        Assert.False(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Level"));

        // Passing the grid updates the buildings already standing on it, so the icon is there
        // without another step.
        UpgradableBuilding.SetLevelIconsHidden(false, rig.Rig.Grid);
        try
        {
            Assert.Equal("level 1", house.GetComponent<GridTileIcon>()!.iconInfos["Level"].Template!.Name);
        }
        finally
        {
            UpgradableBuilding.SetLevelIconsHidden(true, rig.Rig.Grid);
        }
        Assert.False(house.GetComponent<GridTileIcon>()!.iconInfos.ContainsKey("Level"));
    }
}
