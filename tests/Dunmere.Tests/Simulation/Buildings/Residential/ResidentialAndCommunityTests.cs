/*
 * Tests houses, whose residents follow the island's happiness and free places, and community
 * buildings, which supply happiness. Tests of behaviour over time add buildings to a CityBuildings
 * and run steps with Pass or Run, then compare the building's own numbers with the island and
 * global totals. Tests of upgrade formulas mostly use a bare building object with a few values
 * set, because they need no city.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Residential;

public sealed class ResidentialAndCommunityTests : IDisposable
{
    readonly CityBuildings _city = new();

    public void Dispose() => _city.Dispose();

    DUNResidentialBuilding House(int places = 10, string key = "house-1") =>
        _city.Add<DUNResidentialBuilding>(key, b =>
        {
            b.maxPeopleBaseValue = places;
            // A fixed seed keeps the times at which residents move the same in each run.
            b.random = new RandomSource(11);
        });

    [Fact]
    public void Residents_move_in_while_happiness_is_to_spare_and_move_out_when_it_falls()
    {
        _city.Island.AddHappiness(6);
        DUNResidentialBuilding house = House();
        _city.Pass();
        Assert.Equal(10, _city.Island.Housing);

        // Records each change of the count, so the expected list shows residents arriving one at a
        // time and stopping at 6, the happiness, although there are 10 places.
        var seen = new List<int> { house.People };
        for (int i = 0; i < 40; i++)
        {
            _city.Pass(3);
            if (seen[^1] != house.People)
                seen.Add(house.People);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], seen);
        Assert.Equal(6, _city.Island.Population);
        Assert.Equal(6, _city.State.GlobalPopulation);

        // Happiness drops from 6 to 4, and two residents have to leave although the house still
        // has room.
        _city.Island.AddHappiness(-2);
        _city.Run(40, 3);
        Assert.Equal(4, house.People);
        Assert.Equal(4, _city.Island.Population);
    }

    [Fact]
    public void Residents_fill_the_houses_only_up_to_their_places()
    {
        _city.Island.AddHappiness(50);
        DUNResidentialBuilding small = House(3, "house-1");
        DUNResidentialBuilding large = House(5, "house-2");
        _city.Run(60, 3);
        Assert.Equal(3, small.People);
        Assert.Equal(5, large.People);
        Assert.Equal(8, _city.Island.Population);
    }

    [Fact]
    public void Demolition_empties_the_house_at_once_and_cancelling_lets_the_residents_return()
    {
        _city.Island.AddHappiness(50);
        DUNResidentialBuilding house = House(4);
        _city.Run(40, 3);
        Assert.Equal(4, house.People);

        // No step runs before the next checks, so the island totals must drop within this call.
        // Cancelling gives the places back at once, but the residents return only over time.
        house.OnDemolishStarted();
        Assert.Equal(0, _city.Island.Housing);
        Assert.Equal(0, _city.Island.Population);

        house.OnDemolishCancelled();
        Assert.Equal(4, _city.Island.Housing);
        Assert.Equal(0, house.People);
        _city.Run(40, 3);
        Assert.Equal(4, house.People);
    }

    [Fact]
    public void Residents_and_places_survive_a_restart_without_counting_twice()
    {
        _city.Island.AddHappiness(50);
        DUNResidentialBuilding house = House(4);
        _city.Run(40, 3);
        Assert.Equal(4, house.People);

        // The same key connects the new house with the saved one. Totals of 4 rather than 8 show
        // that loading does not add its residents and places to the island again.
        _city.Restart(TimeSpan.FromMinutes(5));
        DUNResidentialBuilding loaded = House(4);
        _city.Pass();
        Assert.Equal(4, loaded.People);
        Assert.Equal(4, loaded.MaxPeople);
        Assert.Equal(4, _city.Island.Population);
        Assert.Equal(4, _city.Island.Housing);
    }

    /// <summary>
    /// A base of 10 grows by 2 per level, so 28 places at level 9 become 30. A base of 3 grows by
    /// 0.6: level 4 has 5.4, cut to 5, and level 5 has 6, so 1 is added. A maximum level of 0 adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, 10, 1, 2)]
    [InlineData(10, 10, 9, 28, 10, 2)]
    [InlineData(10, 10, 1, 12, 2, 2)]
    [InlineData(10, 0, 0, 10, 1, 0)]
    [InlineData(3, 10, 4, 5, 5, 1)]
    public void Upgrade_places_grow_by_a_fifth_of_the_base_per_level(int basePlaces, int maximumLevel, int currentLevel, int places, int toLevel, int added)
    {
        var house = new DUNResidentialBuilding
        {
            maxPeopleBaseValue = basePlaces, maximumLevel = maximumLevel, currentLevel = currentLevel, currentMaxPeople = places,
        };
        Assert.Equal(added, house.UpgradePeople(toLevel));
    }

    /// <summary>
    /// The factors here are 20 percent at level 0 and 55 percent at level 3, where a plain
    /// DUNBuilding takes 10 and 40. An activatable house at level 0 pays the full base cost.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 200)]
    [InlineData(false, 3, 550)]
    [InlineData(true, 0, 1000)]
    public void The_residential_upgrade_cost_uses_its_own_factors_at_every_level(bool activatable, int level, int cost)
    {
        var house = new DUNResidentialBuilding { activatable = activatable, currentLevel = level, baseUpgradeCost = new Currencies("Cash", 1000m) };
        Assert.Equal(new Currencies("Cash", cost), house.UpgradeCost);
    }

    [Fact]
    public void An_upgrade_table_index_past_the_end_names_the_building_in_the_error()
    {
        // Level 10 lies past the end of the cost table. The getter reports this as an
        // InvalidOperationException whose message starts with the building's name and its
        // stringReference.
        var house = _city.Add<DUNResidentialBuilding>("villa", b =>
        {
            b.currentLevel = 10;
            b.stringReference = "villa_ref";
        });
        var error = Assert.Throws<InvalidOperationException>(() => house.UpgradeCost);
        Assert.StartsWith("[villa|villa_ref]: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_community_building_gives_its_happiness_only_while_it_reaches_a_road()
    {
        DUNCommunityBuilding park = _city.Add<DUNCommunityBuilding>("park", b =>
        {
            b.checkForRoad = true;
            b.baseHappinessValue = 30;
        });
        park.HasRoad = true;
        _city.Pass();
        Assert.Equal(30, park.Happiness);
        Assert.Equal(30, _city.Island.Happiness);

        // Setting HasRoad changes the island total at once, without a step. A value set while the
        // road is missing is kept and counts in full when the road returns, hence 40 below.
        park.HasRoad = false;
        Assert.Equal(0, _city.Island.Happiness);
        park.Happiness = 40;
        Assert.Equal(0, _city.Island.Happiness);
        Assert.False(park.CanUpgrade);
        Assert.Equal("building_needs_road", park.ReasonWhyCantUpgrade(out string title));
        Assert.Equal("steps_to_complete_to_be_able_to_upgrade_this_building", title);

        park.HasRoad = true;
        Assert.Equal(40, _city.Island.Happiness);
        Assert.Equal(40, _city.State.GlobalHappiness);
    }

    [Fact]
    public void A_community_building_that_needs_no_road_always_counts_as_reaching_one()
    {
        DUNCommunityBuilding statue = _city.Add<DUNCommunityBuilding>("statue", b => b.baseHappinessValue = 12);
        _city.Pass();
        Assert.True(statue.HasRoad);
        Assert.Equal(12, _city.Island.Happiness);
    }

    [Fact]
    public void An_activatable_community_building_gets_its_base_happiness_on_activation()
    {
        // Activation takes the building to level 1 and brings the whole base happiness of 25. Its
        // levels therefore run one ahead of those of a plain building, whose first upgrade already
        // leads to level 1.
        var park = new DUNCommunityBuilding { activatable = true, baseHappinessValue = 25, maximumLevel = 11 };
        Assert.Equal(25, park.UpgradeHappiness(1));
        park.currentLevel = 1;
        // Level 2 of an activatable building is its first upgrade: the base rule for level 1.
        var plain = new DUNCommunityBuilding { baseHappinessValue = 25, maximumLevel = 11, currentLevel = 0 };
        Assert.Equal(plain.UpgradeHappiness(1), park.UpgradeHappiness(2));
    }
}
