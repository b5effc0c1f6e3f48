/*
 * Checks how the values of one island (jobs, population, housing, employees, happiness, transport)
 * relate to the global sums in DUNGameState. The tests add the game state first and the islands
 * after it, since an island adds its base happiness to the global value as it starts. Settings an
 * island needs from its start are passed through the AddIsland callback. Later tests work out what
 * an island may draw from the others and recount its values from the buildings standing on it.
 */
namespace DunmereTests.Simulation.State;

public sealed class IslandStateTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    [Fact]
    public void A_new_island_starts_with_its_base_happiness_added_to_the_global_value_without_an_island_event()
    {
        DUNGameState state = _city.AddGameState();
        var globalChanges = new List<string>();
        state.ValueChangedEvent += (key, _, _) => globalChanges.Add(key);
        int islandEvents = 0;

        DUNIslandState island = _city.AddIsland(Island.Snow, s =>
        {
            s.baseHappiness = 50;
            // Attached inside the callback, so the handler is already in place when the island
            // writes its starting values; a handler added after AddIsland could not show that they
            // are silent.
            s.ValueChanged += (_, _, _) => islandEvents++;
        });

        Assert.Equal(50, island.Happiness);
        Assert.Equal(1000000, island.Transport);
        Assert.True(island.Propagate);
        Assert.Equal(0, islandEvents);
        Assert.Equal(50, state.GlobalHappiness);
        // The single entry also shows that the starting transport of 1000000 changes no global
        // value.
        Assert.Equal(["GlobalHappiness"], globalChanges);
        Assert.Equal(50, DUNIslandState.GetDictionary(Island.Snow)["Happiness"]);
        Assert.Empty(DUNIslandState.GetDictionary(Island.Desert));
    }

    [Fact]
    public void Changes_reach_the_global_values_only_while_the_island_propagates()
    {
        DUNGameState state = _city.AddGameState();
        DUNIslandState main = _city.AddIsland(Island.MainIsland);
        DUNIslandState snow = _city.AddIsland(Island.Snow, s => s.propagate = false);

        main.AddJobs(5);
        main.AddPopulation(3);
        main.AddHousing(4);
        main.AddEmployees(2);
        main.AddHappiness(6);
        snow.AddJobs(5);
        snow.AddTransport(7);

        // GlobalJobs is 5 and not 10, because Snow keeps its own 5 jobs to itself while it does
        // not propagate.
        Assert.Equal((5, 3, 4, 2, 6), (state.GlobalJobs, state.GlobalPopulation, state.GlobalHousing, state.GlobalEmployees, state.GlobalHappiness));
        Assert.Equal(5, snow.Jobs);
        Assert.Equal(1000007, snow.Transport);
    }

    [Fact]
    public void Switching_propagation_moves_the_island_values_out_of_and_back_into_the_globals_once()
    {
        DUNGameState state = _city.AddGameState();
        DUNIslandState island = _city.AddIsland(Island.Forest);
        island.AddPopulation(10);
        island.AddJobs(4);

        island.Propagate = false;
        // Repeated to show that setting the same value again does nothing; otherwise the 10 people
        // and 4 jobs would be taken off a second time.
        island.Propagate = false;
        Assert.Equal((0, 0), (state.GlobalPopulation, state.GlobalJobs));

        island.Propagate = true;
        Assert.Equal((10, 4), (state.GlobalPopulation, state.GlobalJobs));
    }

    /// <summary>
    /// The other islands have 100 - 20 = 80 people and 60 - 30 = 30 jobs, which leaves 50 without a
    /// job. The island gets its own 20 plus the smaller of transport and 50: 20 + 10 = 30, 20 + 0 =
    /// 20, and 20 + 50 = 70.
    /// </summary>
    [Theory]
    [InlineData(10, 30)]
    [InlineData(0, 20)]
    [InlineData(100, 70)]
    public void With_limited_transport_an_island_draws_on_the_other_islands_people_without_a_job(int transport, int available)
    {
        DUNGameState state = _city.AddGameState();
        DUNIslandState island = _city.AddIsland(Island.Farmer, s => s.infiniteTransport = false);
        island.Transport = transport;
        island.Population = 20;
        island.Jobs = 30;
        // The globals are assigned after the island's own values, so that anything those passed on
        // is overwritten and the sums start from known numbers.
        state.GlobalPopulation = 100;
        state.GlobalJobs = 60;

        Assert.Equal(available, island.AvailablePopulation);
        island.infiniteTransport = true;
        Assert.Equal(100, island.AvailablePopulation);
    }

    [Fact]
    public void Available_happiness_draws_on_the_other_islands_happiness_beyond_their_housing()
    {
        DUNGameState state = _city.AddGameState();
        DUNIslandState island = _city.AddIsland(Island.Luxury, s => s.infiniteTransport = false);
        island.Transport = 15;
        island.Happiness = 10;
        island.Housing = 20;
        state.GlobalHappiness = 100;
        state.GlobalHousing = 50;

        // Elsewhere there is 100 - 10 = 90 happiness against 50 - 20 = 30 housing, so 60 is spare.
        // Transport lets 15 of it through, and the island's own 10 make 25.
        Assert.Equal(25, island.AvailableHappiness);
    }

    sealed class Farm : DUNCommercialBuilding
    {
        public override int Happiness => 2;
    }

    [Fact]
    public void The_recount_corrects_stored_values_and_the_globals_by_the_same_differences()
    {
        DUNGameState state = _city.AddGameState();
        DUNIslandState island = _city.AddIsland(Island.MainIsland, s => s.baseHappiness = 5);
        // Stores 3 jobs that no building provides, so the recount has something to correct.
        island.AddJobs(3);
        Farm farm = _city.AddBuilding<Farm>("farm", "tile-1", DUNEnums.BuildingState.Normal);
        farm.currentEmployees = 4;
        farm.currentMaxEmployees = 6;
        var house = _city.AddBuilding<DUNResidentialBuilding>("house", "tile-2", DUNEnums.BuildingState.Normal);
        house.currentPeople = 7;
        house.currentMaxPeople = 9;
        _city.AddBuilding<DUNScenery>("rock", "tile-3", DUNEnums.BuildingState.Normal).happiness = 1;

        island.LoadValuesFromBuildings();

        // Jobs and housing come from the buildings' maximums, employees and population from their
        // current numbers. Happiness is the base 5 plus 2 from the farm and 1 from the rock.
        Assert.Equal((6, 4, 7, 9, 8), (island.Jobs, island.Employees, island.Population, island.Housing, island.Happiness));
        // The globals move by the difference, not by the new value: jobs go from 3 to 6 by adding
        // 3, where adding the recounted 6 would give 9.
        Assert.Equal((6, 4, 7, 9, 8), (state.GlobalJobs, state.GlobalEmployees, state.GlobalPopulation, state.GlobalHousing, state.GlobalHappiness));
        Assert.Contains("Employees gamestate values changed from 0/3 to 4/6.", _city.Warnings);
        Assert.Contains("Happiness gamestate value changed from 5 to 8.", _city.Warnings);
        // Population and housing are corrected too, from 0 to 7 and 9, but without a warning.
        Assert.DoesNotContain(_city.Warnings, w => w.Contains("Population", StringComparison.Ordinal));

        int warnings = _city.Warnings.Count();
        // A second recount finds nothing to change and so must not warn again.
        island.LoadValuesFromBuildings();
        Assert.Equal(warnings, _city.Warnings.Count());
    }
}
