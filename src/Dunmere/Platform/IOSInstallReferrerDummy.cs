namespace VelmoraInstallReferrer;

/// <summary>The other platform's referrer on this platform: empty.</summary>
public sealed class IOSInstallReferrerDummy : IIOSInstallReferrer
{
}
