/*
 * Stores the lifetime counters of a game as keyed values, each behind a typed property, and keeps
 * two maps that count buildings by template name. The Add methods raise a counter and, where it
 * matters for analytics, log an event or report the thresholds passed between the old and the new
 * value. Gold spent for a purpose is added both to the overall total and to that purpose's own
 * counter. A new game resets everything to typed zeros, and reading a saved game triggers the
 * daily check that counts days of play.
 */
using DUN;
using Stage;
using VARNEEngine;

/// <summary>
/// The lifetime counters of a game (buildings standing and built, gold spent by purpose, profit per hour,
/// videos seen, expansions bought, days played ...) and the building kinds the game has. Several additions
/// also record an analytics event and report the conversion thresholds they pass.
/// </summary>
public partial class DUNGameStats : GameStats<DUNGameStats>
{
    /// <summary>
    /// This key and CashCountKey each hold a map from template name to count, unlike the other
    /// NumberOf keys, which hold a single number.
    /// </summary>
    public const string NumberOfKey = "NumberOf";
    public const string CashCountKey = "CashCount";
    public const string NumberOfExpansionsPurchasedKey = "NumberOfExpansionsPurchased";
    public const string NumberOfExpansionsPurchasedWithGoldKey = "NumberOfExpansionsPurchasedWithGold";
    public const string NumberOfUnlockedLandElementsKey = "NumberOfUnlockedLandElements";
    public const string NumberOfUnlockedElementsKey = "NumberOfUnlockedElements";
    public const string NumberOfUsedElementsKey = "NumberOfUsedElements";
    public const string NumberOfUpgradesKey = "NumberOfUpgrades";
    public const string NumberOfBuildingsKey = "NumberOfBuildings";
    public const string NumberOfLevel10UpgradesKey = "NumberOfLevel10Upgrades";
    public const string NumberOfRocksRemovedKey = "NumberOfRocksRemoved";
    public const string NumberOfRoadsBuiltKey = "NumberOfRoadsBuilt";
    public const string NumberOfResidentialBuiltKey = "NumberOfResidentialBuilt";
    public const string NumberOfCommercialBuiltKey = "NumberOfCommercialBuilt";
    public const string NumberOfCommunityBuiltKey = "NumberOfCommunityBuilt";
    public const string NumberOfDecorationsBuiltKey = "NumberOfDecorationsBuilt";
    public const string NumberOfPortsBuiltKey = "NumberOfPortsBuilt";
    public const string NumberOfConstructionTrailersBuiltKey = "NumberOfConstructionTrailersBuilt";
    public const string GlobalBuildingsBuiltKey = "GlobalBuildingsBuilt";
    public const string GlobalBuildingsBuiltWithGoldKey = "GlobalBuildingsBuiltWithGold";
    /// <summary>
    /// Some stored names are shorter than or differ from their constants, as here and for
    /// LastDateTimePlayedKey. The stored text is what saves depend on, so it must not be brought in
    /// line with the constant.
    /// </summary>
    public const string NumberOfAdBuildingVideosWatchedKey = "AdBuildingVideosWatched";
    public const string NumberOfGoldVideosWatchedKey = "GoldVideosWatched";
    public const string NumberOfVideosWatchedKey = "VideosWatched";
    public const string NumberOfVideosClickedKey = "VideosClicked";
    public const string NumberOfInterstitialsWatchedKey = "InterstitialsWatched";
    public const string NumberOfInterstitialsClickedKey = "InterstitialsClicked";
    public const string NumberOfFriendsInvitedKey = "NumberOfFriendsInvited";
    public const string NumberOfGoldPackagesBoughtKey = "NumberOfGoldPackagesBought";
    public const string GlobalProfitPerHourKey = "GlobalProfitPerHour";
    public const string CashCollectedKey = "CashCollected";
    public const string TimesCollectedKey = "TimesCollected";
    public const string SpeedupsExecutedKey = "SpeedupsExecuted";
    public const string NumberOfIslandsUnlockedKey = "NumberOfIslandsUnlocked";
    public const string GoldSpentKey = "GoldSpent";
    public const string GoldSpent_SpeedupsKey = "GoldSpent_Speedups";
    public const string GoldSpent_GoldBuildingsKey = "GoldSpent_GoldBuildings";
    public const string GoldSpent_CashBuildingsKey = "GoldSpent_CashBuildings";
    public const string GoldSpent_CraneQueueKey = "GoldSpent_CraneQueue";
    public const string CashSpent_BulldozerQueueKey = "CashSpent_BulldozerQueue";
    public const string GoldSpent_ExpansionsKey = "GoldSpent_Expansions";
    public const string GoldSpent_CashExchangeKey = "GoldSpent_CashExchange";
    public const string GoldSpent_CraneHireKey = "GoldSpent_CraneHire";
    public const string GoldSpent_CranePurchaseKey = "GoldSpent_CranePurchase";
    public const string GoldEarned_PortsKey = "GoldEarned_Ports";
    public const string FirstDateTimePlayedKey = "FirstDateTimePlayed";
    public const string LastDateTimePlayedKey = "LastDatePlayed";
    public const string NumberOfDaysPlayedKey = "NumberOfDaysPlayed";
    public const string NumberOfDailyBonusStreaksCompletedKey = "NumberOfDailyBonusStreaksCompleted";
    public const string NumberOfIAPsPurchasedKey = "NumberOfIAPsPurchased";
    public const string NumberOfCurrencyMenuWatchedKey = "NumberOfCurrencyMenuWatched";
    public const StringComparison InvariantCultureIgnoreCase = StringComparison.InvariantCultureIgnoreCase;

    /// <summary>
    /// The counters that OnNewGameState sets to the int 0. A new int counter belongs in this list,
    /// or it is not reset with the others. GoldSpent, CashSpent_BulldozerQueue, CashCollected and
    /// the hourly profit are left out because they have other types and are reset one by one.
    /// </summary>
    static readonly string[] IntCounters =
    [
        NumberOfExpansionsPurchasedKey, NumberOfExpansionsPurchasedWithGoldKey, NumberOfUnlockedLandElementsKey,
        NumberOfUnlockedElementsKey, NumberOfUsedElementsKey, NumberOfUpgradesKey, NumberOfBuildingsKey,
        NumberOfLevel10UpgradesKey, NumberOfRocksRemovedKey, NumberOfRoadsBuiltKey, NumberOfResidentialBuiltKey,
        NumberOfCommercialBuiltKey, NumberOfCommunityBuiltKey, NumberOfDecorationsBuiltKey, NumberOfPortsBuiltKey,
        NumberOfConstructionTrailersBuiltKey, GlobalBuildingsBuiltKey, GlobalBuildingsBuiltWithGoldKey,
        NumberOfAdBuildingVideosWatchedKey, NumberOfGoldVideosWatchedKey, NumberOfVideosWatchedKey, NumberOfVideosClickedKey,
        NumberOfInterstitialsWatchedKey, NumberOfInterstitialsClickedKey, NumberOfFriendsInvitedKey, NumberOfGoldPackagesBoughtKey,
        TimesCollectedKey, SpeedupsExecutedKey, NumberOfIslandsUnlockedKey, GoldSpent_SpeedupsKey, GoldSpent_GoldBuildingsKey,
        GoldSpent_CashBuildingsKey, GoldSpent_CraneQueueKey, GoldSpent_ExpansionsKey, GoldSpent_CashExchangeKey,
        GoldSpent_CraneHireKey, GoldSpent_CranePurchaseKey, GoldEarned_PortsKey, NumberOfDaysPlayedKey,
        NumberOfDailyBonusStreaksCompletedKey, NumberOfIAPsPurchasedKey, NumberOfCurrencyMenuWatchedKey,
    ];

    /// <summary>
    /// Template names that IsNewBuilding looks up without regard to case.
    /// </summary>
    static readonly string[] NewBuildingNames =
    [
        "beach_resort", "bed_and_breakfast_2", "cocktail_bar", "hotel3", "night_club", "offices3", "small_shopping_mall",
        "museum_of_modern_art", "prison", "spa", "futuristic_skyscraper_4", "futuristic_skyscraper_5", "house_skyscraper1",
        "house_skyscraper4",
    ];

    // ---- Counters ----

    public int NumberOfExpansionsPurchased { get => Int(NumberOfExpansionsPurchasedKey); set => SetValue(NumberOfExpansionsPurchasedKey, value); }

    public int NumberOfExpansionsPurchasedWithGold { get => Int(NumberOfExpansionsPurchasedWithGoldKey); set => SetValue(NumberOfExpansionsPurchasedWithGoldKey, value); }

    /// <summary>
    /// The part of NumberOfUnlockedElements that can be built on. A block with 64 typed elements,
    /// 40 of them land, adds 40 here and 64 to the other counter.
    /// </summary>
    public int NumberOfUnlockedLandElements { get => Int(NumberOfUnlockedLandElementsKey); set => SetValue(NumberOfUnlockedLandElementsKey, value); }

    public int NumberOfUnlockedElements { get => Int(NumberOfUnlockedElementsKey); set => SetValue(NumberOfUnlockedElementsKey, value); }

    /// <summary>
    /// Measured in grid elements, not buildings: a footprint of 2 by 3 counts as 6.
    /// </summary>
    public int NumberOfUsedElements { get => Int(NumberOfUsedElementsKey); set => SetValue(NumberOfUsedElementsKey, value); }

    public int NumberOfUpgrades { get => Int(NumberOfUpgradesKey); set => SetValue(NumberOfUpgradesKey, value); }

    /// <summary>
    /// Raised when the player places a building and not lowered on demolition; NumberOf(name) is
    /// the count that goes down again.
    /// </summary>
    public int NumberOfBuildings { get => Int(NumberOfBuildingsKey); set => SetValue(NumberOfBuildingsKey, value); }

    public int NumberOfLevel10Upgrades { get => Int(NumberOfLevel10UpgradesKey); set => SetValue(NumberOfLevel10UpgradesKey, value); }

    public int NumberOfRocksRemoved { get => Int(NumberOfRocksRemovedKey); set => SetValue(NumberOfRocksRemovedKey, value); }

    /// <summary>Road cells the player has laid (bridges included); demolished ones stay counted, as buildings do.</summary>
    public int NumberOfRoadsBuilt { get => Int(NumberOfRoadsBuiltKey); set => SetValue(NumberOfRoadsBuiltKey, value); }

    public int GlobalBuildingsBuilt { get => Int(GlobalBuildingsBuiltKey); set => SetValue(GlobalBuildingsBuiltKey, value); }

    public int GlobalBuildingsBuiltWithGold { get => Int(GlobalBuildingsBuiltWithGoldKey); set => SetValue(GlobalBuildingsBuiltWithGoldKey, value); }

    public int NumberOfAdBuildingVideosWatched { get => Int(NumberOfAdBuildingVideosWatchedKey); set => SetValue(NumberOfAdBuildingVideosWatchedKey, value); }

    public int NumberOfGoldVideosWatched { get => Int(NumberOfGoldVideosWatchedKey); set => SetValue(NumberOfGoldVideosWatchedKey, value); }

    public int NumberOfVideosWatched { get => Int(NumberOfVideosWatchedKey); set => SetValue(NumberOfVideosWatchedKey, value); }

    public int NumberOfVideosClicked { get => Int(NumberOfVideosClickedKey); set => SetValue(NumberOfVideosClickedKey, value); }

    public int NumberOfInterstitialsWatched { get => Int(NumberOfInterstitialsWatchedKey); set => SetValue(NumberOfInterstitialsWatchedKey, value); }

    public int NumberOfInterstitialsClicked { get => Int(NumberOfInterstitialsClickedKey); set => SetValue(NumberOfInterstitialsClickedKey, value); }

    public int NumberOfFriendsInvited { get => Int(NumberOfFriendsInvitedKey); set => SetValue(NumberOfFriendsInvitedKey, value); }

    public int NumberOfGoldPackagesBought { get => Int(NumberOfGoldPackagesBoughtKey); set => SetValue(NumberOfGoldPackagesBoughtKey, value); }

    /// <summary>
    /// Counts the collections, while CashCollected sums their cash; AddCashCollected moves both
    /// together.
    /// </summary>
    public int TimesCollected { get => Int(TimesCollectedKey); set => SetValue(TimesCollectedKey, value); }

    public int SpeedupsExecuted { get => Int(SpeedupsExecutedKey); set => SetValue(SpeedupsExecutedKey, value); }

    public int NumberOfIslandsUnlocked { get => Int(NumberOfIslandsUnlockedKey); set => SetValue(NumberOfIslandsUnlockedKey, value); }

    public int GoldSpent_Speedups { get => Int(GoldSpent_SpeedupsKey); set => SetValue(GoldSpent_SpeedupsKey, value); }

    public int GoldSpent_GoldBuildings { get => Int(GoldSpent_GoldBuildingsKey); set => SetValue(GoldSpent_GoldBuildingsKey, value); }

    public int GoldSpent_CashBuildings { get => Int(GoldSpent_CashBuildingsKey); set => SetValue(GoldSpent_CashBuildingsKey, value); }

    public int GoldSpent_CraneQueue { get => Int(GoldSpent_CraneQueueKey); set => SetValue(GoldSpent_CraneQueueKey, value); }

    public int GoldSpent_Expansions { get => Int(GoldSpent_ExpansionsKey); set => SetValue(GoldSpent_ExpansionsKey, value); }

    public int GoldSpent_CashExchange { get => Int(GoldSpent_CashExchangeKey); set => SetValue(GoldSpent_CashExchangeKey, value); }

    public int GoldSpent_CraneHire { get => Int(GoldSpent_CraneHireKey); set => SetValue(GoldSpent_CraneHireKey, value); }

    public int GoldSpent_CranePurchase { get => Int(GoldSpent_CranePurchaseKey); set => SetValue(GoldSpent_CranePurchaseKey, value); }

    public int GoldEarned_Ports { get => Int(GoldEarned_PortsKey); set => SetValue(GoldEarned_PortsKey, value); }

    public int NumberOfDaysPlayed { get => Int(NumberOfDaysPlayedKey); set => SetValue(NumberOfDaysPlayedKey, value); }

    public int NumberOfDailyBonusStreaksCompleted { get => Int(NumberOfDailyBonusStreaksCompletedKey); set => SetValue(NumberOfDailyBonusStreaksCompletedKey, value); }

    public int NumberOfIAPsPurchased { get => Int(NumberOfIAPsPurchasedKey); set => SetValue(NumberOfIAPsPurchasedKey, value); }

    public int NumberOfCurrencyMenuWatched { get => Int(NumberOfCurrencyMenuWatchedKey); set => SetValue(NumberOfCurrencyMenuWatchedKey, value); }

    /// <summary>
    /// The total over all purposes. It is a long, while the counters for the single purposes are
    /// ints, so the default is written 0L to match.
    /// </summary>
    public long GoldSpent { get => GetValue(GoldSpentKey, 0L); set => SetValue(GoldSpentKey, value); }

    public long CashSpent_BulldozerQueue { get => GetValue(CashSpent_BulldozerQueueKey, 0L); set => SetValue(CashSpent_BulldozerQueueKey, value); }

    /// <summary>
    /// A decimal, so fractions of cash are kept.
    /// </summary>
    public decimal CashCollected { get => GetValue(CashCollectedKey, 0m); set => SetValue(CashCollectedKey, value); }

    /// <summary>Cash and XP that all commercial buildings earn per hour; neither is ever negative.</summary>
    public Currencies GlobalProfitPerHour
    {
        // Assigning builds a new amount from cash and XP alone, so other currencies in the value
        // are dropped. Each of the two is floored at zero by itself: 5 cash with a change of -8
        // gives 0 and leaves the XP as it was.
        get => GetValue(GlobalProfitPerHourKey, new Currencies());
        set => SetValue(GlobalProfitPerHourKey, new Currencies(
            DUNGameState.CashCurrency, Math.Max(0m, value.GetValue(DUNGameState.CashCurrency)),
            DUNGameState.XPCurrency, Math.Max(0m, value.GetValue(DUNGameState.XPCurrency))));
    }

    public DateTime FirstDateTimePlayed
    {
        // The date is stored as the long from ToBinary, which keeps the kind (UTC or local) along
        // with the time. The cast default asks for a plain object, so that a missing value or one
        // of another type can be told from a real date. Without a stored date this returns the
        // current time and does not save it.
        get => GetValue(FirstDateTimePlayedKey, (object?)null) is long binary ? DateTime.FromBinary(binary) : WallClock.UtcNow;
        set => SetValue(FirstDateTimePlayedKey, value.ToBinary());
    }

    public DateTime LastDatePlayed
    {
        // Falls back to the day of first play when nothing is stored, so a game without this entry
        // still has a day to compare with.
        get => GetValue(LastDateTimePlayedKey, (object?)null) is long binary ? DateTime.FromBinary(binary) : FirstDateTimePlayed.Date;
        set => SetValue(LastDateTimePlayedKey, value.ToBinary());
    }

    // ---- Building counts ----

    public int NumberOf(string name) => Count(NumberOfKey, name);

    /// <summary>
    /// Counts by name in a map of its own, separate from NumberOf; a name that was never counted
    /// gives 0.
    /// </summary>
    public int CashCount(string name) => Count(CashCountKey, name);

    public void AddBuilding(string name) => Increment(NumberOfKey, name);

    public void AddCashBuilding(string name) => Increment(CashCountKey, name);

    /// <summary>
    /// The removals stop at zero, so removing a name that was never added does not leave a negative
    /// count.
    /// </summary>
    public void RemoveBuilding(string name) => Decrement(NumberOfKey, name);

    public void RemoveCashBuilding(string name) => Decrement(CashCountKey, name);

    // ---- Additions ----

    public void AddNumberOfExpansionsPurchased(int d) => NumberOfExpansionsPurchased += d;

    /// <summary>
    /// The arguments are evaluated from left to right: the property is read first, then raised by
    /// the last argument. With 4 purchases and d = 1, Report gets 4 and 5. Swapping the two would
    /// pass the new value twice and no threshold would be passed.
    /// </summary>
    public void AddNumberOfExpansionsPurchasedWithGold(int d) =>
        Report(Analytics.ConversionEventExpansionPurchased, NumberOfExpansionsPurchasedWithGold, NumberOfExpansionsPurchasedWithGold += d);

    public void AddNumberOfUpgrades(int d) => NumberOfUpgrades += d;

    public void AddNumberOfLevel10Upgrades(int d) => NumberOfLevel10Upgrades += d;

    public void AddNumberOfRocksRemoved(int d) => NumberOfRocksRemoved += d;

    public void AddGlobalBuildingsBuilt(int d) => GlobalBuildingsBuilt += d;

    public void AddGoldBuilding() => GlobalBuildingsBuiltWithGold += 1;

    public void AddNumberOfAdBuildingVideosWatched(int d) => NumberOfAdBuildingVideosWatched += d;

    public void AddNumberOfGoldVideosWatched(int d) => NumberOfGoldVideosWatched += d;

    /// <summary>
    /// Relies on the same argument order as above. The counter has already been raised when Counted
    /// logs the event.
    /// </summary>
    public void AddNumberOfVideosWatched(int d) =>
        Counted("video_watched", Analytics.ConversionEventVideoWatched, NumberOfVideosWatched, NumberOfVideosWatched += d);

    public void AddNumberOfVideosClicked(int d) =>
        Counted("video_clicked", Analytics.ConversionEventVideoClicked, NumberOfVideosClicked, NumberOfVideosClicked += d);

    public void AddNumberOfInterstitialsWatched(int d) =>
        Counted("interstitial_watched", Analytics.ConversionEventInterstitialWatched, NumberOfInterstitialsWatched, NumberOfInterstitialsWatched += d);

    public void AddNumberOfInterstitialsClicked(int d) =>
        Counted("interstitial_clicked", Analytics.ConversionEventInterstitialClicked, NumberOfInterstitialsClicked, NumberOfInterstitialsClicked += d);

    public void AddNumberOfFriendsInvited(int d) => NumberOfFriendsInvited += d;

    public void AddNumberOfGoldPackagesBought(int d) => NumberOfGoldPackagesBought += d;

    /// <summary>
    /// The change may be negative, as when a building is removed; the property's setter does the
    /// flooring.
    /// </summary>
    public void AddGlobalProfitPerHour(Currencies delta) => GlobalProfitPerHour = (GlobalProfitPerHour + delta)!;

    public void AddCashCollected(Currencies delta)
    {
        // Only the cash of the amount is summed, but the collection is counted even when it holds
        // none.
        CashCollected += delta.GetValue(DUNGameState.CashCurrency);
        TimesCollected += 1;
    }

    public void AddSpeedupExecuted(int goldSpent)
    {
        // Every speedup is counted and logged, a free one too. One paid with gold also adds to
        // both gold counters and logs a second event.
        Counted("speedup", Analytics.ConversionEventSpeedup, SpeedupsExecuted, SpeedupsExecuted += 1);
        if (goldSpent > 0)
        {
            AddGoldSpent(goldSpent);
            GoldSpent_Speedups += goldSpent;
            Event("speedup_gold");
        }
    }

    /// <summary>
    /// Called by the game state only when an island changes from locked to unlocked, so this adds
    /// one without checking for repeats.
    /// </summary>
    public void AddIslandUnlocked()
    {
        NumberOfIslandsUnlocked += 1;
        Event("island_unlocked");
    }

    public void AddGoldSpent(int gold)
    {
        // The old total is kept because the threshold reports need both ends of the step: 90 spent
        // and 20 more is reported as 90 to 110.
        long old = GoldSpent;
        long now = GoldSpent = old + gold;
        int sessions = Sessions;
        // Spending in the first or second session is also reported to that session's own table. In
        // later sessions, or when the number is unknown and reads as 0, only the general report
        // below is made.
        if (sessions == 2)
            Report(Analytics.ConversionEventSession2SpendGold, old, now);
        else if (sessions == 1)
            Report(Analytics.ConversionEventSession1SpendGold, old, now);
        // Made in every session, in addition to the session report.
        Report(Analytics.ConversionEventSpendGold, old, now);
    }

    public void AddGoldSpent_GoldBuildings(int gold)
    {
        // The overall total is raised through AddGoldSpent, so its thresholds are checked as well.
        // Call one purpose method per payment; calling AddGoldSpent beside it would count the gold
        // twice.
        AddGoldSpent(gold);
        GoldSpent_GoldBuildings += gold;
        Event("gold_building_purchased");
    }

    public void AddGoldSpent_CashBuildings(int gold)
    {
        AddGoldSpent(gold);
        // Two reports come out of one payment: AddGoldSpent has handled the overall total, and
        // this old value serves the purpose's own table.
        int old = GoldSpent_CashBuildings;
        GoldSpent_CashBuildings = old + gold;
        Event("supplemental_purchased");
        Report(Analytics.ConversionEventSupplementalBuildingPurchased, old, old + gold);
    }

    public void AddGoldSpent_CraneQueue(int gold)
    {
        AddGoldSpent(gold);
        GoldSpent_CraneQueue += gold;
    }

    /// <summary>
    /// This is cash, so it stays out of GoldSpent and its reports.
    /// </summary>
    public void AddCashSpent_BulldozerQueue(int cash) => CashSpent_BulldozerQueue += cash;

    public void AddGoldSpent_Expansions(int gold)
    {
        AddGoldSpent(gold);
        GoldSpent_Expansions += gold;
    }

    public void AddGoldSpent_CashExchange(int gold)
    {
        AddGoldSpent(gold);
        GoldSpent_CashExchange += gold;
    }

    public void AddGoldSpent_CraneHire(int gold)
    {
        AddGoldSpent(gold);
        GoldSpent_CraneHire += gold;
        // Besides the counters, a crane hire is recorded as spending of virtual currency under its
        // own item name.
        Analytics.SpendVirtualCurrency(DUNGameState.GoldCurrency, "crane_hired", gold);
    }

    /// <summary>
    /// Counts the occasions on which a port gave gold, one per call, and not the amount.
    /// </summary>
    public void IncrementGoldEarned_Ports() => GoldEarned_Ports += 1;

    public void AddNumberOfDailyBonusStreaksCompleted(int d) =>
        Counted("daily_bonus_streak_completed", Analytics.ConversionEventDailyRewardStreakCompleted, NumberOfDailyBonusStreaksCompleted, NumberOfDailyBonusStreaksCompleted += d);

    public void AddNumberOfIAPsPurchased(int d)
    {
        // Both ends of the step are kept for the report, which depends on the session.
        int old = NumberOfIAPsPurchased;
        int now = NumberOfIAPsPurchased = old + d;
        // Each of the first three sessions has its own table. In any other session the purchase is
        // counted and nothing is reported.
        switch (Sessions)
        {
            case 1: Report(Analytics.ConversionEventSession1IAPPurchased, old, now); break;
            case 2: Report(Analytics.ConversionEventSession2IAPPurchased, old, now); break;
            case 3: Report(Analytics.ConversionEventSession3IAPPurchased, old, now); break;
        }
    }

    public void AddNumberOfCurrencyMenuWatched(int d)
    {
        int old = NumberOfCurrencyMenuWatched;
        int now = NumberOfCurrencyMenuWatched = old + d;
        int sessions = Sessions;
        // The second session reports to the combined table only, the first to its own and to the
        // combined one, so the combined table covers both.
        if (sessions == 2)
        {
            Report(Analytics.ConversionEventSession1or2CurrencyMenuWatched, old, now);
        }
        else if (sessions == 1)
        {
            Report(Analytics.ConversionEventSession1CurrencyMenuWatched, old, now);
            Report(Analytics.ConversionEventSession1or2CurrencyMenuWatched, old, now);
        }
        // The week runs from the moment of first play, not from a calendar day, and includes
        // exactly 7.0 days. Both times are brought to UTC before they are subtracted. It is
        // independent of the session, so one call can report to three tables.
        if ((WallClock.UtcNow - FirstDateTimePlayed.ToUniversalTime()).TotalDays <= 7)
            Report(Analytics.ConversionEventWeek1CurrencyMenuWatched, old, now);
    }

    public void CheaterIncrementAndSendDaysPlayedAnalytics()
    {
        // Counts a day without comparing dates, so each call adds one. Setting the last day to
        // today keeps CheckDayPlayed from counting the same day again.
        NumberOfDaysPlayed += 1;
        LastDatePlayed = WallClock.UtcNow.Date;
        Event("day_played");
    }

    /// <summary>Counts a new day of play once per UTC day.</summary>
    public void CheckDayPlayed()
    {
        DateTime today = WallClock.UtcNow.Date;
        // Adds one however long the break was: last played on the 3rd and opened on the 6th gives
        // one more day, not three. If the clock is set back, nothing is counted until it passes
        // the stored day again.
        if (LastDatePlayed < today)
        {
            NumberOfDaysPlayed += 1;
            // Stored at once, so further checks on the same day find nothing to count.
            LastDatePlayed = today;
            Event("day_played");
        }
    }

    /// <summary>The daily check runs when the statistics' object has read its state.</summary>
    public void OnDeserialized() => CheckDayPlayed();

    public static bool IsNewBuilding(string? key)
    {
        // A missing name is simply not new; this also spares the search through the list.
        if (string.IsNullOrEmpty(key))
            return false;
        bool listed = NewBuildingNames.Any(name => string.Equals(name, key, InvariantCultureIgnoreCase));
        // Days holds whole days only, so a listed building stops being new once less than a full
        // day is left: 25 hours give 1, 23 hours give 0.
        return listed && (new DateTime(2014, 8, 21) - WallClock.Now).Days > 0;
    }

    // ---- New game ----

    protected override void OnNewGameState()
    {
        base.OnNewGameState();
        // Both name maps start as fresh, empty dictionaries, so no count of an earlier game is
        // carried over.
        Persistent.Remove(NumberOfKey);
        Persistent.Remove(CashCountKey);
        SetValue(NumberOfKey, new Dictionary<string, object?>());
        SetValue(CashCountKey, new Dictionary<string, object?>());
        foreach (string key in IntCounters)
            SetValue(key, 0);
        // Each of these zeros has the type its property reads: long, long, Currencies and decimal.
        // A plain 0 from the loop above would be stored as an int.
        SetValue(GoldSpentKey, 0L);
        SetValue(CashSpent_BulldozerQueueKey, 0L);
        SetValue(GlobalProfitPerHourKey, new Currencies(DUNGameState.CashCurrency, 0m, DUNGameState.XPCurrency, 0m));
        SetValue(CashCollectedKey, 0m);
        // The clock is read once for both dates, so they agree even when midnight passes in
        // between. As the last day is already today, the day on which a game begins is not
        // counted, and NumberOfDaysPlayed stays 0 until the next UTC day.
        DateTime first = WallClock.UtcNow;
        SetValue(FirstDateTimePlayedKey, first.ToBinary());
        SetValue(LastDateTimePlayedKey, first.Date.ToBinary());
    }

    // ---- Helpers ----

    static int Sessions => DUNWebService.InstanceIfAvailable?.SessionsPlayed ?? 0;

    /// <summary>
    /// A counter that was never stored reads as 0, so a counter added later also works with older
    /// saves.
    /// </summary>
    int Int(string key) => GetValue(key, 0);

    static void Event(string name) => Analytics.LogEvent(name, null, true, true);

    /// <summary>
    /// The int counters widen to long here, so one method serves them and the long totals.
    /// </summary>
    static void Report(IReadOnlyDictionary<long, string> table, long oldValue, long newValue) =>
        Analytics.LogEventsWhenPassingThreshold(table, oldValue, newValue);

    /// <summary>
    /// The shared path for additions that log an event on each call and also watch thresholds. The
    /// values must be taken before and after the change by the caller.
    /// </summary>
    static void Counted(string eventName, IReadOnlyDictionary<long, string> table, long oldValue, long newValue)
    {
        Event(eventName);
        Report(table, oldValue, newValue);
    }

    /// <summary>A name-keyed count map, created (and stored) when missing or of another kind.</summary>
    Dictionary<string, object?> CountMap(string key)
    {
        // The stored map itself is returned, not a copy, so Increment and Decrement change the
        // saved data directly and do not go through SetValue.
        if (Persistent.TryGetValue(key, out object? value) && value is Dictionary<string, object?> map)
            return map;
        // Anything of another type under this key is replaced by an empty map. Even a mere read
        // through Count creates and stores the map.
        map = [];
        Persistent[key] = map;
        return map;
    }

    /// <summary>
    /// A missing name or a value that is not an int counts as 0.
    /// </summary>
    int Count(string key, string name) =>
        CountMap(key).TryGetValue(name, out object? value) && value is int count ? count : 0;

    void Increment(string key, string name)
    {
        Dictionary<string, object?> map = CountMap(key);
        // The first building of a name starts at 1; a value that is not an int is treated the same
        // way and overwritten.
        map[name] = map.TryGetValue(name, out object? value) && value is int count ? count + 1 : 1;
    }

    void Decrement(string key, string name)
    {
        Dictionary<string, object?> map = CountMap(key);
        // Floors at zero and always writes, so a name that was never counted gets an entry of 0.
        // Entries are not removed when they reach zero.
        map[name] = map.TryGetValue(name, out object? value) && value is int count ? Math.Max(0, count - 1) : 0;
    }
}
