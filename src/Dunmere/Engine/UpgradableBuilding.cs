/*
 * Runs a building's upgrades as a routine on the scheduler. StartUpgrade starts UpgradeBehaviour,
 * which sets the deadline, saves, shows the icon and waits on UpgradeWait; afterwards it either
 * calls PerformUpgrade or, after a demolition, drops the upgrade. FinishUpgrade and
 * OnDemolishStarted act by ending that wait early, so the clean-up stays in one place. Level and
 * deadline are saved, and OnDeserialized starts the routine again for an upgrade that was still
 * running. The level icons follow one switch shared by the buildings.
 */
using System.Collections;
using Stage;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// A building with levels from <see cref="initialLevel"/> up to <see cref="maximumLevel"/>, reached by
/// timed upgrades on the game clock that survive a restart, and a level icon above it. A demolition
/// started during an upgrade ends the upgrade without a level.
/// </summary>
public class UpgradableBuilding : Building
{
    public const string LevelIconKey = "Level";
    public const int LevelIconPriority = 100;
    public const string UpgradeIconKey = "Upgrading";
    public const int UpgradeIconPriority = 1000;
    /// <summary>
    /// This key and the next are written into saves and read back by OnDeserialize, so changing
    /// them makes stored levels and upgrades unreadable.
    /// </summary>
    public const string LevelKey = "level";
    public const string UpgradedTimeKey = "upgradedTime";

    sealed class RunState
    {
        public bool levelIconsHidden = true;
    }

    static RunState InScope => Scoped<RunState>.Value;

    // One switch for every island: the HUD's level view shows the icons.
    static ref bool levelIconsHidden => ref InScope.levelIconsHidden;

    public event Action? UpgradeStartedEvent;

    public event Action<double>? UpgradeCompletedEvent;

    public SceneObject? upgradeIconTemplate;
    public int initialLevel;
    public int maximumLevel = 10;

    /// <summary>
    /// True from the start of an upgrade until its level is given or it is cancelled, also across a
    /// restart. upgradeRoutine and _routineRunning describe only the routine of the current
    /// session.
    /// </summary>
    public bool IsUpgrading { get; set; }

    public int currentLevel;
    /// <summary>
    /// The inner wait, not the whole behaviour: stopping it lets UpgradeBehaviour continue after
    /// its yield.
    /// </summary>
    IEnumerator? upgradeRoutine;
    /// <summary>
    /// Set by a demolition and read once after the wait, where it decides between dropping the
    /// upgrade and giving the level.
    /// </summary>
    bool _upgradeCancelled;
    /// <summary>
    /// The deadline on the game clock; negative means none is set. It keeps its last value after an
    /// upgrade, so IsUpgrading is what tells whether one is running.
    /// </summary>
    public double upgradedTime = -1;

    public virtual void FireUpgradeStartedEvent() => UpgradeStartedEvent?.Invoke();

    public virtual void FireUpgradeCompletedEvent(double time) => UpgradeCompletedEvent?.Invoke(time);

    public virtual Currencies UpgradeCost => initialPurchasePrice;

    public virtual bool CanUpgrade => currentLevel < maximumLevel;

    /// <summary>
    /// 75 % of the construction time (counted in whole minutes, at least five) at level 0 and 15 % more
    /// per level reached, in whole minutes.
    /// </summary>
    public virtual int UpgradeTime
    {
        get
        {
            int minutes = Math.Max(5, constructionTime / 60);
            float factor = ((float)currentLevel * 0.15f) + 0.75f;
            float t = factor * minutes;
            // The cast applies before the multiplication, so part minutes are dropped. A
            // construction time of 600 s at level 2 gives 10 × 1.05 = 10.5, so 10 minutes or 600
            // s; at level 0 the shortest is 5 × 0.75 = 3.75, so 180 s.
            return (int)t * 60;
        }
    }

    /// <summary>Starts an upgrade when one is allowed; it is registered, saved and shown before this returns.</summary>
    public virtual bool StartUpgrade()
    {
        if (!CanUpgrade)
        {
            Log.Warning(string.Format("{0}: Cannot upgrade, since current level is {1} and maximum level is {2}", SceneObject.Name, currentLevel, maximumLevel));
            return false;
        }
        PlaySound(DUNEnums.AudioClipType.Upgrade);
        StartUpgradeRoutine();
        return true;
    }

    /// <summary>The paid speed-up: the upgrade completes at the scheduler's next turn.</summary>
    public virtual void FinishUpgrade()
    {
        // With no wait under way there is nothing to speed up.
        if (upgradeRoutine == null)
            return;
        PlaySound(DUNEnums.AudioClipType.SpeedUp);
        // The deadline moves to now before the wait ends, so the completion event reports the real
        // time and a save made in between holds a deadline already reached.
        upgradedTime = GameTime;
        StopWait(ref upgradeRoutine);
        BroadcastMessage("OnSpeedupPurchased");
    }

    public virtual string? ReasonWhyCantUpgrade(out string title)
    {
        title = string.Empty;
        // Null means an upgrade is possible. The title is left empty here; an override can fill
        // it.
        return CanUpgrade ? null : Localization.GetText("object_upgraded_to_maximum_level");
    }

    public virtual void UpdateLevelIcon(int level)
    {
        GridTileIcon icons = GridTileIcon.Instance(this);
        if (levelIconsHidden)
        {
            icons.RemoveIcon(LevelIconKey);
            return;
        }
        // Leaves the icons as they are; OnConstructionCompleted calls again once the building
        // stands.
        if (maximumLevel == 0 || state == DUNEnums.BuildingState.Constructing)
            return;
        SceneObject[] templates = IsometricIsland.GetParent(this)?.upgradeLevelIcons ?? [];
        // The level is the index into the island's templates, so five templates cover levels 0 to
        // 4. An island without templates, or no island, gives an empty array and ends in the
        // warning.
        if (level >= 0 && level < templates.Length)
        {
            // Removing first makes the new level's picture show even while another icon is current.
            icons.RemoveIcon(LevelIconKey);
            icons.SetIcon(LevelIconKey, DUNEnums.BuildingIcon.ShowLevel, templates[level], LevelIconPriority);
        }
        else
        {
            Log.Warning(string.Format("{0}: level is out of bounds {1}", SceneObject.Name, level));
            icons.RemoveIcon(LevelIconKey);
        }
    }

    /// <summary>
    /// Called by name through BroadcastMessage in UpgradeBehaviour, as OnUpgradeCompleted is in
    /// PerformUpgrade, so renaming either means changing the string too.
    /// </summary>
    public virtual void OnUpgradeStarted() => FireUpgradeStartedEvent();

    public virtual void OnUpgradeCompleted(double time) => FireUpgradeCompletedEvent(time);

    public virtual void OnUpgradeIconClicked(SceneObject clicked)
    {
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        IsUpgrading = false;
        // The level of a new building; a stored level replaces it in OnDeserialize.
        currentLevel = initialLevel;
    }

    public override void OnSerialize(Dictionary<string, object?> dictionary)
    {
        base.OnSerialize(dictionary);
        dictionary[LevelKey] = currentLevel;
        if (!IsUpgrading)
        {
            // The mere presence of this key marks a running upgrade on loading, so an old one must
            // not stay in the dictionary.
            dictionary.Remove(UpgradedTimeKey);
            return;
        }
        double deadline = upgradedTime;
        // Written as a negated test so that NaN is caught as well as negative values.
        if (!(deadline >= 0))
        {
            if (upgradeRoutine != null)
            {
                Log.Warning("upgradedTime shouldn't be less then 0");
                deadline = DeadlineOf(upgradeRoutine);
            }
            else if (UpgradeTime < 1)
            {
                Log.Warning("Cannot find what to store for 'upgradedTime'");
                return;
            }
            else
            {
                Log.Warning("upgradedTime shouldn't be less then 0");
                deadline = GameTime + UpgradeTime;
            }
        }
        dictionary[UpgradedTimeKey] = deadline;
    }

    public override void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        base.OnDeserialize(dictionary);
        // The pattern accepts only a boxed int, and the one below only a boxed double. A value of
        // another number type is ignored: the level stays as it is, or the upgrade counts as not
        // running.
        if (dictionary.TryGetValue(LevelKey, out object? level) && level is int stored)
            currentLevel = stored;
        if (dictionary.TryGetValue(UpgradedTimeKey, out object? time) && time is double deadline)
        {
            upgradedTime = deadline;
            IsUpgrading = true;
        }
        else
        {
            upgradedTime = -1;
            IsUpgrading = false;
        }
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (!this)
            return;
        UpdateLevelIcon(currentLevel);
        // Resumes a saved upgrade only if no routine is at work on it; a second one would raise
        // the level twice.
        if (IsUpgrading && upgradeRoutine == null && !_routineRunning)
            StartUpgradeRoutine();
    }

    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        // After the base call, because UpdateLevelIcon does nothing while the state is
        // Constructing.
        UpdateLevelIcon(currentLevel);
    }

    public override void OnDemolishStarted()
    {
        base.OnDemolishStarted();
        if (IsUpgrading)
        {
            // Set before the wait is stopped, because UpgradeBehaviour reads it as soon as it goes
            // on and would otherwise give the level.
            _upgradeCancelled = true;
            StopWait(ref upgradeRoutine);
        }
        GridTileIcon.Instance(this).RemoveIcon(UpgradeIconKey);
    }

    public static bool LevelIconsHidden => levelIconsHidden;

    /// <summary>Shows or hides the level icons of every upgradable building on the grid.</summary>
    public static void SetLevelIconsHidden(bool hidden, IsometricGrid? grid)
    {
        if (hidden == levelIconsHidden)
            return;
        // Changed before the loop, since UpdateLevelIcon reads it, and before the grid test, so
        // the choice holds even without a grid.
        levelIconsHidden = hidden;
        if (grid == null)
            return;
        // Loops over a copy, so a change to the grid's tiles meanwhile cannot break the
        // enumeration.
        foreach (GridTile tile in grid.Tiles.ToList())
        {
            if (tile != null && tile.GetComponent<UpgradableBuilding>() is { } building)
                building.UpdateLevelIcon(building.currentLevel);
        }
    }

    public int CurrentLevel => currentLevel;

    public double UpgradeTimeLeft => upgradeRoutine != null ? Scheduler.TimeLeft(upgradeRoutine) : 0;

    public void PerformUpgrade()
    {
        // Worked out before the level rises, because only the step from level 0 can count as an
        // activation.
        bool activation = currentLevel == 0 && GetComponent<ActivatableBuilding>() is { activatable: true };
        DUN.Analytics.BuildingAction(activation ? "activate" : "upgrade");
        IsUpgrading = false;
        currentLevel += 1;
        UpdateLevelIcon(currentLevel);
        BroadcastMessage("OnUpgradeCompleted", upgradedTime);
        // Saved after the level is raised and IsUpgrading cleared, so the save holds the new level
        // and no deadline.
        Save();
        DUNBuilderManager.InstanceIfAvailable?.FinishTracking(this);
    }

    bool _routineRunning;

    void StartUpgradeRoutine()
    {
        if (Scheduler.Instance is not { } scheduler)
            return;
        scheduler.StartRoutine(UpgradeBehaviour(), SceneObject);
    }

    IEnumerator UpgradeBehaviour()
    {
        _routineRunning = true;
        // Only a new upgrade enters here. A resumed one arrives with IsUpgrading already true, so
        // it keeps its stored deadline and does not announce its start again.
        if (!IsUpgrading)
        {
            IsUpgrading = true;
            upgradedTime = GameTime + UpgradeTime;
            BroadcastMessage("OnUpgradeStarted");
            Save();
            DUNBuilderManager.Instance?.StartTracking(this, upgradedTime);
        }
        else if (DUNBuilderManager.InstanceIfAvailable?.IsSpeedupped(this) ?? false)
        {
            // A speed-up recorded by the builder manager makes a resumed upgrade due at once.
            upgradedTime = GameTime;
        }
        GridTileIcon.Instance(this).SetIcon(UpgradeIconKey, DUNEnums.BuildingIcon.Upgrading, upgradeIconTemplate, UpgradeIconPriority, OnUpgradeIconClicked);
        // Kept in the field before yielding, so that FinishUpgrade and OnDemolishStarted have a
        // wait to stop.
        upgradeRoutine = UpgradeWait();
        yield return upgradeRoutine;
        GridTileIcon.Instance(this).RemoveIcon(UpgradeIconKey);
        // Cleared before the outcome is handled, so UpgradeTimeLeft is 0 for anything that reacts
        // to the completion.
        upgradeRoutine = null;
        _routineRunning = false;
        if (_upgradeCancelled)
        {
            _upgradeCancelled = false;
            IsUpgrading = false;
            DUNBuilderManager.InstanceIfAvailable?.FinishTracking(this);
        }
        else
        {
            PerformUpgrade();
        }
    }

    IEnumerator UpgradeWait()
    {
        // The wait uses its own copy, so changing upgradedTime later does not shorten it;
        // FinishUpgrade has to stop the wait as well.
        double deadline = upgradedTime;
        if (deadline < 0)
        {
            Log.Warning("upgradedTime shouldn't be less then 0");
            deadline = GameTime + UpgradeTime;
            // Stored back, so a save and the completion event use the same deadline as the wait.
            upgradedTime = deadline;
        }
        // Yields a point on the game clock, not a duration.
        yield return deadline;
    }
}
