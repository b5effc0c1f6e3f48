using Device.Ads;

namespace DUN;

/// <summary>One interstitial of the network; it counts as completed once it ends.</summary>
public class AdMobInterstitialAd(string adUnitId) : AdMobAd<InterstitialAd>(adUnitId)
{
    protected override DebugTools.DebugUtility Logger => AdMobInterstitialAdsProvider.Logger;

    protected override bool Completed => true;

    protected override void Load(AdRequest request, Action<InterstitialAd?, LoadAdError?> loaded) =>
        InterstitialAd.Load(_adUnitId, request, loaded);

    protected override void Show(InterstitialAd ad) => ad.Show();
}
