using System.Diagnostics;
using DUN;
using ROVA;
using Stage;
using VARNEEngine;

/// <summary>
/// One frame of a fully built main island on the headless host: the living island scene with every
/// block bought, a street grid, a thousand buildings, the traffic the roads call for, a herd and heavy
/// rain with lightning. A frame is the update (every component, routine and the game-clock scheduler,
/// with no render device) and the draw list (cull and sort of every renderer for the island camera,
/// and their triangles handed to a device that counts and discards them, so no pixel is filled).
/// Three figures, each in microseconds: the first frames after the island is built (the runtime still
/// compiling and promoting what the frame calls: what a player meets at the start), the same frames
/// warm (after several seconds of frames, once tiered compilation has settled; the quietest of a few
/// rounds, since other processes only ever add time) and, in a fresh process, with tiered compilation
/// off (every method fully optimised at its first call). Beside the warm frame, measured frame by frame
/// in the same run: the floor of handing the same triangles to the same device from ready arrays, with
/// no culling, sorting or vertex making.
/// </summary>
static class IslandFrameBenchmark
{
    const int Buildings = 1000;
    const double WarmSeconds = 5;
    const int WarmFrames = 4000;
    const int Rounds = 5;
    const double TargetP95 = 1000;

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
            List<Vehicle> cars = [.. traffic.statsDictionary.Values.SelectMany(s => s.Registrations).SelectMany(r => r.Instances)];
            GridPoint[] before = [.. cars.Select(c => c.CurrentLocation)];
            var frame = new Frame(host);
            int rasterisedBefore = backend.Renderer.RasterisedFrames, framesBefore = backend.Renderer.FrameCount;

            // Cold: the first frames of the built island, in a process that has not run them before.
            var cold = new Measured(frames);
            for (int f = 0; f < frames; f++)
                frame.Run(cold, f);
            if (child)
            {
                // Tiered compilation is off in the child: there is no warm-up to wait for.
                Console.WriteLine(cold.Percentile(cold.Total, 0.5).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " " + cold.Percentile(cold.Total, 0.95).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            }

            // Warm: on by time and by frames until tiered compilation has promoted what the frame calls.
            var warmUp = Stopwatch.StartNew();
            int warmed = frames;
            var scratch = new Measured(1);
            while (warmUp.Elapsed.TotalSeconds < WarmSeconds || warmed < WarmFrames)
            {
                frame.Run(scratch, 0);
                warmed++;
            }
            double warmedSeconds = warmUp.Elapsed.TotalSeconds;
            frame.Discard.Keep = true;
            frame.Run(scratch, 0);
            frame.Discard.Keep = false;
            var floor = new Floor(frame.Discard);
            Measured? warm = null;
            var floorTimes = new double[frames];
            double floorP95 = 0;
            for (int round = 0; round < Rounds; round++)
            {
                var m = new Measured(frames);
                for (int f = 0; f < frames; f++)
                {
                    frame.Run(m, f);
                    floorTimes[f] = floor.Run();
                }
                if (warm is null || m.Percentile(m.Total, 0.95) < warm.Percentile(warm.Total, 0.95))
                {
                    warm = m;
                    floorP95 = Percentile(floorTimes, 0.95);
                }
            }
            (double otherView, int emitters, int particles) = ParticleBounds(frame);
            Graphics.UseDevice(device);
            int moved = cars.Where((c, i) => !c.CurrentLocation.Equals(before[i])).Count();

            (double tieredOffMedian, double tieredOffP95) = TieredOff(frames);
            Console.WriteLine($"main island frame, headless, 60 fps steps: {frames} frames each");
            Console.WriteLine($"  island {grid.sizeU} x {grid.sizeV}, every block bought; buildings {built} (houses, shops, kiosks and the fixture's halls), {scenery} trees and rocks still standing; road elements {traffic.GetStatsForRoadType(1).Area}, walkway {traffic.GetStatsForRoadType(2).Area}");
            Console.WriteLine($"  vehicles {vehicles}, animals {animals}, drawn {frame.Drawn}, triangles {frame.Discard.TrianglesLastFrame}, rain {weather.PrecipitationPercentage:F2} ({frame.RainParticles} drops and splashes), lightning {weather.IsLightningRunning}");
            Console.WriteLine($"  vehicles that moved during the run: {moved} of {cars.Count}; frames rasterised while building and settling: {rasterisedBefore} of {framesBefore}");
            Console.WriteLine($"  {"microseconds",-54} {"median",8} {"p95",8} {"max",8}");
            cold.Report("cold: the first frames after building, update", cold.Update);
            cold.Report("cold: draw list", cold.DrawList);
            cold.Report("cold: total", cold.Total);
            warm!.Report($"warm (after {warmed} frames, {warmedSeconds:F1} s): update", warm.Update);
            warm.Report("warm: draw list", warm.DrawList);
            warm.Report("warm: total", warm.Total);
            Console.WriteLine($"  {"floor: the same triangles handed over from arrays",-54} {Percentile(floorTimes, 0.5),8:F1} {floorP95,8:F1} {floorTimes.Max(),8:F1}");
            Console.WriteLine($"  a further view of a frame reads the bounds of its {emitters} particle emitters ({particles} particles) in {otherView:F1} us (median)");
            Console.WriteLine($"  {"tiered compilation off, a fresh process: total",-54} {tieredOffMedian,8:F1} {tieredOffP95,8:F1}");
            double p95 = warm.Percentile(warm.Total, 0.95);
            Console.WriteLine($"  target: warm total p95 under {TargetP95:F0} us: {p95:F1} us, {(p95 < TargetP95 ? "met" : "missed")}");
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

    /// <summary>The median time to read every particle system's bounds once more after a frame, as a second view of the frame would.</summary>
    static (double Other, int Emitters, int Particles) ParticleBounds(Frame frame)
    {
        ParticleSystem[] systems = SceneObject.FindObjectsOfType<ParticleSystem>();
        var times = new double[200];
        var scratch = new Measured(1);
        float sink = 0;
        for (int f = 0; f < times.Length; f++)
        {
            frame.Run(scratch, 0);
            long t0 = Stopwatch.GetTimestamp();
            foreach (ParticleSystem p in systems)
                sink += p.Bounds.Extents.X;
            times[f] = Microseconds(t0, Stopwatch.GetTimestamp());
        }
        if (float.IsNaN(sink))
            Console.WriteLine("a particle system has bounds that are not a number");
        return (Percentile(times, 0.5), systems.Length, systems.Sum(p => p.ParticleCount));
    }

    /// <summary>One measured frame: the update with no render device, then the draw list into the discarding device.</summary>
    sealed class Frame(Host host)
    {
        public readonly DiscardingRenderDevice Discard = new();

        public int Drawn { get; private set; }

        public int RainParticles => SceneObject.FindObjectsOfType<ParticleSystem>().Where(p => p.SimulationSpace == SimulationSpace.Local).Sum(p => p.ParticleCount);

        public void Run(Measured into, int f)
        {
            Graphics.UseDevice(null);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            Graphics.UseDevice(Discard);
            Graphics.Render();
            long t2 = Stopwatch.GetTimestamp();
            into.Add(f, Microseconds(t0, t1), Microseconds(t1, t2));
            Drawn = Graphics.DrawnLastFrame;
        }
    }

    /// <summary>Frame times of one series.</summary>
    sealed class Measured(int frames)
    {
        public readonly double[] Update = new double[frames], DrawList = new double[frames], Total = new double[frames];

        public void Add(int f, double update, double drawList)
        {
            Update[f] = update;
            DrawList[f] = drawList;
            Total[f] = update + drawList;
        }

        public double Percentile(double[] values, double p) => IslandFrameBenchmark.Percentile(values, p);

        public void Report(string name, double[] values) =>
            Console.WriteLine($"  {name,-54} {Percentile(values, 0.5),8:F1} {Percentile(values, 0.95),8:F1} {values.Max(),8:F1}");
    }

    /// <summary>The floor: the last frame's triangles, kept as the device received them, handed over again call by call.</summary>
    sealed class Floor
    {
        readonly List<(DrawVertex[] Vertices, DrawState State)> _calls;
        readonly DiscardingRenderDevice _device = new();
        readonly DrawVertex[] _scratch;

        public Floor(DiscardingRenderDevice recorded)
        {
            _calls = [.. recorded.LastFrame];
            _scratch = new DrawVertex[Math.Max(1, _calls.Count == 0 ? 1 : _calls.Max(c => c.Vertices.Length))];
        }

        public double Run()
        {
            long t0 = Stopwatch.GetTimestamp();
            _device.BeginFrame();
            foreach (var (vertices, state) in _calls)
            {
                // The vertices are copied as a renderer writes its own, then handed over.
                vertices.CopyTo(_scratch, 0);
                _device.DrawTriangles(_scratch.AsSpan(0, vertices.Length), state);
            }
            _device.EndFrame();
            return Microseconds(t0, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>The median and p95 total of the same frames in a child process with tiered compilation off.</summary>
    static (double Median, double P95) TieredOff(int frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(IslandFrameBenchmark).Assembly.Location);
        start.ArgumentList.Add("island");
        start.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("child");
        start.Environment["DOTNET_TieredCompilation"] = "0";
        using Process process = Process.Start(start)!;
        string[] output = process.StandardOutput.ReadToEnd().Trim().Split(' ');
        process.WaitForExit();
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        return output.Length == 2 && double.TryParse(output[0], invariant, out double median) && double.TryParse(output[1], invariant, out double p95)
            ? (median, p95)
            : (double.NaN, double.NaN);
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

    static double Percentile(double[] values, double p)
    {
        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    static double Microseconds(long from, long to) => (to - from) * 1e6 / Stopwatch.Frequency;
}
