namespace VelmoraInstallReferrer;

/// <summary>The other platform's referrer; nothing on this one.</summary>
public interface IIOSInstallReferrer
{
}
