using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using VARNE.Storage;

/// <summary>
/// Saves and loads a game dictionary like an island full of buildings (nested maps and lists) in the
/// storage format and, on the same data in the same run, with System.Text.Json, and prints both.
/// </summary>
internal static class StorageBenchmark
{
    const int Warmups = 3;
    const int Runs = 15;

    public static int Run(string[] args)
    {
        double targetMegabytes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Stage.Log.WriteToConsole = false;

        Dictionary<string, object?> game = BuildGame(targetMegabytes);
        byte[] storageBytes = Encode(game);
        byte[] jsonBytes = JsonSerializer.SerializeToUtf8Bytes(game);
        Console.WriteLine($"game dictionary: {CountValues(game):N0} values; storage {storageBytes.Length / 1e6:F2} MB, JSON {jsonBytes.Length / 1e6:F2} MB");
        Console.WriteLine($"median of {Runs} runs after {Warmups} warm-ups, in memory");

        double storageSave = Median(() => Encode(game));
        double jsonSave = Median(() => JsonSerializer.SerializeToUtf8Bytes(game));
        double storageLoad = Median(() => Storage.DeserializeObject(new MemoryStream(storageBytes, 0, storageBytes.Length, false, true), new byte[Storage.SerializationBufferLength], []));
        // System.Text.Json's own reading of untyped values: the maps hold parsed JSON elements.
        double jsonLoad = Median(() => JsonSerializer.Deserialize<Dictionary<string, object?>>(jsonBytes));

        Console.WriteLine($"{"",6} {"storage ms",11} {"json ms",9} {"json/storage",13}");
        Console.WriteLine($"{"save",6} {storageSave,11:F2} {jsonSave,9:F2} {jsonSave / storageSave,13:F2}");
        Console.WriteLine($"{"load",6} {storageLoad,11:F2} {jsonLoad,9:F2} {jsonLoad / storageLoad,13:F2}");
        return 0;
    }

    static byte[] Encode(Dictionary<string, object?> game)
    {
        using var stream = new MemoryStream();
        Storage.SerializeObject(stream, game, new byte[Storage.SerializationBufferLength], []);
        return stream.ToArray();
    }

    static double Median(Func<object?> work)
    {
        for (int i = 0; i < Warmups; i++)
            GC.KeepAlive(work());
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long start = Stopwatch.GetTimestamp();
            GC.KeepAlive(work());
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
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
