/*
 * Checks the counters behind promoted ads against a PromoRig, whose wall clock the tests move by
 * hand. The constructor processes one rules document with an interstitial and an icon, and most
 * tests feed those two ads to the statistics. Views and clicks raise totals that wait to be
 * reported as well as counts for the local day. GenerateReport hands back the totals it listed,
 * and passing them to ServerAcceptedReport subtracts just those. Two tests build their own
 * CrossPromoStatistics over a SaveObject to start from stored counts.
 */
using CrossPromo;
using SaveGame;

namespace DunmereTests.Platform.CrossPromo;

/// <summary>The counters: wrapping, the local day, what a report lists and what an accepted one takes off.</summary>
public sealed class CrossPromoStatisticsTests : IDisposable
{
    readonly PromoRig _rig = new();
    readonly CrossPromoAds _rules;

    public CrossPromoStatisticsTests()
    {
        _rig.CacheAll(101, 301);
        // Both ads belong to game 1, and the campaign, which lists only the interstitial, runs
        // over the rig's starting date of 26 December 2026.
        _rules = _rig.Process(PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1), icon: PromoRig.Ad(301, 1)),
            PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", interstitial: "101")))!;
    }

    Ad Interstitial => _rules.GetBucket(AdType.Interstitial).Ads[0];

    Ad Icon => _rules.GetBucket(AdType.Icon).Ads[0];

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Counts_wrap_at_2_to_the_32()
    {
        var storage = new SaveObject();
        storage.Set(CrossPromoStatistics.AdViewsKey, new Dictionary<string, uint> { ["101"] = uint.MaxValue });
        var statistics = new CrossPromoStatistics(storage);

        statistics.AddAdView(Interstitial, null);

        // 4294967295 + 1 comes round to 0 without an exception, while the day count, not seeded
        // here, goes from 0 to 1.
        Assert.Equal(0u, statistics.GetAdViews(101));
        Assert.Equal(1u, statistics.GetAdViewsToday(101));
    }

    [Fact]
    public void The_day_counts_start_again_at_local_midnight_and_only_interstitials_count_for_their_game_while_the_totals_stay()
    {
        _rig.Wall.SetLocal(new DateTime(2026, 12, 26, 23, 59, 0));
        _rig.Statistics.AddAdView(Interstitial, _rules.Campaigns[0]);
        _rig.Statistics.AddAdView(Icon, null);
        Assert.Equal((1u, 1u, 1u, 1u), (_rig.Statistics.GetAdViewsToday(101), _rig.Statistics.GetGameViewsToday(1), _rig.Statistics.GetCampaignViewsToday(1), _rig.Statistics.GetAdViewsToday(301)));

        // Only 90 seconds pass. With the rig's clock an hour ahead of UTC it is still 26 December
        // there, so the reset follows the local date.
        _rig.Wall.SetLocal(new DateTime(2026, 12, 27, 0, 0, 30));

        Assert.Equal((0u, 0u, 0u), (_rig.Statistics.GetAdViewsToday(101), _rig.Statistics.GetGameViewsToday(1), _rig.Statistics.GetCampaignViewsToday(1)));
        Assert.Equal((1u, 1u, 1u), (_rig.Statistics.GetAdViews(101), _rig.Statistics.GetAdViews(301), _rig.Statistics.GetCampaignViews(1)));
    }

    [Fact]
    public void A_report_after_campaign_free_icon_views_has_no_campaigns_and_a_click_after_an_accepted_report_is_listed_alone()
    {
        _rig.Statistics.AddAdView(Icon, null);
        _rig.Statistics.AddAdView(Icon, null);
        var first = new ReportGenerator();
        CrossPromoStatistics.ReportedTotals sent = _rig.Statistics.GenerateReport(first, true)!;
        Assert.Equal("{\"ads\": [{\"id\": \"301\",\"views\": \"2\"}],\"sum\": \"2\"}", first.GenerateReport());
        Assert.Null(_rig.Statistics.GenerateReport(new ReportGenerator(), false));

        // This view falls between report and acceptance. Three views less the two reported leave
        // one, so acceptance must subtract and not clear.
        _rig.Statistics.AddAdView(Icon, null);
        _rig.Statistics.ServerAcceptedReport(sent);
        _rig.Statistics.AddAdClick(Icon, null);

        var second = new ReportGenerator();
        _rig.Statistics.GenerateReport(second, true);
        // The sum adds views and clicks: 1 + 1 = 2.
        Assert.Equal("{\"ads\": [{\"id\": \"301\",\"views\": \"1\",\"clicks\": \"1\"}],\"sum\": \"2\"}", second.GenerateReport());
        // Acceptance leaves the day count alone, so all three views still count towards today.
        Assert.Equal(3u, _rig.Statistics.GetAdViewsToday(301));
    }

    [Fact]
    public void Keys_that_are_no_id_are_left_out_of_the_report_and_dropped_when_one_is_accepted()
    {
        var storage = new SaveObject();
        storage.Set(CrossPromoStatistics.AdViewsKey, new Dictionary<string, uint> { ["x"] = 4, ["0"] = 2, ["101"] = 1 });
        var statistics = new CrossPromoStatistics(storage);
        var report = new ReportGenerator();

        CrossPromoStatistics.ReportedTotals sent = statistics.GenerateReport(report, true)!;
        statistics.ServerAcceptedReport(sent);

        Assert.Equal("{\"ads\": [{\"id\": \"101\",\"views\": \"1\"}],\"sum\": \"1\"}", report.GenerateReport());
        // Had "x" or "0" stayed in the stored views, there would still be something to report.
        Assert.False(statistics.AnythingToReport);
    }

    [Fact]
    public void Saved_counts_come_back_so_a_capped_ad_stays_capped_the_same_day()
    {
        string document = PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1, cap: 1)));
        CrossPromoAds rules = _rig.Process(document)!;
        rules.GetInterstitial()!.AddView();
        SaveObject saved = _rig.Statistics.Serialize();

        // The statistics must be replaced before the next Process call, which hands the rig's
        // current ones to the new rules.
        _rig.Statistics = new CrossPromoStatistics(new SaveObject(new Dictionary<string, object?>(saved.Data)));
        Assert.Null(_rig.Process(document)!.GetInterstitial());
        // One full day moves the local date on, which brings the view count for the cap of 1 back
        // to 0.
        _rig.Wall.AdvanceSeconds(86400);
        Assert.NotNull(_rig.Process(document)!.GetInterstitial());
    }
}
