using System.Diagnostics;
using Device.Consent;
using Stage;

/// <summary>
/// The game's start as a player has it: the desktop executable (build it in Release first) started as a
/// process in a fresh data folder whose terms were accepted before, timed from the process start to the
/// loading screen's first frame and to Play being offered, as the game's log reports them. Needs a
/// display (run under xvfb-run on a machine without one). Prints each run and the median.
/// </summary>
static class LoadingScreenBenchmark
{
    const double TargetSeconds = 1.5;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        string? desktop = args.Length > 1 ? args[1] : FindDesktop();
        if (desktop == null || !File.Exists(desktop))
        {
            Console.Error.WriteLine("The desktop executable was not found; build it with: dotnet build -c Release src/Dunmere.Desktop");
            return 1;
        }

        var shown = new List<double>();
        var play = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "dunmere-startup-bench-" + Environment.ProcessId + "-" + i);
            AcceptTerms(folder);
            try
            {
                (double? s, double? p) = Time(desktop, folder);
                if (s == null || p == null)
                {
                    Console.Error.WriteLine("run " + (i + 1) + ": the game did not reach Play");
                    return 1;
                }
                shown.Add(s.Value);
                play.Add(p.Value);
                Console.WriteLine($"run {i + 1}: loading screen {s.Value:0.000} s, Play offered {p.Value:0.000} s");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        double medianShown = Median(shown);
        Console.WriteLine($"start-up, Release, {runs} runs (median): process start to the loading screen's first frame {medianShown:0.000} s (target under {TargetSeconds} s: {(medianShown < TargetSeconds ? "met" : "missed")}), to Play offered {Median(play):0.000} s");
        return 0;
    }

    static (double? Shown, double? Play) Time(string desktop, string folder)
    {
        var info = new ProcessStartInfo(desktop, ["--data-dir", folder, "--frames", "600"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        double? shown = null, play = null;
        var watch = Stopwatch.StartNew();
        using Process process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (shown == null && line.Contains("The loading screen is shown.", StringComparison.Ordinal))
                shown = watch.Elapsed.TotalSeconds;
            if (line.Contains("Play is offered.", StringComparison.Ordinal))
            {
                play = watch.Elapsed.TotalSeconds;
                break;
            }
        }
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        return (shown, play);
    }

    // The terms are accepted through the device's own record, so the start does not wait for the dialog.
    static void AcceptTerms(string folder)
    {
        DataFolders.Configure("Dunmere", folder);
        TermsConsentView accepting = new();
        TermsConsentDevice.View = accepting;
        TermsConsentDevice.ShowConsentDialog("", "", "", "", "", _ => { });
        DataFolders.Reset();
    }

    static string? FindDesktop()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Dunmere.Desktop", "bin", "Release", "net10.0", "Dunmere.Desktop");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    static double Median(List<double> values)
    {
        List<double> sorted = [.. values.Order()];
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    sealed class TermsConsentView : ITermsConsentView
    {
        public bool TryShow(TermsConsentDialogText text, Action<bool> answered)
        {
            answered(true);
            return true;
        }
    }
}
