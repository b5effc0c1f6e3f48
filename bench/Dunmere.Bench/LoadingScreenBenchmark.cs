using System.Diagnostics;
using Device.Ads;
using Device.Consent;
using Stage;

/// <summary>
/// The game's start as a player has it: the Release desktop launched in a fresh data folder whose terms
/// and ad consent were answered before, timed from the launch to what its window shows: the loading
/// screen, Play offered, and the main island with its interface after clicking Play and then the main
/// island on the world map, each click as soon as the picture offers it. Beside it, in turn with it, the
/// floor: a plain Raylib-cs window's first picture. The pictures are read back from the display, so a
/// frame counts when the player could see it. Needs a display of 24 bits (xvfb-run -a -s
/// "-screen 0 1280x720x24") and the Release desktop.
/// Usage: loading [runs] [desktop executable] [folder for the pictures taken]
/// </summary>
static class LoadingScreenBenchmark
{
    const double PlayTargetSeconds = 1.5;
    const double IslandTargetSeconds = 2.5;
    const double TimeoutSeconds = 90;

    // Where the pictures are told apart, in window pixels of 1280 x 720.
    static readonly (byte, byte, byte) BarTrack = (36, 44, 59);
    static readonly (byte, byte, byte) PlayGreen = (123, 200, 85);
    static readonly (byte, byte, byte) Panel = (255, 247, 232);
    static readonly (byte, byte, byte) MapIsland = (108, 171, 69);
    static readonly (byte, byte, byte) MapSea = (27, 107, 171);
    static readonly (byte, byte, byte) ShopAwning = (80, 65, 64);
    static readonly (byte, byte, byte) ShopAwningDimmed = (53, 52, 61);
    static readonly (byte, byte, byte) ShopRoof = (138, 90, 60);
    static readonly (byte, byte, byte) ShopRoofDimmed = (78, 64, 59);

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        string? desktop = args.Length > 1 && args[1] != "-" ? args[1] : WindowLaunch.FindDesktop();
        string? pictures = args.Length > 2 ? args[2] : null;
        if (desktop == null || !File.Exists(desktop))
        {
            Console.Error.WriteLine("The desktop executable was not found; build it with: dotnet build -c Release src/Dunmere.Desktop");
            return 1;
        }
        using WindowPicture? picture = WindowPicture.Open(out string? why);
        if (picture == null)
        {
            Console.Error.WriteLine("loading: " + why);
            return 1;
        }
        if (pictures != null)
            Directory.CreateDirectory(pictures);
        string temp = Path.Combine(Path.GetTempPath(), "dunmere-bench-loading-" + Environment.ProcessId);
        Directory.CreateDirectory(temp);
        var floor = new List<double>();
        var first = new List<Times>();
        var later = new List<Times>();
        try
        {
            // A player's later start: the folder of an earlier one played to the main island and closed,
            // which kept the saved game and the record of what the start compiles.
            string kept = Path.Combine(temp, "kept");
            AnswerBefore(kept);
            if (Play(picture, desktop, kept, temp, null, "recording", close: true) is not { } recorded)
                return 1;
            Console.WriteLine($"first start, recorded for the later ones: Play {recorded.Play:0.000} s, main island {recorded.Island:0.000} s");
            for (int i = 0; i < runs; i++)
            {
                floor.Add(Floor(picture, temp));
                string fresh = Path.Combine(temp, "fresh-" + i);
                AnswerBefore(fresh);
                Times? f = Play(picture, desktop, fresh, temp, pictures, "first-" + (i + 1), close: false);
                Times? l = f == null ? null : Play(picture, desktop, kept, temp, pictures, "later-" + (i + 1), close: false);
                if (f == null || l == null)
                    return 1;
                first.Add(f);
                later.Add(l);
                Console.WriteLine($"run {i + 1}: floor {floor[^1]:0.000} s; first start: Play {f.Play:0.000} s, main island {f.Island:0.000} s; later start: Play {l.Play:0.000} s, main island {l.Island:0.000} s");
            }
        }
        finally
        {
            EndNotifiers(temp);
            try
            {
                Directory.Delete(temp, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine($"the game's start from launch to what its window shows, Release, {runs} runs of each in turn (min/median/max s)");
        Console.WriteLine($"  {"floor: a plain Raylib-cs window's first picture",-44} {WindowLaunch.Spread(floor, "0.000"),20}");
        foreach ((string kind, List<Times> times) in new[] { ("first start (a fresh data folder)", first), ("later start (the data folder kept)", later) })
        {
            Console.WriteLine("  " + kind);
            Console.WriteLine($"    {"the loading screen",-42} {WindowLaunch.Spread([.. times.Select(t => t.Loading)], "0.000"),20}");
            Console.WriteLine($"    {"Play offered",-42} {WindowLaunch.Spread([.. times.Select(t => t.Play)], "0.000"),20}   target under {PlayTargetSeconds} s: {Verdict(times.Select(t => t.Play), PlayTargetSeconds)}");
            Console.WriteLine($"    {"the world map, its island buttons ready",-42} {WindowLaunch.Spread([.. times.Select(t => t.Map)], "0.000"),20}");
            Console.WriteLine($"    {"the main island with its interface",-42} {WindowLaunch.Spread([.. times.Select(t => t.Island)], "0.000"),20}   target under {IslandTargetSeconds} s: {Verdict(times.Select(t => t.Island), IslandTargetSeconds)}");
        }
        return 0;
    }

    static string Verdict(IEnumerable<double> seconds, double target) => WindowLaunch.Median([.. seconds]) < target ? "met" : "missed";

    // The interface of an island, its shop button bottom left and its build button bottom right (also
    // dimmed behind a popup that opens at once).
    static bool IslandShown(WindowPicture p) =>
        (p.Near(75, 650, ShopAwning, 14) && p.Near(1200, 655, ShopRoof, 20))
        || (p.Near(75, 650, ShopAwningDimmed, 10) && p.Near(1200, 655, ShopRoofDimmed, 14));

    sealed record Times(double Loading, double Play, double Map, double Island);

    static double Floor(WindowPicture picture, string temp)
    {
        Process process = WindowLaunch.StartFloor(temp, out Stopwatch since);
        try
        {
            return picture.WaitFor(p => p.Colours() >= 8, process, since, TimeoutSeconds)
                ?? throw new TimeoutException("The floor window showed no picture.");
        }
        finally
        {
            WindowLaunch.End(process);
        }
    }

    static Times? Play(WindowPicture picture, string desktop, string folder, string temp, string? pictures, string run, bool close)
    {
        Process process = WindowLaunch.Start(desktop, ["--data-dir", folder], temp, out Stopwatch since);
        try
        {
            double? loading = Step("the loading screen", p => p.Near(820, 490, BarTrack) || p.Near(820, 490, PlayGreen, 40));
            double? play = loading == null ? null : Step("Play", p => p.Near(560, 488, PlayGreen, 40) && p.Near(820, 490, Panel));
            if (play == null)
                return null;
            picture.Click(638, 488);
            double? map = Step("the world map", p => p.Near(640, 370, MapIsland, 30) && p.Near(40, 700, MapSea, 20));
            if (map == null)
                return null;
            // A tap the map is not ready for yet is dropped, as a player's would be; they would tap again.
            double? island = null;
            for (int tap = 0; island == null && tap < 10 && !process.HasExited; tap++)
            {
                picture.Click(640, 370);
                island = picture.WaitFor(IslandShown, process, since, since.Elapsed.TotalSeconds + 3);
            }
            if (island == null)
            {
                Console.Error.WriteLine($"run {run}: the window did not show the main island after ten taps on it");
                return null;
            }
            if (pictures != null)
                picture.Save(Path.Combine(pictures, $"loading-{run}-the-main-island.png"));
            if (close)
            {
                // Closed as a player closes it, the game saves and writes what its start compiled.
                picture.Close();
                if (!process.WaitForExit(TimeSpan.FromSeconds(TimeoutSeconds)))
                    Console.Error.WriteLine($"run {run}: the game did not end when its window was closed");
            }
            return new Times(loading!.Value, play.Value, map.Value, island.Value);
        }
        finally
        {
            WindowLaunch.End(process);
        }

        double? Step(string what, Func<WindowPicture, bool> shown)
        {
            double? at = picture.WaitFor(shown, process, since, TimeoutSeconds);
            if (at == null)
            {
                Console.Error.WriteLine($"run {run}: the window did not show {what} within {TimeoutSeconds} s");
                return null;
            }
            if (pictures != null)
                picture.Save(Path.Combine(pictures, $"loading-{run}-{what.Replace(' ', '-')}.png"));
            return at;
        }
    }

    // A game closed by its window leaves its reminders to a notifier of its own; the benchmark's games
    // leave none behind.
    static void EndNotifiers(string folder)
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int id))
                continue;
            try
            {
                string command = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (command.Contains("--notifier", StringComparison.Ordinal) && command.Contains(folder, StringComparison.Ordinal))
                    Process.GetProcessById(id).Kill();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
            }
        }
    }

    // The terms and the ad consent are answered through the device's own records, as a player's earlier
    // start left them, so the start does not wait for either form.
    static void AnswerBefore(string folder)
    {
        DataFolders.Configure("Dunmere", folder);
        try
        {
            TermsConsentDevice.View = new AcceptingTerms();
            TermsConsentDevice.ShowConsentDialog("", "", "", "", "", _ => { });
            AdConsentSdk.View = new DecliningAds();
            using var updated = new ManualResetEventSlim();
            AdConsentSdk.Update(new ConsentRequestParameters(), _ => updated.Set());
            if (!updated.Wait(TimeSpan.FromSeconds(10)))
                throw new TimeoutException("The ad consent could not be updated.");
            using var answered = new ManualResetEventSlim();
            AdConsentSdk.LoadAndShowConsentFormIfRequired(_ => answered.Set());
            if (!answered.Wait(TimeSpan.FromSeconds(10)) || AdConsentSdk.ReadChoice() != false)
                throw new InvalidOperationException("The ad consent was not recorded.");
        }
        finally
        {
            AdConsentSdk.Reset();
            DataFolders.Reset();
        }
    }

    sealed class AcceptingTerms : ITermsConsentView
    {
        public bool TryShow(TermsConsentDialogText text, Action<bool> answered)
        {
            answered(true);
            return true;
        }
    }

    sealed class DecliningAds : IAdConsentFormView
    {
        public bool TryShow(AdConsentFormKind kind, bool? current, Action<bool> answered)
        {
            answered(false);
            return true;
        }
    }
}
