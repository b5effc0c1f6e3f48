using System.Diagnostics;

namespace TestShared;

/// <summary>
/// A virtual screen server (Xvfb) of a test's own, on a display number nobody else on the machine is
/// likely to take at the same moment, ended so that it removes its lock and socket.
/// </summary>
/// <remarks>
/// Left to choose the lowest free number, servers started at once by tests running side by side (and
/// the stale locks of servers killed outright) raced for display 0.
/// </remarks>
public sealed class VirtualScreen : IDisposable
{
    const string Server = "/usr/bin/Xvfb";

    readonly Process _server;

    VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":417".</summary>
    public string Display { get; }

    /// <summary>Whether this machine can start one (Linux with Xvfb installed).</summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists(Server);

    /// <summary>Starts a server with <paramref name="screen"/> (for example "-screen 0 1280x720x24") and waits until it takes clients.</summary>
    public static VirtualScreen Start(string screen)
    {
        var errors = new List<string>();
        int first = Random.Shared.Next(100, 900);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int number = 100 + ((first - 100 + (attempt * 97)) % 800);
            // Without -noreset the server starts over each time its last client leaves, and a client connecting
            // meanwhile finds no display: the game's display check connects and leaves just before the window does.
            var server = Process.Start(new ProcessStartInfo(Server, ":" + number + " -displayfd 1 -noreset -nolisten tcp " + screen)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // The server writes its number once it takes clients, or ends without a word when the number is in use.
            string? ready = server.StandardOutput.ReadLine();
            if (!string.IsNullOrEmpty(ready))
                return new VirtualScreen(server, ":" + ready.Trim());
            server.WaitForExit();
            errors.Add(":" + number + ": " + server.StandardError.ReadToEnd().Trim());
            server.Dispose();
        }
        throw new InvalidOperationException("No virtual screen started:" + Environment.NewLine + string.Join(Environment.NewLine, errors));
    }

    /// <summary>Ends the server with a terminate signal, so it takes its lock and socket away, and kills it if it lingers.</summary>
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            using (Process? signal = Process.Start(new ProcessStartInfo("kill", "-TERM " + _server.Id) { UseShellExecute = false }))
                signal?.WaitForExit();
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }
        _server.Dispose();
    }
}
