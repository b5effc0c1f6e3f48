namespace Device.Ads;

/// <summary>The two kinds of full-screen ad the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}
