namespace CrossPromo;

/// <summary>Each counted view and click of an ad, as an analytics event.</summary>
public static class CrossPromoAnalytics
{
    public static void AdViewed(Ad ad) => LogEvent("ad_impression", Parameters(ad));

    public static void AdClicked(Ad ad) => LogEvent("ad_click", Parameters(ad));

    public static void LogEvent(string name, IReadOnlyDictionary<string, object?> parameters) =>
        FennickAnalyticsPackage.FennickAnalytics.LogEvent(name, parameters);

    static Dictionary<string, object?> Parameters(Ad ad) => new()
    {
        ["ad_id"] = ad.Id,
        ["ad_type"] = ad.Type,
    };
}
