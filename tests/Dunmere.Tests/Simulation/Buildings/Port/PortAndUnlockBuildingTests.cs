/*
 * Tests two kinds of building: ports, which now and then catch gold instead of cash, and unlock
 * buildings, which open an island. The start of the gold interval lies in the game storage under
 * one key shared by the ports, so a catch at one port blocks the others. Tests set that start with
 * RabbitHole_Set, give the port a random source from Lucky, and then call ShowProfitIcon, which
 * decides on the gold. Unlock buildings come from UnlockBuilding, which also runs a step.
 */
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Simulation.Buildings.Port;

public sealed class PortAndUnlockBuildingTests : IDisposable
{
    readonly CityBuildings _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// Reads what is stored and creates nothing, so the timestamp must have been asked for or set
    /// before this is used.
    /// </summary>
    static Dictionary<string, object?> RabbitHole => (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root[DUNPort.RabbitHoleKey]!;

    // A seed whose first draws are all above 0.3, so the next allowed catch is a gold piece.
    static RandomSource Lucky()
    {
        // Testing a seed uses up its draws, so the caller gets a new source with the same seed,
        // whose sequence starts again with the four draws just checked.
        for (int seed = 0; ; seed++)
        {
            var probe = new RandomSource(seed);
            if (Enumerable.Range(0, 4).All(_ => probe.Value > 0.3f))
                return new RandomSource(seed);
        }
    }

    DUNPort Port(string key) => _city.Add<DUNPort>(key, p =>
    {
        p.profitTime = 300;
        p.maxEmployeesBaseValue = 2;
        p.baseProfitCurrencies = new Currencies("Cash", 100m, "XP", 5m);
        p.random = Lucky();
    });

    [Fact]
    public void The_first_look_at_the_gold_timestamp_starts_the_eight_hour_interval_now()
    {
        // The storage holds the start of the interval and the getter returns its end, 8 * 3600 =
        // 28800 seconds later. Asking again after 100 seconds must not move it;
        // SetGoldSpawnTimestamp does.
        double now = Timing.UtcNow;
        Assert.Equal(now + 28800, DUNPort.GetGoldSpawnTimestamp(), 3);
        Assert.Equal(now, (double)RabbitHole[DUNPort.BunnyTimeKey]!, 3);

        _city.Pass(100);
        Assert.Equal(now + 28800, DUNPort.GetGoldSpawnTimestamp(), 3);
        DUNPort.SetGoldSpawnTimestamp();
        Assert.Equal(now + 100 + 28800, DUNPort.GetGoldSpawnTimestamp(), 3);
    }

    [Fact]
    public void After_one_port_catches_gold_no_port_can_for_eight_hours()
    {
        // The interval ended one second ago, so the first port may catch gold. Its catch starts a
        // new interval: after 28790 seconds the second port is still refused, and 11 more bring
        // the total to 28801.
        RabbitHole_Set(Timing.UtcNow - 28801);
        DUNPort first = Port("port-1");
        DUNPort second = Port("port-2");
        _city.Pass();

        // Steps may already have drawn from the port's source, so a fresh one is set right before
        // the draw that matters.
        first.random = Lucky();
        first.ShowProfitIcon();
        Assert.True(first.HaveGold);
        second.ShowProfitIcon();
        Assert.False(second.HaveGold);

        _city.Pass(28790);
        second.random = Lucky();
        second.ShowProfitIcon();
        Assert.False(second.HaveGold);
        _city.Pass(11);
        second.random = Lucky();
        second.ShowProfitIcon();
        Assert.True(second.HaveGold);
    }

    [Fact]
    public void A_gold_catch_pays_one_gold_with_the_xp_and_shows_a_gold_pling()
    {
        RabbitHole_Set(Timing.UtcNow - 30000);
        DUNPort port = Port("port-1");
        _city.Pass();
        port.random = Lucky();
        port.ShowProfitIcon();
        decimal cash = _city.Balance("Cash"), gold = _city.Balance("Gold"), xp = _city.Balance("XP");

        // The gold replaces the 100 cash but not the XP: cash stays the same, gold rises by 1 and
        // XP by 5.
        port.CollectProfit(new Currencies("Cash", 100m, "XP", 5m), true, 100);

        Assert.Equal(cash, _city.Balance("Cash"));
        Assert.Equal(1m, _city.Balance("Gold") - gold);
        Assert.Equal(5m, _city.Balance("XP") - xp);
        Assert.Equal(DUNEnums.PlingType.Gold, _city.Icons.Shown[^1].Kind);
        Assert.False(port.HaveGold);
        Assert.Equal(1, _city.State.stats!.GoldEarned_Ports);
    }

    [Fact]
    public void A_port_without_its_boat_in_port_waits_for_the_boat()
    {
        // The port is given no boat template here, so it keeps waiting and its profit icon must
        // not appear.
        DUNPort port = Port("port-1");
        _city.Pass();
        Assert.True(port.HasTimeLeft);
        Assert.Equal("port_wait_for_boat", port.TimeLeftString);
        Assert.DoesNotContain(GridTileIcon.Instance(port).iconInfos.Keys, k => k == DUNCommercialBuilding.ProfitIconKey);
    }

    [Fact]
    public void The_gold_flag_and_last_collection_survive_a_restart()
    {
        RabbitHole_Set(Timing.UtcNow - 30000);
        DUNPort port = Port("port-1");
        _city.Pass();
        port.random = Lucky();
        port.ShowProfitIcon();
        Assert.True(port.HaveGold);

        // The catch restarted the eight hour interval, so no new gold can be drawn ten seconds
        // later. The flag on the port with the same key must therefore come from the saved game.
        _city.Restart(TimeSpan.FromSeconds(10));
        DUNPort loaded = Port("port-1");
        _city.Pass();
        Assert.True(loaded.HaveGold);
    }

    [Fact]
    public void An_unlock_building_opens_its_island_on_activation_and_adds_transport_at_every_level()
    {
        int transport = _city.Island.Transport;
        DUNUnlockBuilding pier = UnlockBuilding(Island.Snow);
        Assert.False(pier.Activated);
        Assert.Equal("unlocks_island", pier.InfoText());

        // PerformUpgrade is called directly, so no payment is involved. The first call activates
        // the pier, and each of the two calls adds 50 transport.
        pier.PerformUpgrade();
        Assert.True(_city.State.IsIslandUnlocked(Island.Snow));
        Assert.Equal(transport + 50, _city.Island.Transport);
        Assert.Equal("you_can_go_to", pier.InfoText());

        pier.PerformUpgrade();
        Assert.Equal(transport + 100, _city.Island.Transport);
    }

    [Fact]
    public void An_unlock_building_loaded_while_its_island_is_already_open_is_activated_without_payment()
    {
        // The island has to be open before the building is added, because the building finds this
        // out while it is being set up.
        _city.State.SetIslandUnlocked(Island.Forest);
        decimal cash = _city.Balance("Cash");
        int transport = _city.Island.Transport;
        DUNUnlockBuilding bridge = UnlockBuilding(Island.Forest);

        Assert.True(bridge.Activated);
        Assert.Equal(transport + 50, _city.Island.Transport);
        Assert.Equal(cash, _city.Balance("Cash"));
        // Its unlock spot lies outside every land block: the error is logged and it is activated anyway.
        Assert.Contains(_city.City.Log.Of(LogType.Error), e => e.Contains("no blocks close to", StringComparison.Ordinal));

        // The counterpart: Desert is still closed, so this building stays inactive.
        DUNUnlockBuilding closed = UnlockBuilding(Island.Desert, "gate");
        Assert.False(closed.Activated);
    }

    [Fact]
    public void An_unlock_building_without_a_vehicle_manager_logs_that_it_needs_one()
    {
        DUNUnlockBuilding pier = UnlockBuilding(Island.Snow, configure: b => b.VehicleTemplate = new SceneObject("boat"));
        pier.SpawnVehicle();
        Assert.Contains(_city.City.Log.Of(LogType.Error), e => e.Contains("Can't find DUNUnlockBuildingVehicleManager", StringComparison.Ordinal));

        DUNUnlockBuildingVehicleManager manager = _city.Island.SceneObject.AddComponent<DUNUnlockBuildingVehicleManager>();
        pier.gridPositionU = 4;
        pier.gridPositionV = 6;
        // Path points are offsets from the building's grid position: (4, 6) plus (1, 2) gives (5,
        // 8).
        pier.VehiclePath = [new System.Numerics.Vector2(1, 2)];
        pier.SpawnVehicle();
        DUNUnlockBuilding.SVehicleSpawnInfo info = Assert.Single(manager.Requests);
        Assert.Equal(new GridPoint(5, 8), Assert.Single(info.path));
        Assert.Same(pier, info.unlockBuilding);
    }

    DUNUnlockBuilding UnlockBuilding(Island opens, string key = "pier", Action<DUNUnlockBuilding>? configure = null)
    {
        DUNUnlockBuilding building = _city.Add<DUNUnlockBuilding>(key, b =>
        {
            b.activatable = true;
            b.unlocksIsland = opens;
            b.island = Island.MainIsland;
            configure?.Invoke(b);
        }, DUNEnums.BuildingState.Normal);
        _city.Pass();
        return building;
    }

    /// <summary>
    /// Takes the start of the interval, not its end, and replaces the whole stored dictionary. A
    /// value more than 28800 seconds in the past lets the next port catch gold.
    /// </summary>
    static void RabbitHole_Set(double bunnyTime) =>
        Storage.Get(StorageLifecycle.Game)!.Root[DUNPort.RabbitHoleKey] = new Dictionary<string, object?> { [DUNPort.BunnyTimeKey] = bunnyTime };
}
