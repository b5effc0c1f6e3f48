using System.Diagnostics;
using System.Globalization;
using DUN;

/// <summary>
/// Time from launching the program to the first picture its window shows: the living main island of the
/// Release showcases' program (with a data folder kept from one launch to the next, and without one) beside the
/// floor, a plain Raylib-cs window drawing one textured picture. The picture counts when the display
/// holds it (read back from the X server), not when the program handed it to the driver. Each launch is a
/// fresh process; the three kinds take turns, so a machine whose speed swings slows all of them alike.
/// As in the game, a start records what it compiles for the next start of the same scene: the first
/// launch of each kind records (printed on its own, as a player's very first start) and ends by itself,
/// the measured launches are ended once their picture is seen.
/// Needs a display of 24 bits (xvfb-run -a -s "-screen 0 1280x720x24") and the Release showcases' program.
/// Usage: startup [launches] [folder for the pictures taken, or -] [showcases' program] (another build's, to compare)
/// </summary>
static class StartupBenchmark
{
    const string Scene = "MainIsland" + IslandLifeScene.LifeSuffix;
    const double TargetMs = 800;
    const double TimeoutSeconds = 60;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        string? pictures = args.Length > 1 && args[1] != "-" ? args[1] : null;
        // The living island is a showcase: the showcases' program opens it.
        string? desktop = args.Length > 2 ? args[2] : WindowLaunch.FindDesktop("Dunmere.Showcases.Desktop");
        if (desktop == null || !File.Exists(desktop))
        {
            Console.Error.WriteLine("The showcases' desktop executable was not found; build it with: dotnet build -c Release src/Dunmere.Showcases.Desktop");
            return 1;
        }
        using WindowPicture? picture = WindowPicture.Open(out string? why);
        if (picture == null)
        {
            Console.Error.WriteLine("startup: " + why);
            return 1;
        }
        string temp = Path.Combine(Path.GetTempPath(), "dunmere-bench-startup-" + Environment.ProcessId);
        string kept = Path.Combine(temp, "kept");
        Directory.CreateDirectory(temp);
        if (pictures != null)
            Directory.CreateDirectory(pictures);
        try
        {
            string[] keptArgs = ["--scene", Scene, "--data-dir", kept];
            string[] noneArgs = ["--scene", Scene];
            double keptFirst = Launch(picture, desktop, [.. keptArgs, "--frames", "30"], temp, byItself: true, null);
            double noneFirst = Launch(picture, desktop, [.. noneArgs, "--frames", "30"], temp, byItself: true, null);
            var floor = new List<double>();
            var keptTimes = new List<double>();
            var noneTimes = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                floor.Add(Launch(picture, null, [], temp, byItself: false, Picture(pictures, "floor", i)));
                keptTimes.Add(Launch(picture, desktop, keptArgs, temp, byItself: false, Picture(pictures, "kept", i)));
                noneTimes.Add(Launch(picture, desktop, noneArgs, temp, byItself: false, Picture(pictures, "none", i)));
            }
            Console.WriteLine($"first picture the window shows, from launch, 1280 x 720, {runs} launches of each in turn (min/median/max ms)");
            Console.WriteLine($"  {"floor: a plain Raylib-cs window",-44} {WindowLaunch.Spread(floor),17}");
            Console.WriteLine($"  {Scene + ", data folder kept",-44} {WindowLaunch.Spread(keptTimes),17}   (median {WindowLaunch.Median(keptTimes) - WindowLaunch.Median(floor):F0} ms over the floor)");
            Console.WriteLine($"  {Scene + ", no data folder",-44} {WindowLaunch.Spread(noneTimes),17}   (median {WindowLaunch.Median(noneTimes) - WindowLaunch.Median(floor):F0} ms over the floor)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first start, nothing recorded yet: data folder kept {keptFirst:F0} ms, no data folder {noneFirst:F0} ms"));
            bool met = WindowLaunch.Median(keptTimes) < TargetMs && WindowLaunch.Median(noneTimes) < TargetMs;
            Console.WriteLine($"  target: {Scene} under {TargetMs:F0} ms with and without a data folder (medians): {(met ? "met" : "missed")}");
            return 0;
        }
        catch (TimeoutException e)
        {
            Console.Error.WriteLine("startup: " + e.Message);
            return 1;
        }
        finally
        {
            try
            {
                Directory.Delete(temp, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static string? Picture(string? folder, string kind, int run) => folder == null ? null : Path.Combine(folder, $"startup-{kind}-{run + 1}.png");

    // One launch: milliseconds to the first drawn picture (more than the one or two colours of an empty window).
    static double Launch(WindowPicture picture, string? desktop, string[] args, string temp, bool byItself, string? save)
    {
        Stopwatch since;
        Process process = desktop == null ? WindowLaunch.StartFloor(temp, out since) : WindowLaunch.Start(desktop, args, temp, out since);
        try
        {
            double? shown = picture.WaitFor(p => p.Colours() >= 8, process, since, TimeoutSeconds)
                ?? throw new TimeoutException($"{(desktop == null ? "the floor window" : string.Join(' ', args))} showed no picture in {TimeoutSeconds} s");
            if (save != null)
                picture.Save(save);
            // A recording start writes what it compiled when it ends, as a player's start does when closed.
            if (byItself && !process.WaitForExit(TimeSpan.FromSeconds(TimeoutSeconds)))
                throw new TimeoutException("the recording start did not end by itself");
            return shown.Value * 1000;
        }
        finally
        {
            WindowLaunch.End(process);
        }
    }
}
