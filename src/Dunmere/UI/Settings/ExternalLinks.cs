using Device.Links;
using Stage;

/// <summary>
/// Where the popups' links go: web pages to the desktop's browser, prepared mails to its mail handler.
/// Tests put recording openers in their place so that nothing outside the game is started.
/// </summary>
public static class ExternalLinks
{
    sealed class RunState
    {
        public IUrlOpener Browser = new DesktopUrlOpener();
        public IUrlOpener Mail = new DesktopMailOpener();
    }

    static RunState InScope => Scoped<RunState>.Value;

    public static IUrlOpener Browser
    {
        get => InScope.Browser;
        set => InScope.Browser = value;
    }

    public static IUrlOpener Mail
    {
        get => InScope.Mail;
        set => InScope.Mail = value;
    }

    /// <summary>Opens a web page; false, with a logged error, when it could not be opened.</summary>
    public static bool OpenPage(string url)
    {
        if (Browser.Open(url))
            return true;
        Log.Error($"The page {url} could not be opened in the browser.");
        return false;
    }

    /// <summary>Opens a prepared mail; false, with a logged error, when no mail handler took it.</summary>
    public static bool OpenMail(string mailto)
    {
        if (Mail.Open(mailto))
            return true;
        Log.Error("The prepared mail could not be handed to a mail program.");
        return false;
    }
}
