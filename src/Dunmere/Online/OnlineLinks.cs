using Device.Links;
using DUN;
using Stage;

/// <summary>Opens the pages the online popups link to (FAQ, social pages, terms), named by their settings.</summary>
public static class OnlineLinks
{
    sealed class RunState
    {
        public IUrlOpener Opener = new DesktopUrlOpener();
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>What opens a link; the desktop's browser unless a test sets its own.</summary>
    public static IUrlOpener Opener
    {
        get => InScope.Opener;
        set => InScope.Opener = value;
    }

    /// <summary>Opens the page of an online setting.</summary>
    public static void OpenSetting(string key) => Open(OnlineSettings.Get(key));

    public static void Open(string url)
    {
        if (!Opener.Open(url))
            Log.Warning("Could not open the page " + url);
    }
}
