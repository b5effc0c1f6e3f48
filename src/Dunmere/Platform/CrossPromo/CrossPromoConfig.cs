namespace CrossPromo;

/// <summary>The cross-promotion configuration: the application's id and which kinds of promotion it shows.</summary>
public sealed record CrossPromoConfig(string ApplicationId, bool Interstitials, bool Banners, bool Icons, bool SmallAssets);
