using Device.Ads;
using DUN;

namespace DunmereTests.Shop;

/// <summary>Puts the ad layer's process-wide state back as a fresh process has it: the network, its consent side, the providers and the consent requests.</summary>
public static class AdLayerReset
{
    public static void All()
    {
        AdMobManager.Reset();
        AdMobInterstitialAdsProvider.Reset();
        AdMobVideoAdsProvider.Reset();
        AdMobAdConsentRequester.Reset();
        AdConsentManager.Requester = new AdMobAdConsentRequester();
        AdNetworkSdk.Reset();
        AdConsentSdk.Reset();
        MediationNetworks.Clear();
    }
}
