namespace DunmereTests.UI.Rewards;

/// <summary>An interstitial manager that shows nothing and keeps the levels it was asked to show one for.</summary>
public sealed class RecordingInterstitials : DUN.InterstitialAdsManager
{
    public List<int> LevelUpTries { get; } = [];

    public override bool TryShowingLevelUpAd(int level)
    {
        LevelUpTries.Add(level);
        return false;
    }
}
