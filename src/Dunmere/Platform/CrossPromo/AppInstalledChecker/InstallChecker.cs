namespace AppInstalledChecker;

/// <summary>Whether one of the maker's other games is installed on this device.</summary>
public static class InstallChecker
{
    /// <summary>The url scheme serves other platforms; this one asks the package manager by id.</summary>
    public static bool IsAppInstalled(string appId, string urlScheme) => AndroidInstallChecker.IsAppInstalled(appId);
}
