using System.Net;

/// <summary>Fixed facts of this build: scene names, titles, links and the account-deletion mail.</summary>
public static class DUNGameConstants
{
    public const string WelcomeSceneName = "Welcome";
    public const string GameShortcode = "KORAL";
    /// <summary>The game's name as the player knows it from its window and title screen; notifications and the rating request name it.</summary>
    public const string GameTitle = DUN.GameStartup.ApplicationName;

    public static readonly DateTime UnixOriginTimestamp = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public const string FacebookUrl = "https://www.facebook.com/velmoragames";
    public const string TwitterUrl = "https://twitter.com/velmoragames";
    public const string VelmoraUrl = "https://www.velmora.example/";
    public const string TermsOfServiceUrl = VelmoraUrl + "terms-of-service/";
    public const string PrivacyPolicyUrl = VelmoraUrl + "privacy-policy/";
    public const string AccountDeletionEmailAddress = "support@velmora.example";

    /// <summary>The store's web host whose app-details page the update popup opens.</summary>
    public const string StoreWebHost = "https://play.google.com";

    // The desktop build has no package manager to ask, so the package identifier is fixed here.
    const string PackageIdentifier = "com.velmora.koralune";

    public static DUNEnums.PlatformType CurrentPlatformType => DUNEnums.PlatformType.Playstore;

    public static string AppIdentifier => PackageIdentifier;

    public static string UpdateUrl => StoreWebHost + "/store/apps/details?id=" + Uri.EscapeDataString(AppIdentifier);

    /// <summary>The mail link of an account-deletion request carrying the ids support needs.</summary>
    public static string GetSupportEmailString(string userName, string friendCode, string uuid)
    {
        string subject = Escape(Localization.GetText("request_account_deletion"));
        string body = Escape(
            Localization.GetText("hi_velmora") + "\r\n\r\n" + Localization.GetText("please_delete_my_data") + "\r\n\r\n###"
            + Localization.GetText("dont_remove_support_ids") + "###\r\nusername: " + userName + "\r\nFriendCode: " + friendCode
            + "\r\nuuid: " + uuid + "\r\n\r\n");
        return "mailto:" + AccountDeletionEmailAddress + "?subject=" + subject + "&body=" + body;
    }

    // Form escaping writes spaces as "+", which mail programs show literally; a plus sign of the text is
    // already "%2B" by then, so only the spaces become "%20" and a "+" in a name or number survives.
    static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);
}
