namespace DUN;

/// <summary>The addresses of the game web service's pages: the server, the platform's folder, then the page.</summary>
public static class ZedrinServerUrl
{
    /// <summary>The game web service's scheme and host until a setting names another.</summary>
    public const string DefaultServerAddress = "https://api.dunmere.example";

    // This build always reaches the store platform's folder.
    const string PlatformFolder = "rova-loc";

    /// <summary>
    /// The scheme and host of the game web service ("https://host"; a local test server may be
    /// "http://127.0.0.1:port"). A setting shared by every page.
    /// </summary>
    public static string ServerAddress { get; set; } = DefaultServerAddress;

    /// <summary>The error page, where the crash reporter posts its forms.</summary>
    public static string ErrorUrl => ServerAddress.TrimEnd('/') + "/" + PlatformFolder + "/error.php";
}
