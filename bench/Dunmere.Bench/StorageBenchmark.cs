using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using VARNE.Storage;

/// <summary>
/// Saves and loads a game dictionary like an island full of buildings (nested maps and lists) in the
/// storage format and, on the same data in the same run, with System.Text.Json, and prints both. Saving
/// is timed in memory; loading reads each from its file, the save through the game's own load (its
/// check after the data verified), the JSON document read whole and parsed. The runs of both are
/// interleaved, so a change of the machine's load falls on both alike.
/// </summary>
internal static class StorageBenchmark
{
    const int Warmups = 3;
    const int Runs = 15;

    // Loading must be at least this many times faster than System.Text.Json on the same game.
    const double LoadFloor = 1.5;

    public static int Run(string[] args)
    {
        double targetMegabytes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Stage.Log.WriteToConsole = false;

        Dictionary<string, object?> game = BuildGame(targetMegabytes);
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-storage-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string savePath = Path.Combine(folder, "Game");
            string jsonPath = Path.Combine(folder, "Game.json");
            if (!Storage.SaveDictionary(game, savePath, out Exception? error))
                throw new IOException("The benchmark's game could not be saved.", error);
            File.WriteAllBytes(jsonPath, JsonSerializer.SerializeToUtf8Bytes(game));
            Console.WriteLine($"game dictionary: {CountValues(game):N0} values; save file {new FileInfo(savePath).Length / 1e6:F2} MB (with its check), JSON {new FileInfo(jsonPath).Length / 1e6:F2} MB");
            Console.WriteLine($"{Runs} interleaved runs after {Warmups} warm-ups; saving in memory, loading from the file");

            double[][] times = Interleaved(
                () => Encode(game),
                () => JsonSerializer.SerializeToUtf8Bytes(game),
                () => Storage.LoadDictionary(savePath) ?? throw new InvalidDataException("The benchmark's save did not load."),
                () => JsonSerializer.Deserialize<Dictionary<string, object?>>(File.ReadAllBytes(jsonPath)));

            Console.WriteLine($"{"",6} {"storage ms min/median/max",26} {"json ms min/median/max",26} {"json/storage",13} {"floor",6}");
            Row("save", times[0], times[1], null);
            bool met = Row("load", times[2], times[3], LoadFloor);
            Console.WriteLine(met ? "load: floor met" : "load: FLOOR MISSED");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Medians compared; the floor, where there is one, beside the ratio.
    static bool Row(string name, double[] storage, double[] json, double? floor)
    {
        double ratio = Median(json) / Median(storage);
        Console.WriteLine($"{name,6} {Spread(storage),26} {Spread(json),26} {ratio,13:F2} {(floor is { } f ? f.ToString("F2", CultureInfo.InvariantCulture) : "-"),6}");
        return floor is not { } least || ratio >= least;
    }

    static string Spread(double[] times) =>
        string.Create(CultureInfo.InvariantCulture, $"{times.Min():F2}/{Median(times):F2}/{times.Max():F2}");

    static double Median(double[] times)
    {
        double[] sorted = [.. times.Order()];
        return sorted[sorted.Length / 2];
    }

    static byte[] Encode(Dictionary<string, object?> game)
    {
        using var stream = new MemoryStream();
        Storage.SerializeObject(stream, game, new byte[Storage.SerializationBufferLength], []);
        return stream.ToArray();
    }

    /// <summary>Each run times every piece of work once, one after another, so all see the same moments of the machine.</summary>
    static double[][] Interleaved(params Func<object?>[] works)
    {
        for (int i = 0; i < Warmups; i++)
        {
            foreach (Func<object?> work in works)
                GC.KeepAlive(work());
        }
        double[][] times = [.. works.Select(_ => new double[Runs])];
        for (int run = 0; run < Runs; run++)
        {
            for (int w = 0; w < works.Length; w++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long start = Stopwatch.GetTimestamp();
                GC.KeepAlive(works[w]());
                times[w][run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        return times;
    }

    /// <summary>Islands of tiles, each tile a building's map with its state, timers, amounts and lists.</summary>
    static Dictionary<string, object?> BuildGame(double targetMegabytes)
    {
        // The benchmark's game is made with System.Random from a fixed seed, the same game every run
        // and the one past figures were measured on; no game code draws from it.
#pragma warning disable RS0030
        var random = new Random(5);
#pragma warning restore RS0030
        string[] templates = Enumerable.Range(0, 60).Select(i => "building_" + (i % 4 == 0 ? "house" : i % 4 == 1 ? "shop" : i % 4 == 2 ? "park" : "tree") + "_" + i).ToArray();
        var game = new Dictionary<string, object?>
        {
            ["~Version~"] = 12L,
            ["GameState"] = new Dictionary<string, object?>
            {
                ["fields"] = new Dictionary<string, object?> { ["level"] = 31, ["xp"] = 918_273L },
                ["dictionary"] = new Dictionary<string, object?> { ["cash"] = 1_234_567.89m, ["gold"] = 412m },
            },
        };
        int tileCount = 0;
        for (int island = 0; ; island++)
        {
            var tiles = new Dictionary<string, object?>();
            var grid = new Dictionary<string, object?>();
            for (int t = 0; t < 2000; t++)
            {
                int u = t % 60, v = t / 60;
                string key = "tile_" + u.ToString(CultureInfo.InvariantCulture) + "_" + v.ToString(CultureInfo.InvariantCulture);
                string template = templates[random.Next(templates.Length)];
                grid[key] = template;
                tiles[key] = new Dictionary<string, object?>
                {
                    ["template"] = template,
                    ["u"] = u,
                    ["v"] = v,
                    ["mirrored"] = random.Next(2) == 0,
                    ["state"] = random.Next(6),
                    ["level"] = random.Next(1, 6),
                    ["finishTime"] = random.NextDouble() * 1e7,
                    ["profit"] = Math.Round((decimal)random.NextDouble() * 5000m, 2),
                    ["lastCollected"] = 638_000_000_000_000_000L + random.Next(),
                    ["upgrades"] = new List<object?> { random.Next(100), random.Next(100), random.Next(100) },
                    ["residents"] = new Dictionary<string, object?>
                    {
                        ["count"] = random.Next(40),
                        ["happy"] = (float)random.NextDouble(),
                        ["names"] = new List<object?> { "res_" + random.Next(500), "res_" + random.Next(500) },
                    },
                };
                tileCount++;
            }
            game["Island" + island + "State"] = new Dictionary<string, object?> { ["grid"] = grid, ["tiles"] = tiles };
            if (Encode(game).Length >= targetMegabytes * 1e6)
                break;
        }
        Console.WriteLine($"{tileCount:N0} tiles");
        return game;
    }

    static int CountValues(object? value) => value switch
    {
        Dictionary<string, object?> map => 1 + map.Values.Sum(CountValues),
        List<object?> list => 1 + list.Sum(CountValues),
        _ => 1,
    };
}
