using Device.Links;

namespace DunmereTests.UI;

/// <summary>A mail handler for tests: keeps the mail links it was handed, refusing what the desktop's would refuse.</summary>
public sealed class RecordingMailOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        if (!DesktopMailOpener.IsMailLink(url))
            return false;
        Opened.Add(url);
        return true;
    }
}
