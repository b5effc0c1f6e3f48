using Device.Ads;

namespace DUN;

/// <summary>One rewarded video of the network: completed only once the reward was earned; its revenue goes to analytics and attribution.</summary>
public class AdMobVideoAd(string adUnitId) : AdMobAd<RewardedAd>(adUnitId)
{
    volatile bool _completed;

    protected override DebugTools.DebugUtility Logger => AdMobVideoAdsProvider.Logger;

    protected override bool Completed => _completed;

    protected override void Load(AdRequest request, Action<RewardedAd?, LoadAdError?> loaded) =>
        RewardedAd.Load(_adUnitId, request, loaded);

    protected override void Show(RewardedAd ad) => ad.Show(_ => _completed = true);

    protected override void OnPaidValue(AdValue value) =>
        AdMobManager.MainThreadInvoker?.InvokeOnMainThread(() => ReportRevenue(value));

    static void ReportRevenue(AdValue value)
    {
        Analytics.AdMobAdRevenue(value.Value, value.CurrencyCode, value.Precision.ToString());
        AdjustController.AdMobVideoAdRevenue(value.Value, value.CurrencyCode);
    }
}
