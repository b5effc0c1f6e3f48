namespace VelmoraInstallReferrer;

/// <summary>The install referrers of the two store platforms, made when first used.</summary>
public static class InstallReferrers
{
    public static IGooglePlayInstallReferrer GooglePlayInstallReferrer { get; } = new GooglePlayInstallReferrerImplementation();

    public static IIOSInstallReferrer IOSInstallReferrer { get; } = new IOSInstallReferrerDummy();

    public static void Initialize() => GooglePlayInstallReferrer.Initialize();
}
