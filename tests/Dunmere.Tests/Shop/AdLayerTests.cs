/*
 * Runs the ad pool, the two AdMob providers and the network manager in a headless game against a
 * scripted network, and judges them by recorded calls, warnings and provider state. Each test
 * makes an AdRig, which resets the process-wide ad state when it is built and again when it is
 * disposed. StartPool must come before Pull, because Pull answers through the web service that
 * StartPool creates. After that, time passes only as the test steps frames, 30 to a second, or
 * moves the clock on.
 */
using Device.Ads;
using Device.Attribution;
using DUN;
using Stage;

namespace DunmereTests.Shop;

/// <summary>The pool, the providers and the ad network manager over the scripted stand-in network.</summary>
public sealed class AdLayerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so this holds the instance from before a test
    /// swaps in its own, and Dispose can put it back.
    /// </summary>
    readonly AttributionSdk _attributionWas = AttributionSdk.Instance;
    /// <summary>
    /// The GUID gives each test instance its own file, so revenue records of different runs cannot
    /// mix.
    /// </summary>
    readonly string _attributionFile = Path.Combine(Path.GetTempPath(), "dunmere-ads-attribution-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose()
    {
        AttributionSdk.Instance = _attributionWas;
        // File.Delete does not throw when the file is absent, so tests that record no revenue need
        // no check here.
        File.Delete(_attributionFile);
    }

    /// <summary>
    /// Looked up at each use. A field would be filled before the test's AdRig runs its reset.
    /// </summary>
    static AdMobInterstitialAdsProvider Interstitials => AdMobInterstitialAdsProvider.Instance;

    static AdMobVideoAdsProvider Videos => AdMobVideoAdsProvider.Instance;

    [Fact]
    public void Nothing_loads_before_the_first_pull_which_starts_interstitials_at_once_and_videos_five_seconds_later()
    {
        using var rig = new AdRig();
        rig.StartPool();
        // Six seconds is longer than the videos' five-second delay, so an empty call list shows
        // that the delay counts from the pull and not from the pool's start.
        rig.StepSeconds(6);
        Assert.Empty(AdNetworkSdk.Calls);

        rig.Pull();
        Assert.True(rig.StepUntil(() => Interstitials.IsReady));
        Assert.Equal(["initialize", "set_request_configuration", "load interstitial " + AdNetworkSettings.InterstitialUnitId], AdNetworkSdk.Calls.Take(3));
        // StepUntil stops on the first frame where the interstitial is ready, still inside the
        // five seconds, so no rewarded load may have been made yet.
        Assert.Empty(rig.NetworkCalls("load rewarded"));
        Assert.Equal(AdProviderState.None, Videos.ProviderState);

        // 300 frames are ten seconds: five for the delay, and the rest for three loads.
        Assert.True(rig.StepUntil(() => Videos.QueuedAdCount == 3, 300));
        Assert.Equal(3, rig.NetworkCalls("load rewarded " + AdNetworkSettings.RewardedUnitId).Count());
        // One interstitial and three videos ahead, no more.
        Assert.Equal(1, Interstitials.QueuedAdCount);

        rig.Pull();
        // Again longer than the video delay, so a second start or extra loads caused by the second
        // pull would show in the counts below.
        rig.StepSeconds(6);
        Assert.Single(rig.NetworkCalls("initialize"));
        // The prefix matches both kinds of load: one interstitial and three rewarded make 4.
        Assert.Equal(4, rig.NetworkCalls("load").Count());
    }

    [Fact]
    public void While_an_ad_shows_every_other_show_is_refused_the_session_cannot_restart_and_the_sound_is_off()
    {
        using var rig = new AdRig();
        DUNGameState state = rig.City.AddGameState();
        DUNSessionRestarter restarter = rig.City.Rig.Clocks.Add<DUNSessionRestarter>("Restarter");
        DUNAudioManager audio = rig.City.Rig.Clocks.Add<DUNAudioManager>("Audio");
        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        // Both must be ready first. Otherwise the video's refusal further down could come from an
        // empty queue and not from the ad on the screen.
        Assert.True(rig.StepUntil(() => pool.IsReady(AdProviderType.AdMobInterstitial) && pool.IsReady(AdProviderType.AdMobVideo)));

        // Holding the ad open gives the test time to look at the state between the show and its
        // end.
        rig.Presenter.Hold();
        (bool Success, bool Clicked, bool OnMainThread)? ended = null;
        // ShowAd only reports that the show was accepted. The outcome arrives later through the
        // callback, which also notes the thread it runs on.
        Assert.True(pool.ShowAd(AdProviderType.AdMobInterstitial, (s, c) => ended = (s, c, MainThread.IsMainThread)));
        Assert.True(pool.IsWatchingAd);
        // Checked before another frame runs, so the restart block and the muted sound must be in
        // place by the time ShowAd returns.
        Assert.Equal(1, restarter.CriticalProcessCount);
        Assert.False(audio.SFXEnabled);
        Assert.False(pool.IsReady(AdProviderType.AdMobVideo));
        Assert.False(pool.ShowAd(AdProviderType.AdMobVideo, null));
        Assert.True(rig.StepUntil(() => rig.Presenter.IsOpen));
        Assert.Single(rig.Presenter.Shown);

        rig.Presenter.EndOpen(playedToEnd: true, clicked: true);
        // The network reports the end on a worker thread; the pool hears it on the main thread.
        Assert.True(rig.StepUntil(() => ended != null));
        Assert.Equal((true, true, true), ended);
        Assert.Equal(1, state.stats!.NumberOfInterstitialsWatched);
        Assert.Equal(1, state.stats.NumberOfInterstitialsClicked);
        Assert.Equal(0, state.stats.NumberOfVideosWatched);
        Assert.False(pool.IsWatchingAd);
        Assert.Equal(0, restarter.CriticalProcessCount);
        Assert.True(audio.SFXEnabled);
        Assert.Contains(rig.City.EventDetails, e => e.Name == "screen_view" && Equals(e.Parameters?["screen_name"], "none"));

        // No provider is registered for this type, so the pool answers false and logs a warning;
        // it does not throw.
        Assert.False(pool.IsReady(AdProviderType.Vungle));
        Assert.False(pool.ShowAd(AdProviderType.Vungle, null));
        Assert.Contains("Missing AdProvider 'Vungle'", rig.City.Warnings);
    }

    /// <summary>
    /// Closing early still calls back, but with success false, and the video is not counted as
    /// watched.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 0)]
    public void A_rewarded_video_succeeds_only_when_played_to_its_end_and_its_revenue_goes_to_analytics_and_attribution(bool toTheEnd, bool success, int counted)
    {
        // Set before the rig is built, so nothing in the game reports to the earlier instance.
        AttributionSdk.Instance = new AttributionSdk(null, _attributionFile);
        using var rig = new AdRig();
        DUNGameState state = rig.City.AddGameState();
        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        Assert.True(rig.StepUntil(() => pool.IsReady(AdProviderType.AdMobVideo)));
        if (toTheEnd)
            rig.Presenter.PlayToEnd();
        else
            rig.Presenter.CloseEarly();

        bool? result = null;
        Assert.True(pool.ShowAd(AdProviderType.AdMobVideo, (s, _) => result = s));
        // The result and the revenue are separate reports, so the wait needs both; stopping at the
        // first could leave the revenue list empty.
        Assert.True(rig.StepUntil(() => result != null && AttributionSdk.Instance.Revenues.Count > 0));

        Assert.Equal(success, result);
        Assert.Equal(counted, state.stats!.NumberOfVideosWatched);
        // The impression was recorded either way, and the ad paid either way.
        (string _, IReadOnlyDictionary<string, object>? revenue) = Assert.Single(rig.City.EventDetails, e => e.Name == "ad_revenue");
        // Analytics gets the amount in millionths and attribution gets it in whole units: 12,500 /
        // 1,000,000 = 0.0125, the value checked below.
        Assert.Equal(12_500L, Convert.ToInt64(revenue!["revenue"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("USD", revenue["currency"]);
        Assert.Equal("Precise", revenue["precision"]);
        AdRevenueRecord record = Assert.Single(AttributionSdk.Instance.Revenues);
        Assert.Equal(0.0125, record.Revenue!.Value, 6);
        // The shown ad is released once paid, and the queue fills up again.
        Assert.True(rig.StepUntil(() => rig.NetworkCalls("destroy").Any() && Videos.QueuedAdCount == 3));
    }

    [Fact]
    public void Failed_loads_retry_after_10_15_20_seconds_growing_to_125_and_keeping_that()
    {
        using var rig = new AdRig(script: new AdNetworkScript { Fill = AdFill.NoFill });
        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        Assert.True(rig.StepUntil(() => rig.City.Warnings.Count(w => w.Contains("Retrying", StringComparison.Ordinal)) >= 2));
        // The first three waits add up to 10 + 15 + 20 = 45 seconds, so 200 seconds leaves ample
        // room for all three warnings.
        rig.StepSeconds(200);
        // The prefix keeps the interstitial provider's lines only, since warnings of other
        // providers would break the sequence.
        string[] retries = [.. rig.City.Warnings.Where(w => w.StartsWith("[AdMobInterstitialAdsProvider] Ad Failed To Load", StringComparison.Ordinal))];
        Assert.Equal(
            ["[AdMobInterstitialAdsProvider] Ad Failed To Load. Retrying in 10 seconds", "[AdMobInterstitialAdsProvider] Ad Failed To Load. Retrying in 15 seconds",
             "[AdMobInterstitialAdsProvider] Ad Failed To Load. Retrying in 20 seconds"],
            retries.Take(3));
        Assert.Contains(rig.City.Warnings, w => w == "[AdMobInterstitialAdsProvider] OnAdLoaded error:\nReason=No ad to show.");
        Assert.False(pool.IsReady(AdProviderType.AdMobInterstitial));

        // The waits grow by 5 seconds, and those from 10 to 120 add up to 1,495 seconds. With the
        // 200 above, the run is well past the point where the wait reaches 125, so the ceiling has
        // been used more than once.
        rig.StepSeconds(3000);
        Assert.Equal(AdMobInterstitialAdsProvider.MaxBackOffSeconds, Interstitials.BackOffSeconds);
        Assert.EndsWith("Retrying in 125 seconds", rig.City.Warnings.Last(w => w.StartsWith("[AdMobInterstitialAdsProvider] Ad Failed", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(AdFill.NoFill)]
    [InlineData(AdFill.LoadError)]
    public void A_failed_load_waits_for_its_back_off_before_the_provider_asks_again(AdFill fill)
    {
        using var rig = new AdRig(script: new AdNetworkScript { Fill = fill });
        rig.StartPool();
        rig.Pull();

        // 100 seconds are 3,000 frames, so a provider that asked on each frame would overshoot the
        // range below by far. The range leaves room for a load that falls just before or after the
        // last frame.
        rig.StepSeconds(100);

        // Loads at 0, 10, 25, 45, 70 and 100 seconds: one each time the back-off runs out, not one a frame.
        Assert.InRange(rig.NetworkCalls("load interstitial").Count(), 4, 7);
        Assert.InRange(rig.City.Warnings.Count(w => w.StartsWith("[AdMobInterstitialAdsProvider] OnAdLoaded error", StringComparison.Ordinal)), 4, 7);
    }

    [Fact]
    public void Without_the_players_consent_no_ad_is_asked_for_until_the_consent_comes()
    {
        using var rig = new AdRig(consented: false);
        rig.StartPool();
        rig.Pull();
        // The network starts even without consent, so the missing loads below are due to the
        // consent and not to a network that is not running.
        Assert.True(rig.StepUntil(() => AdMobManager.State == AdMobManager.AdMobState.Initialized));

        rig.StepSeconds(60);

        Assert.Empty(rig.NetworkCalls("load"));
        // A load held back for consent is not treated as a failed one: it logs no error, and the
        // notice checked next appears once in the whole minute.
        Assert.DoesNotContain(rig.City.Warnings, w => w.Contains("OnAdLoaded error", StringComparison.Ordinal));
        Assert.Single(rig.City.Log.Of(LogType.Log), m => m == "[AdMobInterstitialAdsProvider] Ads are loaded once the player consents to them.");

        // The file is written before the event is raised, so a listener that reads the consent
        // again finds the new answer.
        File.WriteAllText(Path.Combine(rig.ConsentFolder, AdConsentSdk.FileName), "consent=true\n");
        AdConsentManager.RaiseConsentChanged(true);

        Assert.True(rig.StepUntil(() => Interstitials.IsReady && Videos.IsReady));
    }

    [Fact]
    public void A_queued_ad_that_can_no_longer_show_is_released_at_the_next_load_so_the_provider_loads_again()
    {
        var script = new AdNetworkScript();
        using var rig = new AdRig(script: script);
        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        Assert.True(rig.StepUntil(() => Interstitials.IsReady));

        // The loaded interstitial expires; the next load attempt drops it and loads a fresh one.
        rig.City.AdvanceSeconds(script.AdLifetimeSeconds + 1);
        Assert.False(Interstitials.IsReady);
        // Asks for a load directly, the step at which the expired ad at the head of the queue is
        // found and dropped.
        Interstitials.StartCaching();
        Assert.True(rig.StepUntil(() => Interstitials.IsReady));
        // One load for the first interstitial and one for its replacement; only the expired ad is
        // destroyed.
        Assert.Equal(2, rig.NetworkCalls("load interstitial").Count());
        Assert.Single(rig.NetworkCalls("destroy"));
        Assert.Contains("[AdMobInterstitialAdsProvider] A queued ad can no longer show; it is released.", rig.City.Warnings);
    }

    [Fact]
    public void Loaded_ads_that_expire_with_nobody_asking_are_replaced_by_themselves_and_the_listeners_hear_of_it()
    {
        var script = new AdNetworkScript();
        using var rig = new AdRig(script: script);
        AdProviderPool pool = rig.StartPool();
        var heard = new List<AdProviderType>();
        pool.AdAvailabilityChangedEvent += heard.Add;
        rig.Pull();
        Assert.True(rig.StepUntil(() => Interstitials.IsReady && Videos.QueuedAdCount == 3, 300));
        // Forgets the events of the first loads, so whatever is heard later comes from the expiry
        // and the replacements.
        heard.Clear();

        // The game stays open an hour (or comes back after one): no show is asked for, and no load.
        rig.City.AdvanceSeconds(script.AdLifetimeSeconds + 1);
        // The negated "or" demands that neither provider is ready, so both queues have really
        // expired before the wait for new ads begins.
        Assert.False(Interstitials.IsReady || Videos.IsReady);
        Assert.True(rig.StepUntil(() => Interstitials.IsReady && Videos.IsReady, 300));
        Assert.Equal(2, rig.NetworkCalls("load interstitial").Count());
        Assert.Contains(AdProviderType.AdMobInterstitial, heard);
        Assert.Contains(AdProviderType.AdMobVideo, heard);
        Assert.True(pool.IsReady(AdProviderType.AdMobVideo));
    }

    [Fact]
    public void A_shown_ad_whose_paid_event_never_comes_is_released_after_the_time_out()
    {
        using var rig = new AdRig(script: new AdNetworkScript { Pays = false });
        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        Assert.True(rig.StepUntil(() => pool.IsReady(AdProviderType.AdMobInterstitial)));
        bool ended = false;
        Assert.True(pool.ShowAd(AdProviderType.AdMobInterstitial, (_, _) => ended = true));
        Assert.True(rig.StepUntil(() => ended));
        // Stops short of the limit, where the ad must still be kept in case its paid event comes
        // late. The six seconds after that carry the time past the limit.
        rig.StepSeconds(AdMobUtilities.PaidTimeOutSeconds - 5);
        Assert.Empty(rig.NetworkCalls("destroy"));
        rig.StepSeconds(6);
        Assert.Single(rig.NetworkCalls("destroy"));
    }

    [Fact]
    public void A_show_that_fails_gives_the_caller_no_success_and_a_throwing_network_start_leaves_the_manager_unstarted()
    {
        // Each rig has its own block, so the first is disposed and the ad state reset before the
        // second one starts.
        using (var rig = new AdRig(script: new AdNetworkScript { Fill = AdFill.ShowFailure }))
        {
            DUNGameState state = rig.City.AddGameState();
            AdProviderPool pool = rig.StartPool();
            rig.Pull();
            Assert.True(rig.StepUntil(() => pool.IsReady(AdProviderType.AdMobInterstitial)));
            bool? result = null;
            // True although the ad will fail: the show was accepted, and the failure reaches the
            // caller only through the callback.
            Assert.True(pool.ShowAd(AdProviderType.AdMobInterstitial, (s, _) => result = s));
            Assert.True(rig.StepUntil(() => result != null));
            Assert.False(result);
            Assert.Equal(0, state.stats!.NumberOfInterstitialsWatched);
            Assert.False(pool.IsWatchingAd);
        }

        using (var rig = new AdRig(script: new AdNetworkScript { StartThrows = true }))
        {
            AdProviderPool pool = rig.StartPool();
            rig.Pull();
            rig.StepSeconds(1);
            // The state goes back to None after the exception, which leaves a later caller free to
            // try the start again.
            Assert.Equal(AdMobManager.AdMobState.None, AdMobManager.State);
            Assert.Contains(rig.City.Log.Of(LogType.Error), e => e.StartsWith("[AdMobManager] Failed to Initialize AdMob. Error: The ad network could not start", StringComparison.Ordinal));
            Assert.False(pool.IsReady(AdProviderType.AdMobInterstitial));
            // The video provider's own first caching, five seconds on, tries the start again.
            rig.StepSeconds(5);
            Assert.Equal(2, rig.NetworkCalls("initialize").Count());
        }
    }

    [Fact]
    public void The_consent_known_at_the_network_start_reaches_the_adapters_once_and_each_later_change_again_in_their_order()
    {
        using var rig = new AdRig();
        AdProviderPool pool = rig.StartPool();
        // The rig's consent file already says yes, but the manager still reports no consent here,
        // so the adapters are first told of a refusal.
        Assert.False(AdConsentManager.HasConsent);
        rig.Pull();
        Assert.True(rig.StepUntil(() => AdMobManager.State == AdMobManager.AdMobState.Initialized));
        (string, string, string)[] refused =
        [
            ("AppLovin", "has_user_consent", "false"), ("AppLovin", "do_not_sell", "true"),
            ("Liftoff", "gdpr_status", "false v1.0.0"), ("Liftoff", "ccpa_status", "false"),
            ("EngineAds", "gdpr.consent", "false"), ("EngineAds", "privacy.consent", "false"),
        ];
        // do_not_sell runs opposite to the other values: a refusal sends "true" and a consent
        // sends "false".
        Assert.Equal(refused, MediationNetworks.Calls);
        // Goes past the videos' delayed first caching, which must not send the six values a second
        // time.
        rig.StepSeconds(6);
        Assert.Equal(6, MediationNetworks.Calls.Count);

        AdConsentManager.RaiseConsentChanged(true);
        Assert.Equal(
            [("AppLovin", "has_user_consent", "true"), ("AppLovin", "do_not_sell", "false"), ("Liftoff", "gdpr_status", "true v1.0.0"),
             ("Liftoff", "ccpa_status", "true"), ("EngineAds", "gdpr.consent", "true"), ("EngineAds", "privacy.consent", "true")],
            MediationNetworks.Calls.Skip(6));
    }

    [Fact]
    public void A_slow_network_answers_a_load_only_after_its_delay()
    {
        using var rig = new AdRig(script: new AdNetworkScript { LoadDelaySeconds = 3 });
        AdProviderPool pool = rig.StartPool();
        rig.Pull();
        // Two of the three delay seconds: the request is out, but no answer may have come. Two
        // more make four, past the delay.
        rig.StepSeconds(2);
        Assert.Single(rig.NetworkCalls("load interstitial"));
        Assert.Equal(AdState.Requesting, Interstitials.AdState);
        Assert.False(pool.IsReady(AdProviderType.AdMobInterstitial));
        rig.StepSeconds(2);
        Assert.True(rig.StepUntil(() => pool.IsReady(AdProviderType.AdMobInterstitial), 5));
    }

    [Fact]
    public void Interstitials_are_asked_for_the_paying_players_unit_when_the_last_pull_says_the_player_pays()
    {
        using var rig = new AdRig();
        AdProviderPool pool = rig.StartPool();
        rig.Pull("is_paying_user = true");
        Assert.True(rig.StepUntil(() => Interstitials.IsReady));
        // Comparing the whole list also proves that the ordinary unit was not asked for first.
        Assert.Equal(["load interstitial " + AdNetworkSettings.InterstitialPayingUnitId], rig.NetworkCalls("load interstitial"));
        // The unit id is the last word of a recorded load call, so splitting at spaces and taking
        // the final piece gives it.
        Assert.All(AdNetworkSdk.Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal)), c => Assert.True(AdUnitId.IsValid(c.Split(' ')[^1])));
    }
}
