using VARNE.Core;

namespace DUN;

/// <summary>The interstitial provider: one ad ahead, for the paying players' unit when the last pull says the player pays.</summary>
public sealed class AdMobInterstitialAdsProvider : AdMobAdsProviderBase<AdMobInterstitialAdsProvider>
{
    public const string IsPayingUserServerKey = "is_paying_user";

    AdMobInterstitialAdsProvider()
    {
    }

    public override int MaxQueueSize => 1;

    public override AdType AdType => AdType.Interstitial;

    public override AdProviderType AdProviderType => AdProviderType.AdMobInterstitial;

    protected override IAdMobAd CreateAd()
    {
        bool paying = DUNWebService.InstanceIfAvailable is { } web && AdNetworkSettings.ServerProperties(web).GetBoolean(IsPayingUserServerKey, false);
        return new AdMobInterstitialAd(paying ? AdNetworkSettings.InterstitialPayingUnitId : AdNetworkSettings.InterstitialUnitId);
    }
}
