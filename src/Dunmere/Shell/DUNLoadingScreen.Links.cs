using Device.Links;
using DUN;
using Stage;

/// <summary>The loading screen's links: the maker's pages, opened in the desktop's browser.</summary>
public partial class DUNLoadingScreen
{
    public const string PrivacyPolicyPath = "/privacy-policy/";
    public const string TermsOfServicePath = "/terms-of-service/";

    sealed class LinksRunState
    {
        public IUrlOpener Links = new DesktopUrlOpener();
    }

    static LinksRunState InScopeLinks => Scoped<LinksRunState>.Value;

    /// <summary>Opens the links; a test may put a recording one in its place.</summary>
    public static IUrlOpener Links
    {
        get => InScopeLinks.Links;
        set => InScopeLinks.Links = value;
    }

    public void OnFacebookClick() => OpenLink(OnlineSettings.Get(OnlineSettings.FacebookUrlKey));

    public void OnTwitterClick() => OpenLink(OnlineSettings.Get(OnlineSettings.TwitterUrlKey));

    public void OnVMClick() => OpenLink(OnlineSettings.Get(OnlineSettings.WebsiteKey));

    public void OnPrivacyClick() => OpenLink(WebsitePage(PrivacyPolicyPath));

    public void OnTermsClick() => OpenLink(WebsitePage(TermsOfServicePath));

    static string WebsitePage(string path) => OnlineSettings.Get(OnlineSettings.WebsiteKey).TrimEnd('/') + path;

    static void OpenLink(string url)
    {
        // The opener logs why it failed; the screen only notes which link the player could not reach.
        if (!Links.Open(url))
            Log.Error("The loading screen's link " + Log.Printable(url) + " could not be opened.");
    }
}
