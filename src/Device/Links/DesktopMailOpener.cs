using System.Diagnostics;
using Stage;

namespace Device.Links;

/// <summary>
/// Hands a prepared mail ("mailto:" link) to the desktop's mail handler through its opener program,
/// started directly with the link as its one argument; any other kind of link is refused.
/// </summary>
public sealed class DesktopMailOpener : IUrlOpener
{
    readonly string _program;

    /// <summary>The opener program; "xdg-open" on Linux desktops, "open" on macOS.</summary>
    public DesktopMailOpener(string? program = null)
    {
        _program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>Whether the link is a mail link this opener hands on.</summary>
    public static bool IsMailLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeMailto;

    public bool Open(string url)
    {
        if (!IsMailLink(url))
        {
            Log.Error($"Refusing to hand '{url}' to the mail handler: it is not a mail link.");
            return false;
        }
        var start = new ProcessStartInfo(_program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open the mail link with {_program}: {e.Message}");
            return false;
        }
    }
}
