/*
 * Checks how a rules document turns into ads that can be served. PromoRig builds the JSON text,
 * caches pictures and processes the document; the resulting CrossPromoAds sorts ads into a bucket
 * per type, from which GetInterstitial and GetIcons choose by campaign, cap, weight and installed
 * games. Views recorded in the rig's statistics feed back into the next choice, so the order of
 * views and requests matters in the cap tests. Later tests follow the chosen ad to its store page
 * and its cached picture file.
 */
using System.Globalization;
using CrossPromo;
using Stage;

namespace DunmereTests.Platform.CrossPromo;

/// <summary>Rules documents, the buckets they make, the choice of ads under caps and campaigns, pictures and store pages.</summary>
public sealed class CrossPromoRulesTests : IDisposable
{
    readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The smallest useful ad list, one interstitial for game 1; the document tests vary what
    /// surrounds it.
    /// </summary>
    static readonly string _oneAd = PromoRig.Ads(interstitial: PromoRig.Ad(101, 1));

    /// <summary>
    /// The last column is the expected lifetime in seconds, and null means that the whole document
    /// is refused. A document without a lifetime gets 3600; the second row shows that its own value
    /// of 60 wins.
    /// </summary>
    public static TheoryData<string, string, int?> Documents => new()
    {
        { "plain", PromoRig.Document(_oneAd), 3600 },
        { "own lifetime", PromoRig.Document(_oneAd, rules: "\"version\": \"0.2\", \"lifetime\": 60,"), 60 },
        { "no version", PromoRig.Document(_oneAd, head: ""), null },
        { "empty version", PromoRig.Document(_oneAd, head: "\"version\": \"\","), null },
        { "other rules version", PromoRig.Document(_oneAd, rules: "\"version\": \"0.3\","), null },
        { "campaign without start", PromoRig.Document(_oneAd, "{\"id\": 1, \"end\": \"2027-01-01T00:00:00\"}"), null },
        { "campaign with no date", PromoRig.Document(_oneAd, PromoRig.Campaign(1, "soon", "2027-01-01T00:00:00")), null },
        { "games not a list", PromoRig.Document(_oneAd, games: "{\"id\": 1}"), null },
        { "no JSON", "<html>busy</html>", null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_is_accepted_only_with_its_versions_and_readable_campaigns(string name, string document, int? lifetime)
    {
        CrossPromoAds? rules = _rig.Process(document);

        // Acceptance and lifetime go together: rules must exist exactly when the row gives a
        // lifetime.
        Assert.True((rules != null) == lifetime.HasValue, name);
        if (rules != null)
            Assert.Equal(_rig.Wall.UtcNow.AddSeconds(lifetime!.Value), rules.ExpirationDate);
        // The row's name decides whether the warning is checked, so a campaign row must keep a
        // name that starts with "campaign" or this check silently drops out.
        if (name.StartsWith("campaign", StringComparison.Ordinal))
            Assert.Contains(_rig.Log.Of(LogType.Warning), m => m.StartsWith("[CrossPromoSDK] An error occurred: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    public void Campaign_dates_read_the_same_in_every_culture_and_a_zone_is_turned_into_local_time(string culture)
    {
        // The culture belongs to the thread and would leak into other tests, hence the restore in
        // the finally block.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // The cultures differ in date order and, for ar-SA, in the default calendar, so
            // parsing with the current culture could misread or reject these dates.
            CrossPromoAds? rules = _rig.Process(PromoRig.Document(_oneAd, PromoRig.Campaign(1, "2026-12-01T08:30:00", "2027-01-31T00:00:00Z")));

            AdCampaign campaign = Assert.Single(rules!.Campaigns);
            // A date without a zone is taken as local and stays at 08:30. The end carries a Z, and
            // the rig's local time is one hour ahead of UTC, so midnight becomes 01:00.
            Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), campaign.Start);
            Assert.Equal(new DateTime(2027, 1, 31, 1, 0, 0), campaign.End);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Buckets_leave_out_the_game_itself_games_without_a_page_or_id_and_unknown_games_and_only_interstitials_skip_installed_games()
    {
        // The interstitials point at games 1, 2, 3, 4 and 9, and the buckets must keep just those
        // of games 1 and 2.
        string ads = PromoRig.Ads(
            interstitial: string.Join(",", PromoRig.Ad(101, 1), PromoRig.Ad(102, 2), PromoRig.Ad(103, 3), PromoRig.Ad(104, 4), PromoRig.Ad(105, 9)),
            icon: string.Join(",", PromoRig.Ad(301, 1), PromoRig.Ad(303, 3)));
        _rig.CacheAll(101, 102, 103, 104, 105, 301, 303);
        // Harbour Lights is game 1, the game of ads 101 and 301.
        _rig.Packages.Installed.Add("com.velmora.harbourlights");

        CrossPromoAds rules = _rig.Process(PromoRig.Document(ads, PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", interstitial: "101")))!;

        Assert.Equal([101u, 102u], rules.GetBucket(AdType.Interstitial).Ads.Select(a => a.Id));
        Assert.Equal([301u], rules.GetBucket(AdType.Icon).Ads.Select(a => a.Id));
        // An installed game stays in the bucket and is filtered out when viewable ads are asked
        // for, so 101 is missing here but present above.
        Assert.Equal([102u], rules.GetBucket(AdType.Interstitial).GetViewableAds().Select(a => a.Id));
        // The campaign names 101 and serves it although its game is installed: the filter applies
        // to the general bucket's choice, not to the campaign's.
        Assert.Equal(101u, rules.GetInterstitial()!.Id);
        Assert.Equal([301u], rules.GetIcons().Select(a => a.Id));
    }

    [Fact]
    public void The_weighted_choice_serves_a_lone_ad_of_weight_0_the_first_of_several_at_weight_0_and_otherwise_by_weight()
    {
        // Builds an ad straight from JSON with no games list, which is enough because the draw
        // looks at weights.
        Ad Make(uint id, int weight) => new(new Json.JsonHelper($"{{\"id\": {id}, \"weight\": {weight}}}"), AdType.Icon, [], _rig.Config, _rig.Statistics);
        Ad lone = Make(1, 0), light = Make(2, 1), heavy = Make(3, 3);

        Assert.Null(AdBucket.GetRandomFromList(null, 0));
        Assert.Null(AdBucket.GetRandomFromList([], 0));
        Assert.Same(lone, AdBucket.GetRandomFromList([lone], 0));
        // The second argument is the total weight. At 0 there is nothing to draw by, so the first
        // ad in the list is returned instead of none.
        Assert.Same(lone, AdBucket.GetRandomFromList([lone, Make(4, 0), Make(5, 0)], 0));
        int heavyDraws = 0;
        for (int i = 0; i < 4000; i++)
            heavyDraws += AdBucket.GetRandomFromList([light, heavy], 4) == heavy ? 1 : 0;
        // Weights 1 and 3 out of 4 give the heavy ad about 3000 of 4000 draws. The standard
        // deviation is about 27, so the margin of 150 is more than five of them and a chance
        // failure is very unlikely.
        Assert.InRange(heavyDraws, 2850, 3150);
    }

    /// <summary>
    /// A cap of 0 means no cap at that level. With ad cap 0, game cap 2 and 2 views the ad is held
    /// back; with game cap 3 it is still served. For icons the game's cap plays no part, so 5 views
    /// against a cap of 1 still pass.
    /// </summary>
    public static TheoryData<string, AdType, int?, int, int, bool> Caps => new()
    {
        { "below the ad's cap", AdType.Interstitial, 2, 0, 1, true },
        { "at the ad's cap", AdType.Interstitial, 2, 0, 2, false },
        { "no ad cap, at the game's", AdType.Interstitial, 0, 2, 2, false },
        { "no ad cap, below the game's", AdType.Interstitial, 0, 3, 2, true },
        { "an icon ignores the game's cap", AdType.Icon, 0, 1, 5, true },
        { "an icon at its own cap", AdType.Icon, 3, 0, 3, false },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void Daily_caps_of_ads_and_of_interstitials_games_hold_until_local_midnight(string name, AdType type, int? adCap, int gameCap, int views, bool served)
    {
        string ad = PromoRig.Ad(101, 1, cap: adCap);
        string ads = type == AdType.Interstitial ? PromoRig.Ads(interstitial: ad) : PromoRig.Ads(icon: ad);
        // The replacement relies on the exact text of game 1 in PromoRig.Games. If that text
        // changes, nothing is replaced and the game keeps its cap of 0.
        string games = PromoRig.Games.Replace("{\"id\": 1, \"cap\": 0", "{\"id\": 1, \"cap\": " + gameCap, StringComparison.Ordinal);
        _rig.CacheAll(101);
        CrossPromoAds rules = _rig.Process(PromoRig.Document(ads, games: games))!;
        Ad the = rules.GetBucket(type).Ads[0];
        // The views are written straight into the statistics, with no campaign, so they count for
        // the ad and its game alone.
        for (int i = 0; i < views; i++)
            _rig.Statistics.AddAdView(the, null);

        Assert.True(served == (rules.GetBucket(type).GetViewableAds().Count == 1), name);
        // Adding the hour gives local time, then the date is cut and moved on: from 13:00 on 26
        // December to 00:01 on the 27th. One minute past local midnight the day's views no longer
        // count.
        _rig.Wall.SetLocal(_rig.Wall.UtcNow.AddHours(1).Date.AddDays(1).AddMinutes(1));
        Assert.Single(rules.GetBucket(type).GetViewableAds());
    }

    /// <summary>
    /// The number is how many of four requests the campaign should win. A campaign without a cap
    /// gets one view, while an explicit 0 gets none. The end at 12:59 and the start at 13:01 lie
    /// one minute either side of the rig's time.
    /// </summary>
    public static TheoryData<string, string, int> CampaignWindows => new()
    {
        // The rig's local time is 2026-12-26 13:00.
        { "running, cap 2", PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", interstitial: "102", cap: 2), 2 },
        { "running, no cap: one view", PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", interstitial: "102"), 1 },
        { "cap 0", PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", interstitial: "102", cap: 0), 0 },
        { "ended", PromoRig.Campaign(1, "2026-12-01T00:00:00", "2026-12-26T12:59:00", interstitial: "102", cap: 5), 0 },
        { "not begun", PromoRig.Campaign(1, "2026-12-26T13:01:00", "2027-01-01T00:00:00", interstitial: "102", cap: 5), 0 },
    };

    [Theory]
    [MemberData(nameof(CampaignWindows))]
    public void A_campaign_serves_its_ads_first_only_inside_its_window_and_under_its_cap(string name, string campaign, int campaignServes)
    {
        // The general bucket's only ad weighs nothing beside the other, so it shows only through the campaign.
        _rig.CacheAll(101, 102);
        CrossPromoAds rules = _rig.Process(PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1, weight: 1) + "," + PromoRig.Ad(102, 2, weight: 0)), campaign))!;

        var served = new List<uint>();
        for (int i = 0; i < 4; i++)
        {
            CrossPromoAd ad = rules.GetInterstitial()!;
            // The view must be recorded before the next request, because the campaign's cap is
            // measured against views. Without it the campaign would win all four rounds.
            ad.AddView();
            // An ad from the general bucket is noted as 0, so the list shows who served it: a cap
            // of 2 gives 102, 102, 0, 0.
            served.Add(ad.Campaign == null ? 0 : ad.Id);
            ad.Release();
        }

        Assert.True(served.Count(id => id == 102) == campaignServes, name + ": " + string.Join(",", served));
        // What remains after the campaign's share must come from the general bucket, which also
        // proves that the campaign's ads came first and not in between.
        Assert.All(served.Skip(campaignServes), id => Assert.Equal(0u, id));
    }

    [Fact]
    public void The_icon_list_holds_one_ad_per_game_with_the_campaigns_first()
    {
        // Two icons for each of two games, so a list without the one-per-game rule would have four
        // entries.
        string icons = string.Join(",", PromoRig.Ad(301, 1), PromoRig.Ad(302, 2), PromoRig.Ad(311, 1, weight: 5), PromoRig.Ad(312, 2, weight: 5));
        _rig.CacheAll(301, 302, 311, 312);
        CrossPromoAds rules = _rig.Process(PromoRig.Document(PromoRig.Ads(icon: icons), PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", icon: "302", cap: 9)))!;

        // The choice between 301 and 311 is a weighted draw, so one pass could succeed by luck;
        // the rounds repeat it. The display name is checked and not the id, as either ad of game 1
        // is right.
        for (int round = 0; round < 20; round++)
        {
            List<CrossPromoAd> list = rules.GetIcons();
            Assert.Equal(2, list.Count);
            Assert.Equal((302u, (uint?)1u), (list[0].Id, list[0].Campaign?.Id));
            Assert.Equal("Harbour Lights", list[1].DisplayName);
            Assert.Null(list[1].Campaign);
        }
    }

    /// <summary>
    /// The referrer is added with a question mark, or with an ampersand when the page already has a
    /// query. Its own separators are escaped, %3D for the equals sign and %26 for the ampersand, so
    /// the store reads it as one value. Addresses with another scheme are expected not to open.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/apps/harbour", "https://store.example/apps/harbour?referrer=utm_source%3Dcom.velmora.dunmere%26utm_campaign%3D101%26utm_medium%3Dcrosspromo")]
    [InlineData("https://store.example/details?id=reef", "https://store.example/details?id=reef&referrer=utm_source%3Dcom.velmora.dunmere%26utm_campaign%3D101%26utm_medium%3Dcrosspromo")]
    [InlineData("http://store.example/apps/harbour", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    public void A_click_counts_once_and_opens_only_an_https_store_page_each_time_with_the_referrer(string page, string? opened)
    {
        string games = PromoRig.Games.Replace("https://store.example/apps/harbour", page, StringComparison.Ordinal);
        _rig.CacheAll(101);
        CrossPromoAd ad = _rig.Process(PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1)), games: games))!.GetInterstitial()!;

        ad.Click();
        ad.Click();

        Assert.Equal(opened == null ? [] : [opened, opened], _rig.Store.Opened);
        // AddView is not called in this test, yet one view is expected beside the one click, so
        // the reports do not show a click on an ad without a view. The counts hold for refused
        // pages too.
        Assert.Equal((1u, 1u), (_rig.Statistics.GetAdViews(101), _rig.Statistics.GetAdClicks(101)));
        if (opened == null)
            Assert.Contains(_rig.Log.Of(LogType.Error), m => m.Contains("not an https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// Query and fragment are dropped before the last segment is taken, and escapes are decoded
    /// before it is judged: %2E%2E becomes two dots, %2F a slash and %5C a backslash, each of which
    /// yields null. The names promo and promo_temp are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/promo/a.png", "a.png")]
    [InlineData("https://cdn.example/promo/a.png?v=3&x=/y", "a.png")]
    [InlineData("https://cdn.example/promo/a%20b.jpg#top", "a b.jpg")]
    [InlineData("pictures/b.jpg", "b.jpg")]
    [InlineData("https://cdn.example/promo/", null)]
    [InlineData("https://cdn.example/promo/%2E%2E", null)]
    [InlineData("https://cdn.example/promo/.", null)]
    [InlineData("https://cdn.example/promo/..%2F..%2Fsecret.png", null)]
    [InlineData("https://cdn.example/promo/a%5Cb.png", null)]
    [InlineData("https://cdn.example/promo/promo", null)]
    [InlineData("https://cdn.example/promo/promo_temp", null)]
    [InlineData("", null)]
    public void A_picture_is_cached_under_the_last_segment_of_its_path_and_never_outside_the_cache_folder(string url, string? file)
    {
        string? path = CrossPromoConstants.CacheFileFor(url);

        Assert.Equal(file, path == null ? null : Path.GetFileName(path));
        // The full path is compared, so a name that climbed out of the folder would fail here even
        // if its last part looked right.
        if (path != null)
            Assert.Equal(Path.GetFullPath(CrossPromoConstants.CacheDir), Path.GetDirectoryName(path));
    }

    [Fact]
    public void A_picture_that_does_not_decode_or_is_too_large_leaves_its_ad_out_with_a_logged_error()
    {
        _rig.Cache("101.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        // A PNG header that claims 5000 x 5000 pixels.
        byte[] huge = new Texture2D(2, 2).EncodeToPng();
        // Width and height are four bytes each, highest first, at offsets 16 and 20 of a PNG. 0x13
        // and 0x88 give 19 * 256 + 136 = 5000.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x13; huge[19] = 0x88;
        huge[20] = 0; huge[21] = 0; huge[22] = 0x13; huge[23] = 0x88;
        _rig.Cache("102.png", huge);
        _rig.CacheAll(301);
        CrossPromoAds rules = _rig.Process(PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1) + "," + PromoRig.Ad(102, 2), icon: PromoRig.Ad(301, 1))))!;

        Assert.Null(rules.GetInterstitial());
        // Asked twice, because an ad that failed once must not come back on the next request.
        Assert.Null(rules.GetInterstitial());
        // A broken interstitial does not affect the icons: the rest of the document goes on being
        // served.
        Assert.Equal([301u], rules.GetIcons().Select(a => a.Id));
        Assert.Contains(_rig.Log.Of(LogType.Error), m => m.Contains("ad 101", StringComparison.Ordinal));
        Assert.Contains(_rig.Log.Of(LogType.Error), m => m.Contains("ad 102 is 5000 x 5000", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ffd8ffe000104a4649460001")]
    [InlineData("ffd8ffe00010")]
    [InlineData("ffd8ffe1ff00")]
    public void A_cached_picture_that_would_hold_the_decoder_is_refused_at_once_and_deleted_so_it_is_fetched_again(string hex)
    {
        _rig.Cache("101.jpg", Convert.FromHexString(hex));
        _rig.CacheAll(301);
        CrossPromoAds rules = _rig.Process(PromoRig.Document(PromoRig.Ads(interstitial: PromoRig.Ad(101, 1, asset: "101.jpg"), icon: PromoRig.Ad(301, 1))))!;

        // Run through Core.Bounded so that a decoder that did not return would fail this test
        // instead of hanging the run.
        CrossPromoAd? shown = Core.Bounded.Run(rules.GetInterstitial);
        // What the worker logged reaches the log's listeners in a frame: this test's, not a later test's.
        _rig.Clocks.Step();

        Assert.Null(shown);
        Assert.Contains(_rig.Log.Of(LogType.Error), e => e.Contains("The picture of ad 101 is not a whole picture", StringComparison.Ordinal));
        // The file has to go, since a broken picture left in the cache would be taken for a
        // finished download.
        Assert.False(File.Exists(Path.Combine(CrossPromoConstants.CacheDir, "101.jpg")));
        Assert.Equal([301u], rules.GetIcons().Select(a => a.Id));
        // With its file gone the ad is listed for download again, which is how a damaged picture
        // gets replaced.
        Assert.Contains(rules.GetBucket(AdType.Interstitial).GetAdsToDownload(), a => a.Id == 101);
    }
}
