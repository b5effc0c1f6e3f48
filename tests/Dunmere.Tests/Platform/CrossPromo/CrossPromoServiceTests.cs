/*
 * Follows the promotion behaviour through its exchanges with a server: it asks for rules,
 * downloads their pictures, counts views and clicks and reports them at most once an hour. Start
 * creates the behaviour and steps a frame; tests then either hand it rules through ProcessResponse
 * or let it fetch them from a scripted or in-process server, waiting with StepUntil. The wall
 * clock governs report hours and expiry, while the frame clock drives the ticks. The server tests
 * set the address before Start, because the behaviour begins to ask for rules by itself.
 */
extern alias server;
using System.Net;
using CrossPromo;
using DunmereTests.Online;
using SaveGame;
using Stage;

namespace DunmereTests.Platform.CrossPromo;

/// <summary>The package's exchanges with the promotion API: the data text, the tick, the report's hour and its acceptance, the promo file and the pictures.</summary>
public sealed class CrossPromoServiceTests : IDisposable
{
    readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Ad 102 belongs to the campaign, so a view of it can count twice, once for the ad and once
    /// for campaign 1.
    /// </summary>
    static readonly string _rules = PromoRig.Document(
        PromoRig.Ads(interstitial: PromoRig.Ad(101, 1) + "," + PromoRig.Ad(102, 2), icon: PromoRig.Ad(301, 1)),
        PromoRig.Campaign(1, "2026-12-01T00:00:00", "2027-01-01T00:00:00", interstitial: "102", cap: 5));

    CrossPromoBehaviour Start()
    {
        CrossPromoBehaviour behaviour = CrossPromoBehaviour.Create(_rig.Config);
        _rig.Clocks.Step();
        return behaviour;
    }

    /// <summary>
    /// The body is a form whose values are URL-encoded, so an ampersand inside the data cannot
    /// split it. The five characters of the field's name and equals sign are cut off before
    /// decoding.
    /// </summary>
    static string Data(ScriptedServer served, int index) =>
        WebUtility.UrlDecode(served.Requests[index].Body.Split('&').Single(f => f.StartsWith("data=", StringComparison.Ordinal))[5..]);

    [Fact]
    public void A_report_carries_the_fields_in_order_with_every_value_quoted_and_escaped()
    {
        _rig.CacheAll(101, 102, 301);
        CrossPromoBehaviour behaviour = Start();
        behaviour.ProcessResponse(true, _rules, false);
        CrossPromoAds ads = behaviour.Ads!;
        CrossPromoStatistics statistics = behaviour.Statistics!;
        // Two views of 101, one view of 102 that also counts for the campaign, and one click on
        // 301. The report's sum adds them all up: 2 + 1 + 1 + 1 = 5.
        statistics.AddAdView(ads.GetBucket(AdType.Interstitial).Ads[0], null);
        statistics.AddAdView(ads.GetBucket(AdType.Interstitial).Ads[0], null);
        statistics.AddAdView(ads.GetBucket(AdType.Interstitial).Ads[1], ads.Campaigns[0]);
        statistics.AddAdClick(ads.GetBucket(AdType.Icon).Ads[0], null);
        // The fraction is cut, not rounded: 3700.9 seconds are reported as 3700.
        _rig.Wall.AdvanceSeconds(3700.9);

        Assert.Equal(
            "{\"app_id\": \"com.velmora.dunmere\",\"platform\": \"googleplay\",\"attr_device_id\": \"device-1\",\"attr_ad_id\": \"ad-1\","
            + "\"lib_ver\": \"2.3.9\",\"interval\": \"3700\",\"rules_uuid\": \"tag-1\","
            + "\"ads\": [{\"id\": \"101\",\"views\": \"2\"},{\"id\": \"102\",\"views\": \"1\"},{\"id\": \"301\",\"clicks\": \"1\"}],"
            + "\"campaigns\": [{\"id\": \"1\",\"views\": \"1\"}],\"sum\": \"5\"}",
            behaviour.GenerateReport(true).GenerateReport());
        // Passing false gives the short text, with the identification fields and the rules tag but
        // no library version, interval or counts.
        Assert.Equal(
            "{\"app_id\": \"com.velmora.dunmere\",\"platform\": \"googleplay\",\"attr_device_id\": \"device-1\",\"attr_ad_id\": \"ad-1\",\"rules_uuid\": \"tag-1\"}",
            behaviour.GenerateReport(false).GenerateReport());

        // A tag or an id with a quote or a backslash stays inside its string.
        CrossPromoBehaviour.DeviceIdSource = () => "dev\"ice\n";
        // The tag is escaped twice here, once for C# and once for JSON; its real value is ta, a
        // quote, g and a backslash.
        behaviour.ProcessResponse(true, _rules.Replace("\"uuid\": \"tag-1\"", "\"uuid\": \"ta\\\"g\\\\\"", StringComparison.Ordinal), false);
        // Initialize runs again after the id source has been replaced, so that the report carries
        // the new id.
        behaviour.Initialize(_rig.Config);
        string text = behaviour.GenerateReport(false).GenerateReport();
        // A real JSON parser reads the text back, which proves more than a comparison of strings:
        // an unescaped quote would end the value early and make the parse fail.
        using var parsed = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(("dev\"ice\n", "ta\"g\\"), (parsed.RootElement.GetProperty("attr_device_id").GetString(), parsed.RootElement.GetProperty("rules_uuid").GetString()));
    }

    [Fact]
    public void Without_rules_the_tick_asks_for_them_every_300_seconds_and_a_rules_reply_of_any_status_is_kept()
    {
        // The first reply is JSON without usable rules, the second a server error, the third a
        // good document marked with status NO. That last one must be kept, because rules are
        // judged by their content and not by the status field.
        using var served = new ScriptedServer().Then(200, "{\"version\": \"1\"}").Then(500, "busy").Then(200, _rules.Replace("{\"version\"", "{\"status\": \"NO\", \"version\"", StringComparison.Ordinal));
        _rig.ServeAt(served.Address + "/promotion");
        _rig.CacheAll(101, 102, 301);
        // Each frame now advances the clock by one second, so 300 seconds between ticks take about
        // 300 steps.
        _rig.Clocks.Backend.FrameStep = 1.0;
        CrossPromoBehaviour behaviour = Start();
        double started = _rig.Clocks.Backend.Clock;

        Assert.True(_rig.StepUntil(() => served.Count == 1 && !behaviour.IsWaitingForReply));
        Assert.Equal("/promotion/", served.Requests[0].Path);
        Assert.StartsWith("command=getrules&version=0.1&data=", served.Requests[0].Body, StringComparison.Ordinal);
        Assert.Equal("{\"app_id\": \"com.velmora.dunmere\",\"platform\": \"googleplay\",\"attr_device_id\": \"device-1\",\"attr_ad_id\": \"ad-1\"}", Data(served, 0));
        // Up to 295 seconds from the start: the frames stepped while the reply was on its way count towards them.
        _rig.Clocks.Step(Math.Max(0, 295 - (int)Math.Ceiling(_rig.Clocks.Backend.Clock - started)));
        // Neither the useless first reply nor the passing frames may bring the next request
        // forward; it comes with the next tick.
        Assert.Equal(1, served.Count);
        Assert.True(_rig.StepUntil(() => served.Count == 2 && !behaviour.IsWaitingForReply));
        Assert.Null(behaviour.Ads);
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m.StartsWith("[CrossPromoSDK]", StringComparison.Ordinal));
        Assert.True(_rig.StepUntil(() => served.Count == 3 && behaviour.Ads != null));

        // Valid rules: the ticks only try to report, and there is nothing to report.
        _rig.Clocks.Step(650);
        // 650 seconds cover at least two more ticks, so a needless request would show up as a
        // fourth.
        Assert.Equal(3, served.Count);
    }

    [Fact]
    public void A_report_waits_an_hour_from_the_first_start_and_an_accepted_one_takes_off_only_what_it_carried()
    {
        // The first report is turned down and the second accepted, which lets one test compare
        // what each answer does to the counts.
        using var served = new ScriptedServer().Then(200, "{\"status\": \"NO\"}").Then(200, "{\"status\": \"OK\"}");
        _rig.ServeAt(served.Address + "/promotion");
        _rig.CacheAll(101, 102, 301);
        // An empty advertising id still goes out as an empty field, which the first report's data
        // is checked for below.
        CrossPromoBehaviour.AdvertisingIdSource = () => "";
        CrossPromoBehaviour behaviour = Start();
        // Rules for a day: expired ones would make the exchange a rules request.
        behaviour.ProcessResponse(true, _rules.Replace("\"uuid\"", "\"lifetime\": 86400, \"uuid\"", StringComparison.Ordinal), false);
        Ad ad = behaviour.Ads!.GetBucket(AdType.Interstitial).Ads[0];
        behaviour.Statistics!.AddAdView(ad, null);
        // No report has been sent yet, so this is the date set at the first start, from which the
        // hour runs.
        DateTime started = behaviour.LastReportDate;

        // 3599 seconds are one short of the hour and nothing is sent; the 2 seconds added next
        // make 3601, and the report goes out.
        _rig.Wall.AdvanceSeconds(3599);
        behaviour.CommunicateWithServer();
        Assert.False(behaviour.IsWaitingForReply);
        _rig.Wall.AdvanceSeconds(2);
        behaviour.CommunicateWithServer();
        Assert.True(_rig.StepUntil(() => served.Count == 1 && !behaviour.IsWaitingForReply));
        Assert.Contains("\"attr_ad_id\": \"\"", Data(served, 0), StringComparison.Ordinal);
        // A refusal leaves both the view and the date as they were, so nothing is lost and the
        // next call can report again without a further hour's wait.
        Assert.Equal((1u, started), (behaviour.Statistics.GetAdViews(101), behaviour.LastReportDate));

        // The delay holds the reply back long enough for a view to be added while the report is on
        // its way.
        served.Delay = 0.3;
        behaviour.CommunicateWithServer();
        // Counted while the report is on its way.
        behaviour.Statistics.AddAdView(ad, null);
        Assert.True(_rig.StepUntil(() => served.Count == 2 && !behaviour.IsWaitingForReply));
        // The text was fixed when the report was sent, so it holds one view although two have been
        // counted by now.
        Assert.EndsWith("\"ads\": [{\"id\": \"101\",\"views\": \"1\"}],\"sum\": \"1\"}", Data(served, 1), StringComparison.Ordinal);
        // Acceptance takes off what was carried, 2 - 1 = 1, and does not reset the count to zero,
        // which would lose the view added in between. The date moves on to now.
        Assert.Equal((1u, _rig.Wall.UtcNow), (behaviour.Statistics.GetAdViews(101), behaviour.LastReportDate));
    }

    [Fact]
    public void Against_the_server_the_rules_and_pictures_arrive_stale_pictures_go_and_the_promo_file_brings_them_back_after_a_restart()
    {
        using var game = new InProcessGameServer();
        _rig.ServeAt(game.Address + "/promotion");
        // No rules name this picture, so it must be gone once the downloads are finished.
        _rig.Cache("stale.png");
        CrossPromoBehaviour behaviour = Start();
        behaviour.Serialize();
        // Rules alone are not enough to go on: the pictures have to be in the cache before an
        // interstitial can be asked for.
        Assert.True(_rig.StepUntil(() => behaviour.Ads is { IsDownloading: false }));

        Assert.False(File.Exists(Path.Combine(CrossPromoConstants.CacheDir, "stale.png")));
        Assert.True(File.Exists(CrossPromoConstants.SaveFilePath));
        CrossPromoAd interstitial = behaviour.Ads!.GetInterstitial()!;
        Assert.Equal((800, 480), (interstitial.Picture!.Width, interstitial.Picture.Height));
        // Sorted by name, because the order of the icons depends on a weighted draw.
        Assert.Equal(["Harbour Lights", "Lantern Bay", "Reef Keepers"], behaviour.Ads.GetIcons().Select(a => a.DisplayName).Order());
        interstitial.Click();
        DateTime created = behaviour.Ads.CreationDate;
        // Released before the file is read, as the click just counted must be in the file by then.
        behaviour.Release();

        Dictionary<string, string> fresh = Persistence.FreshProcess.LoadPromoFile(CrossPromoConstants.SaveFilePath, PromoRig.OwnId)!;
        // The last value reads as views and clicks of the ad: the single click counted one of
        // each.
        Assert.Equal(("velmora-winter-2026", created.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), "3", "1/1"),
            (fresh["rules"], fresh["created"], fresh["icons"], fresh["ad." + interstitial.Id]));

        // Ten minutes are well within the rules' lifetime, so after the restart they must still be
        // valid.
        _rig.Clocks.Restart(TimeSpan.FromMinutes(10));
        var loaded = SaveFile.TryLoad(CrossPromoConstants.SaveFilePath, out SaveFile file);
        Assert.Equal(SaveError.None, loaded);
        CrossPromoBehaviour again = CrossPromoBehaviour.Create(_rig.Config);
        // The rules are there straight after Create, with the old creation date, so they come from
        // the file and not from a new request.
        Assert.Equal(created, again.Ads!.CreationDate);
        Assert.True(again.Ads.IsValid);
        Assert.Equal(1u, again.Statistics!.GetAdViewsToday(interstitial.Id));
        Assert.Equal(1u, again.Statistics.GetAdClicks(interstitial.Id));

        // The rules have expired by the report's hour: the exchange brings new ones, the next the report.
        _rig.Wall.AdvanceSeconds(3600);
        again.CommunicateWithServer();
        // The changed creation date is the sign that new rules have replaced the old; a finished
        // reply alone would not show that.
        Assert.True(_rig.StepUntil(() => !again.IsWaitingForReply && again.Ads.CreationDate != created));
        again.CommunicateWithServer();
        Assert.True(_rig.StepUntil(() => game.Database.ListPromotionReports(5).Count == 1 && !again.IsWaitingForReply));
        server::DunmereServer.GameDatabase.PromotionReportRow report = Assert.Single(game.Database.ListPromotionReports(5));
        // The campaign's interstitial: a view and a click of the ad and of its campaign.
        Assert.Equal(("velmora-winter-2026", 4L, "1:1/1"), (report.RulesUuid, report.Sum, report.Campaigns));
        // The accepted report carried everything counted so far, so nothing is left over.
        Assert.False(again.Statistics.AnythingToReport);
    }

    [Fact]
    public void A_downloaded_picture_is_kept_only_when_it_is_whole()
    {
        byte[] good = new Texture2D(4, 2, new Color32(1, 2, 3)).EncodeToPng();
        using var pictures = new Core.LoopbackHttpServer((request, response) =>
        {
            // The last 12 bytes of a PNG are its closing chunk, so 102.png arrives with its header
            // and pixel data but without its end, as after a broken transfer. Every other path
            // gets the whole picture.
            byte[] body = request.Url!.AbsolutePath switch
            {
                "/promo/101.jpg" => Convert.FromHexString("ffd8ffe000104a4649460001"),
                "/promo/102.png" => good[..^12],
                _ => good,
            };
            response.OutputStream.Write(body);
        });
        // The assets need the loopback server's own address, known at run time, so the ads are
        // written here and not taken from PromoRig.
        string Ad(uint id, string file) => $"{{\"id\": {id}, \"game\": 1, \"weight\": 1, \"asset\": \"{pictures.Address}/promo/{file}\"}}";
        CrossPromoBehaviour behaviour = Start();

        behaviour.ProcessResponse(true, PromoRig.Document(PromoRig.Ads(interstitial: Ad(101, "101.jpg") + "," + Ad(102, "102.png"), icon: Ad(301, "301.png"))), false);
        Assert.True(_rig.StepUntil(() => behaviour.Ads is { IsDownloading: false }));

        // The pattern matches names whose extension ends in g, both png and jpg, so a damaged
        // picture left in the folder would appear in the list beside 301.png.
        Assert.Equal(["301.png"], Directory.GetFiles(CrossPromoConstants.CacheDir, "*.*g").Select(Path.GetFileName));
        // Each refused picture is named in its own warning, which shows that both were rejected
        // for being incomplete and not merely left undownloaded.
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m.Contains("101.jpg' is not a whole picture", StringComparison.Ordinal));
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m.Contains("102.png' is not a whole picture", StringComparison.Ordinal));
    }
}
