/*
 * Loads the game's real island scenes from an empty data folder and checks that each comes to life
 * by its own climate, that no two look alike, and that planted scenery survives a reload
 * unchanged. RealIsland prepares storage, the headless run and the scenes, then steps until the
 * scenery stands, so tests start from a populated grid. Later arrivals such as traffic, clouds and
 * edge tiles are waited for by condition. The saving test compares this process's grid with what a
 * separate process finds in the same folder.
 */
using CollectionScopes;
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.Islands;

[LongRun(50)]
public sealed class IslandLifeTests
{
    public static TheoryData<Island> AllIslands => new(IslandExtensions.GetIslands());

    /// <summary>The game's island scene from an empty data folder, stepped until its scenery stands.</summary>
    sealed class RealIsland : IDisposable
    {
        /// <summary>
        /// The order matters: the folder exists before anything runs, scenes are registered before
        /// one is loaded by name, and the wait comes last because scenery is not yet there when the
        /// load returns.
        /// </summary>
        public RealIsland(Island island)
        {
            Storage = new StorageFolder();
            Run = new HeadlessRun();
            GameScenes.RegisterAll();
            Stage.Scenes.Load(island.GetSceneName()!);
            Run.StepUntil(() => SceneObject.FindObjectOfType<DUNSceneryManager>() is { InitialSceneryPlaced: true });
        }

        public StorageFolder Storage { get; }

        public HeadlessRun Run { get; }

        public static IsometricGrid Grid => SceneObject.FindObjectOfType<IsometricGrid>()!;

        /// <summary>
        /// Ends the run before the folder it works in.
        /// </summary>
        public void Dispose()
        {
            Run.Dispose();
            Storage.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(AllIslands))]
    public void Each_real_island_comes_to_life_with_its_own_scenery_herd_traffic_weather_and_edges(Island island)
    {
        using var real = new RealIsland(island);
        IslandClimate climate = IslandClimates.For(island);
        IsometricGrid grid = RealIsland.Grid;
        DUNExpansions land = SceneObject.FindObjectOfType<DUNExpansions>()!;

        // Scenery of its own island only, in several kinds, on land still for sale.
        DUNScenery[] scenery = SceneObject.FindObjectsOfType<DUNScenery>();
        Assert.True(scenery.Length > 100, scenery.Length + " pieces of scenery");
        // Island.None marks scenery that is not bound to one island and may stand on any of them.
        Assert.All(scenery, s => Assert.True(s.island == island || s.island == Island.None, s.SceneObject.Name + " of " + s.island));
        Assert.True(scenery.Select(s => s.SceneObject.Name).Distinct().Count() >= 3);
        // Bought land has to stay free for building, so no piece may stand on an unlocked block.
        Assert.All(scenery, s => Assert.False(land.GetBlockForIndex(s.tile!.Index)!.Unlocked, s.SceneObject.Name + " on bought land"));
        // Only islands with an exclusive element type are checked: at least one piece with the
        // multiple flag must stand on that ground.
        if (climate.ExclusiveElementType > 0)
            Assert.Contains(scenery, s => s.multiple && grid[s.tile!.Index].type == climate.ExclusiveElementType);

        DUNAnimalManager herd = SceneObject.FindObjectOfType<DUNAnimalManager>()!;
        Assert.Equal(climate.AnimalCount, herd.Animals.Count);
        Assert.All(herd.Animals, a => Assert.Equal(climate.Animal, a.SceneObject.Name));

        DUNVehicleManager traffic = SceneObject.FindObjectOfType<DUNVehicleManager>()!;
        Assert.Same(traffic, grid.island!.vehicleManager);
        Assert.Contains(traffic.Registrations, r => r.RoadType == (int)ROVA.RoadType.Road && r.VehicleType == ROVA.VehicleType.Civilian);
        Assert.Contains(traffic.Registrations, r => r.VehicleType == ROVA.VehicleType.Ambulance);
        // Roads on the land a new game owns call traffic onto them.
        SceneObject road = SceneObject.FindObjectOfType<SceneObjectManager>()!.GetTemplateWithName(RoadTemplates.Road)!;
        DUNExpansions.ExpansionBlock owned = land.AllBlocks.First(b => b.Unlocked);
        int laid = 0;
        // Lays up to 14 road cells in rows 1, 4 and 7 of the block. If no cell is refused, that is
        // 8 in the first row and 6 in the second; refused cells add nothing and the loop moves on.
        for (int v = owned.Origin.v + 1; v < owned.Origin.v + 8 && laid < 14; v += 3)
        {
            for (int u = owned.Origin.u; u < owned.Origin.u + 8 && laid < 14; u++)
                laid += grid.island.builder!.BuildAt(road, new GridIndex(u, v), false, false) ? 1 : 0;
        }
        // Vehicles appear some time after the roads, so this steps until at least one registration
        // has an instance.
        real.Run.StepUntil(() => traffic.Registrations.Any(r => r.Instances.Count > 0));
        DUNFeedbackManager balloons = SceneObject.FindObjectOfType<DUNFeedbackManager>()!;
        Assert.Same(traffic, balloons.vehicleManager);
        Assert.All(balloons.allMissions, m => Assert.NotEqual(string.Empty, m.dbLastClickedPropertyName));
        Assert.NotNull(grid.island.SceneObject.GetComponent<DUNUnlockBuildingVehicleManager>());

        DUNWeatherManager weather = SceneObject.FindObjectOfType<DUNWeatherManager>()!;
        // Compares the scene's weather times with the island's parsed climate, which shows that
        // the values reach the manager and are not left at its own.
        Assert.Equal((climate.MinRainTime, climate.MaxRainTime, climate.MinClearTime, climate.MaxClearTime), (weather.minRainTime, weather.maxRainTime, weather.minClearTime, weather.maxClearTime));
        Assert.Equal(climate.LightningThreshold, weather.lightningTreshold);
        // Only islands where snow falls use the snowflake; the first two particle layers must
        // share that very sprite.
        Sprite falling = climate.Falls == Precipitation.Snow ? LifeArt.Snowflake : LifeArt.Raindrop;
        Assert.All(weather.rainParticles!.particleLayers.Take(2), layer => Assert.Same(falling, layer.Sprite));

        DriftingClouds clouds = SceneObject.FindObjectOfType<DriftingClouds>()!;
        // The clouds' pictures are painted off the main thread once the island shows.
        real.Run.StepUntilInTime(() => clouds.Particles is { particles.Count: 7 });
        DUNDisasterManager? edges = SceneObject.FindObjectOfType<DUNDisasterManager>();
        // Islands without an edge type must have no disaster manager at all. For the others the
        // tiles arrive later, hence the wait before looking at them.
        if (climate.EdgeElementType > 0)
        {
            real.Run.StepUntilInTime(() => edges!.tiles.Count > 0);
            Assert.Equal(climate.EdgeElementType, edges!.elementType);
            Assert.Contains(edges.tiles, t => t.spriteRenderer!.Sprite != null);
            // Ground paint: a finger on a border reaches the building or the preview standing there.
            Assert.All(edges.tiles, t => Assert.Empty(t.SceneObject.GetComponents<Collider2D>()));
        }
        else
        {
            Assert.Null(edges);
        }
        // Compared with an empty list and not counted, so a failure prints the logged messages
        // themselves.
        Assert.Equal([], real.Run.Log.Of(LogType.Error).Concat(real.Run.Log.Of(LogType.Exception)).ToArray());
    }

    [Fact]
    public void The_islands_look_their_own_no_two_share_their_scenery_herd_and_weather()
    {
        // Joins scenery names, herd, precipitation and shortest clear time into one text. Names
        // are sorted so that catalogue order cannot make two equal islands look different.
        string Look(Island island)
        {
            IslandClimate c = IslandClimates.For(island);
            IEnumerable<string> kinds = BuildingCatalogue.Entries.Where(e => e.IsScenery && e.Island == island).Select(e => e.Name).Order(StringComparer.Ordinal);
            return string.Join(",", kinds) + "|" + c.Animal + "|" + c.Falls + "|" + c.MinClearTime;
        }
        // Each island needs scenery of its own; otherwise two could differ by weather alone and
        // still pass.
        Assert.All(IslandExtensions.GetIslands(), i => Assert.Contains(BuildingCatalogue.Entries, e => e.IsScenery && e.Island == i));
        Assert.Distinct(IslandExtensions.GetIslands().Select(Look));
    }


    [Fact]
    public void Scenery_planted_on_a_new_game_is_saved_once_and_a_fresh_process_finds_each_piece_once_and_the_special_buildings_standing()
    {
        string[] planted;
        string folder;
        using (var real = new RealIsland(Island.MainIsland))
        {
            real.Run.Step(3);
            // Written as "tile=name u,v", the form of the child process's output, so the two lists
            // can be compared as text. Distinct drops repeats, so a piece the grid lists under
            // several cells counts once.
            planted = [.. RealIsland.Grid.Tiles.Distinct().Where(t => t.GetComponent<DUNScenery>() != null).Select(t => "tile=" + t.SceneObject.Name + " " + t.Index.u + "," + t.Index.v)];
            // The island's own buildings stand finished, waiting for their activation: no crane, no reward.
            foreach ((string name, GridIndex site) in SpecialSites())
            {
                DUNBuilding special = RealIsland.Grid.tiles[site].GetComponent<DUNBuilding>()!;
                Assert.Equal(name, special.SceneObject.Name);
                Assert.Equal(DUNEnums.BuildingState.Normal, special.state);
                Assert.False(special.Activated);
            }
            Assert.Empty(DUNBuilderManager.Instance!.BuildList);
            Assert.Equal(0m, DUNGameState.Instance!.Balance.GetValue(DUNGameState.XPCurrency));
            // Must come before the other process opens the folder, which sees only what has been
            // written to files.
            VARNE.Storage.Storage.SaveAll();
            folder = real.Storage.Root;
            Dictionary<string, string> record = FreshProcess.LoadGameMap(folder, "MainIslandScenery")!;
            Assert.Equal("True", record[DUNSceneryManager.InitialSceneryIsPlacedKey]);

            string[] reopened = FreshProcess.OpenIsland(folder, "MainIsland");
            // Keeps the first two words, name and position, and drops what follows, as the planted
            // list holds only those.
            string[] scenery = [.. reopened.Where(l => l.StartsWith("tile=scenery_", StringComparison.Ordinal)).Select(l => string.Join(' ', l.Split(' ').Take(2)))];
            // Nothing is planted again: every piece of the reload was planted on the first load, once.
            Assert.Empty(scenery.Except(planted));
            // With nothing new, nothing twice and the same count as planted, the two lists must
            // hold the same pieces.
            Assert.Distinct(scenery);
            // The land blocks keep the signs they restored, so no sign is put up again over a piece: every one is back.
            Assert.Equal(planted.Length, scenery.Length);
            // The space after the name keeps a building whose name merely begins the same from
            // matching, and Single demands that it stands exactly once.
            foreach ((string name, GridIndex site) in SpecialSites())
                Assert.Equal($"tile={name} {site.u},{site.v} Normal", Assert.Single(reopened, l => l.StartsWith("tile=" + name + " ", StringComparison.Ordinal)));
            Assert.Contains("builds=0", reopened);
        }
    }

    /// <summary>
    /// Special places carry no island of their own, so the catalogue entry of the same name decides
    /// which belong to the main island.
    /// </summary>
    static IEnumerable<(string Name, GridIndex Site)> SpecialSites() =>
        SpecialPlaces.All.Where(p => BuildingCatalogue.Entries.Any(e => e.Name == p.Key && e.Island == Island.MainIsland))
            .Select(p => (p.Key, new GridIndex(p.Value.U, p.Value.V)));
}
