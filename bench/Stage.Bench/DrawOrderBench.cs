using System.Diagnostics;
using System.Numerics;
using Stage;

/// <summary>
/// Sort and cull of sprite renderers on the headless host, per frame: the engine's collection (walk
/// every renderer, test its bounds against the camera, build its draw-order key, sort) against the
/// floor of <c>Array.Sort</c> of the very same keys, and beside a plain least-significant-digit radix
/// sort of as many 64-bit keys (eight passes of eight bits), the practical floor of any sort.
/// </summary>
static class DrawOrderBench
{
    public static int Run(string[] args)
    {
        int[] scales = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 1_000, 20_000 };
        Log.WriteToConsole = false;
        Console.WriteLine("sort and cull per frame: median of 300 frames, best of 5 rounds");
        Console.WriteLine($"{"renderers",10} {"view",10} {"visible",8} {"stage us/frame",15} {"Array.Sort us",14} {"ratio",7} {"radix64 us",11} {"ratio",7}");
        foreach (int n in scales)
        {
            // Zoomed out over the whole island (every key sorted), then zoomed in (most culled).
            Measure(n, 3700f, "island");
            Measure(n, 360f, "close-up");
        }
        return 0;
    }

    static void Measure(int count, float orthographicSize, string viewName)
    {
        var backend = new HeadlessBackend();
        using var host = new Host(backend);
        host.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.FromTexture(new Texture2D(100, 80), 1f, new Vector2(0.5f, 0f));
        var random = new Random(5);
        // An island of 140 × 140 cells, 7,000 units wide, with tiles scattered over it.
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("tile");
            int u = random.Next(0, 140), v = random.Next(0, 140);
            o.Transform.Position = new Vector3((u - v) * 50f, 3500 - ((u + v) * 25f), -1f - ((u + v) / 280f));
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = ((u + v - 1) * 4) + 1 + random.Next(0, 3);
            r.SortingLayerName = i % 50 == 0 ? SortingLayers.Effects : SortingLayers.World;
        }
        host.RunFrame();
        OrthographicView view = camera.View;

        double best = double.MaxValue, floorAtBest = 0, radixAtBest = 0;
        int visible = 0;
        UInt128[] copy = [];
        ulong[] wide = [], swap = [];
        for (int round = 0; round < 5; round++)
        {
            var stage = new double[300];
            var floor = new double[300];
            var radix = new double[300];
            for (int f = 0; f < stage.Length; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                ReadOnlySpan<uint> order = RendererRegistry.Collect(view, -1);
                stage[f] = Microseconds(t0);
                visible = order.Length;

                // The floor sorts the same keys in the order the walk produced them.
                if (copy.Length != order.Length)
                {
                    copy = new UInt128[order.Length];
                    wide = new ulong[order.Length];
                    swap = new ulong[order.Length];
                }
                RendererRegistry.UnsortedKeys(copy);
                // 64 bits of the same keys: sorting order and depth.
                for (int i = 0; i < copy.Length; i++)
                    wide[i] = (ulong)(copy[i] >> 32);
                t0 = Stopwatch.GetTimestamp();
                Array.Sort(copy);
                floor[f] = Microseconds(t0);
                t0 = Stopwatch.GetTimestamp();
                RadixSort(wide, swap);
                radix[f] = Microseconds(t0);
            }
            double median = Median(stage);
            if (median < best)
            {
                best = median;
                floorAtBest = Median(floor);
                radixAtBest = Median(radix);
            }
        }
        Console.WriteLine($"{count,10} {viewName,10} {visible,8} {best,15:F1} {floorAtBest,14:F1} {best / floorAtBest,7:F2} {radixAtBest,11:F1} {best / radixAtBest,7:F2}");
    }

    /// <summary>The textbook sort: eight counting passes of one byte each, least significant first.</summary>
    static void RadixSort(ulong[] keys, ulong[] swap)
    {
        Span<int> counts = stackalloc int[256];
        ulong[] from = keys, to = swap;
        for (int shift = 0; shift < 64; shift += 8)
        {
            counts.Clear();
            foreach (ulong k in from)
                counts[(int)((k >> shift) & 0xFF)]++;
            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int c = counts[b];
                counts[b] = sum;
                sum += c;
            }
            foreach (ulong k in from)
                to[counts[(int)((k >> shift) & 0xFF)]++] = k;
            (from, to) = (to, from);
        }
    }

    static double Microseconds(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;

    static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
