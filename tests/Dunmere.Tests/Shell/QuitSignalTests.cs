/*
 * Runs StorageCrashChild.dll as a process of its own, ends it with a signal and checks that it
 * quit in order and saved its progress. The child's output sets the pace: the signal is sent only
 * after it prints ready, and quit must follow. The saved value is read from the shared temporary
 * folder once the child has gone.
 */
using System.Diagnostics;
using DunmereTests.Persistence;

namespace DunmereTests.Shell;

/// <summary>A session a desktop logout or a window manager's kill ends is saved as one the window's close button ends.</summary>
public sealed class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_session_ended_by_a_signal_quits_as_the_window_does_and_what_it_did_is_saved(string signal)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new Core.TempFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        start.ArgumentList.Add("signal");
        start.ArgumentList.Add(folder.Path);
        using Process game = Process.Start(start)!;
        // Reading errors from the start keeps a full pipe from blocking the child, and has the
        // text at hand for the failure message.
        Task<string> errors = game.StandardError.ReadToEndAsync();
        try
        {
            // A child that ends without printing gives null here, which fails the check below.
            string? ready = await game.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(ready == "ready", "the child did not open its island: " + ready);

            using (Process kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                kill.WaitForExit();

            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            // A process that the signal simply killed would not report 0.
            Assert.True(game.ExitCode == 0, "the game ended with " + game.ExitCode + ": " + await errors);
            Assert.Equal("quit", (await game.StandardOutput.ReadToEndAsync()).Trim());
        }
        finally
        {
            if (!game.HasExited)
                game.Kill();
        }

        Assert.Equal("collected", FreshProcess.LoadPlayerValue(folder.Path, "SignalProbe"));
    }
}
