using Device.Ads;

namespace DUN;

/// <summary>
/// The settings the ad layer takes from the online settings: the three ad unit ids and, for the desktop's
/// stand-in network, how it behaves ("ad_network_mode", see <see cref="AdNetworkScript.Parse"/>).
/// </summary>
public static class AdNetworkSettings
{
    /// <summary>The interstitial unit for players who have bought something.</summary>
    public static string InterstitialPayingUnitId => OnlineSettings.Get(OnlineSettings.AdUnitInterstitialPayingKey);

    /// <summary>The interstitial unit for everybody else.</summary>
    public static string InterstitialUnitId => OnlineSettings.Get(OnlineSettings.AdUnitInterstitialKey);

    public static string RewardedUnitId => OnlineSettings.Get(OnlineSettings.AdUnitRewardedKey);

    /// <summary>The server properties of the last pull, as the typed reads take them.</summary>
    public static IDictionary<string, string> ServerProperties(DUNWebService web) =>
        web.Properties as IDictionary<string, string> ?? web.Properties.ToDictionary();

    /// <summary>Gives the stand-in network the behaviour of its setting, unless a test gave it one.</summary>
    public static void ApplyNetworkMode()
    {
        if (!AdNetworkSdk.HasScript)
            AdNetworkSdk.Script = AdNetworkScript.Parse(OnlineSettings.Get(OnlineSettings.AdNetworkModeKey));
    }
}
