namespace Device.Packages;

/// <summary>
/// The desktop's stand-in for the package manager: the apps of a fixed list (a setting) count as
/// installed, letter case ignored; every other id is not found.
/// </summary>
public sealed class ListedInstalledApps : IInstalledApps
{
    readonly HashSet<string> _installed;

    public ListedInstalledApps(IEnumerable<string> appIds)
    {
        ArgumentNullException.ThrowIfNull(appIds);
        _installed = new HashSet<string>(appIds.Select(a => a.Trim()).Where(a => a.Length > 0), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>A list from text with the ids separated by commas.</summary>
    public static ListedInstalledApps FromText(string? text) =>
        new((text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries));

    public string GetPackageName(string appId) =>
        _installed.TryGetValue(appId, out string? found) ? found : throw new KeyNotFoundException("Package not found: " + appId);
}
