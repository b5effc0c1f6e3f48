/*
 * Follows a port through one full round of profit, tap and boat trip. The constructor prepares the
 * game state, the island state and the templates for boat and port, and starts the rig last. Place
 * then builds a copy of the port template on the grid, and Pass moves time on. The test waits for
 * the first profit, taps it, checks the payment and the missing icon, and waits until the boat is
 * idle and the profit shows again.
 */
using DunmereTests.Engine;
using DunmereTests.Persistence;
using ROVA;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Port;

/// <summary>A port on a real grid with its boat: the profit waits for the boat and each tap sends it out again.</summary>
public sealed class PortTripTests : IDisposable
{
    readonly IslandRig _rig;
    readonly DUNGameState _state;
    readonly DUNIslandState _island;

    public PortTripTests()
    {
        // The port's texts are compared as keys: a language a test before left loaded must not translate them.
        Localization.Reset();
        _rig = new IslandRig(IslandRig.Uniform(12, 12, 3), 12, 12, start: false);
        var stateObject = new SceneObject("GameState");
        // The object stays inactive until its content and stats are assigned, so the state is not
        // activated half filled.
        stateObject.SetActive(false);
        DUNGameStats stats = stateObject.AddComponent<DUNGameStats>();
        _state = stateObject.AddComponent<DUNGameState>();
        GameStateContent.Apply(_state);
        _state.stats = stats;
        stateObject.SetActive(true);
        _island = _rig.IslandObject.AddComponent<DUNIslandState>();
        _island.StorageKey = DUNIslandState.StorageKeyFor(Island.MainIsland);
        _rig.Island.islandState = _island;

        // The boat template has to exist first, because the port template below refers to it.
        SceneObject boat = _rig.AddTemplate("boat", serializing: false, extra: o =>
        {
            var vehicle = o.AddComponent<ScriptedVehicle>();
            vehicle.minSpeed = 10f;
            vehicle.maxSpeed = 10f;
            vehicle.waitTime = 2;
        });
        _rig.AddTemplate("port", 2, 2, extra: o =>
        {
            var port = o.AddComponent<DUNPort>();
            port.profitTime = 60;
            port.maxEmployeesBaseValue = 2;
            port.baseProfitCurrencies = new Currencies("Cash", 100m);
            port.fishingBoatTemplate = boat;
            port.pathOverride = [Direction.NW, Direction.NW];
            port.vehicleStartOffsetU = -2;
            port.random = new RandomSource(1);
        });
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The cast fails unless a movable clock is installed as the current wall clock, so use this
    /// while the rig is alive.
    /// </summary>
    static StorageFolder.MovableClock Wall => (StorageFolder.MovableClock)WallClock.Current;

    void Pass(double seconds)
    {
        // The clock moves before the step, so that the step already sees the new time. However
        // many seconds pass, one step runs.
        Wall.Advance(TimeSpan.FromSeconds(seconds));
        _rig.Run.Step();
    }

    DUNPort Place()
    {
        SceneObject copy = TemplateObjects.Copy(_rig.Manager.GetTemplateWithName("port")!)!;
        copy.Name = "port";
        GridTile tile = copy.GetComponent<GridTile>()!;
        // The copy is put into the preview status before BuildAt turns it into a placed building.
        tile.CurrentStatus = DUNEnums.Status.Preview;
        Assert.True(_rig.Builder.BuildAt(tile, new GridIndex(6, 6), false, false));
        return copy.GetComponent<DUNPort>()!;
    }

    static bool ShowsProfit(DUNPort port) => GridTileIcon.Instance(port).iconInfos.ContainsKey(DUNCommercialBuilding.ProfitIconKey);

    [Fact]
    public void Each_tap_pays_the_whole_profit_and_the_next_waits_until_the_boat_is_back()
    {
        // Two residents fill both employee places, maxEmployeesBaseValue being 2. The 20 seconds
        // that follow are a third of the 60 second profit time, yet the tap pays the full 100.
        _island.AddPopulation(2);
        DUNPort port = Place();
        for (int i = 0; i < 20; i++)
            Pass(1);
        Assert.NotNull(port.Vehicle);
        Assert.True(port.Vehicle!.IsIdle);
        Assert.Equal(2, port.Employees);
        Assert.True(ShowsProfit(port));
        Assert.Equal("0:00", port.TimeLeftString);

        // However little of the cycle has passed, the port pays all of it.
        decimal cash = _state.Balance.GetValue("Cash");
        port.ClickProfitIcon(port.SceneObject);
        _rig.Run.Step();
        Assert.Equal(100m, _state.Balance.GetValue("Cash") - cash);
        Assert.False(port.Vehicle.IsIdle);
        Assert.Equal("port_wait_for_boat", port.TimeLeftString);
        Assert.False(ShowsProfit(port));

        _rig.Run.Step(5);
        Assert.False(ShowsProfit(port));
        // At most 60 passes of half a second, so a boat that never returns fails the assertion
        // below instead of hanging the test.
        for (int i = 0; i < 60 && !port.Vehicle.IsIdle; i++)
            Pass(0.5);
        Assert.True(port.Vehicle.IsIdle);
        Pass(1);
        Assert.True(ShowsProfit(port));
    }
}
