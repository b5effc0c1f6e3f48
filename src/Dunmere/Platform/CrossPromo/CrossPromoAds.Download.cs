/*
 * Prunes and fills the picture cache for one rules set, as a routine that the behaviour steps
 * along.
 */
using System.Collections;

namespace CrossPromo;

public sealed partial class CrossPromoAds
{
    /// <summary>Clears pictures no ad uses any more, then fetches the missing ones one at a time, taking turns between the kinds.</summary>
    IEnumerator DownloadRoutine()
    {
        CleanCache();
        List<Ad>[] lists = _buckets.Select(b => b.GetAdsToDownload()).ToArray();
        int longest = lists.Max(l => l.Count);
        // Round i takes the i-th ad of each kind: lists of 3, 1 and 0 ads give interstitial,
        // banner, interstitial, interstitial.
        for (int i = 0; i < longest; i++)
        {
            foreach (List<Ad> list in lists)
            {
                if (i >= list.Count)
                    continue;
                IEnumerator one = list[i].DownloadRoutine(_behaviour!);
                // Stepped to its end here, so the next picture starts only after this one has
                // finished or failed.
                while (one.MoveNext())
                    yield return one.Current;
            }
        }
        // Turns IsDownloading false; a routine stopped early never gets here, so Release clears
        // the field itself.
        _downloadRoutine = null;
    }

    void CleanCache()
    {
        string folder = CrossPromoConstants.CacheDir;
        if (!Directory.Exists(folder))
            return;
        try
        {
            foreach (string file in Directory.GetFiles(folder))
            {
                string name = Path.GetFileName(file);
                bool picture = name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
                if (picture && !_buckets.Any(b => b.UsesFile(name)))
                    File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CrossPromoDebug.Logger.LogWarning("The picture cache could not be cleaned: " + e.Message);
        }
    }
}
