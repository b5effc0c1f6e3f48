namespace Device.Packages;

/// <summary>A package manager for tests: the ids it was asked about, and the ones a test made installed.</summary>
public sealed class RecordingInstalledApps : IInstalledApps
{
    public HashSet<string> Installed { get; } = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = [];

    /// <summary>When set, every question fails with it, as a broken bridge would.</summary>
    public Exception? Failure { get; set; }

    public string GetPackageName(string appId)
    {
        Asked.Add(appId);
        if (Failure != null)
            throw Failure;
        return Installed.Contains(appId) ? appId : throw new KeyNotFoundException("Package not found: " + appId);
    }
}
