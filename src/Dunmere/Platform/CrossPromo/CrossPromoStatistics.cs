/*
 * Counts views and clicks in dictionaries keyed by an id's decimal text, loaded from one save
 * object in the constructor and written back to it by Serialize. AddAdView and AddAdClick raise
 * the totals, and views also raise the day counts, which CheckDay empties when the local date
 * changes. GenerateReport puts the totals into a request and returns a record of what it sent; the
 * caller keeps that record until the server answers and hands it to ServerAcceptedReport, which
 * subtracts it. A report that fails therefore takes nothing away, and its counts go out again with
 * a later one.
 */
using System.Globalization;
using SaveGame;
using Stage;

namespace CrossPromo;

/// <summary>
/// How often each ad and campaign was viewed and clicked: totals since the last report the server
/// accepted, and counts for the current local day that the daily caps read. Counts wrap at 2^32.
/// </summary>
public sealed class CrossPromoStatistics : ICanSerialize
{
    public const string AdViewsKey = "AdViews";
    public const string AdClicksKey = "AdClicks";
    public const string CampaignViewsKey = "CampaignViews";
    public const string CampaignClicksKey = "CampaignClicks";
    public const string ViewsTodayDateKey = "ViewsTodayDate";
    public const string AdViewsTodayKey = "AdViewsToday";
    public const string CampaignViewTodayKey = "CampaignViewsToday";
    public const string GameViewsTodayKey = "GameViewsToday";

    readonly SaveObject _storage;
    readonly Dictionary<string, uint> _adViews;
    readonly Dictionary<string, uint> _adClicks;
    readonly Dictionary<string, uint> _campaignViews;
    readonly Dictionary<string, uint> _campaignClicks;
    readonly Dictionary<string, uint> _adViewsToday;
    readonly Dictionary<string, uint> _campaignViewsToday;
    readonly Dictionary<string, uint> _gameViewsToday;
    /// <summary>
    /// Local date the three "today" dictionaries belong to; it is saved with them, so counts loaded
    /// on a later day are recognised as old.
    /// </summary>
    DateTime _viewsTodayDate;

    public CrossPromoStatistics(SaveObject storage)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _adViews = Read(AdViewsKey);
        _adClicks = Read(AdClicksKey);
        _campaignViews = Read(CampaignViewsKey);
        _campaignClicks = Read(CampaignClicksKey);
        _adViewsToday = Read(AdViewsTodayKey);
        _campaignViewsToday = Read(CampaignViewTodayKey);
        _gameViewsToday = Read(GameViewsTodayKey);
        // With no stored date the loaded day counts are taken as today's; with an older one the
        // check below empties them.
        _viewsTodayDate = storage.Get(ViewsTodayDateKey, WallClock.Now.Date);
        CheckDay();
    }

    /// <summary>The totals a report carried, so an accepted report takes away only what it counted.</summary>
    public sealed class ReportedTotals
    {
        internal Dictionary<string, uint> AdViews { get; } = [];

        internal Dictionary<string, uint> AdClicks { get; } = [];

        internal Dictionary<string, uint> CampaignViews { get; } = [];

        internal Dictionary<string, uint> CampaignClicks { get; } = [];
    }

    public bool AnythingToReport => _adViews.Count > 0 || _adClicks.Count > 0 || _campaignViews.Count > 0;

    /// <summary>
    /// Checks the day first, so a cap asked about after midnight sees 0 even if nothing was counted
    /// since; an unknown id also gives 0.
    /// </summary>
    public uint GetAdViewsToday(uint adId)
    {
        CheckDay();
        return _adViewsToday.GetValueOrDefault(GetKey(adId));
    }

    public uint GetGameViewsToday(uint gameId)
    {
        CheckDay();
        return _gameViewsToday.GetValueOrDefault(GetKey(gameId));
    }

    public uint GetCampaignViewsToday(uint campaignId)
    {
        CheckDay();
        return _campaignViewsToday.GetValueOrDefault(GetKey(campaignId));
    }

    public uint GetAdViews(uint adId) => _adViews.GetValueOrDefault(GetKey(adId));

    public uint GetAdClicks(uint adId) => _adClicks.GetValueOrDefault(GetKey(adId));

    public uint GetCampaignViews(uint campaignId) => _campaignViews.GetValueOrDefault(GetKey(campaignId));

    public uint GetCampaignClicks(uint campaignId) => _campaignClicks.GetValueOrDefault(GetKey(campaignId));

    public void AddAdView(Ad ad, AdCampaign? campaign)
    {
        ArgumentNullException.ThrowIfNull(ad);
        string adKey = GetKey(ad.Id);
        Increment(_adViews, adKey);
        // Must come before the day count is raised: otherwise the first view after midnight would
        // be added to yesterday's count and then be lost at the next check.
        CheckDay();
        Increment(_adViewsToday, adKey);
        CrossPromoAnalytics.AdViewed(ad);
        if (ad.Type == AdType.Interstitial)
        {
            CheckDay();
            // Only interstitials count towards a game's daily views; an ad without a game is
            // counted under key "0".
            Increment(_gameViewsToday, GetKey(ad.Game?.Id ?? 0));
        }
        if (campaign != null)
        {
            string campaignKey = GetKey(campaign.Id);
            // A view with a campaign raises both the ad's and the campaign's total, so it adds 2
            // to the report's sum when both ids are valid.
            Increment(_campaignViews, campaignKey);
            CheckDay();
            Increment(_campaignViewsToday, campaignKey);
        }
    }

    public void AddAdClick(Ad ad, AdCampaign? campaign)
    {
        ArgumentNullException.ThrowIfNull(ad);
        Increment(_adClicks, GetKey(ad.Id));
        CrossPromoAnalytics.AdClicked(ad);
        if (campaign != null)
            CampaignClick(campaign.Id);
    }

    public void CampaignClick(uint campaignId) => Increment(_campaignClicks, GetKey(campaignId));

    /// <summary>
    /// Adds "ads", "campaigns" and "sum" to a report request (nothing for a rules request) and returns the
    /// totals it carried.
    /// </summary>
    public ReportedTotals? GenerateReport(ReportGenerator report, bool extended)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!extended)
            return null;
        // Entries fills this with the numbers sent, apart from the live totals, so views counted
        // while the request is under way do not alter it.
        var reported = new ReportedTotals();
        uint sum = 0;
        List<string> adIds = GetAdIdsForReport();
        if (adIds.Count > 0)
            report.Add("ads", Entries(adIds, _adViews, _adClicks, reported.AdViews, reported.AdClicks, ref sum));
        List<string> campaignIds = GetCampaignIdsForReport();
        if (campaignIds.Count > 0)
            report.Add("campaigns", Entries(campaignIds, _campaignViews, _campaignClicks, reported.CampaignViews, reported.CampaignClicks, ref sum));
        report.Add("sum", sum);
        return reported;
    }

    /// <summary>
    /// The server took the report: its counts are taken off the totals, so what was counted while it was
    /// on its way stays for the next one. Keys that are no id are never reported, so they go now.
    /// </summary>
    public void ServerAcceptedReport(ReportedTotals reported)
    {
        ArgumentNullException.ThrowIfNull(reported);
        Subtract(_adViews, reported.AdViews);
        Subtract(_adClicks, reported.AdClicks);
        Subtract(_campaignViews, reported.CampaignViews);
        Subtract(_campaignClicks, reported.CampaignClicks);
    }

    public List<string> GetAdIdsForReport() => Ids(_adViews, _adClicks);

    public List<string> GetCampaignIdsForReport() => Ids(_campaignViews, _campaignClicks);

    public SaveObject Serialize()
    {
        _storage.Set(AdViewsKey, _adViews);
        _storage.Set(AdClicksKey, _adClicks);
        _storage.Set(CampaignViewsKey, _campaignViews);
        _storage.Set(CampaignClicksKey, _campaignClicks);
        _storage.Set(ViewsTodayDateKey, _viewsTodayDate);
        _storage.Set(AdViewsTodayKey, _adViewsToday);
        _storage.Set(CampaignViewTodayKey, _campaignViewsToday);
        _storage.Set(GameViewsTodayKey, _gameViewsToday);
        return _storage;
    }

    /// <summary>
    /// Text that is no uint gives 0, the same as key "0", so Entries and Subtract can treat 0 as
    /// the mark of an invalid id.
    /// </summary>
    public static uint GetId(string key) =>
        uint.TryParse(key, NumberStyles.Any, CultureInfo.InvariantCulture, out uint id) ? id : 0;

    public static string GetKey(uint id) => id.ToString(CultureInfo.InvariantCulture);

    public static void Increment(Dictionary<string, uint> counts, string key)
    {
        counts.TryAdd(key, 0);
        // At 4294967295 the next count gives 0, and the key stays in the dictionary.
        counts[key] = unchecked(counts[key] + 1);
    }

    /// <summary>Caps restart at local midnight: a new local date empties the day counts.</summary>
    void CheckDay()
    {
        DateTime today = WallClock.Now.Date;
        // Tests for any difference, so a clock set back to an earlier date empties the counts too.
        if (_viewsTodayDate == today)
            return;
        _adViewsToday.Clear();
        _campaignViewsToday.Clear();
        _gameViewsToday.Clear();
        _viewsTodayDate = today;
    }

    Dictionary<string, uint> Read(string key)
    {
        try
        {
            return _storage.GetDictionaryUInt(key);
        }
        catch (InvalidCastException e)
        {
            // Only this one dictionary starts empty; the others still load.
            CrossPromoDebug.Logger.LogWarning($"The counts under {key} are unreadable and start at 0: {e.Message}");
            return [];
        }
    }

    static List<string> Ids(Dictionary<string, uint> views, Dictionary<string, uint> clicks)
    {
        var ids = new List<string>(views.Keys);
        foreach (string key in clicks.Keys)
        {
            // Keeps each id to one mention: views of 1 and 2 with clicks on 2 and 3 give the ids
            // 1, 2 and 3.
            if (!views.ContainsKey(key))
                ids.Add(key);
        }
        return ids;
    }

    static List<ReportGenerator> Entries(List<string> ids, Dictionary<string, uint> views, Dictionary<string, uint> clicks,
        Dictionary<string, uint> reportedViews, Dictionary<string, uint> reportedClicks, ref uint sum)
    {
        var entries = new List<ReportGenerator>();
        foreach (string key in ids)
        {
            uint id = GetId(key);
            uint viewCount = views.GetValueOrDefault(key);
            uint clickCount = clicks.GetValueOrDefault(key);
            // Skipped keys are not recorded as reported either, so the record names just what the
            // server was sent.
            if (id == 0 || (viewCount == 0 && clickCount == 0))
                continue;
            var entry = new ReportGenerator();
            entry.Add("id", id);
            if (viewCount != 0)
                entry.Add("views", viewCount);
            if (clickCount != 0)
                entry.Add("clicks", clickCount);
            entries.Add(entry);
            reportedViews[key] = viewCount;
            reportedClicks[key] = clickCount;
            // Ad 12 with 3 views and 1 click adds 4.
            sum = unchecked(sum + viewCount + clickCount);
        }
        return entries;
    }

    static void Subtract(Dictionary<string, uint> totals, Dictionary<string, uint> reported)
    {
        // Walks a copy of the keys, because the loop removes and rewrites entries.
        foreach (string key in totals.Keys.ToList())
        {
            if (GetId(key) == 0)
            {
                totals.Remove(key);
                continue;
            }
            if (!reported.TryGetValue(key, out uint sent))
                continue;
            // With 7 counted and 5 sent, 2 stay. The unchecked subtraction also holds across a
            // wrap: 4294967295 sent and two more views since make a total of 1, and 1 - 4294967295
            // wraps to 2.
            uint left = unchecked(totals[key] - sent);
            // A used-up key is removed rather than kept at 0, because AnythingToReport looks at
            // the number of keys, not at their values.
            if (left == 0)
                totals.Remove(key);
            else
                totals[key] = left;
        }
    }
}
