using Stage;

namespace DUN;

/// <summary>
/// The game's analytics facade: typed events, user settings and consent to the analytics service, and
/// events with a parameter dictionary to the maker's analytics package. It keeps no state beyond its
/// constant tables; callers decide when events happen. A call meant for the service while it is not
/// available sends nothing to it (and says so while the service is still starting); the package's part
/// never depends on the service.
/// </summary>
[EventSheetUpdater.AnalyticsEventSheet]
public static partial class Analytics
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

    /// <summary>The sessions for which <see cref="SessionStats"/> reports.</summary>
    public static readonly IReadOnlyList<long> SessionStatEventSessionCounts = [2, 3, 4, 5, 6, 10, 15, 25];

    public static readonly IReadOnlyList<long> SessionLengthsInMinutes = [5, 10, 20, 25, 30];

    sealed class RunState
    {
        public Action<string, IReadOnlyDictionary<string, object>?>? EventRecorded;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>
    /// Raised with the event's name and its parameters (none for a plain event) for every event the game
    /// reports, whichever back end takes it and whether or not the service is available.
    /// </summary>
    public static event Action<string, IReadOnlyDictionary<string, object>?>? EventRecorded
    {
        add => InScope.EventRecorded += value;
        remove => InScope.EventRecorded -= value;
    }

    static IReadOnlyDictionary<long, string> Table(params object[] pairs)
    {
        var table = new Dictionary<long, string>();
        for (int i = 0; i < pairs.Length; i += 2)
            table.Add(Convert.ToInt64(pairs[i], System.Globalization.CultureInfo.InvariantCulture), (string)pairs[i + 1]);
        return table;
    }
}
