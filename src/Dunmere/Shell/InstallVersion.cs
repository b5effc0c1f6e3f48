using DUN;
using VARNE.Storage;

/// <summary>The build number recorded when this install first started.</summary>
public static class InstallVersion
{
    public const string StorageKey = "InstallVersion";
    public const string InstallBuildKey = "InstallBuild";

    /// <summary>The stored build number, or -1 for an install older than the record.</summary>
    public static int InstallBuild =>
        SimulationStorage.Root(StorageLifecycle.Forever).TryGetValue(StorageKey, out object? map)
        && map is Dictionary<string, object?> values && values.TryGetValue(InstallBuildKey, out object? build) && build is int number
            ? number
            : -1;
}
