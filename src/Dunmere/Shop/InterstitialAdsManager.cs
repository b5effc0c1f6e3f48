using VARNE.Core;

namespace DUN;

/// <summary>
/// Decides when an interstitial ad is shown. Until the ad layer brings its network there is no
/// interstitial to show, so every try answers that none was shown.
/// </summary>
public class InterstitialAdsManager : SingletonComponent<InterstitialAdsManager>
{
    /// <summary>Called when the level-up popup closes; true when an interstitial was shown.</summary>
    public virtual bool TryShowingLevelUpAd(int level) => false;
}
