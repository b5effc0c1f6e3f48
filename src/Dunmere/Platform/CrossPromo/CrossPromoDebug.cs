using DebugTools;

namespace CrossPromo;

/// <summary>The cross-promotion package's tagged logger.</summary>
public static class CrossPromoDebug
{
    public static readonly DebugUtility Logger = new("CrossPromoSDK");
}
