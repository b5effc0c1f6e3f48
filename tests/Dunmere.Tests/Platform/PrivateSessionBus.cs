using System.Diagnostics;
using DunmereTests.Core;

namespace DunmereTests.Platform;

/// <summary>
/// A session bus of the test's own: a dbus-daemon listening on a socket in a temporary folder, ended when
/// disposed. The daemon comes with Debian's dbus package, which the project's set-up installs.
/// </summary>
public sealed class PrivateSessionBus : IDisposable
{
    readonly TempFolder _folder = new();
    readonly Process _daemon;

    public PrivateSessionBus()
    {
        string socket = Path.Combine(_folder.Path, "bus");
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in (string[])["--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + socket])
            start.ArgumentList.Add(argument);
        try
        {
            _daemon = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("dbus-daemon is missing: install Debian's dbus package (the README's set-up does).", e);
        }
        Task<string?> line = _daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrEmpty(line.Result))
            throw new InvalidOperationException("dbus-daemon did not print its address: " + _daemon.StandardError.ReadToEnd());
        Address = line.Result.Trim();
    }

    /// <summary>The bus's address, as DBUS_SESSION_BUS_ADDRESS would give it.</summary>
    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
                _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        finally
        {
            _daemon.Dispose();
            _folder.Dispose();
        }
    }
}
