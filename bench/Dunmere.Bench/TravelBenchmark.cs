using System.Diagnostics;
using System.Globalization;
using DUN;
using Stage;

/// <summary>
/// Travelling between the main island and Snow through the islands manager of the game scene, on the
/// headless host: each travel runs from the load request to the first frame drawn with the new island
/// on screen. Prints the milliseconds of each travel, and the managed memory after
/// the first and after the last travel (each after a full collection), which should not grow beyond 5 %
/// since the island left goes with its scene.
/// </summary>
static class TravelBenchmark
{
    public static int Run(string[] args)
    {
        int travels = args.Length > 0 && int.TryParse(args[0], out int n) && n > 1 ? n : 20;
        Log.WriteToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-bench-travel-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Every folder of the game in the temporary one: the travels unlock Snow in a throwaway game.
            GameStartup.Start(folder, null);
            var backend = new HeadlessBackend(1.0 / 60.0);
            using var host = new Host(backend);
            host.Start();
            GameScenes.RegisterAll();
            GameManagers.Ensure(GameScene.Managers);
            GameManagers.EnsureGameState().SetIslandUnlocked(Island.Snow);
            Stage.Scenes.Load(GameScene.SceneName);
            var discard = new DiscardingRenderDevice();
            Graphics.UseDevice(discard);
            FrameUntilShown(host, Island.MainIsland);
            WorldMapController.Instance!.HideWorldMap(Island.MainIsland, animated: false);
            host.RunFrame();
            Graphics.Render();

            var times = new double[travels];
            long afterFirst = 0, afterLast = 0;
            int framesTotal = 0;
            for (int i = 0; i < travels; i++)
            {
                Island target = i % 2 == 0 ? Island.Snow : Island.MainIsland;
                long t0 = Stopwatch.GetTimestamp();
                if (!DUNIslandsManager.Instance!.LoadIsland(target))
                {
                    Console.Error.WriteLine("travel " + (i + 1) + " to " + target + " did not start");
                    return 1;
                }
                framesTotal += FrameUntilShown(host, target);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == 0)
                    afterFirst = SettledMemory(host);
                else if (i == travels - 1)
                    afterLast = SettledMemory(host);
            }

            string scenes = string.Join(", ", Stage.Scenes.LoadedScenes.Select(s => s.Name));
            double growth = (afterLast - afterFirst) * 100.0 / afterFirst;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine($"travel between the main island and Snow, headless at 60 fps: {travels} travels, {framesTotal} frames in all");
            Console.WriteLine("  ms per travel (load request to the first frame drawn with the island): " + string.Join(" ", times.Select(t => t.ToString("F1", c))));
            double[] sorted = [.. times.Order()];
            Console.WriteLine(string.Create(c, $"  first {times[0],8:F1} ms, median of the rest {Median(sorted[1..]),8:F1} ms, slowest of the rest {times.Skip(1).Max(),8:F1} ms"));
            Console.WriteLine(string.Create(c, $"  managed memory after travel 1: {afterFirst / 1048576.0:F1} MiB; after travel {travels}: {afterLast / 1048576.0:F1} MiB; growth {growth:+0.0;-0.0} %"));
            Console.WriteLine($"  scenes loaded at the end: {scenes}; island objects: {SceneObject.FindObjectsOfType<VARNEEngine.IsometricIsland>().Length}");
            Console.WriteLine($"  target: no growth beyond 5 %: {(growth <= 5 ? "met" : "missed")}");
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

    // Frames, each drawn, until the island has announced itself; then one frame more, the first it is drawn in.
    static int FrameUntilShown(Host host, Island island)
    {
        int frames = 0;
        while (!(DUNIslandsManager.CurrentIsland == island && DUNIslandsManager.Instance is { CurrentIslandObject: not null, IsLoading: false }))
        {
            host.RunFrame();
            Graphics.Render();
            if (++frames > 600)
                throw new InvalidOperationException("The island " + island + " did not load in 600 frames.");
        }
        host.RunFrame();
        Graphics.Render();
        return frames + 1;
    }

    // A few frames for the deferred unloads, then a full collection.
    static long SettledMemory(Host host)
    {
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame();
            Graphics.Render();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    static double Median(double[] sorted) => sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
}
