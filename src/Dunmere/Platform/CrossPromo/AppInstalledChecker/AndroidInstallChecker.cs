using Device.Packages;

namespace AppInstalledChecker;

/// <summary>Asks the package manager for the app's package by its id; any failure counts as not installed.</summary>
public static class AndroidInstallChecker
{
    static IInstalledApps? _packages;

    /// <summary>The package manager: the desktop's list of the "installed_apps" setting unless a test sets another.</summary>
    public static IInstalledApps Packages
    {
        get => _packages ??= ListedInstalledApps.FromText(DUN.OnlineSettings.Get(DUN.OnlineSettings.InstalledAppsKey));
        set => _packages = value;
    }

    public static bool IsAppInstalled(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId))
            return false;
        string id = appId.Trim().ToLowerInvariant();
        try
        {
            return string.Equals(Packages.GetPackageName(id), id, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception)
        {
            // A package that is not installed makes the lookup throw, as does a broken bridge: not installed.
            return false;
        }
    }

    /// <summary>Back to the setting's list at the next question; for tests.</summary>
    public static void Reset() => _packages = null;
}
