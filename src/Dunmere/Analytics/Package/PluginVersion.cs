namespace FennickAnalyticsPackage;

/// <summary>The package's version, sent with every event.</summary>
public static class PluginVersion
{
    public const string Version = "1.3.0";
}
