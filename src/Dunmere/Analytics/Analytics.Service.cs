/*
 * Turns game happenings into named events with typed parameters for the analytics service. The
 * event methods pass through Send, which first shows the event to observers and then logs it if
 * the service is available. Nothing is queued here, so an event that comes too early reaches the
 * observers only. The developer flag and the consent go straight to the SDK, and observers do not
 * see them. LogEvent shares Observe and ValidateFirebaseAnalyticsState with these methods.
 */
using System.Globalization;
using Device.AnalyticsService;
using Stage;

namespace DUN;

/// <summary>The events, user settings and consent that go to the analytics service alone.</summary>
public static partial class Analytics
{
    /// <summary>
    /// A zero amount sends nothing and is not observed either. Only zero is filtered, so a negative
    /// amount is passed on with its sign.
    /// </summary>
    public static void SpendVirtualCurrency(string currencyName, string itemName, long amount)
    {
        if (amount == 0)
            return;
        Send(nameof(SpendVirtualCurrency), AnalyticsServiceSdk.EventSpendVirtualCurrency,
            ServiceParameter.Text(AnalyticsServiceSdk.ParameterVirtualCurrencyName, currencyName),
            ServiceParameter.Text(AnalyticsServiceSdk.ParameterItemName, itemName),
            ServiceParameter.Integer(AnalyticsServiceSdk.ParameterValue, amount));
    }

    /// <summary>
    /// Mirrors SpendVirtualCurrency with the same three parameters and the same zero rule; only the
    /// event name tells the direction, so callers pass the amount earned as a positive number.
    /// </summary>
    public static void EarnVirtualCurrency(string currencyName, string itemName, long amount)
    {
        if (amount == 0)
            return;
        Send(nameof(EarnVirtualCurrency), AnalyticsServiceSdk.EventEarnVirtualCurrency,
            ServiceParameter.Text(AnalyticsServiceSdk.ParameterVirtualCurrencyName, currencyName),
            ServiceParameter.Text(AnalyticsServiceSdk.ParameterItemName, itemName),
            ServiceParameter.Integer(AnalyticsServiceSdk.ParameterValue, amount));
    }

    /// <summary>
    /// The names in the attribute and in the Send call are separate literals, here and on the
    /// methods below, so renaming a parameter means changing both. LevelUp(7) sends "level_up" with
    /// level = 7.
    /// </summary>
    [EventSheetUpdater.AnalyticsEvent("level")]
    public static void LevelUp(int level) => Send(nameof(LevelUp), "level_up", ServiceParameter.Integer("level", level));

    /// <summary>
    /// All six figures are whole numbers taken as the caller gives them; nothing is rounded or
    /// clamped here.
    /// </summary>
    [EventSheetUpdater.AnalyticsEvent("level", "cash_profit_per_hour", "population", "happiness", "jobs", "minutes_played")]
    public static void LevelStats(int level, int cashProfitPerHour, int population, int happiness, int jobs, long minutesPlayed) =>
        Send(nameof(LevelStats), "level_stats",
            ServiceParameter.Integer("level", level),
            ServiceParameter.Integer("cash_profit_per_hour", cashProfitPerHour),
            ServiceParameter.Integer("population", population),
            ServiceParameter.Integer("happiness", happiness),
            ServiceParameter.Integer("jobs", jobs),
            ServiceParameter.Integer("minutes_played", minutesPlayed));

    public static void ScreenView(string screenName) =>
        Send(nameof(ScreenView), AnalyticsServiceSdk.EventScreenView, ServiceParameter.Text(AnalyticsServiceSdk.ParameterScreenName, screenName));

    /// <summary>A building's construction, demolition, activation or upgrade ("construction", "demolish", "activate", "upgrade").</summary>
    public static void BuildingAction(string actionName) =>
        Send(nameof(BuildingAction), "building_action", ServiceParameter.Text(AnalyticsServiceSdk.ParameterItemName, actionName));

    /// <summary>
    /// With no parameters, observers receive null and not an empty dictionary.
    /// </summary>
    public static void TutorialBegin() => Send(nameof(TutorialBegin), "tutorial_begin");

    public static void TutorialComplete() => Send(nameof(TutorialComplete), "tutorial_complete");

    [EventSheetUpdater.AnalyticsEvent("step")]
    public static void TutorialQuit(int step) => Send(nameof(TutorialQuit), "tutorial_quit", ServiceParameter.Integer("step", step));

    [EventSheetUpdater.AnalyticsEvent("step")]
    public static void TutorialStepChanged(int step) => Send(nameof(TutorialStepChanged), "tutorial_step", ServiceParameter.Integer("step", step));

    [EventSheetUpdater.AnalyticsEvent("quest")]
    public static void QuestAccepted(string questName) => Send(nameof(QuestAccepted), "quest_accepted", ServiceParameter.Text("quest", questName));

    [EventSheetUpdater.AnalyticsEvent("quest")]
    public static void QuestCompleted(string questName) => Send(nameof(QuestCompleted), "quest_completed", ServiceParameter.Text("quest", questName));

    [EventSheetUpdater.AnalyticsEvent("quest")]
    public static void QuestRewardClaimed(string questName) => Send(nameof(QuestRewardClaimed), "quest_reward_claimed", ServiceParameter.Text("quest", questName));

    [EventSheetUpdater.AnalyticsEvent("iap_identifier")]
    public static void IAPViewed(string productIdentifier) => Send(nameof(IAPViewed), "iap_viewed", ServiceParameter.Text("iap_identifier", productIdentifier));

    // The event's name is spelt as the service's reports have always counted it.
    [EventSheetUpdater.AnalyticsEvent("iap_identifier")]
    public static void IAPPaymentInitiated(string productIdentifier) =>
        Send(nameof(IAPPaymentInitiated), "iap_payment_initated", ServiceParameter.Text("iap_identifier", productIdentifier));

    /// <summary>The figures at a session's start, for the sessions of <see cref="SessionStatEventSessionCounts"/> only.</summary>
    [EventSheetUpdater.AnalyticsEvent("session_count", "level", "gold_balance", "building_count", "expansions_bought")]
    public static void SessionStats(long sessionCount, long level, long goldBalance, long buildingCount, long expansionsBought)
    {
        // The return comes before Send, so observers do not see the skipped sessions either.
        if (!SessionStatEventSessionCounts.Contains(sessionCount))
            return;
        Send(nameof(SessionStats), "session_stats",
            ServiceParameter.Integer("session_count", sessionCount),
            ServiceParameter.Integer("level", level),
            ServiceParameter.Integer("gold_balance", goldBalance),
            ServiceParameter.Integer("building_count", buildingCount),
            ServiceParameter.Integer("expansions_bought", expansionsBought));
    }

    [EventSheetUpdater.AnalyticsEvent("minutes_played")]
    public static void SessionLength(long minutes) => Send(nameof(SessionLength), "session_length", ServiceParameter.Integer("minutes_played", minutes));

    /// <summary>
    /// The day goes out as an integer but the amount as text, so the caller decides how the amount
    /// is formatted.
    /// </summary>
    [EventSheetUpdater.AnalyticsEvent("identifier", "day", "reward_type", "reward_amount")]
    public static void DailyRewardCollected(string streakIdentifier, int day, string rewardType, string rewardAmount) =>
        Send(nameof(DailyRewardCollected), "daily_bonus_day_collected",
            ServiceParameter.Text("identifier", streakIdentifier),
            ServiceParameter.Integer("day", day),
            ServiceParameter.Text("reward_type", rewardType),
            ServiceParameter.Text("reward_amount", rewardAmount));

    /// <summary>A purchase at a price tier; the tier's name is not reported.</summary>
    [EventSheetUpdater.AnalyticsEvent("ping_pong_count")]
    public static void StaffelPurchase(string tierName, long pingPongCount) =>
        Send(nameof(StaffelPurchase), "staffel_purchase", ServiceParameter.Integer("ping_pong_count", pingPongCount));

    /// <summary>
    /// The revenue stays in micros, as a whole number: 1,250,000 stands for 1.25 units of the
    /// currency. AdjustController.AdMobVideoAdRevenue, by contrast, divides by a million before
    /// reporting.
    /// </summary>
    [EventSheetUpdater.AnalyticsEvent("revenue", "currency", "precision")]
    public static void AdMobAdRevenue(long revenueMicros, string currencyCode, string precisionName) =>
        Send(nameof(AdMobAdRevenue), "ad_revenue",
            ServiceParameter.Integer("revenue", revenueMicros),
            ServiceParameter.Text("currency", currencyCode),
            ServiceParameter.Text("precision", precisionName));

    public static void SetCheaterDeveloperUser(bool isCheaterOrDeveloper)
    {
        // The flag is sent as the text "true" or "false". It is not remembered when the service is
        // unavailable, so the caller has to set it again later.
        if (IsServiceReady(nameof(SetCheaterDeveloperUser)))
            FirebaseManager.Sdk.SetUserProperty("developer", isCheaterOrDeveloper ? "true" : "false");
    }

    /// <summary>Grants or denies all four kinds of the service's consent; nothing while the service is not available.</summary>
    public static void SetConsent(bool hasConsent)
    {
        // Asks IsAvailable directly and not through IsServiceReady, so a call during start-up
        // returns without logging an error. The choice is not stored, and has to be given again
        // once the service is up.
        if (!FirebaseManager.IsAvailable)
            return;
        ServiceConsentStatus status = hasConsent ? ServiceConsentStatus.Granted : ServiceConsentStatus.Denied;
        FirebaseManager.Sdk.SetConsent(new Dictionary<ServiceConsentType, ServiceConsentStatus>
        {
            [ServiceConsentType.AdPersonalization] = status,
            [ServiceConsentType.AdStorage] = status,
            [ServiceConsentType.AnalyticsStorage] = status,
            [ServiceConsentType.AdUserData] = status,
        });
    }

    /// <summary>
    /// The operation is the calling method's name and appears only in the error log; eventName is
    /// what observers and the service receive.
    /// </summary>
    static void Send(string operation, string eventName, params ServiceParameter[] parameters)
    {
        // Observers are told before readiness is checked, so they also see events the service
        // misses. ToDictionary throws on a repeated key, and it runs outside the try block in
        // Observe, so two parameters of one event may not share a name.
        Observe(eventName, parameters.Length == 0 ? null : parameters.ToDictionary(p => p.Name, p => p.Value));
        if (IsServiceReady(operation))
            FirebaseManager.Sdk.LogEvent(eventName, parameters);
    }

    /// <summary>Whether the service may be used; while it is still starting, a call that cannot reach it is logged.</summary>
    static bool IsServiceReady(string operation)
    {
        if (FirebaseManager.IsAvailable)
            return true;
        // Only explains the failure in the log; the event is dropped whether or not a line is
        // written.
        ValidateFirebaseAnalyticsState(operation);
        return false;
    }

    /// <summary>
    /// Logs only while the service is initializing and the host is playing. A service that is
    /// unavailable for another reason is passed over silently, which keeps the log from filling
    /// with one error per event.
    /// </summary>
    static void ValidateFirebaseAnalyticsState(string operation)
    {
        if (FirebaseManager.IsInitializing && Host.IsPlaying)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[FirebaseAnalytics] Failed to send Firebase Analytics event '{0}' - Still Initializing", operation));
    }

    /// <summary>
    /// Parameters may be null, which subscribers have to expect for events without any.
    /// </summary>
    static void Observe(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        // An exception from a subscriber is logged and goes no further, so the caller can still
        // send the event to the service. Subscribers after the one that threw are not called for
        // that event.
        try
        {
            InScope.EventRecorded?.Invoke(name, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
