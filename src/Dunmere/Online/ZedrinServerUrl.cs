using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stage;

namespace DUN;

/// <summary>The addresses of the game web service's pages: the service's address, the platform's folder, then the page.</summary>
public static class ZedrinServerUrl
{
    sealed class RunState
    {
        public string? _serverAddress;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string? _serverAddress => ref InScope._serverAddress;

    /// <summary>
    /// The scheme, host and path prefix of the game web service, shared by every page: the online setting
    /// unless something (a test) sets another here; setting none goes back to the setting.
    /// </summary>
    [AllowNull]
    public static string ServerAddress
    {
        get => _serverAddress ?? OnlineSettings.GameWebService;
        set => _serverAddress = value;
    }

    public static string ApiUrl => CreateUrl(DUNGameConstants.CurrentPlatformType, "api.php");

    public static string UserPropsUrl => CreateUrl(DUNGameConstants.CurrentPlatformType, "userprops.php");

    /// <summary>The error page, where the crash reporter posts its forms.</summary>
    public static string ErrorUrl => CreateUrl(DUNGameConstants.CurrentPlatformType, "error.php");

    public static string AnrUrl => CreateUrl(DUNGameConstants.CurrentPlatformType, "anr.php");

    public static string NextGenLoggingUrl => CreateUrl(DUNGameConstants.CurrentPlatformType, "ng_log.php");

    public static string CreateUrl(DUNEnums.PlatformType platformType, string page) =>
        ServerAddress.TrimEnd('/') + "/" + GetPlatformString(platformType) + "/" + page;

    public static string GetPlatformString(DUNEnums.PlatformType platformType)
    {
        switch (platformType)
        {
            case DUNEnums.PlatformType.Playstore:
                return "rova-loc";
            case DUNEnums.PlatformType.IOS:
                return "rova-ios-loc";
            case DUNEnums.PlatformType.WSA:
                return "rova-windows-loc";
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid {0}: {1}. Fallback to {2}", "PlatformType", (int)platformType, "Playstore"));
                return "rova-loc";
        }
    }
}
