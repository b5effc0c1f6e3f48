using System.Diagnostics;
using System.Numerics;
using Stage;

/// <summary>
/// Sort and cull of sprite renderers on the headless host, per frame: the engine's collection against
/// the floor of <c>Array.Sort</c> of the very same keys, and beside a plain least-significant-digit radix
/// sort of as many 64-bit keys (eight passes of eight bits), the practical floor of any sort. Each view
/// is measured on a still scene, with one renderer in a hundred moving every frame (as the island's
/// vehicles and people do), with the camera panning as well, and with it jumping to a new place every
/// frame, which defeats any order kept from the frame before; "afresh" is a sort of every key the view
/// sees, as a collection that keeps nothing would pay.
/// </summary>
static class DrawOrderBench
{
    enum Scene
    {
        Still,
        Moving,
        Panning,
        Jumping,
    }

    public static int Run(string[] args)
    {
        int[] scales = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 1_000, 20_000 };
        Log.WriteToConsole = false;
        Console.WriteLine("sort and cull per frame: median of 300 frames, best of 5 rounds (visible: the median count)");
        Console.WriteLine($"{"renderers",10} {"view",10} {"scene",10} {"visible",8} {"stage us/frame",15} {"afresh us",10} {"Array.Sort us",14} {"ratio",7} {"radix64 us",11} {"ratio",7}");
        foreach (int n in scales)
        {
            // Zoomed out over the whole island (every key sorted), then zoomed in (most culled).
            foreach (Scene scene in Enum.GetValues<Scene>())
                Measure(n, 3700f, "island", scene);
            foreach (Scene scene in Enum.GetValues<Scene>())
                Measure(n, 360f, "close-up", scene);
        }
        return 0;
    }

    sealed class Mover(Transform transform, SpriteRenderer renderer, float u, float v)
    {
        float _u = u;

        /// <summary>A step along its row, drawn over the tiles of the cell it is on, as a car is.</summary>
        public void Step()
        {
            _u += 0.05f;
            if (_u >= 140f)
                _u -= 140f;
            transform.Position = Iso(_u, v);
            renderer.SortingOrder = ((int)(_u + v) - 1) * 4;
        }
    }

    static Vector3 Iso(float u, float v) => new((u - v) * 50f, 3500 - ((u + v) * 25f), -1f - ((u + v) / 280f));

    static void Measure(int count, float orthographicSize, string viewName, Scene scene)
    {
        var backend = new HeadlessBackend();
        using var host = new Host(backend);
        host.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.FromTexture(new Texture2D(100, 80), 1f, new Vector2(0.5f, 0f));
        var random = new Random(5);
        var movers = new List<Mover>();
        // An island of 140 × 140 cells, 7,000 units wide, with tiles scattered over it.
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("tile");
            int u = random.Next(0, 140), v = random.Next(0, 140);
            o.Transform.Position = Iso(u, v);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = ((u + v - 1) * 4) + 1 + random.Next(0, 3);
            r.SortingLayerName = i % 50 == 0 ? SortingLayers.Effects : SortingLayers.World;
            if (scene != Scene.Still && i % 100 == 7)
                movers.Add(new Mover(o.Transform, r, u, v));
        }
        host.RunFrame();

        double best = double.MaxValue, afreshAtBest = 0, floorAtBest = 0, radixAtBest = 0;
        int frame = 0;
        var seen = new double[300];
        double visible = 0;
        // Room for every renderer, so a view that sees a different number each frame allocates nothing.
        var copy = new UInt128[count];
        ulong[] wide = new ulong[count], swap = new ulong[count];
        for (int round = 0; round < 5; round++)
        {
            var stage = new double[300];
            var afresh = new double[300];
            var floor = new double[300];
            var radix = new double[300];
            for (int f = 0; f < stage.Length; f++, frame++)
            {
                foreach (Mover m in movers)
                    m.Step();
                if (scene == Scene.Panning)
                {
                    // Back and forth a few units a frame, as a drag across the screen.
                    float x = 200f * MathF.Sin(frame * 0.02f);
                    camera.Transform.Position = new Vector3(x, 0.5f * x, -10);
                }
                else if (scene == Scene.Jumping)
                {
                    // Anywhere over the island, each frame far from the last.
                    float x = (frame * 1237 % 4000) - 2000f;
                    camera.Transform.Position = new Vector3(x, x * -0.4f, -10);
                }
                OrthographicView view = camera.View;
                long t0 = Stopwatch.GetTimestamp();
                ReadOnlySpan<uint> order = RendererRegistry.Collect(view, -1);
                stage[f] = Microseconds(t0);
                seen[f] = order.Length;

                t0 = Stopwatch.GetTimestamp();
                RendererRegistry.SortedAfresh(view, -1, out ReadOnlySpan<UInt128> keys);
                afresh[f] = Microseconds(t0);

                // The floor sorts the same keys in the order the walk produced them.
                Span<UInt128> same = copy.AsSpan(0, keys.Length);
                keys.CopyTo(same);
                // 64 bits of the same keys: sorting order and depth.
                for (int i = 0; i < same.Length; i++)
                    wide[i] = (ulong)(same[i] >> 32);
                t0 = Stopwatch.GetTimestamp();
                Array.Sort(copy, 0, same.Length);
                floor[f] = Microseconds(t0);
                t0 = Stopwatch.GetTimestamp();
                RadixSort(wide.AsSpan(0, same.Length), swap.AsSpan(0, same.Length));
                radix[f] = Microseconds(t0);
            }
            double median = Median(stage);
            if (median < best)
            {
                best = median;
                afreshAtBest = Median(afresh);
                floorAtBest = Median(floor);
                radixAtBest = Median(radix);
                visible = Median(seen);
            }
        }
        string name = scene switch
        {
            Scene.Still => "still",
            Scene.Moving => "1% move",
            Scene.Panning => "pan+1%",
            _ => "jump+1%",
        };
        Console.WriteLine($"{count,10} {viewName,10} {name,10} {visible,8:F0} {best,15:F1} {afreshAtBest,10:F1} {floorAtBest,14:F1} {best / floorAtBest,7:F2} {radixAtBest,11:F1} {best / radixAtBest,7:F2}");
    }

    /// <summary>The textbook sort: eight counting passes of one byte each, least significant first.</summary>
    static void RadixSort(Span<ulong> keys, Span<ulong> swap)
    {
        Span<int> counts = stackalloc int[256];
        Span<ulong> from = keys, to = swap;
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
            Span<ulong> t = from;
            from = to;
            to = t;
        }
    }

    static double Microseconds(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;

    static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
