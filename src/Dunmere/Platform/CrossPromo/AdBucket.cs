using Stage;

namespace CrossPromo;

/// <summary>The ads of one kind, of the general rules or of one campaign.</summary>
public sealed class AdBucket
{
    public AdBucket(bool skipInstalledGames)
    {
        SkipInstalledGames = skipInstalledGames;
    }

    public List<Ad> Ads { get; } = [];

    /// <summary>Set for the general interstitials only: they never promote a game the player already has.</summary>
    public bool SkipInstalledGames { get; }

    public Ad? GetById(uint id) => Ads.FirstOrDefault(a => a.Id == id);

    /// <summary>The ads that may be shown now, in bucket order.</summary>
    public List<Ad> GetViewableAds() =>
        Ads.Where(a => a.Downloaded && !a.IsMaxedOut() && a.Game is { IsCurrentGame: false } game && (!SkipInstalledGames || !game.IsInstalled)).ToList();

    /// <summary>A weighted choice among the viewable ads; none when there is none.</summary>
    public Ad? GetRandomDownloaded()
    {
        List<Ad> viewable = GetViewableAds();
        return GetRandomFromList(viewable, GetSumOfWeights(viewable));
    }

    /// <summary>
    /// Appends at most one viewable ad per game not yet in the working list, each the weighted choice among
    /// that game's ads, in weighted random order; returns the ads it appended.
    /// </summary>
    public List<Ad> ExtendList(List<Ad> working)
    {
        ArgumentNullException.ThrowIfNull(working);
        var present = new HashSet<string>(working.Select(a => a.Game?.AppId ?? string.Empty), StringComparer.Ordinal);
        var picked = new List<Ad>();
        foreach (IGrouping<string, Ad> group in GetViewableAds().GroupBy(a => a.Game!.AppId, StringComparer.Ordinal))
        {
            if (present.Contains(group.Key))
                continue;
            List<Ad> ads = group.ToList();
            if (GetRandomFromList(ads, GetSumOfWeights(ads)) is { } ad)
                picked.Add(ad);
        }
        List<Ad> ordered = VelmLinq.IReadOnlyListExtensions.WeightedShuffle(picked, a => a.Weight);
        working.AddRange(ordered);
        return ordered;
    }

    public bool UsesFile(string fileName) => Ads.Any(a => a.AssetFile != null && Path.GetFileName(a.AssetFile) == fileName);

    /// <summary>The ads whose pictures are still to fetch, shuffled.</summary>
    public List<Ad> GetAdsToDownload()
    {
        List<Ad> ads = Ads.Where(a => a.AssetFile != null && !a.Downloaded && a.Game is { IsCurrentGame: false } game
            && (!SkipInstalledGames || !game.IsInstalled)).ToList();
        VelmLinq.ListExtensions.ShuffleNonAlloc(ads);
        return ads;
    }

    public static float GetSumOfWeights(IReadOnlyList<Ad>? ads) => ads?.Sum(a => a.Weight) ?? 0f;

    /// <summary>
    /// One ad drawn by weight: the only ad of a list of one whatever its weight; otherwise the first whose
    /// weight takes a draw from 0 to the total to 0 or below, so with every weight 0 the first.
    /// </summary>
    public static Ad? GetRandomFromList(IReadOnlyList<Ad>? ads, float totalWeight)
    {
        if (ads == null)
            return null;
        if (ads.Count == 1)
            return ads[0];
        float r = RandomSource.Shared.Value * totalWeight;
        foreach (Ad ad in ads)
        {
            r -= ad.Weight;
            if (r <= 0f)
                return ad;
        }
        return null;
    }
}
