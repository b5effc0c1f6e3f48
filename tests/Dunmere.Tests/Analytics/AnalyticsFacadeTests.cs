/*
 * Checks which analytics calls of the game reach the recording service, which reach the package,
 * and in what form. A ServiceRig stands behind each test that sends events; until StartService has
 * run, the service takes nothing, while the package can already record. After a call the tests
 * compare rig.Service.Events or Calls with rig.PackageEvents. Typed events go to the service
 * alone, whereas LogEvent and the calls that behave like it can feed both sides.
 */
using Device.AnalyticsService;
using FennickAnalyticsPackage.Internal;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>The game's analytics facade against the recording analytics service and the package.</summary>
public class AnalyticsFacadeTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the call, the expected event name and the
    /// parameters as Text writes them. The 9,000,000,000 minutes in the level stats do not fit in
    /// 32 bits, so that row fails if the value is narrowed on the way.
    /// </summary>
    public static TheoryData<string, Action, string, string> ServiceEvents => new()
    {
        { "spend", () => DUN.Analytics.SpendVirtualCurrency("Gold", "speedup", 12), "spend_virtual_currency", "virtual_currency_name=Gold item_name=speedup value=12" },
        { "earn", () => DUN.Analytics.EarnVirtualCurrency("Gold", "level_up", 3), "earn_virtual_currency", "virtual_currency_name=Gold item_name=level_up value=3" },
        { "level", () => DUN.Analytics.LevelUp(7), "level_up", "level=7" },
        { "level stats", () => DUN.Analytics.LevelStats(7, 1200, 340, 55, 80, 9_000_000_000), "level_stats", "level=7 cash_profit_per_hour=1200 population=340 happiness=55 jobs=80 minutes_played=9000000000" },
        { "screen", () => DUN.Analytics.ScreenView("shop_Gold"), "screen_view", "screen_name=shop_Gold" },
        { "building", () => DUN.Analytics.BuildingAction("construction"), "building_action", "item_name=construction" },
        { "tutorial begin", DUN.Analytics.TutorialBegin, "tutorial_begin", "" },
        { "tutorial complete", DUN.Analytics.TutorialComplete, "tutorial_complete", "" },
        { "tutorial quit", () => DUN.Analytics.TutorialQuit(4), "tutorial_quit", "step=4" },
        { "tutorial step", () => DUN.Analytics.TutorialStepChanged(5), "tutorial_step", "step=5" },
        { "quest accepted", () => DUN.Analytics.QuestAccepted("q_roads"), "quest_accepted", "quest=q_roads" },
        { "quest completed", () => DUN.Analytics.QuestCompleted("q_roads"), "quest_completed", "quest=q_roads" },
        { "quest claimed", () => DUN.Analytics.QuestRewardClaimed("q_roads"), "quest_reward_claimed", "quest=q_roads" },
        { "iap viewed", () => DUN.Analytics.IAPViewed("pack_gold_small"), "iap_viewed", "iap_identifier=pack_gold_small" },
        { "iap initiated", () => DUN.Analytics.IAPPaymentInitiated("pack_gold_small"), "iap_payment_initated", "iap_identifier=pack_gold_small" },
        { "session stats", () => DUN.Analytics.SessionStats(10, 12, 450, 33, 4), "session_stats", "session_count=10 level=12 gold_balance=450 building_count=33 expansions_bought=4" },
        { "session length", () => DUN.Analytics.SessionLength(25), "session_length", "minutes_played=25" },
        { "daily reward", () => DUN.Analytics.DailyRewardCollected("streak_a", 3, "Gold", "5"), "daily_bonus_day_collected", "identifier=streak_a day=3 reward_type=Gold reward_amount=5" },
        { "tier purchase", () => DUN.Analytics.StaffelPurchase("tier_2", 6), "staffel_purchase", "ping_pong_count=6" },
        { "ad revenue", () => DUN.Analytics.AdMobAdRevenue(12345, "EUR", "ESTIMATED"), "ad_revenue", "revenue=12345 currency=EUR precision=ESTIMATED" },
    };

    /// <summary>
    /// Keeps the order in which the parameters were sent, so the comparison fixes their order too.
    /// It cannot tell the number 5 from the text "5", which is why the value types are asserted
    /// separately.
    /// </summary>
    static string Text(ServiceCall call) => string.Join(' ', call.Values.Select(v => v.Key + "=" + v.Value));

    [Theory]
    [MemberData(nameof(ServiceEvents))]
    public void Each_typed_event_reaches_the_service_alone_with_its_typed_parameters(string what, Action call, string name, string parameters)
    {
        using var rig = new ServiceRig();
        rig.StartService();
        // Counted after the start, so anything the package recorded before the call does not
        // disturb the comparison.
        int packageBefore = rig.PackageEvents.Count();

        call();

        // Also shows that starting the service leaves no event of its own in the list.
        ServiceCall sent = Assert.Single(rig.Service.Events);
        Assert.Equal(name, sent.Name);
        Assert.Equal(parameters, Text(sent));
        // Integers travel as 64-bit integers, everything else as text.
        Assert.All(sent.Values, v => Assert.True(v.Value is long or string, what));
        Assert.Equal(packageBefore, rig.PackageEvents.Count());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unavailable_service_gets_nothing_and_the_warning_is_written_only_while_it_starts(bool starting)
    {
        // The scripted dependency check takes 5 frames, so a single MoveNext below leaves the
        // start under way and not finished.
        using var rig = new ServiceRig(new DependencyCheckScript(Frames: 5));
        // Obtaining the routine does not count as starting: without the MoveNext the facade stays
        // silent.
        System.Collections.IEnumerator start = DUN.FirebaseManager.InitFirebaseApp();
        if (starting)
            start.MoveNext();
        // Drops what the setup and the start wrote, so only messages from the four calls below are
        // compared.
        rig.Run.Log.Entries.Clear();

        DUN.Analytics.LevelUp(3);
        DUN.Analytics.LogEvent("session", null, true, true);
        // An amount of 0, and below it session 7, which is not a listed one, give no message even
        // during the start; so just LevelUp and LogEvent appear in the expected errors.
        DUN.Analytics.SpendVirtualCurrency("Gold", "speedup", 0);
        DUN.Analytics.SessionStats(7, 1, 1, 1, 1);

        Assert.Empty(rig.Service.Events);
        string[] expected = starting
            ? ["[FirebaseAnalytics] Failed to send Firebase Analytics event 'LevelUp' - Still Initializing",
                "[FirebaseAnalytics] Failed to send Firebase Analytics event 'LogEvent('session')' - Still Initializing"]
            : [];
        // The messages are logged as errors, and the order of the calls is part of the comparison.
        Assert.Equal(expected, rig.Run.Log.Of(LogType.Error));
        // The package's half does not wait for the service.
        Assert.Contains(rig.PackageEvents, e => e.EventName == "session");
    }

    [Fact]
    public void LogEvent_gives_the_service_the_bare_name_and_the_package_name_and_parameters()
    {
        using var rig = new ServiceRig();
        rig.StartService();

        // The first flag sends to the service and the second to the package, as the two one-sided
        // calls below show.
        DUN.Analytics.LogEvent("giftcode_redeemed", new Dictionary<string, object> { ["code"] = "SPRING", ["amount"] = 5 }, true, true);
        DUN.Analytics.LogEvent("only_service", new Dictionary<string, object> { ["x"] = 1 }, true, false);
        DUN.Analytics.LogEvent("only_package", null, false, true);

        Assert.Equal(["giftcode_redeemed", "only_service"], rig.Service.Events.Select(e => e.Name));
        // The service gets no parameters from LogEvent, even when the call has some; they go to
        // the package only.
        Assert.All(rig.Service.Events, e => Assert.Empty(e.Values));
        StoredEvent gift = rig.PackageEvents.Single(e => e.EventName == "giftcode_redeemed");
        Assert.Equal("SPRING", gift.EventParams["code"].StringValue);
        // The number stays an integer in the package's store and is not turned into text.
        Assert.Equal(5, gift.EventParams["amount"].IntValue);
        Assert.DoesNotContain(rig.PackageEvents, e => e.EventName == "only_service");
        // Null parameters are stored as an empty set, so a reader of the event need not check for
        // null.
        Assert.Empty(rig.PackageEvents.Single(e => e.EventName == "only_package").EventParams);
    }

    /// <summary>
    /// A mark fires when from &lt; mark &lt;= to. From 4 to 10 passes 5 and reaches 10, so both
    /// fire; from 1 to 4 fires nothing, because 1 was already reached; equal or falling values fire
    /// nothing. The marks seen here are 1, 5, 10 and 20.
    /// </summary>
    [Theory]
    [InlineData(4, 10, "speedup_5 speedup_10")]
    [InlineData(0, 25, "speedup_1 speedup_5 speedup_10 speedup_20")]
    [InlineData(5, 5, "")]
    [InlineData(20, 3, "")]
    [InlineData(1, 4, "")]
    [InlineData(19, 20, "speedup_20")]
    public void Threshold_events_fire_for_each_mark_passed_upwards(long from, long to, string expected)
    {
        using var rig = new ServiceRig();
        rig.StartService();

        DUN.Analytics.LogEventsWhenPassingThreshold(DUN.Analytics.ConversionEventSpeedup, from, to);

        Assert.Equal(expected, string.Join(' ', rig.Service.Events.Select(e => e.Name)));
        // Filtered by prefix because the package may hold other events; the service's list above
        // is compared whole.
        Assert.Equal(expected, string.Join(' ', rig.PackageEvents.Select(e => e.EventName).Where(n => n.StartsWith("speedup_", StringComparison.Ordinal))));
    }

    [Fact]
    public void Spending_gold_from_90_to_600_passes_100_and_500()
    {
        using var rig = new ServiceRig();
        rig.StartService();
        // One jump can pass several marks, and each gets its own event in rising order: 90 < 100
        // and 500 <= 600.
        DUN.Analytics.LogEventsWhenPassingThreshold(DUN.Analytics.ConversionEventSpendGold, 90, 600);
        Assert.Equal(["spend_gold_100", "spend_gold_500"], rig.Service.Events.Select(e => e.Name));
    }

    /// <summary>
    /// The cases sit on both sides of the list's edges and gaps: 1 and 2 at its start, 6 and 7 at
    /// the end of the unbroken run, 24, 25 and 26 around the last mark.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(10, true)]
    [InlineData(24, false)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    public void Session_figures_are_reported_for_the_listed_sessions_only(long session, bool reported)
    {
        using var rig = new ServiceRig();
        rig.StartService();
        DUN.Analytics.SessionStats(session, 3, 10, 4, 1);
        // An unlisted session sends no event at all, not an event with empty figures.
        Assert.Equal(reported ? 1 : 0, rig.Service.Events.Count);
    }

    [Fact]
    public void The_session_lengths_and_counts_are_the_game_s_marks()
    {
        Assert.Equal([5L, 10, 20, 25, 30], DUN.Analytics.SessionLengthsInMinutes);
        // SessionStats reports only for these session counts, so a change here also changes which
        // cases of the test above hold.
        Assert.Equal([2L, 3, 4, 5, 6, 10, 15, 25], DUN.Analytics.SessionStatEventSessionCounts);
    }

    [Fact]
    public void The_install_referrer_is_trimmed_for_the_event_and_the_package_s_user_property()
    {
        using var rig = new ServiceRig();
        rig.StartService();

        // Spaces in front and a tab with a line break behind, so trimming has to work at both ends
        // and on more than spaces.
        DUN.Analytics.SendAndroidInstallReferrerEvent("  utm_source=shop\t\n");

        Assert.Equal("android_set_install_referrer", Assert.Single(rig.Service.Events).Name);
        // The service learns only that a referrer was set; the text itself goes to the package, as
        // an event value and as a lasting user property.
        Assert.Empty(rig.Service.Events[0].Values);
        StoredEvent logged = rig.PackageEvents.Single(e => e.EventName == "android_set_install_referrer");
        Assert.Equal("utm_source=shop", logged.EventParams["value"].StringValue);
        Assert.Equal("utm_source=shop", rig.Package.Client.UserProperties.GetDictionary(FennickAnalyticsPackage.FennickUserPropertyType.User)["install_referrer"].StringValue);
    }

    /// <summary>
    /// The dollar price differs from the other two, so a mix-up with them shows. The custom
    /// property iap_title deliberately has the same key as a field the purchase event fills itself.
    /// </summary>
    static DUN.StoreProduct Product() => new(new Dictionary<string, object?>
    {
        [DUN.StoreProduct.IdentifierKey] = "pack_gold_small",
        [DUN.StoreProduct.TitleKey] = "A bag of gold",
        [DUN.StoreProduct.DescriptionKey] = "100 gold",
        [DUN.StoreProduct.PriceKey] = 1.09m,
        [DUN.StoreProduct.CurrencyCodeKey] = "EUR",
        [DUN.StoreProduct.EuroPriceKey] = 1.09m,
        [DUN.StoreProduct.DollarPriceKey] = 0.99m,
        [DUN.StoreProduct.CustomPropertiesKey] = new Dictionary<string, string> { ["category"] = "shop", ["gold_value"] = "100", ["iap_title"] = "not the title" },
        [DUN.StoreProduct.AvailableKey] = true,
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_confirmed_purchase_names_the_product_to_the_service_and_hands_its_data_to_the_package_when_asked(bool sendToVelmora)
    {
        using var rig = new ServiceRig();
        rig.StartService();

        DUN.Analytics.IAPPaymentConfirmed(Product(), sendToVelmora);

        // The service receives the same bare event whatever the flag says; the flag decides only
        // about the package.
        ServiceCall sent = Assert.Single(rig.Service.Events);
        Assert.Equal("iap_payment_confirmed", sent.Name);
        Assert.Empty(sent.Values);
        if (!sendToVelmora)
        {
            // Both package events of a purchase, iap_payment_confirmed and in_app_purchase, begin
            // with "i", so one check rules out the two.
            Assert.DoesNotContain(rig.PackageEvents, e => e.EventName.StartsWith('i'));
            return;
        }
        Assert.Equal("pack_gold_small", rig.PackageEvents.Single(e => e.EventName == "iap_payment_confirmed").EventParams["iap_identifier"].StringValue);
        // The package gets two events: iap_payment_confirmed with the identifier, and
        // in_app_purchase with the product's details.
        IReadOnlyDictionary<string, StoredValue> data = rig.PackageEvents.Single(e => e.EventName == "in_app_purchase").EventParams;
        // Prices are decimals in the product and doubles in the event, so they are compared to 10
        // decimal places and not for exact equality.
        Assert.Equal(0.99, data["iap_dollar_price"].DoubleValue!.Value, 10);
        Assert.Equal(1.09, data["iap_price"].DoubleValue!.Value, 10);
        Assert.Equal(1.09, data["iap_euro_price"].DoubleValue!.Value, 10);
        Assert.Equal("EUR", data["iap_currency_code"].StringValue);
        // The product's own title wins over the custom property of the same key, and the clash is
        // reported by the warning checked at the end.
        Assert.Equal("A bag of gold", data["iap_title"].StringValue);
        Assert.Equal("100 gold", data["iap_description"].StringValue);
        // The product sets no store position, and the event then carries 0 instead of leaving the
        // field out.
        Assert.Equal(0, data["iap_store_position"].IntValue);
        Assert.Equal("shop", data["category"].StringValue);
        // Custom properties are added under their own keys and stay text, even when they look like
        // numbers.
        Assert.Equal("100", data["gold_value"].StringValue);
        Assert.Contains(rig.Run.Log.Of(LogType.Warning), m => m.Contains("'iap_title'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_flag_and_consent_reach_the_service_only_when_it_is_available()
    {
        using var rig = new ServiceRig();
        DUN.Analytics.SetCheaterDeveloperUser(true);
        DUN.Analytics.SetConsent(true);
        // Checks Calls and not Events, because user properties and consent are recorded there
        // under other kinds.
        Assert.Empty(rig.Service.Calls);

        rig.StartService();
        // Both calls are repeated, since the ones made before the start left nothing in the
        // service.
        DUN.Analytics.SetCheaterDeveloperUser(true);
        DUN.Analytics.SetConsent(true);

        // The flag travels as the text "true", not as a boolean.
        Assert.Contains(rig.Service.Calls, c => c.Kind == "user_property" && c.Name == "developer" && (string?)c["value"] == "true");
        // A single SetConsent(true) must grant every consent type in the enum, so a type added
        // later is covered by this check as well.
        Assert.All(Enum.GetValues<ServiceConsentType>(), t => Assert.Equal(ServiceConsentStatus.Granted, rig.Service.ConsentOf(t)));
    }
}
