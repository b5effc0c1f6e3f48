namespace Device.Ads;

/// <summary>A full-screen ad between moments of play.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(string unitId, string adapter)
        : base(AdFormat.Interstitial, unitId, adapter)
    {
    }

    /// <summary>Loads an ad for the unit; the callback gets the ad or the error, on a worker thread.</summary>
    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        AdNetworkSdk.Load(AdFormat.Interstitial, unitId, request, (adapter, error) =>
            loaded(adapter == null ? null : new InterstitialAd(unitId, adapter), error));
    }

    public void Show() => ShowAndReport(null);
}
