using System.Diagnostics;
using Stage;

namespace Device.Links;

/// <summary>
/// Opens a link in the desktop's browser through the desktop's opener program, started directly with the
/// link as its one argument (no shell reads the link, so nothing in it can run as a command).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    readonly string _program;

    /// <summary>The opener program; "xdg-open" on Linux desktops, "open" on macOS.</summary>
    public DesktopUrlOpener(string? program = null)
    {
        _program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Log.Error($"Refusing to open '{url}': only https links, or http on this machine, are opened.");
            return false;
        }
        var start = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardOutput = false };
        start.ArgumentList.Add(new Uri(url).AbsoluteUri);
        try
        {
            Process? process = Process.Start(start);
            if (process == null)
            {
                Log.Error($"Cannot open '{url}': {_program} did not start.");
                return false;
            }
            WatchExit(process, url);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open '{url}' with {_program}: {e.Message}");
            return false;
        }
    }

    // The opener hands the link to the browser and exits; an opener that finds no browser (or no desktop)
    // says so only by its exit code, which would otherwise go unnoticed.
    void WatchExit(Process process, string url) =>
        _ = process.WaitForExitAsync().ContinueWith(
            _ =>
            {
                using (process)
                {
                    if (process.ExitCode != 0)
                        Log.Error($"Cannot open '{url}': {_program} exited with code {process.ExitCode}.");
                }
            },
            TaskScheduler.Default);
}
