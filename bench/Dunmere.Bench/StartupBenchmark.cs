using System.Diagnostics;
using System.Numerics;
using DUN;
using Stage;

/// <summary>
/// Time from process start to the first frame of a scene: the living main island against a scene
/// holding only a camera. The frame counts as shown when it has been handed to the render device, as
/// a window would show it; the time until its pixels are read back from the headless rasteriser is
/// printed beside it. Each figure is a fresh process (the runtime's own start-up included), as a
/// player's launch would be; the median of several launches is printed. As in the game, each start
/// records what it compiles and a later start of the same scene compiles that ahead on worker threads:
/// the first launch of each scene records (its time is printed on its own, as a player's very first
/// start), and the measured launches use its record.
/// </summary>
static class StartupBenchmark
{
    const string Island = "MainIsland" + IslandLifeScene.LifeSuffix;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        Console.WriteLine($"first frame from process start, headless 1280 x 720, median of {runs} launches");
        Console.WriteLine($"  {"scene",-18} {"first frame ms",15} {"pixels read ms",15}");
        string profiles = Path.Combine(Path.GetTempPath(), "dunmere-startup-profiles-" + Environment.ProcessId);
        try
        {
            (double emptyFirst, _) = Launch(EmptyScene.SceneName, profiles);
            (double islandFirst, _) = Launch(Island, profiles);
            (double empty, double emptyRead) = MedianOf(runs, EmptyScene.SceneName, profiles);
            (double island, double islandRead) = MedianOf(runs, Island, profiles);
            Console.WriteLine($"  {EmptyScene.SceneName,-18} {empty,15:F0} {emptyRead,15:F0}");
            Console.WriteLine($"  {Island,-18} {island,15:F0} {islandRead,15:F0}   ({island - empty:F0} ms over the empty scene)");
            Console.WriteLine($"  first start, nothing recorded yet: {EmptyScene.SceneName} {emptyFirst:F0} ms, {Island} {islandFirst:F0} ms");
            Console.WriteLine($"  target: {Island} under 800 ms: {(island < 800 ? "met" : "missed")}");
        }
        finally
        {
            try
            {
                Directory.Delete(profiles, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    static (double Frame, double Read) MedianOf(int runs, string scene, string profiles)
    {
        var times = new double[runs];
        var reads = new double[runs];
        for (int i = 0; i < runs; i++)
            (times[i], reads[i]) = Launch(scene, profiles);
        Array.Sort(times);
        Array.Sort(reads);
        return (times[runs / 2], reads[runs / 2]);
    }

    static (double Frame, double Read) Launch(string scene, string profiles)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // A launched apphost passes its own path first when run through dotnet; the arguments follow.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(StartupBenchmark).Assembly.Location);
        start.ArgumentList.Add("startup-child");
        start.ArgumentList.Add(scene);
        start.ArgumentList.Add(profiles);
        using Process child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        string[] parts = output.Trim().Split(' ');
        if (child.ExitCode != 0 || parts.Length != 2
            || !double.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out double frame)
            || !double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out double read))
            throw new InvalidOperationException($"the start-up run of {scene} failed ({child.ExitCode}): {output}");
        return (frame, read);
    }

    /// <summary>The child: start as the desktop does, load the scene, draw one frame and read its pixels.</summary>
    public static int Child(string[] args)
    {
        // As the desktop does, before anything else of the game runs.
        if (args.Length > 1)
            GameStartup.CompileAhead(args[1], args[0]);
        Log.WriteToConsole = false;
        string folder = Path.Combine(Path.GetTempPath(), "dunmere-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            DataFolders.Configure("Dunmere", folder);
            ShowcaseScenes.RegisterAll();
            Scenes.AddToBuild(new EmptyScene());
            BuildingCatalogue.Register(BuildingCatalogue.Entries);
            var backend = new HeadlessBackend(1.0 / 60.0);
            Screen.SetSize(1280, 720);
            using var host = new Host(backend);
            host.Start();
            // A name not in the build loads nothing and would time an empty frame.
            if (!Scenes.IsInBuild(args[0]))
            {
                Console.Error.WriteLine($"no scene named {args[0]}");
                return 2;
            }
            Scenes.Load(args[0]);
            backend.Step(1);
            DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            double shown = (WallClock.UtcNow - started).TotalMilliseconds;
            Texture2D frame = backend.Renderer.Capture() ?? throw new InvalidOperationException("no frame was drawn");
            double read = (WallClock.UtcNow - started).TotalMilliseconds;
            GC.KeepAlive(frame);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{shown:F1} {read:F1}"));
            return 0;
        }
        finally
        {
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

    /// <summary>A scene with a camera over the sea and nothing else.</summary>
    sealed class EmptyScene : SceneDefinition
    {
        public const string SceneName = "Empty";

        public override string Name => SceneName;

        protected override void Build(Scene scene)
        {
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
        }
    }
}
