namespace DUN;

/// <summary>The translators of the ad consent for the four mediated networks, in the order they are told.</summary>
public static class AdMobAdapters
{
    public static readonly IReadOnlyList<IAdMobAdapter> Adapters =
    [
        new AdMobAppLovinAdapter(), new AdMobLiftOffAdapter(), new AdMobMetaAdapter(), new AdMobEngineAdsAdapter(),
    ];
}
