using System.Numerics;
using CollectionScopes;
using DUN;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

/// <summary>The economy of a new game on the game's own main island, played through its controller and its input.</summary>
[LongRun(25)]
public sealed class RealIslandEconomyTests
{
    const string House = "small_house";
    const string Stand = "lemonade_stand";
    const string FlowerBed = "flower_bed";

    /// <summary>The main island of a new game, out of the world map, with cash to spend.</summary>
    static global::Dunmere Open(GameRig rig)
    {
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        rig.Map.HideWorldMap(Island.MainIsland, animated: false);
        rig.Run.Step(2);
        DUNGameState.Instance!.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, 100_000m));
        return global::Dunmere.Current!;
    }

    /// <summary>Buys the building where the builder first puts it and finishes its construction at once.</summary>
    static DUNBuilding Build(GameRig rig, global::Dunmere island, string name)
    {
        Builder builder = island.isometricIsland!.builder!;
        island.StartBuilding(island.Buildings.First(t => t.Name == name), false);
        rig.Run.Step();
        Assert.True(builder.CanBuild(), name + " has no first place");
        GridIndex at = builder.CurrentTile!.Index;
        Assert.True(island.FinishRegular());
        rig.Run.Step(2);
        DUNBuilding building = island.isometricIsland.grid!.tiles[at].GetComponent<DUNBuilding>()!;
        building.FinishConstruction();
        rig.Run.Step(2);
        return building;
    }

    /// <summary>Drags a road along every free cell round the building's footprint.</summary>
    static void RoadAround(GameRig rig, global::Dunmere island, DUNBuilding building)
    {
        Builder builder = island.isometricIsland!.builder!;
        GridTile tile = building.tile!;
        GridSize s = tile.CurrentSize;
        builder.BeginRoad(island.roads[0]);
        for (int u = tile.Index.u - s.u; u <= tile.Index.u + 1; u++)
        {
            builder.UpdateRoad(new GridIndex(u, tile.Index.v + 1));
            builder.UpdateRoad(new GridIndex(u, tile.Index.v - s.v));
        }
        for (int v = tile.Index.v - s.v + 1; v <= tile.Index.v; v++)
        {
            builder.UpdateRoad(new GridIndex(tile.Index.u + 1, v));
            builder.UpdateRoad(new GridIndex(tile.Index.u - s.u, v));
        }
        builder.FinishRoad();
        rig.Run.Step();
    }

    /// <summary>Game time passes with the wall clock: each frame one second of it.</summary>
    static void Wait(GameRig rig, int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            rig.Storage.Clock.Advance(TimeSpan.FromSeconds(1));
            rig.Run.Step();
        }
    }

    /// <summary>A tap of the mouse on the middle of what the object shows, through the island's input.</summary>
    static bool Tap(global::Dunmere island, SceneObject target)
    {
        Camera camera = island.isometricIsland!.islandCamera!;
        Vector3 at = target.GetComponent<SpriteRenderer>()!.Bounds.Center;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(at.X, at.Y, 0f));
        return island.isometricIsland.input!.HandleTapAt(new Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void A_shop_with_staff_shows_its_profit_icon_and_a_tap_on_it_collects_and_counts_for_the_daily_quest_after_a_restart_too()
    {
        using var rig = new GameRig();
        global::Dunmere island = Open(rig);
        DUNGameState state = DUNGameState.Instance!;
        DUNGameStats stats = DUNGameStats.Instance!;
        var stand = (DUNCommercialBuilding)Build(rig, island, Stand);
        RoadAround(rig, island, stand);
        GridTileIcon icons = GridTileIcon.Instance(stand);
        // Nobody lives on the island yet: the shop says it has no staff.
        Assert.Equal(DUNCommercialBuilding.NoEmployeesIconKey, icons.currentIconInfo?.Key);
        Assert.NotNull(icons.Icon);

        // A house and enough happiness for the shop's four workers.
        RoadAround(rig, island, Build(rig, island, House));
        for (int i = 0; i < 5; i++)
            Build(rig, island, FlowerBed);
        Wait(rig, 60);
        Assert.True(stand.currentMaxEmployees == stand.Employees, $"pop {state.GlobalPopulation} happy {state.GlobalHappiness} housing {state.GlobalHousing} road {stand.CheckForRoad()} jobs {stand.currentMaxEmployees} emp {stand.Employees} at {stand.tile!.Index}");

        // The cycle runs out: the profit icon stands over the shop in its last stage, green for a full staff.
        Wait(rig, stand.profitTime);
        rig.Run.Step(40);
        Assert.Equal(DUNCommercialBuilding.ProfitIconKey, icons.currentIconInfo?.Key);
        SceneObject profit = icons.Icon!;
        CashProfitIcon ripe = profit.GetComponent<CashProfitIcon>()!;
        Assert.True(ripe.IconVisible);
        Assert.Equal(BuildingArt.ProfitStages - 1, ripe.Stage);
        Assert.Equal(BuildingArt.SpriteOf(BuildingArt.ProfitStage(BuildingArt.ProfitStages - 1, true)), profit.GetComponent<SpriteRenderer>()!.Sprite);

        decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
        int collected = stats.TimesCollected;
        Assert.True(Tap(island, profit), "the tap on the profit icon was not taken");
        rig.Run.Step(2);
        Assert.Equal(cash + 10m, state.Balance.GetValue(DUNGameState.CashCurrency));
        Assert.Equal(collected + 1, stats.TimesCollected);
        Assert.Equal(1, Today(stats, DUNGameStats.TimesCollectedKey));
        // The next cycle starts at once; its icon waits for the first quarter.
        Assert.Equal(DUNCommercialBuilding.ProfitIconKey, icons.currentIconInfo?.Key);
        rig.Run.Step(40);
        Assert.False(icons.Icon!.GetComponent<CashProfitIcon>()!.IconVisible);

        VARNE.Storage.Storage.SaveAll();
        Dictionary<string, string> saved = FreshProcess.LoadGameMap(rig.Storage.Root, "GameStats/dictionary")!;
        Assert.Equal((collected + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), saved[DUNGameStats.TimesCollectedKey]);
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>Today's increase of a counter of the statistics: what a daily quest on it counts.</summary>
    static int Today(DUNGameStats stats, string key) => (int)stats.GetValue(key, 0)! - (int)(stats.GetStartOfDayValue(key) ?? 0);

    [Fact]
    public void Road_tiles_of_a_kept_drag_count_for_the_road_quests_and_those_of_a_cancelled_drag_do_not()
    {
        using var rig = new GameRig();
        global::Dunmere island = Open(rig);
        DUNGameStats stats = DUNGameStats.Instance!;
        Builder builder = island.isometricIsland!.builder!;
        IsometricGrid grid = island.isometricIsland.grid!;
        int used = stats.NumberOfUsedElements;

        // The road button's flow, a drag along a row of the land bought at the start, and OK.
        island.StartBuildingRoad(island.roads[0]);
        for (int u = 33; u <= 46; u++)
            builder.UpdateRoad(new GridIndex(u, 44));
        int laid = grid.Tiles.Count(t => t.GetComponent<ROVA.Road>() != null);
        Assert.True(laid >= 9, laid + " road tiles laid");
        Assert.Equal(0, Today(stats, DUNGameStats.NumberOfRoadsBuiltKey));
        Assert.True(island.FinishRegular());
        rig.Run.Step(2);
        Assert.Equal(laid, Today(stats, DUNGameStats.NumberOfRoadsBuiltKey));
        Assert.Equal(used + laid, stats.NumberOfUsedElements);

        // A drag given up lays nothing and counts nothing.
        island.StartBuildingRoad(island.roads[0]);
        for (int u = 33; u <= 46; u++)
            builder.UpdateRoad(new GridIndex(u, 46));
        Assert.True(grid.Tiles.Count(t => t.GetComponent<ROVA.Road>() != null) > laid);
        Assert.True(island.CancelBuilding());
        rig.Run.Step(2);
        Assert.Equal(laid, grid.Tiles.Count(t => t.GetComponent<ROVA.Road>() != null));
        Assert.Equal(laid, Today(stats, DUNGameStats.NumberOfRoadsBuiltKey));
        Assert.Equal(used + laid, stats.NumberOfUsedElements);
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
