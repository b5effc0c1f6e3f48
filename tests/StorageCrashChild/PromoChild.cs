/*
 * Loads one saved file, rebuilds the statistics and then the ad rules from it, and prints both as
 * culture-invariant lines. The statistics come first because the rules are processed against them.
 * A file that fails to load or has no root prints only "missing", still with exit code 0.
 */
using System.Globalization;
using CrossPromo;
using SaveGame;

/// <summary>Reads the cross-promotion's promo file as the package does at the next start and prints what it holds.</summary>
static class PromoChild
{
    public static int Run(string path, string appId)
    {
        if (SaveFile.TryLoad(path, out SaveFile file) != SaveError.None || file.Root == null)
        {
            Console.WriteLine("missing");
            return 0;
        }
        SaveObject root = file.Root;
        var statistics = new CrossPromoStatistics(root.GetStorageDict(CrossPromoBehaviour.CrossPromoStatisticsStorageKey));
        CrossPromoAds? rules = root.TryGet(CrossPromoBehaviour.CrossPromoAdsStorageKey, out SaveObject? stored)
            ? CrossPromoAds.ProcessRules(stored!, new CrossPromoConfig(appId, true, false, true, false), statistics, null, CrossPromoBehaviour.Sanitize(appId))
            : null;
        // Absent values print as defaults: with no stored date MinValue gives 0 ticks, and with no
        // stored rules the next three lines give "none", 0 and 0.
        Console.WriteLine("lastReport=" + root.Get(CrossPromoBehaviour.LastReportDateStorageKey, DateTime.MinValue).Ticks.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("rules=" + (rules?.RulesTag ?? "none"));
        Console.WriteLine("created=" + (rules?.CreationDate.Ticks ?? 0).ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("icons=" + (rules?.GetBucket(AdType.Icon).Ads.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        foreach (string id in statistics.GetAdIdsForReport())
        {
            uint ad = CrossPromoStatistics.GetId(id);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ad.{id}={statistics.GetAdViews(ad)}/{statistics.GetAdClicks(ad)}"));
        }
        return 0;
    }
}
