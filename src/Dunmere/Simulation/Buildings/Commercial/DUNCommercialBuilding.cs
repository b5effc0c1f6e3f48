/*
 * Earns money through two separate scheduler routines. The profit loop shows the icon, starts a
 * timer for the cycle and waits for a tap; stopping that wait lets the loop collect the elapsed
 * share of the profit and begin again. The employee loop changes the number of filled jobs by one
 * at random intervals, and that number scales the profit. Completing construction, or the first
 * upgrade of an activatable building, starts both loops; an upgrade stops just the profit loop, a
 * demolition stops both. Saving stores the moment the profit is ready, so time spent away counts
 * towards the cycle.
 */
using System.Collections;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// A building that earns money. Residents fill its jobs one by one; each profit cycle brings the
/// cycle's profit scaled by the share of filled jobs. The profit icon stands above the building from the
/// start of each cycle, and a tap collects what the cycle has earned so far and starts the next one.
/// </summary>
public class DUNCommercialBuilding : DUNBuilding
{
    public const string ProfitIconKey = "Profit";
    public const int ProfitIconPriority = 0;
    public const string NoEmployeesIconKey = "NoEmployees";
    public const int NoEmployeesIconPriority = 1;
    /// <summary>
    /// OnSerialize writes under these keys and OnDeserialize reads them back, so changing a text
    /// leaves the values in existing saves unread.
    /// </summary>
    public const string MaxEmployeesKey = "maxEmployees";
    public const string EmployeesKey = "employees";
    public const string ProfitKey = "profit";
    public const string MaxEmployeesWhenDemolishStartedKey = "maxEmployeesWhenDemolishStarted";
    public const string ProfitTimestampKey = "profitTimestamp";

    // The click wait wakes this often only to wait again: the loop waits for the tap without limit.
    const double ClickWaitWakeUp = 60;

    /// <summary>
    /// Shared by all commercial buildings and read live by their loops, so a change also affects a
    /// series of extra collections already running.
    /// </summary>
    static int _extraCollectTimes;

    /// <summary>
    /// Length of a whole cycle in seconds; ProfitLoopBehaviour refuses to run when it is zero or
    /// less.
    /// </summary>
    public int profitTime;
    public Currencies baseProfitCurrencies = new();
    public SceneObject? profitIconTemplate;
    public SceneObject? noEmployeesIconTemplate;
    public int maxEmployeesBaseValue;
    public int currentEmployees;
    /// <summary>
    /// Backing field of MaxEmployees. OnDeserialize writes it directly, so loading does not report
    /// the jobs to the island through AddJobs.
    /// </summary>
    public int currentMaxEmployees;
    /// <summary>
    /// The jobs to give back if the demolition is cancelled; 0 means nothing is remembered, and
    /// then nothing is saved.
    /// </summary>
    int _maxEmployeesWhenDemolishStarted;
    /// <summary>
    /// Seconds left for the next cycle to start with, used up once by WaitForProfit; a negative
    /// value means a whole cycle.
    /// </summary>
    public double storedProfitTimeLeft = -1;
    DUNExpansions? _expansions;
    /// <summary>
    /// Profit of a whole cycle with all jobs filled, upgrades included; Profit scales it down by
    /// employment.
    /// </summary>
    public Currencies currentProfit = new();
    /// <summary>
    /// Holds the share paid by the first collection while the extra ones follow, because their
    /// timer is already gone; 0 means not frozen.
    /// </summary>
    int _frozenProfitPercentage;
    /// <summary>
    /// Percent of the base upgrade cost by upgrade step: with a base of 1000 cash, index 1 costs
    /// 300 and index 2 costs 380.
    /// </summary>
    readonly int[] _upgradeCostFactor = [100, 30, 38, 48, 60, 75, 94, 118, 148, 185, 231];
    /// <summary>
    /// The timer of the running cycle. Null means that no time is left to wait, which
    /// ProfitTimePercentage reads as 100 percent.
    /// </summary>
    protected IEnumerator? profitRoutine;
    /// <summary>
    /// The wait that a tap ends; it is set only while the loop stands at the profit icon.
    /// </summary>
    protected IEnumerator? clickRoutine;
    protected IEnumerator? profitLoopRoutine;
    IEnumerator? employeesRoutine;
    /// <summary>
    /// Percent added to the base profit by upgrade step: a base of 200 gains 42 at index 2.
    /// </summary>
    readonly int[] _upgradeProfitFactor = [0, 10, 21, 33, 46, 61, 77, 95, 115, 137, 161];

    /// <summary>The source of the employees' waiting times; a test may seed it.</summary>
    public RandomSource random = RandomSource.Shared;

    /// <summary>How many extra collections follow each collection, for every commercial building.</summary>
    public static int ExtraCollectTimes => _extraCollectTimes;

    public static void EnableMultipleCollect(int extraTimes) => _extraCollectTimes = extraTimes;

    public static void DisableMultipleCollect() => _extraCollectTimes = 0;

    DUNExpansions? Expansions => _expansions ??= SceneObject.GetComponentInParent<DUNExpansions>() ?? DUNExpansions.OfScene(SceneObject);

    /// <summary>The cycle's profit scaled by the share of filled jobs; empty without jobs.</summary>
    public Currencies Profit => currentMaxEmployees == 0
        ? new Currencies()
        : (currentProfit * currentEmployees / currentMaxEmployees)!;

    /// <summary>
    /// Reckoned at full employment, whatever the number of employees: 50 per cycle of 600 seconds
    /// gives 300 per hour. Without a cycle length it is zero, which avoids the division.
    /// </summary>
    public virtual Currencies ProfitPerHour => profitTime == 0 ? Currencies.Zero : (currentProfit * 3600 / profitTime)!;

    public int MaxEmployees
    {
        get => currentMaxEmployees;
        set
        {
            if (value == currentMaxEmployees)
                return;
            // The island keeps a total, so it is told the difference only: going from 10 jobs to
            // 14 adds 4, going to 0 adds -10.
            int difference = value - currentMaxEmployees;
            currentMaxEmployees = value;
            IslandState?.AddJobs(difference);
        }
    }

    public int Employees
    {
        get => currentEmployees;
        set
        {
            if (value == currentEmployees)
                return;
            // As with the jobs, the island receives the difference; the callback then brings the
            // no-employees icon in line with the new number.
            int difference = value - currentEmployees;
            currentEmployees = value;
            IslandState?.AddEmployees(difference);
            OnEmployeesChanged();
        }
    }

    /// <summary>Whole seconds left of the running cycle, rounded half up; 0 when none runs.</summary>
    public int ProfitTimeLeft => profitRoutine != null ? (int)Math.Floor(Scheduler.TimeLeft(profitRoutine) + 0.5) : 0;

    public int ProfitTimePercentage
    {
        get
        {
            // The frozen share must come first: during extra collections the timer is null, and
            // the next check would answer 100.
            if (_frozenProfitPercentage > 0)
                return _frozenProfitPercentage;
            if (profitRoutine == null || profitTime <= 0)
                return 100;
            // The share of the cycle that has passed, cut to a whole percent: with 75 of 300
            // seconds left it is 75.
            return (int)(100 - (Math.Max(0, Scheduler.TimeLeft(profitRoutine)) / profitTime * 100));
        }
    }

    public bool IsProfitPotentialMaxed => currentEmployees == currentMaxEmployees;

    public virtual bool HasTimeLeft => profitRoutine != null;

    public virtual string TimeLeftString => profitRoutine != null ? Formatter.FormatTimeLeft(Math.Max(0, Scheduler.TimeLeft(profitRoutine))) : "0:00";

    /// <summary>Jobs that an upgrade to <paramref name="level"/> adds.</summary>
    public virtual int UpgradeJobs(int level)
    {
        // The first upgrade of an activatable building is its activation, which brings the base
        // jobs, as it had none before.
        if (activatable && currentLevel == 0 && level == 1)
            return maxEmployeesBaseValue;
        if (maximumLevel == 0)
            return 0;
        // The total due at the level less the present jobs, but at least one per level climbed.
        // With 20 base jobs, 10 levels and 24 jobs now, going from level 2 to 3 gives 20 + 6 - 24
        // = 2.
        return Math.Max(Math.Max(0, level - currentLevel), maxEmployeesBaseValue + (level * maxEmployeesBaseValue / maximumLevel) - currentMaxEmployees);
    }

    /// <summary>Profit per cycle that an upgrade to <paramref name="level"/> adds.</summary>
    public virtual Currencies UpgradeProfit(int level)
    {
        if (activatable && currentLevel == 0 && level == 1)
            return new Currencies(baseProfitCurrencies);
        // Level 1 was the activation, so level 2 is the first real upgrade and reads index 1 of
        // the factor table.
        if (activatable)
            level--;
        if (level < 0 || level >= _upgradeProfitFactor.Length || maximumLevel == 0)
            return new Currencies();
        Currencies b = DUNUtilities.WithoutXPCurrency(baseProfitCurrencies);
        Currencies extra = (b * _upgradeProfitFactor[level] / 100)!.Round(Currencies.RoundingMethod.Floor);
        // The result is the gap between the profit due at the level and the present one: base 200
        // at factor 21 is due 242, so a current 220 gains 22. It must therefore be read before
        // currentProfit is raised. XP is left out on both sides, so upgrades do not raise it.
        return (b + extra - DUNUtilities.WithoutXPCurrency(currentProfit))!;
    }

    public override bool CanUpgrade
    {
        get
        {
            // Activation runs as an upgrade, so blocking the upgrade keeps a building on unbought
            // land from being activated.
            if (activatable && !Activated && IsOnLockedBlock)
                return false;
            return base.CanUpgrade;
        }
    }

    public override string? ReasonWhyCantUpgrade(out string title)
    {
        if (activatable && !Activated && IsOnLockedBlock)
        {
            title = Localization.GetText("steps_to_complete_to_activate_this_building");
            return Localization.GetText("buy_expansion_first");
        }
        return base.ReasonWhyCantUpgrade(out title);
    }

    bool WorkingNormally => state == DUNEnums.BuildingState.Normal && !IsUpgrading && Activated;

    public override bool InfoRequiresFrequentRefresh
    {
        get
        {
            // The info text counts down only while a cycle runs and the road is there; without the
            // road it shows a fixed warning, which needs no refresh.
            if (WorkingNormally)
                return (!checkForRoad || CheckForRoad()) && HasTimeLeft;
            return base.InfoRequiresFrequentRefresh;
        }
    }

    /// <summary>
    /// In normal work the running timer is the profit cycle, and that cannot be sped up; other
    /// states are left to the base class.
    /// </summary>
    public override bool CanSpeedup => !WorkingNormally && base.CanSpeedup;

    public override List<DUNEnums.BuildingProperty> ShownProperties
    {
        get
        {
            // Builds a new list, so the additions below do not end up in the one the base class
            // returned.
            List<DUNEnums.BuildingProperty> list = [.. base.ShownProperties];
            list.Add(DUNEnums.BuildingProperty.Profit);
            list.Add(DUNEnums.BuildingProperty.Employees);
            list.Add(DUNEnums.BuildingProperty.TimeUntilProfit);
            // A shop waiting for its activation tells of its profit instead; the road comes after.
            if (ShowsRoadWarning && !(activatable && !Activated))
                list.Add(DUNEnums.BuildingProperty.Text);
            return list;
        }
    }

    public override Currencies UpgradeCost
    {
        get
        {
            if (activatable && !Activated)
                return base.UpgradeCost;
            // Both kinds start at factor 1: a plain building at level 0 reads index 0 + 1, an
            // activated one at level 1 reads index 1.
            return TableUpgradeCost(_upgradeCostFactor, activatable ? currentLevel : currentLevel + 1);
        }
    }

    /// <summary>The cash cost of reaching the level at <paramref name="index"/> of the kind's factor table, rounded up.</summary>
    protected Currencies TableUpgradeCost(int[] factors, int index)
    {
        try
        {
            // Factors are percentages and fractions go up: 1333 cash at factor 38 is 506.54, so
            // the cost is 507.
            decimal cash = baseUpgradeCost.GetValue(DUNGameState.CashCurrency) * factors[index] * 0.01m;
            return new Currencies(DUNGameState.CashCurrency, Math.Ceiling(cash));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or OverflowException or ArgumentException)
        {
            // An index outside the factor table ends here; the new exception names the building
            // and its reference and keeps the cause inside.
            throw new InvalidOperationException(string.Format("[{0}|{2}]: {1}", SceneObject.Name, e.Message, stringReference), e);
        }
    }

    /// <summary>True when the land block under the building exists and is not bought yet.</summary>
    protected bool IsOnLockedBlock => tile != null && Expansions?.GetBlockForIndex(tile.Index) is { Unlocked: false };

    public void ShowProfitIconBase() =>
        GridTileIcon.Instance(this).SetIcon(ProfitIconKey, DUNEnums.BuildingIcon.Currency, profitIconTemplate, ProfitIconPriority, ClickProfitIcon);

    public virtual void ShowProfitIcon() => ShowProfitIconBase();

    public void HideProfitIcon() => GridTileIcon.Instance(this).RemoveIcon(ProfitIconKey);

    /// <summary>The player's tap on the profit icon: ends the wait for it, and the profit loop collects.</summary>
    public void ClickProfitIcon(SceneObject clicked)
    {
        // Without a wait there is nothing to collect, as between two taps in quick succession.
        if (clickRoutine == null)
            return;
        IEnumerator wait = clickRoutine;
        // Cleared before the wait is stopped, so a further tap returns at the check above until
        // the loop waits again.
        clickRoutine = null;
        if (Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(wait);
    }

    public virtual void OnEmployeesChanged() => UpdateNoEmployeesIcon();

    public void UpdateNoEmployeesIcon()
    {
        if (currentEmployees > 0)
            GridTileIcon.Instance(this).RemoveIcon(NoEmployeesIconKey);
        else
            GridTileIcon.Instance(this).SetIcon(NoEmployeesIconKey, DUNEnums.BuildingIcon.NoEmployees, noEmployeesIconTemplate, NoEmployeesIconPriority, ClickHandler);
    }

    /// <summary>
    /// Used when the timer runs out, when profit is collected and when the loop is stopped. It
    /// clears the field first, since a null field tells the other members that no cycle runs; a
    /// second call does nothing.
    /// </summary>
    public void StopProfitRoutineSafe()
    {
        if (profitRoutine == null)
            return;
        IEnumerator wait = profitRoutine;
        profitRoutine = null;
        if (Scheduler.IsAvailable && Scheduler.Instance!.IsRunning(wait))
            Scheduler.Instance.StopRoutine(wait);
    }

    /// <summary>Pays <paramref name="percentage"/> percent of <paramref name="profit"/> and shows the pling.</summary>
    public virtual void CollectProfit(Currencies profit, bool maxed, int percentage)
    {
        // A profit of 80 at 75 percent pays 60. The rounded amount is what is earned, counted in
        // the statistics and shown.
        Currencies delta = (profit * (percentage * 0.01m))!.Round();
        DUNGameState.InstanceIfAvailable?.EarnCurrencies(delta);
        DUNGameStats.InstanceIfAvailable?.AddCashCollected(delta);

        bool gold = delta.ContainsPositive(DUNGameState.GoldCurrency);
        // Gold takes precedence over the cash colours; for cash, green stands for full employment
        // and red for less.
        DUNEnums.PlingType kind = gold ? DUNEnums.PlingType.Gold : maxed ? DUNEnums.PlingType.Cash_Green : DUNEnums.PlingType.Cash_Red;
        string text = Formatter.Instance.GameCurrency(delta.GetValue(gold ? DUNGameState.GoldCurrency : DUNGameState.CashCurrency));
        if (!delta.ContainsPositive(DUNGameState.XPCurrency))
        {
            ShowIcon(kind, text);
            return;
        }
        decimal xp = delta.GetValue(DUNGameState.XPCurrency);
        string xpText = Formatter.Instance.GameCurrency(xp);
        if (OngoingRewardManager.Instance.FindActiveReward(r => r is XPBoostReward) is XPBoostReward { IsActive: true } boost)
        {
            // The boost is paid on top of the XP already earned above, and from its rounded value:
            // 20 XP with a boost of 50 percent brings 10 more.
            decimal extra = (decimal)boost.BoostPercentage * 0.01m * xp;
            DUNGameState.InstanceIfAvailable?.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, extra));
            ShowIcon(kind, text, xpText, Formatter.Instance.GameCurrency(extra));
        }
        else
        {
            ShowIcon(kind, text, xpText);
        }
    }

    /// <summary>The wait of one cycle: what was left of it at the last save, else a whole cycle.</summary>
    public virtual IEnumerator WaitForProfit()
    {
        double length = storedProfitTimeLeft >= 0 ? storedProfitTimeLeft : profitTime;
        // Reset at once, so the stored remainder shortens just this cycle and the next one has its
        // full length.
        storedProfitTimeLeft = -1;
        yield return GameTime + length;
        // Clears profitRoutine when the time is up, so a tap from now on collects 100 percent; no
        // new cycle starts until then.
        StopProfitRoutineSafe();
    }

    public virtual IEnumerator ProfitLoopBehaviour()
    {
        // A cycle without length would make the share of elapsed time meaningless, so the loop
        // ends before showing an icon.
        if (profitTime <= 0)
        {
            Log.Warning(string.Format("{1}: profitTime({0}) should not be <= 0", profitTime, SceneObject.Name));
            yield break;
        }
        while (true)
        {
            ShowProfitIcon();
            // The timer runs as a routine of its own beside the click wait, so the tap may come
            // before or after the cycle is full.
            profitRoutine = WaitForProfit();
            Scheduler.Instance!.StartRoutine(profitRoutine, SceneObject);
            clickRoutine = ClickWait();
            yield return clickRoutine;
            clickRoutine = null;
            HideProfitIcon();
            bool maxed = Profit.MissingCurrencies(currentProfit).IsEmpty();
            // The percentage has to be read before the timer is stopped, since a missing timer
            // counts as 100 and an early tap would pay the whole profit.
            CollectProfit(Profit, maxed, ProfitTimePercentage);
            if (_extraCollectTimes <= 0)
            {
                StopProfitRoutineSafe();
                // Saved with both timer and click wait gone, so the save records a fresh cycle
                // that starts now.
                Save();
                continue;
            }
            // Kept before the timer is stopped, so the extra collections pay the same share as the
            // first one.
            _frozenProfitPercentage = ProfitTimePercentage;
            StopProfitRoutineSafe();
            Save();
            for (int i = 0; i < _extraCollectTimes; i++)
            {
                yield return GameTime + 1;
                ShowProfitIcon();
                clickRoutine = ClickWait();
                yield return clickRoutine;
                clickRoutine = null;
                HideProfitIcon();
                // Extra collections each need their own tap and pay no XP, but employment is
                // looked up anew, so the amount may differ from the first.
                CollectProfit(DUNUtilities.WithoutXPCurrency(Profit), Profit.MissingCurrencies(currentProfit).IsEmpty(), _frozenProfitPercentage);
                Save();
            }
            _frozenProfitPercentage = 0;
        }
    }

    /// <summary>Waits for the tap on the profit icon; by itself it only wakes now and then to wait again.</summary>
    protected IEnumerator ClickWait()
    {
        while (true)
            yield return GameTime + ClickWaitWakeUp;
    }

    /// <summary>
    /// Wraps the loop to tidy up when it ends by itself. After StopProfitLoop the field is already
    /// null or holds a newer loop, so nothing is touched.
    /// </summary>
    IEnumerator ProfitBehaviour()
    {
        IEnumerator loop = ProfitLoopBehaviour();
        profitLoopRoutine = loop;
        yield return loop;
        // A later start may already run its own loop.
        if (ReferenceEquals(profitLoopRoutine, loop))
        {
            profitLoopRoutine = null;
            HideProfitIcon();
        }
    }

    IEnumerator EmployeesBehaviour()
    {
        yield return GameTime + random.Range(1f, 3f);
        while (true)
        {
            bool changed = UpdateEmployees();
            // After a change the next look comes within 3 seconds, so jobs fill or empty steadily;
            // otherwise it may take up to 30.
            yield return GameTime + (changed ? random.Range(1f, 3f) : random.Range(2f, 30f));
        }
    }

    /// <summary>One employee joins while people are free for work, one leaves when too few are; true on a change.</summary>
    public bool UpdateEmployees()
    {
        int global = DUNGameState.InstanceIfAvailable?.GlobalEmployees ?? 0;
        int available = IslandState?.AvailablePopulation ?? 0;
        // Starts from leaving, which stands when the road is missing or people are short. Against
        // a global number of 40, 42 available people bring one employee, 40 change nothing and 39
        // send one away.
        int step = -1;
        if ((!checkForRoad || CheckForRoad()) && available >= global)
            step = available > global ? 1 : 0;
        // Keeps the number between 0 and the jobs; a step cut off by these limits counts as no
        // change and saves nothing.
        int n = Math.Max(0, Math.Min(currentEmployees + step, currentMaxEmployees));
        if (n == currentEmployees)
            return false;
        Employees = n;
        Save();
        return true;
    }

    /// <summary>A repair: adds the profit of the current level once more when that holds cash.</summary>
    public void FixProfit()
    {
        // UpgradeProfit returns the gap to the profit due at the level, so a building already at
        // that amount gains nothing and a repeated call is harmless.
        Currencies missing = UpgradeProfit(currentLevel);
        if (!missing.ContainsPositive(DUNGameState.CashCurrency))
            return;
        currentProfit = (currentProfit + missing)!;
        Save();
    }

    void StartRoutines()
    {
        if (!Scheduler.IsAvailable)
            return;
        StartProfitBehaviour();
        StartEmployeesBehaviour();
    }

    /// <summary>
    /// Does not check for a loop already running, unlike the employee start, so callers must have
    /// stopped the old one.
    /// </summary>
    void StartProfitBehaviour()
    {
        if (Scheduler.IsAvailable)
            Scheduler.Instance!.StartRoutine(ProfitBehaviour(), SceneObject);
    }

    void StartEmployeesBehaviour()
    {
        // One employee loop per building: a second one would let employees change twice as often.
        if (employeesRoutine != null || !Scheduler.IsAvailable)
            return;
        employeesRoutine = EmployeesBehaviour();
        Scheduler.Instance!.StartRoutine(employeesRoutine, SceneObject);
    }

    void StopProfitLoop()
    {
        if (profitLoopRoutine == null)
            return;
        IEnumerator loop = profitLoopRoutine;
        // Cleared before stopping, so that ProfitBehaviour does not take the loop for its own and
        // tidy up after it.
        profitLoopRoutine = null;
        if (Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(loop);
        // The timer was started separately and would outlive the loop, so it is stopped here as
        // well; the progress of the cycle is dropped.
        StopProfitRoutineSafe();
        clickRoutine = null;
        HideProfitIcon();
    }

    void StopRoutines()
    {
        StopProfitLoop();
        if (employeesRoutine != null)
        {
            IEnumerator routine = employeesRoutine;
            employeesRoutine = null;
            if (Scheduler.IsAvailable)
                Scheduler.Instance!.StopRoutine(routine);
        }
    }

    protected override void OnDestroyed()
    {
        // An island travelled away from takes its shops with it: their loops end with them, rather than
        // waking on a destroyed building (which the scheduler reports as an error).
        if (Scheduler.IsAvailable)
            Scheduler.Instance!.DestroyedSceneObject(SceneObject);
        (clickRoutine, profitRoutine, profitLoopRoutine, employeesRoutine) = (null, null, null, null);
        base.OnDestroyed();
    }

    /// <summary>Starts working: the first jobs and profit, the loops and the share of the city's profit per hour.</summary>
    void BeginWork()
    {
        MaxEmployees = maxEmployeesBaseValue;
        // A copy, and set before the last line below, because ProfitPerHour is worked out from it.
        currentProfit = new Currencies(baseProfitCurrencies);
        StartRoutines();
        UpdateNoEmployeesIcon();
        DUNGameStats.InstanceIfAvailable?.AddGlobalProfitPerHour(ProfitPerHour);
    }

    public override void OnSerialize(Dictionary<string, object?> dictionary)
    {
        base.OnSerialize(dictionary);
        dictionary[MaxEmployeesKey] = currentMaxEmployees;
        dictionary[EmployeesKey] = currentEmployees;
        dictionary[ProfitKey] = currentProfit;
        if (_maxEmployeesWhenDemolishStarted != 0)
            dictionary[MaxEmployeesWhenDemolishStartedKey] = _maxEmployeesWhenDemolishStarted;
        else
            dictionary.Remove(MaxEmployeesWhenDemolishStartedKey);

        double now = Timing.UtcNow;
        // The stored value is the UTC moment the profit is ready. The running timer is asked
        // first, because the click wait exists beside it; a click wait alone means the profit is
        // ready now. An upgrade puts a whole cycle after its end, and other unfinished states
        // store nothing.
        if (profitRoutine != null)
            dictionary[ProfitTimestampKey] = now + Scheduler.TimeLeft(profitRoutine);
        else if (clickRoutine != null)
            dictionary[ProfitTimestampKey] = now;
        else if (IsUpgrading)
            dictionary[ProfitTimestampKey] = now + UpgradeTimeLeft + 1 + profitTime;
        else if (state != DUNEnums.BuildingState.Normal)
            dictionary.Remove(ProfitTimestampKey);
        else
            dictionary[ProfitTimestampKey] = now + profitTime;
    }

    /// <summary>
    /// A missing value, or one of another type, leaves the field as it was.
    /// </summary>
    public override void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        base.OnDeserialize(dictionary);
        if (dictionary.TryGetValue(MaxEmployeesKey, out object? jobs) && jobs is int maxEmployees)
            currentMaxEmployees = maxEmployees;
        if (dictionary.TryGetValue(MaxEmployeesWhenDemolishStartedKey, out object? remembered) && remembered is int before)
            _maxEmployeesWhenDemolishStarted = before;
        if (dictionary.TryGetValue(EmployeesKey, out object? employees) && employees is int count)
            currentEmployees = count;
        if (dictionary.TryGetValue(ProfitKey, out object? profit) && profit is Currencies stored)
            currentProfit = stored;
        // Time away counts: saved with 120 seconds left and loaded 50 seconds later leaves 70, and
        // after 500 seconds it is 0, ready at once.
        storedProfitTimeLeft = dictionary.TryGetValue(ProfitTimestampKey, out object? timestamp) && timestamp is double ready
            ? Math.Max(0, ready - Timing.UtcNow)
            : -1;
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        // Under construction or demolition nothing starts here; completing the one or cancelling
        // the other starts the routines.
        if (!this || state != DUNEnums.BuildingState.Normal)
            return;
        UpdateNoEmployeesIcon();
        // A building still waiting for its activation has no jobs and no profit yet; its activation starts
        // the loops, so starting them here would only run a second employee loop later.
        if (!Activated)
            return;
        // During an upgrade employees still come and go, while the profit loop waits for
        // OnUpgradeCompleted.
        if (IsUpgrading)
            StartEmployeesBehaviour();
        else
            StartRoutines();
    }

    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        // An activatable building stays idle until its first upgrade completes.
        if (!activatable)
            BeginWork();
    }

    public override void OnUpgradeStarted()
    {
        base.OnUpgradeStarted();
        StopProfitLoop();
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        // Reaching level 1 is the activation: there are no earlier jobs or profit to add to, so
        // work begins from the base values.
        if (activatable && currentLevel == 1)
        {
            BeginWork();
            return;
        }
        MaxEmployees += UpgradeJobs(currentLevel);
        Currencies added = UpgradeProfit(currentLevel);
        currentProfit = (currentProfit + added)!;
        // Only the gain goes to the city's total, as the earlier profit is in it already: 22 more
        // per 600 seconds adds 132 per hour.
        if (profitTime != 0)
            DUNGameStats.InstanceIfAvailable?.AddGlobalProfitPerHour((added * 3600 / profitTime)!);
        if (profitLoopRoutine != null)
            Log.Warning(string.Format("{0}: profitLoopRoutine is not null OnUpgradeCompleted", SceneObject.Name));
        // The new cycle counts from the moment the upgrade ended, not from now: with a cycle of
        // 300 seconds, an end 100 seconds ago leaves 200. It must be set before the loop starts,
        // which uses it up.
        storedProfitTimeLeft = Math.Max(0, time - GameTime + profitTime);
        HideProfitIcon();
        StartProfitBehaviour();
    }

    public override void OnDemolishStarted()
    {
        base.OnDemolishStarted();
        StopRoutines();
        Employees = 0;
        // Remembered before the next line sets the jobs to 0, or a cancelled demolition would have
        // none to restore.
        _maxEmployeesWhenDemolishStarted = currentMaxEmployees;
        MaxEmployees = 0;
    }

    public override void OnDemolishCancelled()
    {
        base.OnDemolishCancelled();
        MaxEmployees = _maxEmployeesWhenDemolishStarted;
        _maxEmployeesWhenDemolishStarted = 0;
        // Employees were sent away, so they return one by one from 0, and profit starts with a
        // whole cycle.
        StartRoutines();
    }

    public override void OnDemolishCompleted()
    {
        // Takes back what BeginWork and the upgrades added to the city's profit per hour.
        DUNGameStats.InstanceIfAvailable?.AddGlobalProfitPerHour((-ProfitPerHour)!);
        base.OnDemolishCompleted();
    }

    public override string InfoText()
    {
        if (state == DUNEnums.BuildingState.Normal && !IsUpgrading)
        {
            if (activatable && !Activated)
            {
                return base.InfoText() + "\n" + Localization.GetText("profit") + ": "
                    + DUNUtilities.LocalizedString(DUNUtilities.WithoutXPCurrency(baseProfitCurrencies))
                    + "\n" + Localization.GetText("jobs") + ": " + maxEmployeesBaseValue;
            }
            if (checkForRoad && !CheckForRoad())
                return Localization.GetText("building_needs_road");
            // The activation uses up level 1, so shown levels are one lower: level 3 of 11 reads
            // as 2 of 10.
            int shift = activatable ? 1 : 0;
            int employment = currentMaxEmployees == 0 ? 0 : currentEmployees * 100 / currentMaxEmployees;
            var lines = new List<string>
            {
                string.Format(Localization.GetText("current_profit"), DUNUtilities.LocalizedString(DUNUtilities.WithoutXPCurrency(Profit)), employment + "%"),
                string.Format(Localization.GetText("current_employees"), currentEmployees, currentMaxEmployees),
                string.Format(Localization.GetText("time_until_profit"), TimeLeftString),
                string.Format(Localization.GetText("building_current_upgrade_level"), currentLevel - shift, maximumLevel - shift),
            };
            // The cost is asked for only when an upgrade is possible, as UpgradeCost throws beyond
            // its table.
            if (CanUpgrade)
            {
                lines.Add(string.Format(Localization.GetText("building_upgrade_option"), currentLevel - shift + 1, DUNUtilities.LocalizedString(UpgradeCost)));
                lines.Add(string.Format(Localization.GetText("building_upgrade_option_commercial"), UpgradeJobs(currentLevel + 1),
                    DUNUtilities.LocalizedString(UpgradeProfit(currentLevel + 1))));
            }
            return string.Join("\n", lines);
        }
        if (state == DUNEnums.BuildingState.Preview)
        {
            // A preview has no jobs or current profit yet, so the base values are shown.
            return base.InfoText() + "\n"
                + string.Format(Localization.GetText("profit_within"), DUNUtilities.LocalizedString(DUNUtilities.WithoutXPCurrency(baseProfitCurrencies)), Formatter.FormatTimeLeft((long)profitTime))
                + "\n" + Localization.GetText("jobs") + ": " + maxEmployeesBaseValue
                + "\n" + Localization.GetText("construction_time") + ": " + Formatter.FormatTimeLeft((long)constructionTime);
        }
        return base.InfoText();
    }
}
