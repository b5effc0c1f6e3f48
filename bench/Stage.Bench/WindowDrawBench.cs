using System.Diagnostics;
using System.Numerics;
using Stage;
using Stage.Raylib;

/// <summary>
/// Frames per second of the window back-end drawing a number of sprites (5,000 by default), every
/// frame sorted, culled and drawn, with no frame-rate cap. Needs a display: run it under xvfb-run.
/// </summary>
static class WindowDrawBench
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 5_000;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 300;
        Log.WriteToConsole = false;
        var backend = new RaylibBackend(new RaylibWindow(1280, 720));
        using var host = new Host(backend);
        try
        {
            host.Start();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The window bench needs a display: {e.Message}");
            return 1;
        }
        // As high as the pacing allows: the figure is what the drawing costs, not the cap.
        Time.TargetFrameRate = 100_000;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 360;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sheet = new Texture2D(64, 32, new Color32(240, 200, 120)) { FilterMode = FilterMode.Bilinear };
        var sprites = new[]
        {
            new Sprite(sheet, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0f), 1f, "a"),
            new Sprite(sheet, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0f), 1f, "b"),
        };
        var random = new Random(3);
        var movers = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("sprite");
            o.Transform.Position = new Vector3(random.Next(-640, 640), random.Next(-360, 360), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i % 2];
            r.SortingOrder = random.Next(0, 1000);
            r.Color = new Color(0.5f + ((i % 7) / 14f), 0.8f, 1f, 1f);
            if (i % 10 == 0)
                movers.Add(o.Transform);
        }
        // Warm up, then measure wall-clock frames (the draw includes the GPU's present).
        for (int i = 0; i < 60; i++)
            host.RunFrame();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            // A tenth of the sprites move every frame, as traffic and animals would.
            foreach (Transform t in movers)
                t.Position += new Vector3(1f, 0f, 0f);
            host.RunFrame();
        }
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"window: {count} sprites, {Graphics.DrawnLastFrame} drawn per frame, {frames / seconds:F1} frames per second ({seconds * 1000 / frames:F2} ms per frame)");
        return 0;
    }
}
