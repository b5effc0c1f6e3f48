using Stage;

namespace DUN;

/// <summary>
/// The game's analytics facade. Until the analytics service and the collector are connected, events are
/// handed to <see cref="EventRecorded"/> only; nothing here returns a result or fails outward.
/// </summary>
public static class Analytics
{
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSpeedup = Table(1, "speedup_1", 5, "speedup_5", 10, "speedup_10", 20, "speedup_20");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventExpansionPurchased = Table(1, "expansion_purchased_1", 5, "expansion_purchased_5", 10, "expansion_purchased_10", 20, "expansion_purchased_20");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession1Level = Table(10, "session_1_level_10", 15, "session_1_level_15", 20, "session_1_level_20");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession2Level = Table(10, "session_2_level_10", 15, "session_2_level_15", 20, "session_2_level_20");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession1SpendGold = Table(10, "session_1_spend_gold_10", 50, "session_1_spend_gold_50", 100, "session_1_spend_gold_100");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession2SpendGold = Table(10, "session_2_spend_gold_10", 50, "session_2_spend_gold_50", 100, "session_2_spend_gold_100");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSpendGold = Table(25, "spend_gold_25", 100, "spend_gold_100", 500, "spend_gold_500", 1000, "spend_gold_1000", 5000, "spend_gold_5000");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession1IAPPurchased = Table(1, "session_1_iap_purchased_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession2IAPPurchased = Table(1, "session_2_iap_purchased_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession3IAPPurchased = Table(1, "session_3_iap_purchased_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession1SessionLength = Table(10, "session_1_session_length_10", 25, "session_1_session_length_25", 40, "session_1_session_length_40");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession2SessionLength = Table(10, "session_2_session_length_10", 25, "session_2_session_length_25", 40, "session_2_session_length_40");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventVideoWatched = Table(1, "video_watched_1", 100, "video_watched_100");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventVideoClicked = Table(1, "video_clicked_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventInterstitialWatched = Table(1, "interstitial_watched_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventInterstitialClicked = Table(1, "interstitial_clicked_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventDailyRewardStreakCompleted = Table(1, "daily_bonus_streak_completed_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSupplementalBuildingPurchased = Table(1, "supplemental_building_purchased_1");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession1CurrencyMenuWatched = Table(5, "session_1_currency_menu_watched_5");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventSession1or2CurrencyMenuWatched = Table(5, "session_1_or_2_currency_menu_watched_5");
    public static readonly IReadOnlyDictionary<long, string> ConversionEventWeek1CurrencyMenuWatched = Table(10, "week_1_currency_menu_watched_10");

    public static readonly IReadOnlyList<long> SessionLengthsInMinutes = [5, 10, 20, 25, 30];

    /// <summary>Raised with the event name and its parameters (none for a plain event) for every event recorded.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>?>? EventRecorded;

    public static void EarnVirtualCurrency(string currencyName, string itemName, long amount)
    {
        if (amount != 0)
            Record("earn_virtual_currency", new Dictionary<string, object> { ["virtual_currency_name"] = currencyName, ["item_name"] = itemName, ["value"] = amount });
    }

    public static void SpendVirtualCurrency(string currencyName, string itemName, long amount)
    {
        if (amount != 0)
            Record("spend_virtual_currency", new Dictionary<string, object> { ["virtual_currency_name"] = currencyName, ["item_name"] = itemName, ["value"] = amount });
    }

    /// <summary>A building's construction, demolition, activation or upgrade ("construction", "demolish", "activate", "upgrade").</summary>
    public static void BuildingAction(string actionName) => Record("building_action", new Dictionary<string, object> { ["item_name"] = actionName });

    public static void LevelUp(int level) => Record("level_up", new Dictionary<string, object> { ["level"] = level });

    public static void LevelStats(int level, int cashProfitPerHour, int population, int happiness, int jobs, long minutesPlayed) =>
        Record("level_stats", new Dictionary<string, object>
        {
            ["level"] = level,
            ["cash_profit_per_hour"] = cashProfitPerHour,
            ["population"] = population,
            ["happiness"] = happiness,
            ["jobs"] = jobs,
            ["minutes_played"] = minutesPlayed,
        });

    /// <summary>The figures of a session's start: its number, the level, gold, buildings built and expansions bought.</summary>
    public static void SessionStats(int sessions, int level, long gold, int buildingsBuilt, int expansionsPurchased) =>
        Record("session_stats", new Dictionary<string, object>
        {
            ["sessions"] = sessions,
            ["level"] = level,
            ["gold"] = gold,
            ["buildings_built"] = buildingsBuilt,
            ["expansions_purchased"] = expansionsPurchased,
        });

    public static void SessionLength(long minutes) => Record("session_length", new Dictionary<string, object> { ["minutes_played"] = minutes });

    public static void ScreenView(string screenName) => Record("screen_view", new Dictionary<string, object> { ["screen_name"] = screenName });

    /// <summary>The install referrer the store reported, trimmed; an empty one is recorded as well, so that installs without one count.</summary>
    public static void SendAndroidInstallReferrerEvent(string? referrer) =>
        Record("android_set_install_referrer", new Dictionary<string, object> { ["value"] = (referrer ?? string.Empty).Trim() });

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters, bool toAnalyticsService, bool toCollector)
    {
        if (toAnalyticsService || toCollector)
            Record(eventName, parameters);
    }

    /// <summary>Logs the event of every threshold t of the table, in its order, with old &lt; t ≤ new.</summary>
    public static void LogEventsWhenPassingThreshold(IReadOnlyDictionary<long, string> table, long oldValue, long newValue)
    {
        if (oldValue == newValue)
            return;
        foreach (KeyValuePair<long, string> entry in table)
        {
            if (oldValue < entry.Key && entry.Key <= newValue)
                LogEvent(entry.Value, null, true, true);
        }
    }

    static void Record(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        try
        {
            EventRecorded?.Invoke(name, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static IReadOnlyDictionary<long, string> Table(params object[] pairs)
    {
        var table = new Dictionary<long, string>();
        for (int i = 0; i < pairs.Length; i += 2)
            table.Add(Convert.ToInt64(pairs[i], System.Globalization.CultureInfo.InvariantCulture), (string)pairs[i + 1]);
        return table;
    }
}
