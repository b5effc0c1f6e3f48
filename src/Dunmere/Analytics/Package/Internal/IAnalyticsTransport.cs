namespace FennickAnalyticsPackage.Internal;

/// <summary>How the package reaches the collector: the network in the game, a scripted collector in tests.</summary>
public interface IAnalyticsTransport
{
    /// <summary>Starts a POST of raw bytes as "application/octet-stream".</summary>
    IAnalyticsRequest Post(string url, byte[] body, int timeoutSeconds);

    /// <summary>Starts a GET without query, body or extra header.</summary>
    IAnalyticsRequest Get(string url, int timeoutSeconds);
}
