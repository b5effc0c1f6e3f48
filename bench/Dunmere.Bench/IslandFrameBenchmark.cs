using System.Diagnostics;
using DUN;
using ROVA;
using Stage;
using VARNEEngine;

/// <summary>
/// One frame of a fully built main island on the headless host: the living island scene with every
/// block bought, a street grid, a thousand buildings, the traffic the roads call for, a herd and heavy
/// rain with lightning. Prints microseconds per frame for the update (every component, routine and the
/// game-clock scheduler, with no render device) and for building the draw list (cull and sort of every
/// renderer for the island camera), after 100 warm-up frames; then the same again in a child process
/// with tiered compilation off, so the figure does not hang on a long warm-up.
/// </summary>
static class IslandFrameBenchmark
{
    const int Buildings = 1000;
    const int WarmupFrames = 100;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        bool child = args.Length > 1 && args[1] == "child";
        Log.WriteToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // The game's own start-up, with every folder in the temporary one: nothing of the run may
            // touch the player's own saved game.
            GameStartup.Start(folder, null);
            var backend = new HeadlessBackend(1.0 / 60.0);
            using var host = new Host(backend);
            host.Start();
            ShowcaseScenes.RegisterAll();
            Stage.Scenes.Load("MainIsland" + IslandLifeScene.LifeSuffix);
            backend.Step(3);

            IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
            IsometricIsland island = SceneObject.FindObjectOfType<IsometricIsland>()!;
            DUNVehicleManager traffic = SceneObject.FindObjectOfType<DUNVehicleManager>()!;
            DUNWeatherManager weather = SceneObject.FindObjectOfType<DUNWeatherManager>()!;
            DUNExpansions expansions = SceneObject.FindObjectOfType<DUNExpansions>()!;
            int built = BuildOut(grid, island, expansions, traffic);
            // Heavy rain with lightning throughout: every spell is rain of that strength.
            weather.maxClearTime = 0;
            weather.minPrecipitation = weather.maxPrecipitation = 0.97f;
            weather.StopPrecipitationTransition();
            weather.PrecipitationPercentage = 0.97f;
            // Let the recount run and every vehicle spawn, then settle.
            backend.Step(120);
            weather.PrecipitationPercentage = 0.97f;

            int scenery = grid.Tiles.Distinct().Count(t => t.GetComponent<Scenery>() != null);
            int vehicles = traffic.statsDictionary.Values.SelectMany(s => s.Registrations).Sum(r => r.Instances.Count);
            int animals = SceneObject.FindObjectsOfType<Boid>().Length;
            IRenderDevice? device = Graphics.Device;

            // The update runs with no render device; the draw list is then built and submitted to a device
            // that counts the triangles and throws them away, so no rasterising is measured.
            List<Vehicle> cars = [.. traffic.statsDictionary.Values.SelectMany(s => s.Registrations).SelectMany(r => r.Instances)];
            GridPoint[] before = [.. cars.Select(c => c.CurrentLocation)];
            var discard = new DiscardingRenderDevice();
            var update = new double[frames];
            var drawList = new double[frames];
            int drawn = 0;
            for (int f = -WarmupFrames; f < frames; f++)
            {
                Graphics.UseDevice(null);
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                if (f >= 0)
                    update[f] = Microseconds(t0);
                Graphics.UseDevice(discard);
                t0 = Stopwatch.GetTimestamp();
                Graphics.Render();
                if (f >= 0)
                    drawList[f] = Microseconds(t0);
                drawn = Graphics.DrawnLastFrame;
            }
            Graphics.UseDevice(device);
            int moved = cars.Where((c, i) => !c.CurrentLocation.Equals(before[i])).Count();

            double[] total = update.Zip(drawList, (a, b) => a + b).ToArray();
            if (child)
            {
                Console.WriteLine(Median(total).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            }
            Console.WriteLine($"main island frame, headless: {frames} frames at 60 fps after {WarmupFrames} warm-up frames");
            Console.WriteLine($"  island {grid.sizeU} x {grid.sizeV}, every block bought; buildings {built} (houses, shops, kiosks and the fixture's halls), {scenery} trees and rocks still standing; road elements {traffic.GetStatsForRoadType(1).Area}, walkway {traffic.GetStatsForRoadType(2).Area}");
            Console.WriteLine($"  vehicles {vehicles}, animals {animals}, drawn {drawn}, triangles {discard.TrianglesLastFrame}, rain {weather.PrecipitationPercentage:F2}, lightning {weather.IsLightningRunning}");
            Console.WriteLine($"  vehicles that moved during the run: {moved} of {cars.Count}");
            Console.WriteLine($"  frames rasterised while building and settling: {backend.Renderer.RasterisedFrames} of {backend.Renderer.FrameCount}");
            Report("update", update);
            Report("draw list", drawList);
            Report("total", total);
            double tieredOff = TieredOff(frames);
            Console.WriteLine($"  total with tiered compilation off (DOTNET_TieredCompilation=0, a fresh process): median {tieredOff,8:F1} us");
            Console.WriteLine($"  target: total under 1000 us: {(Median(total) < 1000 ? "met" : "missed")} at the median, {(tieredOff < 1000 ? "met" : "missed")} with tiered compilation off");
            return 0;
        }
        finally
        {
            GameStartup.End();
            DataFolders.Reset();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The median total of the same run in a child process with tiered compilation off.</summary>
    static double TieredOff(int frames)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(IslandFrameBenchmark).Assembly.Location);
        start.ArgumentList.Add("island");
        start.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("child");
        start.Environment["DOTNET_TieredCompilation"] = "0";
        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return double.TryParse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture, out double us) ? us : double.NaN;
    }

    /// <summary>Buys every block and fills the land: a road every fourth row and column, houses and shops between.</summary>
    static int BuildOut(IsometricGrid grid, IsometricIsland island, DUNExpansions expansions, DUNVehicleManager traffic)
    {
        // Bought outwards from the start blocks, as a player would: a block opens next to an open one.
        bool opened = true;
        while (opened)
        {
            opened = false;
            foreach (DUNExpansions.ExpansionBlock block in expansions.AllBlocks)
            {
                if (!block.Unlocked && block.CanUnlock && block.Unlock(null))
                    opened = true;
            }
        }
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
                grid[u, v].unlocked = true;
        }
        Builder builder = island.builder!;
        SceneObjectManager registry = SceneObjectManager.Instance!;
        SceneObject road = registry.GetTemplateWithName(RoadTemplates.Road)!;
        SceneObject house = BenchTemplate(registry, "BenchHouse", FixtureTemplates.House, 2);
        SceneObject shop = BenchTemplate(registry, "BenchShop", FixtureTemplates.Shop, 2);
        SceneObject kiosk = BenchTemplate(registry, "BenchKiosk", FixtureTemplates.Shop, 1);

        traffic.WillBeginBuildingRoads((int)RoadType.Road);
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
            {
                if ((u % 5 == 0 || v % 5 == 0) && IsFreeLand(grid, u, v))
                    builder.BuildAt(road, new GridIndex(u, v), false, true);
            }
        }
        traffic.DidFinishBuildingRoads((int)RoadType.Road);

        int built = grid.Tiles.Distinct().Count(t => t.GetComponent<Building>() is { } b && b is not Scenery);
        for (int v = 1; v < grid.sizeV - 1 && built < Buildings; v++)
        {
            for (int u = 1; u < grid.sizeU - 1 && built < Buildings; u++)
            {
                if (u % 5 == 0 || v % 5 == 0)
                    continue;
                // Scenery makes way for the town, as the player's bulldozer would.
                ClearScenery(builder, grid, u, v);
                if (!IsFreeLand(grid, u, v))
                    continue;
                // 2 × 2 buildings cover the index and the three elements towards the grid's origin.
                bool big = u % 5 >= 2 && v % 5 >= 2 && IsFreeLand(grid, u - 1, v) && IsFreeLand(grid, u, v - 1) && IsFreeLand(grid, u - 1, v - 1);
                SceneObject template = big ? ((u + v) % 3 == 0 ? shop : house) : kiosk;
                if (builder.BuildAt(template, new GridIndex(u, v), false, true))
                    built++;
            }
        }
        return built;
    }

    static void ClearScenery(Builder builder, IsometricGrid grid, int u, int v)
    {
        if (grid.IsWithinBounds(u, v) && grid[u, v].tile is { } tile && tile.GetComponent<Scenery>() != null)
            builder.DestroyTile(tile);
    }

    /// <summary>A building of the fixture's look, of the size, standing on any land.</summary>
    static SceneObject BenchTemplate(SceneObjectManager registry, string name, string look, int size)
    {
        if (!Templates.Exists(name))
        {
            Templates.Register(name, () =>
            {
                var o = new SceneObject(name);
                o.SetActive(false);
                GridTile tile = o.AddComponent<GridTile>();
                tile.gridSizeU = tile.gridSizeV = size;
                tile.requiredGridType = (int)DUNEnums.ElementType.Grass;
                SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
                renderer.Sprite = FixtureTemplates.SpriteOf(look);
                renderer.SortingLayerName = SortingLayers.World;
                tile.spriteRenderer = renderer;
                Building building = o.AddComponent<Building>();
                building.state = DUNEnums.BuildingState.Normal;
                o.SetActive(true);
                return o;
            });
        }
        SceneObject prototype = TemplateObjects.Prototype(name, registry.Transform)!;
        registry.Register(prototype);
        return prototype;
    }

    static bool IsFreeLand(IsometricGrid grid, int u, int v) =>
        grid.IsWithinBounds(u, v) && grid[u, v].tile == null && ((DUNEnums.ElementType)grid[u, v].type).IsLand();

    static void Report(string name, double[] values)
    {
        double[] sorted = [.. values.OrderBy(x => x)];
        Console.WriteLine($"  {name,-10} median {sorted[sorted.Length / 2],8:F1} us   p95 {sorted[(int)(sorted.Length * 0.95)],8:F1} us   mean {values.Average(),8:F1} us");
    }

    static double Median(double[] values)
    {
        double[] sorted = [.. values.OrderBy(x => x)];
        return sorted[sorted.Length / 2];
    }

    static double Microseconds(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
}
