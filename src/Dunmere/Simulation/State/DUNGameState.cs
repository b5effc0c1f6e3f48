/*
 * Keeps the player's money, XP, island unlocks and global totals as keyed values in the saved
 * game, read and written through GetValue and SetValue. Balance itself is not stored: it is the
 * sum of the earned and gifted parts, and assigning it splits the new total between them. XP
 * belongs to the earned part, whose setter runs it through the level processing, so earning,
 * giving or assigning XP can raise the level. On creation the state settles chest gold and a
 * purchase left waiting; on start it begins the leaderboard routine, rechecks the global sums and
 * pays the pending level-up reward.
 */
using System.Collections;
using System.Globalization;
using DUN;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The player's progress over all islands: balance (earned and gifted parts), XP and level, lifetime
/// totals, the global sums of the islands, unlocked islands and connections, and the level-up reward
/// waiting to be paid. Every purchase goes through <see cref="SpendCurrencies"/> and every income through
/// <see cref="EarnCurrencies"/> or <see cref="GiveCurrencies"/>.
/// </summary>
public partial class DUNGameState : GameState<DUNGameState>
{
    public const string CashCurrency = "Cash";
    public const string GoldCurrency = "Gold";
    public const string XPCurrency = "XP";
    public const string LevelUpCurrency = "LevelUp";
    public const int GeneratedLevelXPIncrements = 50000;
    public const int MaxGeneratedLevel = 150;

    /// <summary>
    /// These strings name the values inside the saved state. Changing one leaves the value of
    /// existing saves under the old name, and the property then reads its default.
    /// </summary>
    public const string LevelKey = "Level";
    public const string EarnedBalanceKey = "EarnedBalance";
    public const string GiftedBalanceKey = "GiftedBalance";
    public const string CurrenciesEarnedKey = "CurrenciesEarned";
    public const string CurrenciesSpentKey = "CurrenciesSpent";
    public const string GlobalHappinessKey = "GlobalHappiness";
    public const string GlobalPopulationKey = "GlobalPopulation";
    public const string GlobalHousingKey = "GlobalHousing";
    public const string GlobalEmployeesKey = "GlobalEmployees";
    public const string GlobalJobsKey = "GlobalJobs";
    public const string RequiredXPValuesKey = "RequiredXPValues";
    public const string UnprocessedChestGoldKey = "UnprocessedChestGold";
    /// <summary>
    /// A prefix, not a whole key: the island's index is appended, so island 3 has its flag under
    /// "UnlockedIsland3".
    /// </summary>
    public const string UnlockedIslandKey = "UnlockedIsland";
    public const string IslandConnectionsKey = "IslandConnections";
    public const string LevelUpRewardKey = "LevelUpReward";
    public const string UnprocessedPurchaseKey = "UnprocessedPurchase";

    /// <summary>
    /// Added to Timing.time to get the moment of the next post, so it is in the units of that
    /// clock.
    /// </summary>
    const double LeaderboardPostInterval = 300;

    /// <summary>
    /// The name of this state in the game root. StoredLevel has the same text as its default key,
    /// so a changed name must also be passed there or it finds nothing and answers 1.
    /// </summary>
    public string storageKey = "GameState";
    public SceneObjectManager? templateManager;
    public DUNGameStats? stats;
    public Currencies InitialBalance = new();
    public LevelDefinition[] Levels = [];
    public int BaseHappiness;
    public Island[] initialIslandUnlocks = [];
    public float FactorMinutesPerLevel = 0.1f;
    public float FactorMinutesPerLevelPerLevel = 0.175f;

    /// <summary>Draws the gold of generated levels; tests give it a seed.</summary>
    internal RandomSource random = RandomSource.Shared;

    /// <summary>
    /// Kept so that OnDestroyed can stop the very routine OnStarted began; null while none was
    /// started.
    /// </summary>
    IEnumerator? _leaderboardRoutine;

    /// <summary>Fired with the new level after every level-up.</summary>
    public event Action<int>? LevelledUp;

    protected override string GetStorageKey() => storageKey;

    /// <summary>The level a saved game root holds, read without making the state (1 for a game that has none yet).</summary>
    public static int StoredLevel(Dictionary<string, object?> gameRoot, string key = "GameState")
    {
        // Each step of the lookup below tests the type as well as the presence, so a missing entry
        // or one of another kind gives level 1 rather than an exception. Only a null root throws.
        ArgumentNullException.ThrowIfNull(gameRoot);
        return gameRoot.GetValueOrDefault(key) is Dictionary<string, object?> state
            && state.GetValueOrDefault(StateMap.DictionaryKey) is Dictionary<string, object?> values
            && values.GetValueOrDefault(LevelKey) is int level ? level : 1;
    }

    protected override StorageLifecycle GetLifecycle() => StorageLifecycle.Game;

    /// <summary>
    /// Looked up again on each use until statistics exist, then cached. It can still be null, which
    /// is why callers use ?. and simply count nothing.
    /// </summary>
    DUNGameStats? Stats => stats ??= DUNGameStats.InstanceIfAvailable;

    // ---- Balance and currencies ----

    public Currencies Balance
    {
        // Worked out afresh on each read, so it cannot drift from the two stored parts.
        get => Sum(EarnedBalance, GiftedBalance);
        set
        {
            // The gifted part is set aside and the earned part takes the rest of the new total,
            // floored at zero. With 30 earned and 50 gifted, a new total of 60 leaves 10 earned
            // and 50 gifted; a new total of 40 gives 40 - 50 = -10, so 0 earned.
            Currencies gifted = GiftedBalance;
            EarnedBalance = Currencies.NonNegative(Difference(value, gifted));
            // The gifted part is limited to what the earned part does not cover: in the second
            // case 40 - 0 = 40, so the gift shrinks from 50 to 40. This must follow the earned
            // assignment, since it reads the value just stored.
            GiftedBalance = gifted.Cap(Difference(value, EarnedBalance), true);
        }
    }

    public Currencies EarnedBalance
    {
        get => GetValue(EarnedBalanceKey, new Currencies());
        set
        {
            // XP is taken out of the assigned amount and handed to the level processing, which
            // differs once the highest level of the table is reached. What that returns is stored
            // as the XP, so reading the property back may give another XP than was assigned.
            decimal xp = value.GetValue(XPCurrency);
            decimal remaining = ReachedMaxLevel ? ProcessXPGainGenerated(xp) : ProcessXPGainManual(xp);
            SetValue(EarnedBalanceKey, Sum(DUNUtilities.WithoutXPCurrency(value), new Currencies(XPCurrency, remaining)));
        }
    }

    public Currencies GiftedBalance
    {
        get => GetValue(GiftedBalanceKey, new Currencies());
        set
        {
            // XP is moved over to the earned part, where it can bring level-ups, and the gifted
            // part is stored without it. This keeps XP in one place and stops Balance from
            // counting it twice.
            decimal xp = value.GetValue(XPCurrency);
            if (xp > 0)
                EarnedBalance = Sum(EarnedBalance, new Currencies(XPCurrency, xp));
            SetValue(GiftedBalanceKey, DUNUtilities.WithoutXPCurrency(value));
        }
    }

    /// <summary>
    /// Lifetime income, raised by EarnCurrencies. Gifts and direct assignments to Balance do not
    /// touch it.
    /// </summary>
    public Currencies CurrenciesEarned
    {
        get => GetValue(CurrenciesEarnedKey, new Currencies());
        set => SetValue(CurrenciesEarnedKey, value);
    }

    /// <summary>
    /// Lifetime spending at full price, whichever part of the balance paid for it.
    /// </summary>
    public Currencies CurrenciesSpent
    {
        get => GetValue(CurrenciesSpentKey, new Currencies());
        set => SetValue(CurrenciesSpentKey, value);
    }

    /// <summary>
    /// Held in the saved state until GiveLevelUpReward pays it out, so a reward not yet paid when
    /// the game closes is still due at the next start.
    /// </summary>
    public Currencies LevelUpReward
    {
        get => GetValue(LevelUpRewardKey, new Currencies());
        set => SetValue(LevelUpRewardKey, value);
    }

    /// <summary>Gold of an expansion chest shown but not yet collected; never negative.</summary>
    public decimal UnprocessedChestGold
    {
        get => GetValue(UnprocessedChestGoldKey, 0m);
        set => SetValue(UnprocessedChestGoldKey, value > 0 ? value : 0m);
    }

    /// <summary>
    /// Pays <paramref name="amount"/> from the earned balance first and the gifted balance for the rest;
    /// when the balance is short nothing changes and the more-cash-or-gold popup gets the full price.
    /// </summary>
    public bool SpendCurrencies(Currencies amount, bool enableGoldAsAlternativeForCash, Action<bool, Currencies>? purchaseCallback)
    {
        ArgumentNullException.ThrowIfNull(amount);
        // The check covers every currency of the price at once, so a purchase is never paid in
        // part. On a shortage the callback goes to the popup and is not invoked here; false
        // therefore means "not paid now".
        if (!Balance.MissingCurrencies(amount).IsEmpty())
        {
            PopupManager.Instance?.OpenYouNeedMore(amount, enableGoldAsAlternativeForCash, purchaseCallback);
            return false;
        }
        PublishRatingTrigger(DUNInterestingRatingTriggerEventType.SpendCurrencies);
        // The balance and the spending total are both updated before the callback runs, so the
        // buyer's code sees the state after payment.
        Balance = Difference(Balance, amount);
        CurrenciesSpent = Sum(CurrenciesSpent, amount);
        purchaseCallback?.Invoke(true, amount);
        return true;
    }

    public void EarnCurrencies(Currencies amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        // The Balance setter leaves the gifted part whole when the total grows, so the income
        // lands in the earned part. XP in the amount may raise the level here, before the lifetime
        // total is updated.
        Balance = Sum(Balance, amount);
        CurrenciesEarned = Sum(CurrenciesEarned, amount);
    }

    /// <summary>A gift: cash, gold and the rest go into the gifted part; experience counts as earned, with its level-ups.</summary>
    public void GiveCurrencies(Currencies amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        decimal xp = amount.GetValue(XPCurrency);
        // The gift is stored before the experience raises the level, so what a level-up's listeners give
        // builds on it rather than being written over by the amount worked out before them.
        GiftedBalance = Sum(GiftedBalance, DUNUtilities.WithoutXPCurrency(amount));
        if (xp > 0)
            EarnedBalance = Sum(EarnedBalance, new Currencies(XPCurrency, xp));
    }

    /// <summary>Pays the rewards of the level-ups so far into the gifted balance.</summary>
    public void GiveLevelUpReward()
    {
        Currencies reward = LevelUpReward;
        // Returning early keeps an empty reward from being recorded or given, so calling this
        // again after a payment does nothing.
        if (reward.IsEmpty())
            return;
        // Analytics takes whole gold only: 12.7 is recorded as 12, while the player still receives
        // the full 12.7.
        if (reward.ContainsPositive(GoldCurrency))
            DUN.Analytics.EarnVirtualCurrency(GoldCurrency, "level_up", (long)decimal.Truncate(reward.GetValue(GoldCurrency)));
        // The reward goes through GiveCurrencies, so it does not count as lifetime income, and it
        // is cleared afterwards so that the next call cannot pay it again.
        GiveCurrencies(reward);
        LevelUpReward = new Currencies();
    }

    public void CountBoughtGoldPackageIfApplicable(Currencies bought)
    {
        // Counts one package per purchase, whatever the amount of gold in it. A null purchase or
        // one without gold is ignored.
        if (bought != null && bought.Contains(GoldCurrency))
            Stats?.AddNumberOfGoldPackagesBought(1);
    }

    // ---- Global values ----

    public int GlobalHappiness
    {
        // The global values are plain stored numbers without a lower limit; CheckGlobalValues
        // brings them back in line with the islands at every start.
        get => GetValue(GlobalHappinessKey, 0);
        set => SetValue(GlobalHappinessKey, value);
    }

    public int GlobalPopulation
    {
        get => GetValue(GlobalPopulationKey, 0);
        set => SetValue(GlobalPopulationKey, value);
    }

    public int GlobalHousing
    {
        get => GetValue(GlobalHousingKey, 0);
        set => SetValue(GlobalHousingKey, value);
    }

    public int GlobalEmployees
    {
        get => GetValue(GlobalEmployeesKey, 0);
        set => SetValue(GlobalEmployeesKey, value);
    }

    public int GlobalJobs
    {
        get => GetValue(GlobalJobsKey, 0);
        set => SetValue(GlobalJobsKey, value);
    }

    /// <summary>
    /// The Add methods take a signed change, so a negative n lowers the total, as when a building
    /// goes away.
    /// </summary>
    public void AddGlobalPopulation(int n) => GlobalPopulation += n;

    public void AddGlobalHousing(int n) => GlobalHousing += n;

    public void AddGlobalHappiness(int n) => GlobalHappiness += n;

    public void AddGlobalEmployees(int n) => GlobalEmployees += n;

    public void AddGlobalJobs(int n) => GlobalJobs += n;

    /// <summary>
    /// The pending values are computed from the running builds on each read and are not saved. Each
    /// one passes the upgrade method that fits its building kind.
    /// </summary>
    public int PendingHappiness => GetPendingValue<HappinessBuilding>((b, level) => b.UpgradeHappiness(level));

    public int PendingJobs => GetPendingValue<DUNCommercialBuilding>((b, level) => b.UpgradeJobs(level));

    public int PendingHousing => GetPendingValue<DUNResidentialBuilding>((b, level) => b.UpgradePeople(level));

    /// <summary>
    /// The potential values tell what the totals would be once the builds now running are finished.
    /// </summary>
    public int GlobalPotentialHappiness => GlobalHappiness + PendingHappiness;

    public int GlobalPotentialJobs => GlobalJobs + PendingJobs;

    public int GlobalPotentialHousing => GlobalHousing + PendingHousing;

    /// <summary>What the builds now running will add, by the component kind on their templates.</summary>
    int GetPendingValue<TBuilding>(Func<TBuilding, int, int> valueAtLevel)
        where TBuilding : Component
    {
        DUNBuilderManager? cranes = DUNBuilderManager.InstanceIfAvailable;
        if (cranes == null)
            return 0;
        int sum = 0;
        foreach (DUNBuilderManager.BuildInfo entry in cranes.BuildList)
        {
            // A preview is not yet a running build, so it must not promise anything.
            if (entry.state == DUNEnums.BuildingState.Preview)
                continue;
            TBuilding? building = entry.template?.GetComponent<TBuilding>();
            if (building == null)
                continue;
            // A new construction adds the whole value of level 0; an upgrade adds only the step to
            // the next level. If level 2 gives 30 and level 3 gives 45, an upgrade from level 2
            // counts 15.
            int contribution = entry.state == DUNEnums.BuildingState.Constructing
                ? valueAtLevel(building, 0)
                : valueAtLevel(building, entry.level + 1) - valueAtLevel(building, entry.level);
            // A build that would lower the value counts as zero, so it cannot hide what the others
            // will add.
            sum += Math.Max(0, contribution);
        }
        return sum;
    }

    // ---- Islands ----

    public bool IsIslandUnlocked(Island island)
    {
        if (!island.IsValid())
        {
            Log.Warning("Invalid island (" + island + ") passed to IsIslandUnlocked()");
            return false;
        }
        // An island without a stored flag is locked. The invariant culture keeps the key the same
        // whatever the language of the device.
        return GetValue(UnlockedIslandKey + island.GetIndex().ToString(CultureInfo.InvariantCulture), false);
    }

    public void SetIslandUnlocked(Island island)
    {
        if (!island.IsValid())
        {
            Log.Warning("Invalid island (" + island + ") passed to SetIslandUnlocked()");
            return;
        }
        // The old flag is read before it is overwritten, so unlocking an island twice adds only
        // one to the statistics.
        bool wasUnlocked = IsIslandUnlocked(island);
        SetValue(UnlockedIslandKey + island.GetIndex().ToString(CultureInfo.InvariantCulture), true);
        if (!wasUnlocked)
            Stats?.AddIslandUnlocked();
    }

    public int GetIslandsUnlockedCount() => IslandExtensions.GetIslands().Count(i => i.IsValid() && IsIslandUnlocked(i));

    public static string GetConnectionString(Island island1, Island island2)
    {
        int a = island1.GetIndex();
        int b = island2.GetIndex();
        // The smaller index comes first, so both directions give the same text: islands 4 and 2
        // give ":2-4:". The colons close the numbers off, so that a search for ":1-2:" does not
        // match inside ":1-23:" or ":11-2:".
        return string.Format(CultureInfo.InvariantCulture, ":{0}-{1}:", Math.Min(a, b), Math.Max(a, b));
    }

    public bool IsConnectionUnlocked(Island island1, Island island2)
    {
        if (!island1.IsValid() || !island2.IsValid())
        {
            Log.Warning("Invalid islands (" + island1 + ", " + island2 + ") passed to IsConnectionUnlocked()");
            return false;
        }
        // All unlocked connections are kept in one string, one after the other, as in
        // ":1-2::2-4:", and are found by plain text search.
        return GetValue(IslandConnectionsKey, string.Empty).Contains(GetConnectionString(island1, island2), StringComparison.Ordinal);
    }

    public void SetConnectionUnlocked(Island island1, Island island2)
    {
        if (!island1.IsValid() || !island2.IsValid())
        {
            Log.Warning("Invalid islands (" + island1 + ", " + island2 + ") passed to SetConnectionUnlocked()");
            return;
        }
        // The test keeps a connection from being appended twice, which would make the saved string
        // grow with each call.
        if (!IsConnectionUnlocked(island1, island2))
            SetValue(IslandConnectionsKey, GetValue(IslandConnectionsKey, string.Empty) + GetConnectionString(island1, island2));
    }

    /// <summary>Corrects each global value that differs from the sum over the propagating islands' stored states.</summary>
    public void CheckGlobalValues()
    {
        int happiness = 0, housing = 0, population = 0, jobs = 0, employees = 0;
        foreach (Island island in IslandExtensions.GetIslands())
        {
            if (!island.IsValid())
                continue;
            // Read from the stored dictionaries, so islands that are not loaded at the moment are
            // included.
            Dictionary<string, object?> values = DUNIslandState.GetDictionary(island);
            // An island that does not propagate keeps its values out of the global sums on purpose.
            if (values.TryGetValue(DUNIslandState.PropagateKey, out object? propagates) && propagates is false)
                continue;
            happiness += ReadInt(values, DUNIslandState.HappinessKey);
            housing += ReadInt(values, DUNIslandState.HousingKey);
            population += ReadInt(values, DUNIslandState.PopulationKey);
            jobs += ReadInt(values, DUNIslandState.JobsKey);
            employees += ReadInt(values, DUNIslandState.EmployeesKey);
        }
        GlobalHappiness = Checked(GlobalHappiness, happiness, "GlobalHappiness {0} does not match sum of (island) happiness {1}.");
        GlobalHousing = Checked(GlobalHousing, housing, "GlobalHousing {0} does not match sum of (island) housing {1}.");
        GlobalPopulation = Checked(GlobalPopulation, population, "GlobalPopulation {0} does not match sum of (island) population {1}.");
        GlobalJobs = Checked(GlobalJobs, jobs, "GlobalJobs {0} does not match sum of (island) jobs {1}.");
        GlobalEmployees = Checked(GlobalEmployees, employees, "GlobalEmployees {0} does not match sum of (island) employees {1}.");
    }

    static int Checked(int global, int sum, string warning)
    {
        // The sum over the islands wins in either case; a difference only adds the warning with
        // both numbers.
        if (global != sum)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, warning, global, sum));
        return sum;
    }

    /// <summary>
    /// A missing entry, or one stored as something other than an int, counts as 0 and so does not
    /// stop the check.
    /// </summary>
    static int ReadInt(Dictionary<string, object?> values, string key) =>
        values.TryGetValue(key, out object? value) && value is int number ? number : 0;

    // ---- Lifecycle ----

    protected override void OnNewGameState()
    {
        base.OnNewGameState();
        foreach (Island island in initialIslandUnlocks)
            SetIslandUnlocked(island);
        // The XP table and the level are set before the balance, because assigning InitialBalance
        // sends its XP through the level processing.
        RecalculateRequiredXP(1);
        Level = 1;
        // The starting money is assigned to Balance and not earned through EarnCurrencies, so the
        // lifetime totals begin at zero.
        Balance = InitialBalance;
        GiftedBalance = new Currencies();
        CurrenciesEarned = new Currencies();
        CurrenciesSpent = new Currencies();
        GlobalHappiness = BaseHappiness;
        GlobalPopulation = 0;
        GlobalHousing = 0;
        GlobalEmployees = 0;
        GlobalJobs = 0;
        UnprocessedChestGold = 0;
    }

    protected override void OnCreated()
    {
        PrepareLevelTable();
        base.OnCreated();
        // An object that is not the registered instance stops here. Otherwise it would settle the
        // chest gold and the waiting purchase, and the latter lies in storage shared beyond this
        // state.
        if (!IsThisInstance)
            return;

        FillLevelTable();

        // Gold from a chest that was shown but never collected is paid now, then cleared so that
        // the next load does not pay it again.
        if (UnprocessedChestGold > 0)
        {
            Balance = Sum(Balance, new Currencies(GoldCurrency, UnprocessedChestGold));
            UnprocessedChestGold = 0;
        }

        // A waiting purchase is kept in the Forever storage, apart from the game's own root. It is
        // removed whether or not it could be read, so it is handled only once.
        Dictionary<string, object?> forever = SimulationStorage.Root(StorageLifecycle.Forever);
        if (forever.TryGetValue(UnprocessedPurchaseKey, out object? purchase))
        {
            if (purchase is Currencies bought)
            {
                GiveCurrencies(bought);
                CountBoughtGoldPackageIfApplicable(bought);
            }
            else
            {
                Log.Warning("The unprocessed purchase is not an amount of currencies and is dropped: " + purchase);
            }
            forever.Remove(UnprocessedPurchaseKey);
        }

        // A save from before gifts kept experience apart holds it in the gifted part: it counts as earned
        // now, with the level-ups it brings.
        if (GiftedBalance.ContainsPositive(XPCurrency))
#pragma warning disable CA2245 // the setter is what moves the experience out of the gifted part
            GiftedBalance = GiftedBalance;
#pragma warning restore CA2245

        // A level never starts below its own threshold: an older save may hold less XP than that.
        if (Level >= 1 && Level <= Levels.Length)
        {
            Currencies earned = EarnedBalance;
            int start = Levels[Level - 1].XP;
            // Written with SetValue and not through the EarnedBalance setter, so this repair
            // starts no level processing. With a threshold of 500, a stored 320 becomes 500 and
            // the other currencies stay as they are.
            if (earned.GetValue(XPCurrency) < start)
                SetValue(EarnedBalanceKey, Sum(DUNUtilities.WithoutXPCurrency(earned), new Currencies(XPCurrency, start)));
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
        // The leaderboards are optional: without the services no routine starts, and the checks
        // below still run.
        if (services != null)
        {
            services.StartLeaderboards();
            Scheduler? scheduler = Scheduler.InstanceIfAvailable;
            if (scheduler != null)
            {
                _leaderboardRoutine = LeaderboardScoreSync();
                scheduler.StartRoutine(_leaderboardRoutine, SceneObject);
            }
        }
        CheckGlobalValues();
        GiveLevelUpReward();
    }

    protected override void OnDestroyed()
    {
        // The routine loops without end, so it has to be stopped here; forgetting it afterwards
        // makes a second call harmless to the scheduler.
        if (_leaderboardRoutine != null)
            Scheduler.InstanceIfAvailable?.StopRoutine(_leaderboardRoutine);
        _leaderboardRoutine = null;
        base.OnDestroyed();
    }

    IEnumerator LeaderboardScoreSync()
    {
        while (true)
        {
            // Looked up anew in each round, so a round without the services posts nothing and the
            // loop carries on.
            DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
            if (services != null)
            {
                // The level progress is posted as a whole percentage, with halves going to the
                // even number: 0.125 becomes 12.
                int progress = (int)Math.Round(LevelProgress * 100, MidpointRounding.ToEven);
                services.PostNewHighScores(Level, GlobalPopulation, GetIslandsUnlockedCount(), progress);
            }
            // The yielded value is a point in time, not a duration, hence the current time plus
            // the interval.
            yield return Timing.time + LeaderboardPostInterval;
        }
    }

    /// <summary>Announces a value kept elsewhere (the crane count) through this state's change events.</summary>
    internal void AnnounceValueChanged(string key, object? oldValue, object? newValue) => FireValueChangedHandler(key, oldValue, newValue);

    /// <summary>Fires <see cref="LevelledUp"/> with the new level.</summary>
    protected virtual void OnLevelledUp(int level) => LevelledUp?.Invoke(level);

    /// <summary>
    /// Tells the registered state apart from a second object of the same type.
    /// </summary>
    bool IsThisInstance => ReferenceEquals(InstanceIfAvailable, this);

    static void PublishRatingTrigger(DUNInterestingRatingTriggerEventType type) =>
        ServiceLocator.Find<Messenger>()?.Invoke(new InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>(type));

    /// <summary>
    /// The exclamation mark only quiets the nullable warning of the Currencies operator; it checks
    /// nothing at run time.
    /// </summary>
    static Currencies Sum(Currencies a, Currencies b) => (a + b)!;

    static Currencies Difference(Currencies a, Currencies b) => (a - b)!;
}
