/*
 * Turns an XP total into levels, using cumulative thresholds: those in Levels first, then evenly
 * spaced generated ones without end in the table. FillLevelTable loads the thresholds from storage
 * and needs the entries PrepareLevelTable creates. ProcessXPGainManual raises the level while the
 * total reaches the current threshold, and passes over to ProcessXPGainGenerated once the level
 * equals the table's length. Each level-up adds to LevelUpReward, requests a popup and then calls
 * OnLevelledUp. Table thresholds depend on the XP income at the time they are computed, so each is
 * recalculated just before its level is entered.
 */
using System.Globalization;
using Stage;
using VARNEEngine;

public partial class DUNGameState
{
    /// <summary>Base XP of each level's threshold; entries 0 and 1 are not used.</summary>
    public static readonly long[] BASE_XP_PER_LEVEL =
    [
        132, 212, 292, 372, 452, 532, 612, 692, 772, 935,
        965, 1335, 1705, 2075, 2445, 2815, 3185, 3555, 3925, 4661,
        4990, 5377, 5764, 6151, 6538, 6925, 7312, 7699, 8086, 8858,
        10108, 10604, 11100, 11596, 12092, 12588, 13084, 13580, 14076, 15063,
        17595, 17760, 17925, 18090, 18255, 18420, 18585, 18750, 18915, 19241,
        23644, 23644, 23644, 23644, 23644, 23644, 23644, 23644, 23644, 23644,
        28165, 28165, 28165, 28165, 28165, 28165, 28165, 28165, 28165, 28165,
        31986, 31986, 31986, 31986, 31986, 31986, 31986, 31986, 31986, 31986,
        39723, 39723, 39723, 39723, 39723, 39723, 39723, 39723, 39723, 39723,
        39723, 39723, 39723, 39723, 39723, 39723, 39723, 39723, 39723, 39723,
    ];

    public int Level
    {
        get => GetValue(LevelKey, 1);
        set => SetValue(LevelKey, value);
    }

    /// <summary>
    /// Index of the last table entry; levels go on past it with generated thresholds.
    /// </summary>
    public int MaxLevel => Levels.Length - 1;

    public bool ReachedMaxLevel => Level >= MaxLevel;

    /// <summary>The threshold at which the last table level ends and the generated levels begin.</summary>
    int LastTableXP => Levels.Length > 0 ? Levels[^1].XP : 0;

    /// <summary>How far the player is through the current level, 0 to 1.</summary>
    public float LevelProgress
    {
        get
        {
            float xp = (float)Balance.GetValue(XPCurrency);
            float lo = GetXPNeededForNextLevel(Level - 1);
            float hi = GetXPNeededForNextLevel(Level);
            float progress = (xp - lo) / (hi - lo);
            // Two equal thresholds give 0/0, which is NaN and reads as no progress.
            if (float.IsNaN(progress) || progress < 0)
                return 0;
            return progress > 1 ? 1 : progress;
        }
    }

    /// <summary>Computes the threshold of table entry <paramref name="level"/> from the XP income now.</summary>
    public void RecalculateRequiredXP(int level)
    {
        if (level < 0 || level >= Levels.Length)
            return;
        // The XP this one level takes, not yet the cumulative threshold. Levels past the end of
        // the base table reuse its last entry.
        decimal b = level == 0 ? 0m : level == 1 ? 200m : BASE_XP_PER_LEVEL[Math.Min(level, BASE_XP_PER_LEVEL.Length - 1)];
        // Above level 12 the income counts too: at 60 XP per hour, level 13 gets 2075 + 1 * 13 *
        // m, with m the minutes factor.
        if (level >= 2 && (level > 12 || Math.Round(b, MidpointRounding.ToEven) == 0))
        {
            decimal profitXP = Stats?.GlobalProfitPerHour.GetValue(XPCurrency) ?? 0m;
            float minutesFactor = FactorMinutesPerLevel + FactorMinutesPerLevelPerLevel * level;
            decimal m = decimal.Parse(minutesFactor.ToString("G7", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
            b += profitXP / 60m * level * m;
        }
        decimal c = b * (decimal)(SceneObject?.GetComponent<DUNVariables>()?.FactorForUpLevellingSpeed ?? 1.0);
        // Builds on the previous entry, so several levels must be recalculated in ascending order.
        // With a speed factor of 1 and entry 0 at 0, level 1 gets 200 and level 2 gets 200 + 292 =
        // 492.
        int threshold = level == 0 ? (int)decimal.Truncate(c) : Levels[level - 1].XP + (int)decimal.Truncate(c);
        Levels[level].XP = threshold;

        // The stored array is edited in place, which keeps it in step with Levels without going
        // through SetValue.
        if (GetValue(RequiredXPValuesKey, (object?)null) is object?[] stored && stored.Length > level)
            stored[level] = threshold;
    }

    /// <summary>The threshold to leave a level past the table; each such level is 50000 XP long.</summary>
    public int XPNeededForNextGeneratedLevel(int level) =>
        (level - Levels.Length + 1) * GeneratedLevelXPIncrements + LastTableXP;

    /// <summary>
    /// The argument picks the formula here. Both agree at the last table level, where the generated
    /// one adds 0 increments to LastTableXP.
    /// </summary>
    public int GetXpForLevel(int level) =>
        level > Levels.Length - 1 ? XPNeededForNextGeneratedLevel(level) : Levels[Math.Max(level, 0)].XP;

    /// <summary>
    /// The player's current level picks the formula, not the argument, so while that level is
    /// inside the table the argument must be too.
    /// </summary>
    public int GetXPNeededForNextLevel(int level) =>
        Level >= Levels.Length ? XPNeededForNextGeneratedLevel(level) : Levels[Math.Max(level, 0)].XP;

    /// <summary>The XP worth <paramref name="levelsUp"/> levels from the current position.</summary>
    public decimal GetXpForLevelsUp(decimal levelsUp)
    {
        int level = Level;
        int last = level + (int)Math.Ceiling(levelsUp);
        // Refreshes the thresholds the sum below reads, lowest first; this changes Levels and the
        // stored values. Levels outside the table are skipped by the callee.
        for (int k = level - 1; k <= last; k++)
            RecalculateRequiredXP(k);

        // Splits the amount into the rest of the current level, whole levels and a last fraction.
        // For 2.5 levels at progress 0.25: e = 0.75, rest = 1.75, g = 1, f = 0.75, so the sum is
        // 0.75 of this level, all of the next and 0.75 of the one after.
        decimal e = Math.Min(levelsUp, 1m - (decimal)LevelProgress);
        decimal rest = levelsUp - e;
        int g = (int)Math.Floor(rest);
        decimal f = rest - g;
        return (GetXpForLevel(level) - GetXpForLevel(level - 1)) * e
            + (GetXpForLevel(level + g) - GetXpForLevel(level))
            + (GetXpForLevel(level + g + 1) - GetXpForLevel(level + g)) * f;
    }

    // ---- XP processing ----

    decimal ProcessXPGainManual(decimal xp)
    {
        // The xp argument is compared with cumulative thresholds, so it is a total and not just
        // the amount gained.
        if (Level >= Levels.Length)
        {
            Log.Warning("What is there to process? Player is max level already");
            return 0;
        }
        while (true)
        {
            decimal threshold = Levels[Level].XP;
            if (xp < threshold)
                return xp;
            LevelUpManual();
            if (Level == Levels.Length)
                return ProcessXPGainGenerated(xp);
        }
    }

    /// <summary>
    /// Returns the total unchanged until the top generated level is reached; then it returns the
    /// threshold just passed, which drops any surplus.
    /// </summary>
    decimal ProcessXPGainGenerated(decimal xp)
    {
        if (Level >= MaxGeneratedLevel)
            return 0;
        while (true)
        {
            decimal threshold = XPNeededForNextGeneratedLevel(Level);
            if (xp < threshold)
                return xp;
            LevelUpGenerated();
            if (Level >= MaxGeneratedLevel)
                return threshold;
        }
    }

    void LevelUpManual()
    {
        if (Level >= Levels.Length)
        {
            Log.Warning("Can't level up because the maximum level has been reached already.");
            return;
        }
        // Must come before IncreaseLevel: the caller's loop next reads the threshold of the new
        // level. Past the table's end the call does nothing.
        RecalculateRequiredXP(Level + 1);
        IncreaseLevel();
        Currencies reward = AdjustedLevelReward(Level);
        LevelUpReward = Sum(LevelUpReward, reward);
        LevelledUpPopups(reward);
        OnLevelledUp(Level);
    }

    void LevelUpGenerated()
    {
        IncreaseLevel();
        int level = Level;
        // Level 105 gives 10 gold and level 110 gives 20; levels not ending in 5 or 0 draw a
        // random amount.
        int gold = level % 10 == 5 ? 10 : level % 10 == 0 ? 20 : random.Range(2, 6);
        var reward = new Currencies(GoldCurrency, (decimal)gold);
        LevelUpReward = Sum(LevelUpReward, reward);
        LevelledUpPopups(reward);
        OnLevelledUp(level);
    }

    void IncreaseLevel()
    {
        int old = Level;
        Level = old + 1;
        // Without the web service the count is 0, so neither session event is logged.
        int sessions = DUNWebService.InstanceIfAvailable?.SessionsPlayed ?? 0;
        if (sessions == 1)
            DUN.Analytics.LogEventsWhenPassingThreshold(DUN.Analytics.ConversionEventSession1Level, old, old + 1);
        else if (sessions == 2)
            DUN.Analytics.LogEventsWhenPassingThreshold(DUN.Analytics.ConversionEventSession2Level, old, old + 1);
    }

    /// <summary>
    /// The reward of table level <paramref name="level"/> with its gold set by the install's build: installs
    /// from build 95 on get no gold, older ones (and those without the record) get 20 gold, or only 1 or 3
    /// where a new building kind unlocks. The adjusted reward is kept in the table for this run.
    /// </summary>
    Currencies AdjustedLevelReward(int level)
    {
        // The new level's reward sits in the entry of the level just left: reaching level 4 reads
        // entry 3, whose cash is 70000.
        LevelDefinition entry = Levels[level - 1];
        Currencies reward = entry.Reward;
        int build = InstallVersion.InstallBuild;
        decimal gold = reward.GetValue(GoldCurrency);
        if (build >= 95)
        {
            reward = Difference(reward, new Currencies(GoldCurrency, gold));
        }
        else
        {
            // The binary search needs unlockLevels in ascending order. Without Stats no building
            // counts as unlocked, so the target is 20.
            bool unlocksBuilding = Stats?.AllBuildings.Any(b => b.unlockLevels != null && Array.BinarySearch(b.unlockLevels, level) >= 0) ?? false;
            int target = !unlocksBuilding ? 20 : build >= 90 ? 1 : 3;
            // Only tops up: a reward already at or above the target keeps its gold, so a second
            // call for the same level adds nothing.
            if (target - gold > 0)
                reward = Sum(reward, new Currencies(GoldCurrency, target - gold));
        }
        entry.Reward = reward;
        return reward;
    }

    void LevelledUpPopups(Currencies reward)
    {
        // Kept in a local so the callback shows this level even if it runs after a further
        // level-up.
        int level = Level;
        DUN.Analytics.LevelUp(level);
        int cashPerHour = (int)decimal.Truncate(Stats?.GlobalProfitPerHour.GetValue(CashCurrency) ?? 0m);
        DUN.Analytics.LevelStats(level, cashPerHour, GlobalPopulation, GlobalHappiness, GlobalJobs, TotalMinutesPlayed);
        PublishRatingTrigger(DUNInterestingRatingTriggerEventType.LevelUp);
        DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.LevelUp);
        PopupManager.Instance?.RequestPopup(typeof(LevelUpPopupState), state =>
        {
            DUN.Analytics.ScreenView("level_up");
            if (state is LevelUpPopupState popup)
                popup.UpdateElements(level, reward);
        });
    }

    // ---- The table when the component is created ----

    void PrepareLevelTable()
    {
        Levels ??= [];
        for (int i = 0; i < Levels.Length; i++)
            Levels[i] ??= new LevelDefinition();
    }

    /// <summary>Rewards by level, thresholds from storage (repaired where they fall), missing ones computed.</summary>
    void FillLevelTable()
    {
        int n = Levels.Length;
        for (int i = 0; i < n; i++)
            Levels[i].Reward = new Currencies(CashCurrency, 30000.0m + 10000.0m * (i + 1));

        object?[] stored = GetValue(RequiredXPValuesKey, (object?)null) as object?[] ?? [];
        int offset = 0;
        bool offsetFixed = false;
        for (int i = 0; i < stored.Length && i < n; i++)
        {
            int value = stored[i] is int number ? number : 0;
            if (stored[i] is not int)
                Log.Error("A stored XP threshold is not a 32-bit integer (entry " + i + "); it reads as 0.");
            Levels[i].XP = value;
            // Compares with the already repaired previous entry, and the offset is fixed at the
            // first fall. Stored 0, 200, 492, 100, 300 becomes 0, 200, 492, 592, 792.
            if (i >= 1 && Levels[i].XP < Levels[i - 1].XP)
            {
                if (!offsetFixed)
                {
                    offset = Levels[i - 1].XP;
                    offsetFixed = true;
                }
                Levels[i].XP += offset;
            }
        }

        if (stored.Length != n)
        {
            var resized = new object?[n];
            for (int i = 0; i < n; i++)
                resized[i] = i < stored.Length && stored[i] is int number ? number : 0;
            // Computes missing thresholds only up to the current level. Later ones stay 0 until
            // LevelUpManual or GetXpForLevelsUp recalculates them.
            for (int k = stored.Length; k <= Level && k < n; k++)
            {
                RecalculateRequiredXP(k);
                resized[k] = Levels[k].XP;
            }
            SetValue(RequiredXPValuesKey, resized);
            for (int i = 0; i < n; i++)
                Levels[i].XP = (int)resized[i]!;
        }
    }
}
