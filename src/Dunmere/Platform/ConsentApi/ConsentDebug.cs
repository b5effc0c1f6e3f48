using DebugTools;

namespace VelmoraConsent;

/// <summary>The consent package's tagged logger.</summary>
public static class ConsentDebug
{
    public static readonly DebugUtility Logger = new("Consent");
}
