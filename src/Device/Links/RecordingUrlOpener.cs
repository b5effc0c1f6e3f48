namespace Device.Links;

/// <summary>A URL opener for tests: keeps the links it was asked to open, refusing those the policy refuses.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public List<string> Refused { get; } = [];

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Refused.Add(url);
            return false;
        }
        Opened.Add(url);
        return true;
    }
}
