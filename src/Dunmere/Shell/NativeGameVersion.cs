using DUN;

/// <summary>
/// The installed version's name and build number, as the device reports them for this application; the
/// version of this build when the device reports nothing (the desktop) or the lookup fails.
/// </summary>
public static class NativeGameVersion
{
    public const string GameTitle = GameStartup.ApplicationName;

    /// <summary>The device's package information for this application; null where there is none (the desktop). A test may supply one.</summary>
    public static Func<PackageInfo?> GetPackageInfo { get; set; } = () => null;

    public static string Version => Read(info => info.VersionName, GameVersion.Version);

    public static int Build => Read(info => info.VersionCode is { } code ? code.ToString(System.Globalization.CultureInfo.InvariantCulture) : null, GameVersion.BuildNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)) is var text
        && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int build) ? build : GameVersion.BuildNumber;

    static string Read(Func<PackageInfo, string?> field, string builtIn)
    {
        try
        {
            return GetPackageInfo() is { } info && field(info) is { } value ? value : builtIn;
        }
        catch (Exception e)
        {
            Stage.Log.Warning("The installed version could not be read: " + e.Message);
            return builtIn;
        }
    }

    /// <summary>What the device says of the installed package.</summary>
    public sealed record PackageInfo(string? VersionName, int? VersionCode);
}
