namespace DUN;

/// <summary>The ad providers the pool may hold; no provider of the third kind exists.</summary>
public enum AdProviderType
{
    AdMobInterstitial = 0,
    AdMobVideo = 1,
    Vungle = 2,
}
