namespace DUN;

/// <summary>The rewarded-video provider: three videos ahead, all for the one rewarded unit.</summary>
public sealed class AdMobVideoAdsProvider : AdMobAdsProviderBase<AdMobVideoAdsProvider>
{
    AdMobVideoAdsProvider()
    {
    }

    public override int MaxQueueSize => 3;

    public override AdType AdType => AdType.Video;

    public override AdProviderType AdProviderType => AdProviderType.AdMobVideo;

    protected override IAdMobAd CreateAd() => new AdMobVideoAd(AdNetworkSettings.RewardedUnitId);
}
