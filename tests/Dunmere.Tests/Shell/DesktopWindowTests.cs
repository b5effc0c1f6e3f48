using System.Diagnostics;
using DunmereTests.Core;
using Stage;
using TestShared;

namespace DunmereTests.Shell;

/// <summary>The desktop start in a window on a virtual screen of its own, as a player starts it (a test scene, so the showcases' program).</summary>
public sealed class DesktopWindowTests
{
    [Fact]
    public async Task The_window_opened_beside_the_start_up_is_drawn_from_the_game_s_thread_and_its_last_frame_saved()
    {
        // Needs a virtual screen server; without one there is no window to open here.
        if (!VirtualScreen.Available)
            return;
        using var data = new TempFolder();
        using var screen = VirtualScreen.Start("-screen 0 1280x720x24");
        string shot = Path.Combine(data.Path, "shot.png");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Dunmere.Showcases.Desktop.dll"), "--scene", "PresentationTest", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(data.Path, "game") })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = screen.Display;
        using Process game = Process.Start(start)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        bool ended = true;
        try
        {
            await game.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            ended = false;
            game.Kill(entireProcessTree: true);
        }

        Assert.True(ended, "the game did not end after its frames");
        Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + ": " + await errors + await output);
        // The frames were drawn where the window shows them: the scene's picture, not an empty window.
        Texture2D frame = Texture2D.LoadImage(File.ReadAllBytes(shot), "shot")!;
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        Assert.True(frame.GetPixels32().Distinct().Count() > 50, "the saved frame is nearly one colour");
    }
}
