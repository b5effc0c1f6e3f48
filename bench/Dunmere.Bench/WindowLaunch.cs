using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Launching a program whose window a benchmark watches: the Release desktop, or this benchmark's own
/// floor window, each a fresh process timed from the moment it is launched.
/// </summary>
static class WindowLaunch
{
    /// <summary>
    /// The Release executable of one of this source tree's desktop programs (the game's, or the showcases'
    /// that also opens showcase scenes), or null when it is not built.
    /// </summary>
    public static string? FindDesktop(string program = "Dunmere.Desktop")
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", program, "bin", "Release", "net10.0", program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Starts a program with its output read (and dropped), the stopwatch started just before.</summary>
    public static Process Start(string program, IEnumerable<string> arguments, string temp, out Stopwatch since)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments)
            info.ArgumentList.Add(a);
        // Showcase folders and anything else temporary stay in the benchmark's own folder.
        info.Environment["TMPDIR"] = temp;
        since = Stopwatch.StartNew();
        Process process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Starts this benchmark's floor: a plain Raylib-cs window.</summary>
    public static Process StartFloor(string temp, out Stopwatch since)
    {
        string self = Environment.ProcessPath!;
        // Run through dotnet, the program is the benchmark's assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            return Start(self, [typeof(WindowLaunch).Assembly.Location, "floor-window"], temp, out since);
        return Start(self, ["floor-window"], temp, out since);
    }

    /// <summary>Ends a launched program at once (it has shown what was measured) and waits for it.</summary>
    public static void End(Process process)
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>Milliseconds as min/median/max.</summary>
    public static string Spread(List<double> values, string format = "F0")
    {
        if (values.Count == 0)
            return "-";
        List<double> sorted = [.. values.Order()];
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
        return string.Join("/", new[] { sorted[0], median, sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
    }

    /// <summary>The median of the values.</summary>
    public static double Median(List<double> values)
    {
        List<double> sorted = [.. values.Order()];
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
