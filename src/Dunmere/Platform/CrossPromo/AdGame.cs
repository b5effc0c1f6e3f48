/*
 * Reads one element of the rules' game list once into fixed values, turning an absent text into an
 * empty one, so later length checks and comparisons need no null test.
 */
using Json;

namespace CrossPromo;

/// <summary>One of the maker's games that the rules promote.</summary>
public sealed class AdGame
{
    public AdGame(JsonHelper json, CrossPromoConfig config)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(config);
        Id = json.GetUInt("id", 0);
        MaxViews = json.GetInt("cap", 0);
        Name = json.GetString("name", null) ?? string.Empty;
        AppId = json.GetString("app_id", null) ?? string.Empty;
        DownloadUrl = json.GetString("download_url", null) ?? string.Empty;
        UrlScheme = json.GetString("url_scheme", null) ?? string.Empty;
        // An exact, case-sensitive match; ads of a game flagged here are neither viewable nor
        // downloaded.
        IsCurrentGame = AppId == config.ApplicationId;
    }

    public uint Id { get; }

    /// <summary>The daily cap of the game's interstitials; 0 or less is none.</summary>
    public int MaxViews { get; }

    public string Name { get; }

    public string AppId { get; }

    public string DownloadUrl { get; }

    public string UrlScheme { get; }

    public bool IsCurrentGame { get; }

    /// <summary>
    /// Asked anew at each read, so the answer can change while the rules live.
    /// </summary>
    public bool IsInstalled => AppInstalledChecker.InstallChecker.IsAppInstalled(AppId, UrlScheme);
}
