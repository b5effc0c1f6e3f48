namespace DUN;

/// <summary>The two kinds of full-screen ad: rewarded videos and interstitials.</summary>
public enum AdType
{
    Video = 0,
    Interstitial = 1,
}
