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
        // A configuration of its own: the desktop's session configuration names folders of services the
        // bus starts on demand, and a notification daemon installed there would answer in the test's place.
        string config = Path.Combine(_folder.Path, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={socket}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in (string[])["--config-file=" + config, "--nofork", "--nopidfile", "--print-address=1"])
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
