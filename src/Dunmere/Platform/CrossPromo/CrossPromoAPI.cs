namespace CrossPromo;

/// <summary>The game's one way into the cross-promotion: one interstitial at a time, and the list of icon ads.</summary>
public sealed class CrossPromoAPI
{
    CrossPromoAPI(CrossPromoConfig config)
    {
        Behaviour = CrossPromoBehaviour.Create(config);
    }

    public CrossPromoBehaviour Behaviour { get; }

    /// <summary>None without an application id, which the promotion API needs to leave this game out.</summary>
    public static CrossPromoAPI? Create(CrossPromoConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return CheckConfig(config) ? new CrossPromoAPI(config) : null;
    }

    public static bool CheckConfig(CrossPromoConfig config) => !string.IsNullOrEmpty(config?.ApplicationId);

    public CrossPromoAd? GetInterstitial()
    {
        if (!Behaviour || Behaviour.Config is not { Interstitials: true } || Behaviour.Ads == null)
            return null;
        return Behaviour.Ads.GetInterstitial();
    }

    /// <summary>New ads with pictures of their own on every call; the caller releases them.</summary>
    public List<CrossPromoAd>? GetIcons()
    {
        if (!Behaviour || Behaviour.Config is not { Icons: true } || Behaviour.Ads == null)
            return null;
        return Behaviour.Ads.GetIcons();
    }
}
