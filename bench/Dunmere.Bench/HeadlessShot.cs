using DUN;
using Stage;

/// <summary>
/// Saves the frame of a scene after a number of frames on the headless host (fixed frame step, so
/// two builds can be compared pixel for pixel, which the window's real-time clock does not allow).
/// The wall clock follows the frames too: game timers read it, and a faster build would otherwise
/// show a game that has run for less time.
/// </summary>
static class HeadlessShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[1], out int frames))
        {
            Console.Error.WriteLine("usage: Dunmere.Bench shot SCENE FRAMES PATH");
            return 2;
        }
        Log.WriteToConsole = false;
        // Seeded, so rain, traffic and herds fall alike in both builds.
        RandomSource.Shared = new RandomSource(23);
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-shot-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            DataFolders.Configure("Dunmere", folder);
            ShowcaseScenes.RegisterAll();
            BuildingCatalogue.Register(BuildingCatalogue.Entries);
            Screen.SetSize(1280, 720);
            var backend = new HeadlessBackend(1.0 / 60.0);
            WallClock.Current = new FrameClock(backend);
            using var host = new Host(backend);
            host.Start();
            // A name not in the build loads nothing and would time an empty frame.
            if (!Scenes.IsInBuild(args[0]))
            {
                Console.Error.WriteLine($"no scene named {args[0]}");
                return 2;
            }
            Scenes.Load(args[0]);
            backend.Step(frames);
            Texture2D? frame = backend.Renderer.Capture();
            if (frame is null)
                return 1;
            frame.SavePng(args[2]);
            return 0;
        }
        finally
        {
            WallClock.Current = WallClock.System;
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

    /// <summary>A fixed start moved on by the back-end's simulated clock.</summary>
    sealed class FrameClock(HeadlessBackend backend) : IWallClock
    {
        static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

        public DateTime UtcNow => Start.AddSeconds(backend.Clock);

        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
    }
}
